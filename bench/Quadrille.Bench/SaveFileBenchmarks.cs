using System.Buffers;
using System.Numerics;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quadrille.Engine.Core;
using Quadrille.Engine.Platform;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Game.Utility;

namespace Quadrille.Bench;

/// <summary>
/// What one save request costs the frame for a large run: 60 shapes on the board, each with a few fallen segments,
/// gems, boosters and the offer. The document is produced on the main thread; the file is written in the background.
/// Between iterations the writer is let catch up, so each batch of requests starts with an idle writer, as in play.
/// Allocated counts the whole process, so a request's figure also holds its share of the background writes that
/// ended within the iteration; <c>save-bytes</c> (<see cref="SaveBytes"/>) gives the main thread's bytes alone.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(32)]
public class SaveRequestBenchmarks
{
    private SaveBenchWorld _world = null!;

    [Params(60)]
    public int PlacedShapes { get; set; }

    [GlobalSetup]
    public void Setup() => _world = new SaveBenchWorld(PlacedShapes);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [IterationCleanup]
    public void LetTheWriterCatchUp() => SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));

    // Returns nothing on purpose: a benchmark that returns the task would be timed until the write ends.
    [Benchmark]
    public void RequestOnMainThread() => _ = SerializationManager.Save(SaveBenchWorld.SaveName);

    /// <summary>The document alone, without handing it to the writer.</summary>
    [Benchmark]
    public byte[] SerializeOnly() => SaveBenchWorld.Serialize(SaveData.Instance);

    private readonly ArrayBufferWriter<byte> _buffer = new();
    private Utf8JsonWriter? _json;

    /// <summary>The document as a request makes it: into a kept buffer, through a kept writer.</summary>
    [Benchmark]
    public int SerializeIntoKeptBuffer()
    {
        _buffer.ResetWrittenCount();
        if (_json is null) _json = SaveBenchWorld.NewWriter(_buffer);
        else _json.Reset(_buffer);
        SaveBenchWorld.SerializeInto(SaveData.Instance, _json);
        return _buffer.WrittenCount;
    }
}

/// <summary>
/// The same save with its background write awaited: temporary file, flush to disk, replace, read back, check and
/// backup. The frame never waits for this; it is how long a document takes to be safe on disk, and (Allocated counts
/// every thread) what the whole of it allocates.
/// </summary>
[MemoryDiagnoser]
public class SaveWriteBenchmarks
{
    private SaveBenchWorld _world = null!;

    [Params(60)]
    public int PlacedShapes { get; set; }

    [GlobalSetup]
    public void Setup() => _world = new SaveBenchWorld(PlacedShapes);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void RequestAndWaitForFile() => SerializationManager.Save(SaveBenchWorld.SaveName).Wait();
}

/// <summary>
/// The first document of a process: the serialiser's metadata and code are made then. Each launch measures one call.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1)]
public class SaveFirstDocumentBenchmarks
{
    private SaveBenchWorld _world = null!;

    [GlobalSetup]
    public void Setup() => _world = new SaveBenchWorld(60, writeFirst: false);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public byte[] FirstSerialize() => SaveBenchWorld.Serialize(SaveData.Instance);
}

internal sealed class SaveBenchWorld : IDisposable
{
    public const string SaveName = "bench";
    private static readonly string[] ShapeNames = ["LShapeL", "QShapeR2x1", "Square", "IShape", "TShape", "ZShapeR"];
    private readonly World _world;
    private readonly string _dataDir;

    // The serialiser is internal to the game; the benchmark reaches it the way a debugger would.
    private static readonly Type SaveJson = typeof(SaveData).Assembly.GetType("Quadrille.Game.SaveSystem.Serialization.SaveJson", throwOnError: true)!;

    public static readonly Func<SaveData, byte[]> Serialize
        = SaveJson.GetMethod("Serialize", [typeof(SaveData)])!.CreateDelegate<Func<SaveData, byte[]>>();

    public static readonly Action<SaveData, Utf8JsonWriter> SerializeInto
        = SaveJson.GetMethod("Serialize", [typeof(SaveData), typeof(Utf8JsonWriter)])!.CreateDelegate<Action<SaveData, Utf8JsonWriter>>();

    public static readonly Func<IBufferWriter<byte>, Utf8JsonWriter> NewWriter
        = SaveJson.GetMethod("NewWriter")!.CreateDelegate<Func<IBufferWriter<byte>, Utf8JsonWriter>>();

    public SaveBenchWorld(int placedShapes, bool writeFirst = true)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "quadrille-bench", Guid.NewGuid().ToString("N"));
        _world = new World(new WorldOptions { Seed = 1, DataDirectory = _dataDir });
        FillWithLargeRun(SaveData.Instance, placedShapes);
        if (writeFirst) SerializationManager.Save(SaveName).Wait();
    }

    /// <summary>Saves go to this store from now on (memory, to leave the disk out).</summary>
    public void UseStore(ISaveStore store) => _world.Platform.SaveStore = store;

    public void Dispose()
    {
        SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        _world.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    private static void FillWithLargeRun(SaveData data, int shapes)
    {
        data.Level = 41;
        data.Money = 12_345;
        data.IsFirstTime = false;
        data.BestScoreInfinite = 98_760;
        var run = data.MissionModeSave;
        run.FirstTime = false;
        run.CurrentScore = 15_420;
        run.LastSavedGameScore = 15_420;
        run.TagsList = [];
        run.TagsPoses = [];
        for (var i = 0; i < shapes; i++)
        {
            run.TagsList.Add(ShapeNames[i % ShapeNames.Length]);
            run.TagsPoses.Add(new Vector3(-3f + i % 7 * 0.5f, -6f - i / 7 * 0.25f, 0f));
            var fallen = new NodePosesListWrapper();
            for (var k = 0; k < i % 4; k++) fallen.Nodes.Add(new NodePoses(k, k % 2, k % 4));
            run.DestroyedLineCodes.Add(fallen);
        }
        for (var g = 0; g < 3; g++)
        {
            run.CollectItemDatas.Add(new CollectItemSaveData(g, 5 - g));
            run.CollectItemPositionDatas.Add(new CollectItemPositionSaveData { CollectItemType = g, NodeInx = new Vector2Int(g, g + 1) });
        }
        run.SpawnTags.AddRange(["Square", "IShape", "LShapeL"]);
        foreach (var booster in new[] { "Bomb", "Fireworks", "Shuffle", "Undo" })
            data.InventoryItems.Add(new InventoryData { itemTag = booster, availableCount = 3 });
    }
}
