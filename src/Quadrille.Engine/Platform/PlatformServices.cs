namespace Quadrille.Engine.Platform;

public enum PlatformKind { Desktop, Android, IPhone, Editor }

/// <summary>The services a phone would give the game, in their desktop form.</summary>
public sealed class PlatformServices
{
    public PlatformServices(string dataDirectory, PlatformKind kind)
    {
        PersistentDataPath = dataDirectory;
        Kind = kind;
    }

    /// <summary>The persistent data folder: saves, the log and analytics live here.</summary>
    public string PersistentDataPath { get; }

    public PlatformKind Kind { get; }
}
