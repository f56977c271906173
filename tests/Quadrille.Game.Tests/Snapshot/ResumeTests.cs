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
    public ResumeTests() => SaveData.ClearInstance();

    public void Dispose()
    {
        SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        SaveData.ClearInstance();
    }

    private sealed record Picture(List<string> Board, List<string> Boxes, int Score, string ScoreText, List<string> Offer, List<string> Gems, List<int> GemCounts);

    private static Picture Take(GameHarness h)
    {
        var grid = h.Resolve<GridController>().Grid!;
        var board = grid.AllNodes().Select(n => $"{n.X},{n.Y}:{string.Join("", n.UsedDirectionsList.Order())}").ToList();
        var boxes = grid.AllNodes().Where(n => n.InBox is not null).Select(n => $"{n.X},{n.Y}").ToList();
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

    [Theory]
    [InlineData(11, 7, 6)]
    [InlineData(21, 3, 4)]
    public void A_score_level_closed_mid_play_comes_back_with_the_same_board_score_and_offer(int level, int seed, int placements)
    {
        var folder = GameHarness.NewDataDirectory();
        Picture before;
        int fallen;
        using (var h = PlayThroughTests.BootAtLevel(level, seed, folder))
        {
            var player = new BoxPlayer(h);
            Assert.True(player.PlayUntil(() => player.Placements >= placements && h.Signals.Count<OnLineCube>() > 0, mostBoxes: true, maxPlacements: 30),
                $"{player.Placements} placements, {h.Signals.Count<OnLineCube>()} lines, win {h.Signals.Count<OnWin>()}, lost {h.Signals.Count<OnLost>()}");
            Assert.True(player.InPlay, "the run ended before it was closed");
            h.Seconds(0.5f);
            before = Take(h);
            fallen = SaveData.Instance.MissionModeSave.DestroyedLineCodes.Sum(l => l.Nodes.Count);
            Assert.NotEmpty(before.Offer);
            Assert.True(before.Score > 0);
            Assert.True(fallen > 0, "no recorded shape lost a stick to the cleared line");
        }

        SaveData.ClearInstance();
        using (var again = GameHarness.BootGame(seed: seed + 100, dataDirectory: folder))
        {
            Assert.True(again.RunUntil(() => again.Find<MovableSpawner>().CurrentMovables.Count > 0, 3f));
            again.Seconds(1f);
            AssertSame(before, Take(again));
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
            player.PlayUntil(() => h.Signals.Count<SaveCollectTargetItemStates>() > 0 && CollectTargetSpawner.Instance!.SpawnedCollectTargetItems.Count > 0,
                mostBoxes: true, maxPlacements: 60);
            Assert.True(player.InPlay, "the run ended before it was closed");
            h.Seconds(0.5f);
            before = Take(h);
            Assert.NotEmpty(before.Gems);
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
