/*
 * Checks that a data folder serves one running game at a time. The folder is held either by the
 * test itself through DataFolderLock or by a game started in the background, and another game is
 * then run on the same folder. Its exit code and error text, and the state of the log and save
 * files, show how far it got. The lock file's mere presence must not count as being held.
 */
using System.Diagnostics;
using Quadrille.Desktop.Cli;
using Quadrille.Desktop.Tests.Support;
using Quadrille.Engine.Platform;
using Xunit;

namespace Quadrille.Desktop.Tests;

/// <summary>Two copies of the game on one data folder: the second must stop before it touches the first one's files.</summary>
public sealed class SecondCopyTests
{
    private const string AlreadyRunning = "Quadrille is already running with the data folder";

    /// <summary>
    /// Takes both display variables from the child's environment, so on Linux a copy that gets past
    /// the lock ends for want of a window instead of starting to play.
    /// </summary>
    private static void NoDisplay(IDictionary<string, string?> env)
    {
        env.Remove("DISPLAY");
        env.Remove("WAYLAND_DISPLAY");
    }

    [Fact]
    public void A_copy_that_finds_the_folder_held_says_so_and_stops_before_the_folder_s_log_is_touched()
    {
        using var temp = new TempFolder();
        // Known text in the main log, so that any write by the second copy would show in the
        // comparison below.
        File.WriteAllText(DataFolder.LogFile(temp.Path), "the running copy's log\n");
        // The test process holds the lock until the method ends, so the program under test meets a
        // live holder.
        using var running = DataFolderLock.Acquire(temp.Path);
        Assert.Equal(DataFolderLockState.Held, running.State);

        // Held before anything needs a window: this runs without a display too.
        var result = DesktopProgram.Run(["--frames", "5", "--data-dir", temp.Path], NoDisplay);

        Assert.True(result.ExitCode == ExitCodes.AlreadyRunning, result.ToString());
        Assert.Contains(AlreadyRunning, result.Error);
        Assert.Contains(AlreadyRunning, File.ReadAllText(DataFolder.SecondCopyLogFile(temp.Path)));
        Assert.Equal("the running copy's log\n", File.ReadAllText(DataFolder.LogFile(temp.Path)));
        Assert.False(Directory.Exists(Path.Combine(temp.Path, "saves")));
    }

    [Fact]
    public void A_lock_file_left_by_a_killed_copy_does_not_keep_the_player_out()
    {
        using var temp = new TempFolder();
        // The file exists but nobody holds the lock, as after a kill.
        File.WriteAllText(DataFolderLock.PathIn(temp.Path), "999999\n");

        var result = DesktopProgram.Run(["--frames", "5", "--data-dir", temp.Path], NoDisplay);

        // Past the lock, the next thing it needs is a window.
        Assert.DoesNotContain(AlreadyRunning, result.Error);
        if (OperatingSystem.IsLinux()) Assert.True(result.ExitCode == ExitCodes.NoWindow, result.ToString());
    }

    [SkippableFact]
    public void A_second_game_cannot_damage_the_first_one_s_save_and_a_kill_of_the_first_frees_the_folder()
    {
        Skip.If(!DesktopProgram.HasDisplay, DesktopProgram.NoDisplayReason);
        using var temp = new TempFolder();
        var log = DataFolder.LogFile(temp.Path);
        var save = Path.Combine(temp.Path, "saves", "save.save");

        // A player who has played before: a save on disk.
        var earlier = DesktopProgram.Run(["--frames", "300", "--fixed-step", "--data-dir", temp.Path]);
        Assert.True(earlier.ExitCode == ExitCodes.Ok && File.Exists(save), earlier.ToString());
        // The first copy's log starts only once it holds the folder.
        File.Delete(log);

        using var first = DesktopProgram.Start(["--fixed-step", "--seed", "7", "--data-dir", temp.Path, "--scene", "GameScene"]);
        // Both streams are drained in the background; otherwise the running game could block once
        // a pipe filled up.
        _ = first.StandardOutput.ReadToEndAsync();
        _ = first.StandardError.ReadToEndAsync();
        try
        {
            // An early exit also ends the wait, so a crash is reported at once and not after the
            // full timeout. The next assertion tells the two cases apart.
            Assert.True(WaitFor(() => first.HasExited || Shared(log).Contains("Scene 'GameScene' loaded", StringComparison.Ordinal)),
                "the first copy did not reach play:\n" + Shared(log));
            Assert.False(first.HasExited, Shared(log));
            var saveBefore = File.ReadAllBytes(save);
            var logBefore = Shared(log);

            var second = DesktopProgram.Run(["--frames", "5", "--fixed-step", "--data-dir", temp.Path]);

            Assert.True(second.ExitCode == ExitCodes.AlreadyRunning, second.ToString());
            Assert.Contains(AlreadyRunning, second.Error);
            Assert.Equal(saveBefore, File.ReadAllBytes(save));
            // The first copy is still running and may add lines, so its old log has to be a prefix
            // of the new one, not equal to it.
            Assert.StartsWith(logBefore, Shared(log));
            Assert.False(first.HasExited);
        }
        finally
        {
            // Done in finally so that a failed assertion leaves no game running. The wait matters
            // for the third run, which could otherwise start while the folder is still held.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }

        // The kill left the lock file behind; it holds nobody out.
        Assert.True(File.Exists(DataFolderLock.PathIn(temp.Path)));
        var third = DesktopProgram.Run(["--frames", "5", "--fixed-step", "--data-dir", temp.Path]);
        Assert.True(third.ExitCode == ExitCodes.Ok, third.ToString());
    }

    private static bool WaitFor(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < DesktopProgram.Timeout)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        // One last look, for a condition that came true during the final sleep.
        return condition();
    }

    // The running copy has the file open; read it beside the writer.
    private static string Shared(string path)
    {
        // The log is deleted before the first copy starts, so polling can come before the file
        // exists; empty text then means not yet.
        if (!File.Exists(path)) return "";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }
}
