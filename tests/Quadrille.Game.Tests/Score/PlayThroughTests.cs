/*
 * Plays whole levels with BoxPlayer and checks how they end: by score, by gems or by running out
 * of moves. Each test writes a small save file to start at the wanted level, then tries seeds
 * until a session reaches the wanted end. SaveData is a shared static instance, so it is cleared
 * around each test and before each seed. Level numbers in code count from zero, so index 4 is
 * level 5.
 */
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Game.UI.MissionTargetUI;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Score;

/// <summary>Mission levels of the shipped tables played in the real game scene, by the pointer only.</summary>
public sealed class PlayThroughTests : IDisposable
{
    public PlayThroughTests() => SaveData.ClearInstance();

    public void Dispose()
    {
        // Pending writes are awaited first, so a late save from this test does not run on into the
        // next one.
        SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        SaveData.ClearInstance();
    }

    /// <summary>
    /// The first of a few seeds whose session reaches the end wanted: the deals differ by seed, and a greedy player
    /// may lose a level that another deal lets it win.
    /// </summary>
    private static GameHarness PlayOnSomeSeed(int level, Func<GameHarness, BoxPlayer, bool> play, out BoxPlayer player)
    {
        // A seed that misses the end leaves a line here, so a total failure reports the
        // placements, wins and losses of all eight.
        var tried = new List<string>();
        for (var seed = 1; seed <= 8; seed++)
        {
            // Without this, progress held in memory from the previous seed could hide the save
            // file written for the next boot.
            SaveData.ClearInstance();
            var h = BootAtLevel(level, seed);
            player = new BoxPlayer(h);
            // On success the harness is handed over undisposed and the caller owns it; a harness
            // that missed the end is disposed below.
            if (play(h, player)) return h;
            tried.Add($"seed {seed}: {player.Placements} placements, {h.Signals.Count<OnWin>()} wins, {h.Signals.Count<OnLost>()} losses");
            h.Dispose();
        }
        throw new Xunit.Sdk.XunitException("No seed reached the end wanted: " + string.Join("; ", tried));
    }

    /// <summary>Boots the game on a saved level number, as a player who got that far.</summary>
    internal static GameHarness BootAtLevel(int level, int seed, string? dataDirectory = null)
    {
        dataDirectory ??= GameHarness.NewDataDirectory();
        Directory.CreateDirectory(Path.Combine(dataDirectory, "saves"));
        // The file must exist before the boot that reads it. With two dollar signs, single braces
        // are literal JSON and only the doubled ones insert the level.
        File.WriteAllText(Path.Combine(dataDirectory, "saves", "save.save"), $$"""{ "Level": {{level}}, "IsFirstTime": false, "LastPlayedLevel": -1 }""");
        return GameHarness.BootGame(seed: seed, dataDirectory: dataDirectory);
    }

    [Fact]
    public void The_first_level_is_won_at_its_target_score_by_pointer_play()
    {
        using var h = PlayOnSomeSeed(0, (h, p) => p.PlayUntil(() => h.Signals.Count<OnWin>() > 0, mostBoxes: true), out var player);
        var target = h.Resolve<LevelDataContainer>().DataList[0].TargetScore;

        var win = h.Resolve<WinController>();
        Assert.True(player.Placements >= 3, $"{player.Placements} placements");
        Assert.True(win.CurrentScore >= target);
        Assert.Equal(1, h.Signals.Count<OnWin>());
        Assert.Equal(GameStates.Win, h.Resolve<GameManager>().GameState);
        Assert.Equal(h.Signals.Of<OnScore>()[^1].CurrentScore, win.CurrentScore);
        // The shown score counts up over time, so the text is compared only after a second.
        h.Seconds(1f);
        Assert.Equal(win.CurrentScore.ToString(), h.Find<ScoreUIController>().scoreText!.Text);
        // The save started at level 0, so winning must have moved it on by exactly one.
        Assert.Equal(1, SaveData.Instance.Level);
        Assert.True(SaveData.Instance.MissionModeSave.FirstTime);
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_gem_level_is_won_by_its_gems_by_pointer_play()
    {
        // Level 5 asks for gems and starts with two of them on preset boxes.
        using var h = PlayOnSomeSeed(4, (h, p) =>
        {
            // These checks run inside the play callback, so a failure throws at once instead of
            // moving on to another seed.
            Assert.Equal(0, h.Resolve<LevelDataContainer>().DataList[4].TargetScore);
            Assert.True(h.RunUntil(() => CollectTargetSpawner.Instance?.SpawnedCollectTargetItems.Count > 0, 3f));
            return p.PlayUntil(() => h.Signals.Count<OnWin>() > 0, mostBoxes: true, maxPlacements: 150);
        }, out _);
        Assert.True(h.Signals.Count<OnCollectTargetItem>() >= 2);

        var panel = CollectTargetMissionUIController.Instance!;
        Assert.All(panel.SpawnedTargetItems.Values, remaining => Assert.Equal(0, remaining));
        var counted = h.Signals.Entries.Last(e => e.Signal is SaveCollectTargetItemStates).Frame;
        var won = h.Signals.Entries.First(e => e.Signal is OnWin).Frame;
        // The win has to follow the last save of the gem counts by 66 to 68 frames, so a change to
        // that delay shows up here.
        Assert.InRange(won - counted, 66, 68);
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_hard_small_level_is_lost_when_no_offered_shape_fits()
    {
        // Level 22: a 4 by 5 board with a target far above what it holds.
        using var h = PlayOnSomeSeed(21, (h, p) => p.PlayUntil(() => h.Signals.Count<OnLost>() > 0, mostBoxes: false), out var player);

        Assert.True(player.Placements >= 5, $"{player.Placements} placements");
        Assert.Empty(h.Signals.Of<OnWin>());
        Assert.Equal(GameStates.Lost, h.Resolve<GameManager>().GameState);
        // Confirms the reason for the loss: no offered shape has a node where it fits.
        Assert.Null(player.Choose(mostBoxes: false));
        h.Seconds(0.6f);
        Assert.True(SaveData.Instance.MissionModeSave.FirstTime);
        Assert.Equal(-1, SaveData.Instance.LastPlayedLevel);
        // A loss leaves the saved level at the 21 it was booted with.
        Assert.Equal(21, SaveData.Instance.Level);
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }
}
