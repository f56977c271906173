using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Resources;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GamePlay.CoinRewardForInfinite;
using Quadrille.Game.GamePlay.Infinite;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Game.Tests.Audio;
using Quadrille.Game.Tests.Score;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Endless;

/// <summary>
/// The program started as the --scene flag starts it, straight into the endless scene, with an endless table of the
/// test's own in place of the shipped one if it gives one. Each use starts and ends with no save record in memory.
/// </summary>
internal sealed class EndlessGame : IDisposable
{
    private readonly string? _ownedFolder;

    private EndlessGame(GameHarness h, string? ownedFolder)
    {
        H = h;
        _ownedFolder = ownedFolder;
    }

    public GameHarness H { get; }
    public World World => H.World;
    public SignalRecorder Signals => H.Signals;
    public InfiniteMovableSpawner Spawner => H.Find<InfiniteMovableSpawner>();
    public CoinSpawnSystem Coins => H.Find<CoinSpawnSystem>();
    public GridController Grids => H.Resolve<GridController>();
    public Grid Grid => Grids.Grid!;
    public GameManager Game => H.Resolve<GameManager>();
    public LevelSaveStruct Snapshot => SaveData.Instance.InfiniteModeSave;
    public List<string> Offered => Spawner.CurrentMovables.Select(m => m.PoolTag).ToList();

    /// <summary>
    /// Boots into endless play. <paramref name="table"/> replaces the shipped endless table (lines of the csv);
    /// <paramref name="save"/> is written as the save file first; <paramref name="sounds"/> registers a clip per sound name.
    /// </summary>
    public static EndlessGame Boot(int seed = 1, string[]? table = null, string? save = null, string? dataDirectory = null, bool sounds = false)
    {
        SaveData.ClearInstance();
        var owned = dataDirectory is null;
        dataDirectory ??= GameHarness.NewDataDirectory();
        // Not a first launch, so no tutorial is owed; a given save says the rest.
        Directory.CreateDirectory(Path.Combine(dataDirectory, "saves"));
        var path = Path.Combine(dataDirectory, "saves", "save.save");
        if (save is not null || !File.Exists(path)) File.WriteAllText(path, save ?? """{ "IsFirstTime": false, "LastPlayedLevel": -1 }""");
        var h = GameHarness.BootGame(seed: seed, dataDirectory: dataDirectory, scene: SceneController.InfiniteSceneName, install: world =>
        {
            if (sounds) AudioHarness.RegisterClips(world);
            if (table is not null) world.Resources.Register(LevelContent.InfinitePath, new TextAsset("Infinite.csv", string.Join("\n", table)));
        });
        return new EndlessGame(h, owned ? dataDirectory : null);
    }

    /// <summary>Waits for the first deal to slide in.</summary>
    public void WaitForOffer() => Assert.True(new PointerPlayer(H).WaitForOffer(), "no offer came");

    /// <summary>Every node where the shape fits, rows top to bottom.</summary>
    public IEnumerable<Node> Fits(Movable shape)
    {
        for (var y = 0; y < Grid.height; y++)
            for (var x = 0; x < Grid.width; x++)
                if (shape.CanBePlaced(Grid.GetNodeWithoutCoord(x, y)!, Grid) is { } node) yield return node;
    }

    public Node Node(int x, int y) => Grid.GetNodeWithoutCoord(x, y)!;

    /// <summary>Drags the shape onto the node by the pointer and lets go there, without waiting for the placement to settle.</summary>
    public void DropNow(Movable shape, Node node) => BoxPlayer.DropNow(H, shape, node);

    /// <summary>Drags the shape onto the node and waits until the placement has settled.</summary>
    public void Drop(Movable shape, Node node) => new BoxPlayer(H).Drop(shape, node);

    /// <summary>The first offered shape that fits, dropped at the first node where it fits.</summary>
    public bool PlaceAny()
    {
        foreach (var shape in Spawner.CurrentMovables.ToList())
        {
            if (!shape.IsAvailable) continue;
            if (Fits(shape).FirstOrDefault() is not { } node) continue;
            Drop(shape, node);
            return true;
        }
        return false;
    }

    /// <summary>Presses the developer key that throws the offer away and deals again, and waits for the deal.</summary>
    public void Redeal()
    {
        H.PressKey(MovableSpawner.RedealKey);
        WaitForOffer();
    }

    /// <summary>The pickup's cell centre on the board, in world units.</summary>
    public Vector3 PickupPosition => Coins.SpawnedCoinRewardItem!.Transform.Position;

    public string SaveFile()
    {
        SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        return File.ReadAllText(Path.Combine(H.DataDirectory, "saves", "save.save"));
    }

    public void Dispose()
    {
        try
        {
            SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));
            H.Dispose();
        }
        finally
        {
            SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));
            SaveData.ClearInstance();
            if (_ownedFolder is not null && Directory.Exists(_ownedFolder)) Directory.Delete(_ownedFolder, recursive: true);
        }
    }
}
