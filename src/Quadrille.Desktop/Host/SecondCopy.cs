using Quadrille.Desktop.Cli;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Platform;

namespace Quadrille.Desktop.Host;

/// <summary>What a copy of the game does when another copy already holds its data folder: says so and stops.</summary>
public static class SecondCopy
{
    public static int Refuse(string dataDirectory, DataFolderLock folderLock)
    {
        var message = $"Quadrille is already running with the data folder {dataDirectory} ({folderLock.Path} is held by " +
                      "another copy). Close that copy first, or start this one with another --data-dir.";
        // The folder's own log belongs to the running copy, so this copy writes beside it.
        var console = new ConsoleLogSink();
        using var file = new FileLogSink(DataFolder.SecondCopyLogFile(dataDirectory));
        Log.AddSink(console);
        Log.AddSink(file);
        try
        {
            Log.Error(message);
        }
        finally
        {
            Log.RemoveSink(file);
            Log.RemoveSink(console);
        }
        return ExitCodes.AlreadyRunning;
    }
}
