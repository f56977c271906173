namespace Quadrille.Game.Managers.LevelSystem;

/// <summary>Something that stands on a node when a level starts: a preset shape or a gem, by its tag.</summary>
public sealed class SpawnInfo
{
    public SpawnInfo(int x, int y, string spawnTag)
    {
        X = x;
        Y = y;
        SpawnTag = spawnTag;
    }

    /// <summary>Node column.</summary>
    public int X { get; set; }

    /// <summary>Node row (rows run downward).</summary>
    public int Y { get; set; }

    /// <summary>A shape name under "MovableShapes/", or a gem kind such as "Gem05".</summary>
    public string SpawnTag { get; set; }

    public override string ToString() => $"{X}-{Y}-{SpawnTag}";
}
