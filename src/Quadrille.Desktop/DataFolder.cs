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

    /// <summary>
    /// A folder that does not exist yet, under the system's temporary folder: a first launch there opens the
    /// tutorial, and the player's own save is never read or written.
    /// </summary>
    public static string NewTutorialFolder()
        => Path.Combine(Path.GetTempPath(), $"{AppFolderName}-tutorial-{Guid.NewGuid():N}");

    public static string LogFile(string dataDirectory) => Path.Combine(dataDirectory, "quadrille.log");

    /// <summary>The log of a copy that found the folder in use: the folder's own log is the running copy's.</summary>
    public static string SecondCopyLogFile(string dataDirectory) => Path.Combine(dataDirectory, "quadrille-second-copy.log");

    /// <summary>Why a folder cannot be made, in words: a file standing where a folder of the path should be is named.</summary>
    public static string WhyUnusable(string directory, Exception error)
    {
        for (var part = directory; !string.IsNullOrEmpty(part); part = Path.GetDirectoryName(part))
        {
            if (Directory.Exists(part)) break;
            if (File.Exists(part))
                return $"Cannot use the data folder {directory}: {part} is a file, not a folder.";
        }
        return $"Cannot use the data folder {directory}: {error.Message}";
    }
}
