/*
 * Closes a game in the middle of a level, boots another on the same data folder and compares what
 * the player had with what came back. Take records board, score, offered shapes and gems as a
 * Picture before the close and after the restart, and AssertSame compares the two. For score
 * levels PlayToMidLevel looks for a seed that gives a usable run, while the gem level uses a fixed
 * one. SaveData's static instance is cleared between the two games, so the second has to read the
 * file.
 */
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Game.Tests.Score;
using Quadrille.Game.UI.MissionTargetUI;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Snapshot;

/// <summary>A run closed in the middle of a level and the program started again on the same data folder.</summary>
public sealed class ResumeTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so this clears any save data an earlier test
    /// left in the static instance.
    /// </summary>
    public ResumeTests() => SaveData.ClearInstance();

    public void Dispose()
    {
        // Writes still under way are finished first, so they do not run on into the next test.
        SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        SaveData.ClearInstance();
    }

    /// <summary>
    /// A record compares its lists by reference, so two equal pictures would not be equal as a
    /// whole. That is why AssertSame goes through them one by one.
    /// </summary>
    private sealed record Picture(List<string> Board, List<string> Boxes, int Score, string ScoreText, List<string> Offer, List<string> Gems, List<int> GemCounts);

    private static Picture Take(GameHarness h)
    {
        var grid = h.Resolve<GridController>().Grid!;
        // The used directions are sorted, because a restored board may have marked them in another
        // order than play did.
        var board = grid.AllNodes().Select(n => $"{n.X},{n.Y}:{string.Join("", n.UsedDirectionsList.Order())}").ToList();
        var boxes = grid.AllNodes().Where(n => n.InBox is not null).Select(n => $"{n.X},{n.Y}").ToList();
        // A level without gems may have no spawner or panel instance, so a missing one counts as
        // an empty list and compares equal on both sides.
        var gems = CollectTargetSpawner.Instance?.SpawnedCollectTargetItems.Select(g => $"{g.Key}:{g.Value.CollectItemType}").ToList() ?? [];
        var counts = CollectTargetMissionUIController.Instance?.SpawnedTargetItems.Values.ToList() ?? [];
        return new Picture(board, boxes, h.Resolve<WinController>().CurrentScore, h.Find<ScoreUIController>().scoreText!.Text,
            h.Find<MovableSpawner>().CurrentMovables.Select(m => m.PoolTag).ToList(), gems, counts);
    }

    private static void AssertSame(Picture before, Picture after)
    {
        Assert.Equal(before.Board, after.Board);
        Assert.Equal(before.Boxes, after.Boxes);
        Assert.Equal(before.Score, after.Score);
        Assert.Equal(before.ScoreText, after.ScoreText);
        Assert.Equal(before.Offer, after.Offer);
        Assert.Equal(before.Gems, after.Gems);
        Assert.Equal(before.GemCounts, after.GemCounts);
    }

    /// <summary>
    /// Plays a level by boxes until a line has been cleared and a few shapes placed, with the game still on; a seed
    /// whose deals end the run first is passed over for the next one. The first run is then closed.
    /// </summary>
    private static (string Folder, int Seed, Picture Before, int Fallen) PlayToMidLevel(int level, int placements)
    {
        for (var seed = 1; seed <= 12; seed++)
        {
            var folder = GameHarness.NewDataDirectory();
            if (TryPlay(level, placements, seed, folder) is { } played) return (folder, seed, played.Before, played.Fallen);
            // TryPlay has disposed its game by the time it returns, so the folder of a rejected
            // seed can be deleted before the next is tried.
            Directory.Delete(folder, recursive: true);
        }
        throw new InvalidOperationException($"No seed played level {level} to a cleared line with the game still on.");
    }

    /// <summary>
    /// Returns null when the seed gives no usable run: the game ended, no line was cleared, or no
    /// fallen stick was recorded in the save.
    /// </summary>
    private static (Picture Before, int Fallen)? TryPlay(int level, int placements, int seed, string folder)
    {
        SaveData.ClearInstance();
        using var h = PlayThroughTests.BootAtLevel(level, seed, folder);
        var player = new BoxPlayer(h);
        // The && binds first: play stops once enough shapes are placed and a line is cleared, or
        // as soon as the game is no longer in play. The second case also counts as reached, so
        // InPlay is checked again below.
        var reached = player.PlayUntil(() => player.Placements >= placements && h.Signals.Count<OnLineCube>() > 0 || !player.InPlay,
            mostBoxes: true, maxPlacements: 30);
        // Outlasts the short delay before a snapshot is written, so the save holds the last move
        // when the fallen sticks are counted and the picture is taken.
        h.Seconds(0.5f);
        var fallen = SaveData.Instance.MissionModeSave.DestroyedLineCodes.Sum(l => l.Nodes.Count);
        if (!reached || !player.InPlay || h.Signals.Count<OnLineCube>() == 0 || fallen == 0) return null;
        return (Take(h), fallen);
    }

    [Theory]
    [InlineData(11, 6)]
    [InlineData(21, 4)]
    public void A_score_level_closed_mid_play_comes_back_with_the_same_board_score_and_offer(int level, int placements)
    {
        var (folder, seed, before, fallen) = PlayToMidLevel(level, placements);
        Assert.NotEmpty(before.Offer);
        Assert.True(before.Score > 0);

        SaveData.ClearInstance();
        // The new seed would deal other shapes, so an equal offer can come only from the save.
        using (var again = GameHarness.BootGame(seed: seed + 100, dataDirectory: folder))
        {
            Assert.True(again.RunUntil(() => again.Find<MovableSpawner>().CurrentMovables.Count > 0, 3f));
            again.Seconds(1f);
            AssertSame(before, Take(again));
            // The stored score is announced once; a second SetScore would mean that the run was
            // restored twice.
            Assert.Equal(1, again.Signals.Count<SetScore>());
            Assert.Equal(fallen, SaveData.Instance.MissionModeSave.DestroyedLineCodes.Sum(l => l.Nodes.Count));
            Assert.Empty(again.Log.Messages(LogLevel.Error));
        }
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_gem_level_closed_mid_play_comes_back_with_its_gems_and_counts()
    {
        var folder = GameHarness.NewDataDirectory();
        Picture before;
        using (var h = PlayThroughTests.BootAtLevel(4, seed: 8, folder))
        {
            Assert.True(h.RunUntil(() => CollectTargetSpawner.Instance?.SpawnedCollectTargetItems.Count > 0, 3f));
            var player = new BoxPlayer(h);
            // Stops when a gem count has been reported while gems still lie on the board, so that
            // both parts of the picture have something to restore.
            player.PlayUntil(() => h.Signals.Count<SaveCollectTargetItemStates>() > 0 && CollectTargetSpawner.Instance!.SpawnedCollectTargetItems.Count > 0,
                mostBoxes: true, maxPlacements: 60);
            Assert.True(player.InPlay, "the run ended before it was closed");
            h.Seconds(0.5f);
            before = Take(h);
            Assert.NotEmpty(before.Gems);
            // A count below 2 stands for a goal already partly collected, which holds as long as
            // the level's goals start at 2 or more.
            Assert.Contains(before.GemCounts, c => c < 2);
        }

        SaveData.ClearInstance();
        using (var again = GameHarness.BootGame(seed: 99, dataDirectory: folder))
        {
            Assert.True(again.RunUntil(() => again.Find<MovableSpawner>().CurrentMovables.Count > 0, 3f));
            again.Seconds(1f);
            AssertSame(before, Take(again));
            Assert.Empty(again.Log.Messages(LogLevel.Error));
        }
        Directory.Delete(folder, recursive: true);
    }
}
