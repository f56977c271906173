namespace Quadrille.Desktop.Cli;

/// <summary>What the command line asked of the host, already checked for consistency.</summary>
public sealed record HostOptions
{
    /// <summary>Quit after this many frames; none runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG of the last frame, written just before quitting.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Folder for a numbered PNG every <see cref="Every"/> frames.</summary>
    public string? ScreenshotsDirectory { get; init; }
    public int Every { get; init; }

    public string? Script { get; init; }
    public int? Seed { get; init; }
    public required string DataDirectory { get; init; }
    public bool CheckLevels { get; init; }

    /// <summary>One frame is 1/60 s of game time whatever the wall clock says.</summary>
    public bool FixedStep { get; init; }

    /// <summary>Print the host's own frame timings at exit.</summary>
    public bool Bench { get; init; }

    /// <summary>The scene start-up opens instead of the tutorial or the main menu.</summary>
    public string? StartScene { get; init; }
}
