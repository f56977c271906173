/*
 * Checks that two games sharing one data folder never expose a broken save, and that leftovers of
 * a killed copy are cleared at start-up. In the first test two games save in a loop on their own
 * threads while a reader parses whatever it finds and queues damaged text; the queue must end
 * empty. The reader is cancelled only after both games finish, so it covers the whole run. The
 * second test plants stale temporary files before it creates the controller, whose start removes
 * them.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Platform;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.SaveSystem;

public class TwoWritersTests
{
    /// <summary>
    /// Also fixes the final values: the games write 1001 to 1150 and 2001 to 2150, so a number
    /// tells which game wrote it.
    /// </summary>
    private const int SavesEach = 150;

    [Fact]
    public async Task Two_games_saving_on_one_data_folder_at_once_never_leave_anything_but_a_whole_document()
    {
        var folder = GameHarness.NewDataDirectory();
        var path = Path.Combine(folder, "saves", "save.save");
        var temporaries = new ConcurrentBag<string>();
        var bad = new ConcurrentQueue<string>();
        using var writing = new CancellationTokenSource();

        // A third party keeps reading the file the whole time, as a second copy starting up would.
        var reader = Task.Factory.StartNew(() =>
        {
            var reads = 0;
            // The second condition keeps the loop alive after cancellation until one read has
            // succeeded, so the check cannot pass without having read anything.
            while (!writing.IsCancellationRequested || reads == 0)
            {
                if (!File.Exists(path)) continue;
                string text;
                try
                {
                    text = File.ReadAllText(path);
                }
                catch (IOException)
                {
                    // A read that fails to open or finish is not a damaged document, so it is
                    // neither counted nor queued.
                    continue;
                }
                reads++;
                try
                {
                    JsonDocument.Parse(text).RootElement.GetProperty("Money").GetInt32();
                }
                catch (Exception e) when (e is JsonException or KeyNotFoundException)
                {
                    bad.Enqueue(text.Length == 0 ? "(empty)" : text[..Math.Min(40, text.Length)]);
                }
            }
            return reads;
        }, TaskCreationOptions.LongRunning);

        Task Game(int seed, int coins) => Task.Factory.StartNew(() =>
        {
            using var h = GameHarness.Boot(seed: seed, install: w => GameBootstrap.CreateSaveController(w), dataDirectory: folder);
            // Collects the temporary name each store uses for the same target. Two distinct names
            // are asserted below, as a shared one would let the games write into each other's
            // file.
            temporaries.Add(((FileSaveStore)h.World.Platform.SaveStore).TemporaryPathFor(path));
            for (var i = 1; i <= SavesEach; i++)
            {
                SaveData.Instance.Money = coins + i;
                SaveController.RequestSave();
                h.Frame();
            }
            // Waits inside the game's own task, before the harness is disposed.
            Assert.True(SerializationManager.WaitForPendingWrites(SaveTestWorld.WriteTimeout));
            Assert.Empty(h.Log.Messages(LogLevel.Error));
        }, TaskCreationOptions.LongRunning);

        try
        {
            await Task.WhenAll(Game(1, 1000), Game(2, 2000)).WaitAsync(SaveTestWorld.WriteTimeout * 3);
            writing.Cancel();
            var reads = await reader.WaitAsync(SaveTestWorld.WriteTimeout);

            Assert.Empty(bad);
            Assert.True(reads > 0);
            Assert.Equal(2, temporaries.Distinct().Count());
            var last = JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("Money").GetInt32();
            // Either game may write last, so the file may hold 1150 or 2150 but no earlier value.
            Assert.Contains(last, new[] { 1000 + SavesEach, 2000 + SavesEach });
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*" + FileSaveStore.TemporaryExtension));
        }
        finally
        {
            // Needed when an assertion or timeout skips the cancel above, or the reader would go
            // on looping. Cancelling twice does no harm.
            writing.Cancel();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_temporary_files_of_a_killed_copy_are_removed_at_start_up()
    {
        using var t = new SaveTestWorld();
        t.WriteSaveFile("{ \"Money\": 9 }");
        // The fixed name of older versions, and one from a process that is gone.
        string[] stale = [t.SavePath + ".tmp", t.SavePath + ".2147483646.5ee5ee5ee5ee.tmp", t.BackupPath + ".2147483646.5ee5ee5ee5ee.tmp"];
        // The cut-off text could not be parsed, so reading 9 below shows that the real save was
        // loaded and survived the clean-up.
        foreach (var file in stale) File.WriteAllText(file, "{ \"Mon");

        t.CreateController();

        Assert.Empty(t.TemporaryFiles());
        Assert.Equal(9, SaveData.Instance.Money);
        Assert.Contains(t.Log.Messages(LogLevel.Info), m => m.StartsWith("Removed 2 temporary save file(s)"));
    }
}
