using Quadrille.Desktop.Host;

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

    /// <summary>The data folder came from --data-dir, so a folder that cannot be used is a bad flag.</summary>
    public bool DataDirectoryGiven { get; init; }
    public bool CheckLevels { get; init; }

    /// <summary>One frame is 1/60 s of game time whatever the wall clock says.</summary>
    public bool FixedStep { get; init; }

    /// <summary>A new player's first launch in a new data folder, which opens the tutorial.</summary>
    public bool Tutorial { get; init; }

    /// <summary>Print the host's own frame timings at exit.</summary>
    public bool Bench { get; init; }

    /// <summary>Every log line on the console too; by default it shows warnings and errors only.</summary>
    public bool Verbose { get; init; }

    /// <summary>The window's size when it opens; the player may resize it afterwards.</summary>
    public int WindowWidth { get; init; } = DesktopHost.DefaultWidth;
    public int WindowHeight { get; init; } = DesktopHost.DefaultHeight;

    /// <summary>WAV file the game's mixed sound is written to while it runs.</summary>
    public string? RecordAudio { get; init; }
    /// <summary>The scene start-up opens instead of the tutorial or the main menu.</summary>
    public string? StartScene { get; init; }

    /// <summary>The size came from --window, so the remembered window is not restored.</summary>
    public bool WindowGiven { get; init; }

    /// <summary>Script file the player's input is written to as it is played.</summary>
    public string? Record { get; init; }

    /// <summary>A recorded run to play back.</summary>
    public string? Replay { get; init; }

    /// <summary>Play on while the window is in the background.</summary>
    public bool NoPause { get; init; }

    /// <summary>CSV file with one line per frame: when it was shown and what its update and drawing cost.</summary>
    public string? FrameTimes { get; init; }
}
