/*
 * Runs the real program with the tutorial flag and judges it from outside, by its exit code, the
 * folders it leaves and its log.
 */
using Quadrille.Desktop.Tests.Support;
using Xunit;

namespace Quadrille.Desktop.Tests;

public sealed class TutorialFlagTests
{
    [SkippableFact]
    public void The_tutorial_flag_opens_the_tutorial_in_a_new_folder_and_leaves_the_usual_one_alone()
    {
        Skip.If(!DesktopProgram.HasDisplay, DesktopProgram.NoDisplayReason);
        using var temp = new TempFolder();
        var scratch = Directory.CreateDirectory(Path.Combine(temp.Path, "tmp")).FullName;
        // This folder is only named, not created here, so finding the app's folder under it later
        // means the program made it.
        var home = Path.Combine(temp.Path, "data-home");

        var result = DesktopProgram.Run(["--tutorial", "--frames", "240", "--fixed-step"], env =>
        {
            // .NET takes its temp path from TMPDIR on Unix, which keeps the search below to this
            // run's folders.
            env["TMPDIR"] = scratch;
            env["XDG_DATA_HOME"] = home;
        });

        Assert.True(result.ExitCode == 0, result.ToString());
        var folder = Assert.Single(Directory.GetDirectories(scratch, DataFolder.AppFolderName + "-tutorial-*"));
        var log = File.ReadAllText(DataFolder.LogFile(folder));
        Assert.Contains("Scene 'TutorialScene' loaded", log);
        Assert.False(Directory.Exists(Path.Combine(home, DataFolder.AppFolderName)), "the usual data folder was used");
    }
}
