using Quadrille.Desktop.Cli;
using Quadrille.Engine.Input;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;

namespace Quadrille.Desktop.Host;

/// <summary>
/// The files around a recorded run: where the save it starts from is, and how a replay is set up from the recording
/// alone (its seed, window and start scene, its save written into a data folder no run has used).
/// </summary>
public static class RecordedRun
{
    public static string SavePath(string dataDirectory)
        => Path.Combine(dataDirectory, SerializationManager.SaveFolder.Trim('/'), SaveController.SaveName + SerializationManager.SaveExtension);

    /// <summary>The save file's text a run starts from, or null on a first launch.</summary>
    public static string? StartSave(string dataDirectory)
    {
        var path = SavePath(dataDirectory);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    /// <summary>The options that replay the recording, or null with the reason written to <paramref name="error"/>.</summary>
    public static HostOptions? PrepareReplay(HostOptions options, TextWriter error)
    {
        var path = options.Replay!;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Cannot read the recording {path}: {e.Message}");
            return null;
        }
        if (RecordingHeader.Read(text) is not { } header)
        {
            error.WriteLine($"{path} is not a recording made with --record: its header (seed, window, save) is missing.");
            return null;
        }
        var data = options.DataDirectoryGiven ? options.DataDirectory : Path.Combine(Path.GetTempPath(), $"{DataFolder.AppFolderName}-replay-{Guid.NewGuid():N}");
        if (File.Exists(SavePath(data)) || File.Exists(DataFolder.LogFile(data)))
        {
            error.WriteLine($"A replay needs a data folder of its own; {data} has been played in.");
            return null;
        }
        try
        {
            if (header.Save is { } save)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(SavePath(data))!);
                File.WriteAllText(SavePath(data), save);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine(DataFolder.WhyUnusable(data, e));
            return null;
        }
        return options with
        {
            Seed = header.Seed,
            WindowWidth = header.Width,
            WindowHeight = header.Height,
            WindowGiven = true,
            StartScene = header.Scene,
            Script = path,
            FixedStep = true,
            DataDirectory = data,
            DataDirectoryGiven = true,
        };
    }
}
