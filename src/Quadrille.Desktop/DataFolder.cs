using Quadrille.Engine.Platform;

namespace Quadrille.Desktop;

/// <summary>Where the game keeps its saves, log and analytics on this machine.</summary>
public static class DataFolder
{
    public const string AppFolderName = "quadrille";

    /// <summary>The override when given, else the platform's data folder for the game (the XDG data home on Linux).</summary>
    public static string Resolve(string? overrideDirectory, Func<string, string?> environment, DataFolderOs? os = null)
        => !string.IsNullOrWhiteSpace(overrideDirectory)
            ? Path.GetFullPath(overrideDirectory)
            : DataFolders.Default(AppFolderName, environment, os ?? DataFolders.CurrentOs);

    public static string LogFile(string dataDirectory) => Path.Combine(dataDirectory, "quadrille.log");
}
