using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Game.Tests.Score;
using Quadrille.Game.UI.MissionTargetUI;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.CloseAndReopen;

/// <summary>Each test ends with its writes on disk and no record left in memory for the next one.</summary>
public abstract class ReopeningTest : IDisposable
{
    public void Dispose()
    {
        SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        SaveData.ClearInstance();
        GC.SuppressFinalize(this);
    }
}

internal static class Reopening
{
    public static string SavePath(string folder) => Path.Combine(folder, "saves", "save.save");

    /// <summary>The program is killed now: what reached the file stays, nothing written while shutting down counts.</summary>
    public static void Kill(GameHarness h)
    {
        SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        var path = SavePath(h.DataDirectory);
        var text = File.Exists(path) ? File.ReadAllText(path) : null;
        h.Dispose();
        SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        if (text is not null) File.WriteAllText(path, text);
        SaveData.ClearInstance();
    }

    public static bool InPlay(GameHarness h) => h.World.Scenes.ActiveScene?.Name == SceneController.GameSceneName
                                                 && h.Resolve<GameManager>().GameState == GameStates.GamePlay;

    /// <summary>
    /// The first of seeds 1 to 8 whose game, booted on the saved level in a data folder of its own, reaches the moment
    /// wanted: the deals differ by seed, and a greedy player may miss on one what another allows.
    /// </summary>
    public static (GameHarness Game, int Seed) FirstSeedThat(int level, Func<GameHarness, bool> reaches, string failure)
    {
        for (var seed = 1; seed <= 8; seed++)
        {
            SaveData.ClearInstance();
            var h = PlayThroughTests.BootAtLevel(level, seed, GameHarness.NewDataDirectory());
            if (reaches(h)) return (h, seed);
            h.Dispose();
        }
        throw new Xunit.Sdk.XunitException(failure);
    }

    /// <summary>The first seed on the gem level (4) whose play collects one gem, a second after the level opens.</summary>
    public static (GameHarness Game, int Seed, GemDrop Before) FirstSeedWithOneGem()
    {
        GemDrop? drop = null;
        var (h, seed) = FirstSeedThat(4, game =>
        {
            game.Seconds(1f);
            return (drop = PlayToOneGem(game)) is not null;
        }, "no seed collected a gem");
        return (h, seed, drop!);
    }

    /// <summary>Drops shapes until the win is announced, stopping in that very frame; false when play ends first.</summary>
    public static bool PlayToWin(GameHarness h)
    {
        var player = new BoxPlayer(h);
        for (var i = 0; i < 60 && InPlay(h); i++)
        {
            if (player.Choose(true) is not { } move) { h.Seconds(0.5f); continue; }
            BoxPlayer.DropNow(h, move.Shape, move.Node);
            if (h.RunUntil(() => h.Signals.Count<OnWin>() > 0, 1.2f)) return true;
        }
        return false;
    }

    /// <summary>
    /// Drops shapes until one collects a gem, stopping in that frame: what the header and the board held just before
    /// that drop, or null when play ends first or more than one gem went.
    /// </summary>
    public static GemDrop? PlayToOneGem(GameHarness h)
    {
        var player = new BoxPlayer(h);
        GemDrop? before = null;
        var collected = false;
        for (var i = 0; i < 60 && InPlay(h) && !collected; i++)
        {
            if (player.Choose(true) is not { } move) { h.Seconds(0.5f); continue; }
            before = new GemDrop(CollectTargetMissionUIController.Instance!.SpawnedTargetItems.Values.Sum(),
                CollectTargetSpawner.Instance!.SpawnedCollectTargetItems.Count);
            var seen = h.Signals.Count<OnCollectTargetItem>();
            BoxPlayer.DropNow(h, move.Shape, move.Node);
            collected = h.RunUntil(() => h.Signals.Count<OnCollectTargetItem>() > seen, 1.2f);
            if (!collected) h.Seconds(0.5f);
        }
        return collected && h.Signals.Count<OnCollectTargetItem>() == 1 ? before : null;
    }
}

/// <param name="Remaining">Gems still to collect, summed over the header's goals.</param>
/// <param name="OnBoard">Gems lying on the board.</param>
internal sealed record GemDrop(int Remaining, int OnBoard);
