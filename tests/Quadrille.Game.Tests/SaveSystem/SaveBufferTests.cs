/*
 * Compares the bytes the save path leaves with a fresh serialization of the same record. The first
 * three tests fill SaveData.Instance through Fill, ask SerializationManager for a save, wait for
 * the background write and read the result back. The expected bytes must be taken before the
 * record is filled again. Two further tests go below that path, to the reusable JSON writer and to
 * the reader's handling of member names.
 */
using System.Buffers;
using System.Numerics;
using System.Text;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Platform;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Tests.SaveSystem;

/// <summary>
/// The save writer keeps its buffers from one document to the next and hands them between the main loop and the
/// background: none of that may show in what reaches the file.
/// </summary>
public class SaveBufferTests
{
    // A record whose document grows with n: boosters, fallen nodes and an offer.
    private static void Fill(SaveData data, int n, int money)
    {
        data.Money = money;
        // Each list is emptied before it is filled, so n alone sets its length and a smaller n
        // gives a shorter document; with n = 0 all three stay empty.
        data.InventoryItems.Clear();
        for (var i = 0; i < n; i++) data.InventoryItems.Add(new InventoryData { itemTag = "Booster" + i, availableCount = i });
        var run = data.MissionModeSave;
        run.DestroyedLineCodes.Clear();
        for (var i = 0; i < n; i++)
            run.DestroyedLineCodes.Add(new NodePosesListWrapper { Nodes = [new NodePoses(i * 0.5f, -i, i % 4)] });
        run.SpawnTags.Clear();
        for (var i = 0; i < Math.Min(n, 3); i++) run.SpawnTags.Add("Square");
    }

    private static byte[] Expected() => SaveJson.Serialize(SaveData.Instance);

    private static byte[] Saved(SaveTestWorld t, string path)
        => t.World.Platform.SaveStore is MemorySaveStore memory ? memory[path]! : File.ReadAllBytes(path);

    [Theory]
    [InlineData("file")]
    [InlineData("memory")]
    public void A_shorter_document_after_a_longer_one_keeps_nothing_of_it_in_the_file_or_the_backup(string store)
    {
        using var t = new SaveTestWorld();
        if (store == "memory") t.World.Platform.SaveStore = new MemorySaveStore();

        // After the 40-item document come 0, 12 and 1 items, so the kept buffer meets a shrink, a
        // growth and another shrink. The money shrinks too, from nine digits to one.
        foreach (var (n, money) in new[] { (40, 123456789), (0, 7), (12, 4000), (1, 0) })
        {
            Fill(SaveData.Instance, n, money);
            SerializationManager.Save(SaveController.SaveName);
            // Without this wait the next save could overtake the write, and a document would be
            // replaced before reaching the file.
            t.Flush();

            var expected = Expected();
            Assert.Equal(expected, Saved(t, t.SavePath));
            Assert.Equal(expected, Saved(t, t.BackupPath));
        }
        Assert.Empty(t.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public async Task Documents_asked_for_while_one_is_being_written_leave_it_whole_and_the_newest_lands_last()
    {
        using var t = new SaveTestWorld();
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        byte[]? firstWritten = null;
        var opened = 0;
        t.UseFileStore(path =>
        {
            // The backup's temporary fails the first condition, so it opens as a plain file and is
            // not counted. Only the first live temporary is held.
            if (!t.IsLiveTemporary(path) || Interlocked.Increment(ref opened) > 1) return File.Create(path);
            return new HeldStream(path, entered, release, bytes => firstWritten = bytes);
        });

        Fill(SaveData.Instance, 2, 1);
        var first = Expected();
        var tasks = new List<Task> { SerializationManager.Save(SaveController.SaveName) };
        // The first write must be inside the held stream before more saves are asked for;
        // otherwise a newer document could take its place and nothing would be held.
        Assert.True(entered.Wait(SaveTestWorld.WriteTimeout), "the first write did not start");
        // Longer documents, made while the first is still on its way out.
        Fill(SaveData.Instance, 30, 22);
        tasks.Add(SerializationManager.Save(SaveController.SaveName));
        Fill(SaveData.Instance, 50, 333);
        tasks.Add(SerializationManager.Save(SaveController.SaveName));
        Fill(SaveData.Instance, 3, 4444);
        tasks.Add(SerializationManager.Save(SaveController.SaveName));
        var last = Expected();
        release.Set();

        await Task.WhenAll(tasks).WaitAsync(SaveTestWorld.WriteTimeout);
        // HeldStream replaces its captured bytes on each Write, so this also needs the whole
        // document to arrive in a single call.
        Assert.Equal(first, firstWritten);
        Assert.Equal(last, File.ReadAllBytes(t.SavePath));
        Assert.Equal(last, File.ReadAllBytes(t.BackupPath));
        // The first write, then the newest document: the two in between were never written.
        Assert.Equal(2, opened);
    }

    [Fact]
    public void Two_worlds_saving_at_once_each_write_their_own_documents()
    {
        using var start = new Barrier(2);
        (byte[] File, byte[] Expected) Play(int coins)
        {
            using var t = new SaveTestWorld();
            start.SignalAndWait(SaveTestWorld.WriteTimeout);
            for (var i = 1; i <= 150; i++)
            {
                // Sizes jump about below 23: with coins = 1000 the first three are 18, 2 and 9.
                // The last round sets money to coins + 150, 1150 against 2150, so the two final
                // files must differ.
                Fill(SaveData.Instance, (i * 7 + coins) % 23, coins + i);
                SerializationManager.Save(SaveController.SaveName);
                if (i % 10 == 0) t.Flush();
            }
            t.Flush();
            Assert.Empty(t.Log.Messages(LogLevel.Error));
            // Both are read before the method returns, because the world's Dispose then clears the
            // record.
            return (System.IO.File.ReadAllBytes(t.SavePath), Expected());
        }

        var results = new (byte[] File, byte[] Expected)[2];
        var faults = new Exception?[2];
        var threads = new[] { 1000, 2000 }.Select((coins, i) => new Thread(() =>
        {
            // An exception escaping a thread would end the test process, so it is kept under the
            // thread's own index and rethrown after both joins.
            try { results[i] = Play(coins); }
            catch (Exception e) { faults[i] = e; }
        })).ToArray();
        foreach (var thread in threads) thread.Start();
        foreach (var thread in threads) Assert.True(thread.Join(TimeSpan.FromSeconds(60)), "a world did not finish");
        foreach (var fault in faults) if (fault is not null) throw new AggregateException(fault);

        Assert.Equal(results[0].Expected, results[0].File);
        Assert.Equal(results[1].Expected, results[1].File);
        Assert.NotEqual(results[0].File, results[1].File);
    }

    /// <summary>
    /// Values that text can easily alter: 3.4028235e38 is the largest float, -0 carries a sign, and
    /// 16777217 does not fit a float and becomes 16777216.
    /// </summary>
    public static TheoryData<float, float> AwkwardNumbers => new()
    {
        { 0.1f, -3.25f },
        { 1e-7f, 3.4028235e38f },
        { -0f, 16777217f },
        { 123.456f, -0.001f },
    };

    [Theory]
    [MemberData(nameof(AwkwardNumbers))]
    public void The_kept_writer_writes_the_bytes_of_the_contract(float x, float y)
    {
        var data = new SaveData { Money = 5, Level = 3, IsFirstTime = false };
        var run = data.MissionModeSave;
        run.TagsList = ["LShapeL"];
        run.TagsPoses = [new Vector3(x, y, 0f)];
        run.DestroyedLineCodes.Add(new NodePosesListWrapper { Nodes = [new NodePoses(x, y, 2), new NodePoses(y, x, 0)] });
        run.CollectItemDatas.Add(new CollectItemSaveData(1, int.MaxValue));
        run.CollectItemDatas.Add(new CollectItemSaveData(3, -4));
        run.CollectItemPositionDatas.Add(new CollectItemPositionSaveData { CollectItemType = 1, NodeInx = new Vector2Int(2, 5) });
        data.InventoryItems.Add(new InventoryData { itemTag = "Bombe à ñ \"x\"", availableCount = 1 });
        var buffer = new ArrayBufferWriter<byte>();
        var writer = SaveJson.NewWriter(buffer);

        // Twice through the same writer and buffer, as the save writer uses them.
        for (var pass = 0; pass < 2; pass++)
        {
            // The count goes back to zero and the writer is reset before each pass; without both,
            // the second document would follow on from the first's bytes or state.
            buffer.ResetWrittenCount();
            writer.Reset(buffer);
            SaveJson.Serialize(data, writer);
            // Nothing flushes the writer here, so Serialize itself must leave the finished bytes
            // in the buffer.
            Assert.Equal(Encoding.UTF8.GetString(SaveJson.Serialize(data)), Encoding.UTF8.GetString(buffer.WrittenSpan));
        }
    }

    [Fact]
    public void Member_names_in_another_case_are_known_and_an_unknown_one_is_named_with_the_games_spelling()
    {
        var document = """
            { "money": 5, "MISSIONMODESAVE": { "currentScore": 3, "tagsPoses": [{ "x": 1, "y": 2, "z": 0 }], "Bogus": 1,
              "destroyedLineCodes": [{ "nodes": [{ "x": 0, "y": 1, "direction": 2, "Extra": 0 }] }] } }
            """u8.ToArray();

        var read = SaveDocumentReader.Read(document);

        Assert.Equal(5, read.Data!.Money);
        Assert.Equal(3, read.Data.MissionModeSave.CurrentScore);
        // Known members are reported in the game's spelling whatever the document uses, [] marks a
        // list's elements, and Single requires both findings in one line.
        Assert.Equal(
            "The save file has members the game does not know, which were ignored: MissionModeSave.Bogus, "
            + "MissionModeSave.DestroyedLineCodes[].Nodes[].Extra",
            Assert.Single(read.Problems.Lines()));
    }

    /// <summary>Holds the first write until released, then takes what it was handed.</summary>
    private sealed class HeldStream(string path, ManualResetEventSlim entered, ManualResetEventSlim release, Action<byte[]> written)
        : WriteThroughStream(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None))
    {
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Signals before waiting, so the test knows the write is under way. Release stays set,
            // so later writes pass at once, and one that is not released goes on after the
            // timeout.
            entered.Set();
            release.Wait(SaveTestWorld.WriteTimeout);
            // Read only now: a buffer filled again meanwhile would show here.
            written(buffer.ToArray());
            Inner.Write(buffer);
        }
    }
}
