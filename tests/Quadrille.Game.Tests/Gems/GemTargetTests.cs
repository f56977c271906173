/*
 * Exercises gem levels from level load to the last collected gem: the spawner puts gems on boxed
 * cells, a cleared cell hands its gem to the collect animation, and the panel counts the goal
 * down. ScoreScene wires these parts to one signal bus, and the tests drive them by firing signals
 * or calling the spawner and panel directly, then stepping time. Saved state goes in through
 * SaveData.Instance and must be set before LevelLoad, which decides there whether the level is new
 * or resumed. Many time bounds allow a frame or so of slack, at 60 frames a second.
 */
using System.Numerics;
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Game.Tests.SaveSystem;
using Quadrille.Game.Tests.Score;
using Quadrille.Game.UI.MissionTargetUI;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Tests.GemTargets;

public sealed class GemTargetTests
{
    /// <summary>
    /// The possibility is a weight: it sets how many times the kind is entered in the spawner's
    /// draw list.
    /// </summary>
    private static CollectItemTargetData Goal(CollectItemType type, int amount, int possibility = 1) => new(type, amount, possibility);

    /// <summary>A gem level set up as a new level (not a resumed one), its panel and spawner ready.</summary>
    private static ScoreScene NewGemLevel(List<CollectItemTargetData> goals, List<SpawnInfo>? presets = null)
    {
        var s = new ScoreScene(ScoreScene.GemLevels(goals, presets));
        // Level 0 is loaded below, so -1 cannot match it and the level counts as new. Matching
        // numbers together with a recorded run would resume the saved gems instead.
        SaveData.Instance.LastPlayedLevel = -1;
        s.Load();
        s.LevelLoad(0);
        // Setup is spread over several frames, so tests must not look at the panel or spawner
        // before this wait is over.
        s.StepSeconds(0.6f);
        return s;
    }

    /// <summary>
    /// Random gems are placed only on boxed cells, so tests fill cells with this before they expect
    /// any.
    /// </summary>
    private static void Boxes(ScoreScene s, params (int X, int Y)[] cells)
    {
        foreach (var (x, y) in cells) s.Box(x, y);
    }

    /// <summary>
    /// The bands are under 20, 20 to 29, and 30 or more; the cases stand on each side of both
    /// borders.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 15)]
    [InlineData(19, 3, 15)]
    [InlineData(20, 5, 10)]
    [InlineData(22, 5, 10)]
    [InlineData(29, 5, 10)]
    [InlineData(30, 7, 5)]
    [InlineData(75, 7, 5)]
    public void The_gem_limit_and_respawn_timer_follow_the_total_goal_amount(int total, int maxGems, int timer)
        => Assert.Equal((maxGems, timer), CollectTargetSpawner.LimitsFor(total));

    [Fact]
    public void A_level_asking_for_12_and_10_gems_allows_5_on_the_board_and_respawns_every_10_s()
    {
        // The total is 12 + 10 = 22, which falls in the 20 to 29 band. Weight 2 enters Gem01 twice
        // and weight 1 enters Gem04 once, giving a draw list of three.
        using var s = NewGemLevel([Goal(CollectItemType.Gem01, 12, 2), Goal(CollectItemType.Gem04, 10, 1)]);

        Assert.Equal(22, s.Spawner.TotalTargetGemCount);
        Assert.Equal(5, s.Spawner.MaxGemCountInLevel);
        Assert.Equal(10, s.Spawner.GemSpawnCounterTimer);
        Assert.Equal([CollectItemType.Gem01, CollectItemType.Gem01, CollectItemType.Gem04],
            s.Spawner.PossibilityList.Select(p => p.CollectItemType));
    }

    [Fact]
    public void A_level_asking_for_30_gems_allows_7_and_the_timer_keeps_the_board_at_or_under_it()
    {
        using var s = NewGemLevel([Goal(CollectItemType.Gem02, 30)]);
        Assert.Equal((7, 5), (s.Spawner.MaxGemCountInLevel, s.Spawner.GemSpawnCounterTimer));
        // 25 boxed cells are far more than the limit of 7, so a lack of room cannot be what stops
        // the spawning.
        for (var x = 0; x < 5; x++)
            for (var y = 0; y < 5; y++) s.Box(x, y);

        s.Spawner.SpawnCollectTargetAtRandomPosition(2);
        var most = 0;
        // 3600 frames are one minute, enough for the 5 s timer to run out many times. The highest
        // count is kept over all frames, so even a brief overshoot would show.
        for (var i = 0; i < 60 * 60; i++)
        {
            s.Step();
            most = Math.Max(most, s.Spawner.SpawnedCollectTargetItems.Count);
        }
        // Equality checks both sides: the limit is reached and is not passed.
        Assert.Equal(7, most);
        Assert.All(s.Spawner.SpawnedCollectTargetItems.Keys, k => Assert.NotNull(s.Node(k.x, k.y).InBox));
    }

    [Fact]
    public void No_gem_appears_without_a_box_and_the_first_box_brings_a_wave_two_to_six_seconds_later()
    {
        using var s = NewGemLevel([Goal(CollectItemType.Gem03, 5)]);
        // 20 s is longer than the 15 s respawn timer of a 5-gem level, so a spawner that ignored
        // the missing boxes would have had time to act.
        s.StepSeconds(20f);
        Assert.Empty(s.Spawner.SpawnedCollectTargetItems);

        s.Box(2, 3);
        // The box is already in place when the signal is fired, because the wave it starts needs a
        // boxed cell to land on.
        s.Bus.Fire(new OnFullCube { Node = s.Node(2, 3), Movable = s.Shape("Square") });
        var boxedAt = s.Time;
        // The wait runs to 7 s, past the latest allowed moment, so a wave that is slightly late
        // fails on the range check below with its real time.
        Assert.True(s.StepUntil(() => s.Spawner.SpawnedCollectTargetItems.Count > 0, 7f));

        Assert.InRange(s.Time - boxedAt, 2.0, 6.0);
        var (index, gem) = Assert.Single(s.Spawner.SpawnedCollectTargetItems);
        Assert.Equal(new Vector2Int(2, 3), index);
        Assert.Equal(CollectItemType.Gem03, gem.CollectItemType);
        var node = s.Node(2, 3);
        // A node is the upper left corner of its cell and rows run downwards, so the centre of a
        // cell of size 1 is half a unit right and half a unit down.
        Assert.Equal(new Vector3(node.XPos + 0.5f, node.YPos - 0.5f, 0f), gem.Transform.Position);
        Assert.Contains(s.T.Log.Entries, e => e.Message == "Spawning item at (2, 3)");
        // Placing a gem also announces its position for saving, which is what lets a resumed level
        // show it again.
        Assert.NotEmpty(s.Of<SaveCollectTargetPosition>());
    }

    [Fact]
    public void A_box_closing_while_gems_lie_on_the_board_brings_no_wave()
    {
        using var s = NewGemLevel([Goal(CollectItemType.Gem03, 5)]);
        Boxes(s, (1, 1), (2, 2));
        s.Spawner.SpawnCollectTargetAtPosition(new Vector2Int(1, 1), CollectItemType.Gem03);

        // The same signal that starts a wave on an empty board is ignored here, because one gem
        // already lies at (1, 1).
        s.Bus.Fire(new OnFullCube { Node = s.Node(2, 2), Movable = s.Shape("Square") });
        // 6.5 s outlasts the longest wave delay of 6 s but stays short of the 15 s respawn timer,
        // which could add a gem for another reason.
        s.StepSeconds(6.5f);

        Assert.Single(s.Spawner.SpawnedCollectTargetItems);
    }

    [Fact]
    public void A_placed_gem_grows_in_and_shows_its_kinds_look()
    {
        using var s = NewGemLevel([Goal(CollectItemType.Gem08, 5)]);
        s.Box(1, 2);
        s.Spawner.SpawnCollectTargetAtPosition(new Vector2Int(1, 2), CollectItemType.Gem08);
        var gem = s.Spawner.SpawnedCollectTargetItems[new Vector2Int(1, 2)];
        s.Step();
        // One frame in, the gem is still under half size; the growth is over by 0.35 s.
        Assert.True(gem.Transform.LocalScale.X < 0.5f);

        s.StepSeconds(0.35f);
        Assert.Equal(1f, gem.Transform.LocalScale.X, 0.001f);
        var look = GemLooks.Create(CollectItemType.Gem08);
        Assert.Equal(look.gemWorldIcon, gem.iconFor3D!.Sprite);
        Assert.Equal(look.gemColor, gem.iconFor3D.Color);
        // Gem08 belongs to the second family, so a mark is expected on top of the cut; Gem01 to
        // Gem05 have none.
        Assert.Equal(look.markWorldIcon, gem.markFor3D!.Sprite);
    }

    [Fact]
    public void Clearing_a_row_with_two_gems_collects_them_100_ms_apart_and_counts_each_down()
    {
        // The two gems in row 2 are joined by a third at (3, 0), which only the cleared column
        // reaches.
        using var s = NewGemLevel([Goal(CollectItemType.Gem01, 5), Goal(CollectItemType.Gem06, 5)]);
        Boxes(s, (1, 2), (3, 2), (3, 0));
        s.Spawner.SpawnCollectTargetAtPosition(new Vector2Int(1, 2), CollectItemType.Gem01);
        s.Spawner.SpawnCollectTargetAtPosition(new Vector2Int(3, 2), CollectItemType.Gem06);
        s.Spawner.SpawnCollectTargetAtPosition(new Vector2Int(3, 0), CollectItemType.Gem06);
        s.Step();

        // Row 2 and column 3: the crossing cell is listed twice.
        var cleared = Enumerable.Range(0, 5).Select(x => new Vector2Int(x, 2))
            .Concat(Enumerable.Range(0, 5).Select(y => new Vector2Int(3, y))).ToList();
        var clearedAt = s.Time;
        s.Bus.Fire(new ExplosedNodes { NodeIndexes = cleared });
        // The three collections fall near 0.1, 0.2 and 0.3 s, so by 0.5 s all have started, while
        // flights of about 1 s are still in the air.
        s.StepSeconds(0.5f);

        var times = s.TimesOf<OnCollectTargetItem>();
        // The second mention of (3, 2) finds its gem already gone, so three gems give three
        // signals and not four.
        Assert.Equal(3, times.Count);
        // The order follows the cleared list: (1, 2) and (3, 2) from the row, then (3, 0) from the
        // column.
        Assert.Equal([CollectItemType.Gem01, CollectItemType.Gem06, CollectItemType.Gem06], s.Of<OnCollectTargetItem>().Select(c => c.CollectedItemType));
        // Even the first gem waits its 100 ms. The upper slack of one and a half frames is there
        // because time moves in whole frames.
        Assert.InRange(times[0] - clearedAt, 0.1, 0.1 + 1.5 / 60);
        Assert.InRange(times[1] - times[0], 0.1 - 0.5 / 60, 0.1 + 1.5 / 60);
        Assert.Empty(s.Spawner.SpawnedCollectTargetItems);
        Assert.Equal(3, s.Pooled<CollectTargetItem>(CollectTargetItemAnimationController.FlyingItemPoolTag).Count());
        // The gem on the board and the one in flight come from different pools: the board item has
        // gone back while its flying counterpart is still active.
        Assert.Empty(s.Pooled<CollectTargetItem>(CollectTargetSpawner.CollectTargetItemPoolTag));

        // This brings the total to 1.5 s, past the last arrival at about 0.3 + 1.0 = 1.3 s.
        s.StepSeconds(1.0f);
        // Gem01 goes from 5 to 4, and two Gem06 take the other goal from 5 to 3.
        Assert.Equal([4, 3], s.Panel.SpawnedTargetItems.Values);
    }

    [Fact]
    public void A_resumed_level_shows_its_saved_gems_and_counts_and_a_missing_kind_at_0_hidden()
    {
        var levels = ScoreScene.GemLevels([Goal(CollectItemType.Gem01, 5), Goal(CollectItemType.Gem02, 4)]);
        using var s = new ScoreScene(levels);
        var save = SaveData.Instance;
        save.Level = 0;
        // The level matches the last played one and FirstTime is off below; together these make
        // LevelLoad resume the run.
        save.LastPlayedLevel = 0;
        save.MissionModeSave.FirstTime = false;
        // Only Gem01 has a saved count, 3 of its 5. Gem02 is left out on purpose, to show what a
        // goal without a saved count becomes.
        save.MissionModeSave.CollectItemDatas = [new CollectItemSaveData((int)CollectItemType.Gem01, 3)];
        save.MissionModeSave.CollectItemPositionDatas =
        [
            new CollectItemPositionSaveData { CollectItemType = (int)CollectItemType.Gem01, NodeInx = new Vector2Int(1, 1) },
            new CollectItemPositionSaveData { CollectItemType = (int)CollectItemType.Gem02, NodeInx = new Vector2Int(2, 3) },
        ];
        s.Load();
        // The boxes must stand before LevelLoad, since the saved gems are put on them while the
        // level is being set up.
        Boxes(s, (1, 1), (2, 3));
        s.LevelLoad(0);
        s.StepSeconds(0.6f);

        var gem01 = s.Panel.EntryFor(CollectItemType.Gem01)!;
        var gem02 = s.Panel.EntryFor(CollectItemType.Gem02)!;
        Assert.Equal(3, s.Panel.SpawnedTargetItems[gem01]);
        Assert.Equal("3", gem01.txtTargetAmount!.Text);
        Assert.True(gem01.GameObject.ActiveSelf);
        Assert.Equal(0, s.Panel.SpawnedTargetItems[gem02]);
        // A goal at 0 keeps its entry in the panel's dictionary, but its object is switched off.
        Assert.False(gem02.GameObject.ActiveSelf);

        // Counts and positions are restored independently: the Gem02 on the board is shown
        // although its goal stands at 0.
        Assert.Equal([new Vector2Int(1, 1), new Vector2Int(2, 3)], s.Spawner.SpawnedCollectTargetItems.Keys);
        Assert.Equal([CollectItemType.Gem01, CollectItemType.Gem02], s.Spawner.SpawnedCollectTargetItems.Values.Select(g => g.CollectItemType));
        Assert.Equal(0, save.LastPlayedLevel);
    }

    [Fact]
    public void A_new_level_places_its_preset_gems_one_a_frame_and_remembers_the_level()
    {
        var goals = new List<CollectItemTargetData> { Goal(CollectItemType.Gem03, 2), Goal(CollectItemType.Gem12, 2) };
        var presets = new List<SpawnInfo> { new(1, 1, "Gem03"), new(3, 2, "Gem12") };
        // The scene is built by hand and not through NewGemLevel, because the boxes have to be
        // placed between Load and LevelLoad.
        using var s = new ScoreScene(ScoreScene.GemLevels(goals, presets));
        SaveData.Instance.Level = 0;
        SaveData.Instance.LastPlayedLevel = -1;
        s.Load();
        Boxes(s, (1, 1), (3, 2));
        s.LevelLoad(0);
        s.StepSeconds(0.6f);

        Assert.Equal(0, SaveData.Instance.LastPlayedLevel);
        Assert.Equal([new Vector2Int(1, 1), new Vector2Int(3, 2)], s.Spawner.SpawnedCollectTargetItems.Keys);
        Assert.Equal([CollectItemType.Gem03, CollectItemType.Gem12], s.Spawner.SpawnedCollectTargetItems.Values.Select(g => g.CollectItemType));
        // Each placed gem fires one save signal, so the frame numbers of those signals show when
        // each gem was placed.
        var frames = s.Fired.Where(f => f.Signal is SaveCollectTargetPosition).Select(f => f.Frame).ToList();
        Assert.Equal(2, frames.Count);
        Assert.Equal(1, frames[1] - frames[0]);
        // Pending save data has to be flushed before the file is read back.
        s.T.Flush();
        Assert.Contains("\"LastPlayedLevel\": 0", s.T.ReadSaveFile());
    }

    [Fact]
    public void A_first_launch_on_a_first_level_with_preset_gems_shows_them()
    {
        var goals = new List<CollectItemTargetData> { Goal(CollectItemType.Gem03, 2) };
        using var s = new ScoreScene(ScoreScene.GemLevels(goals, [new(1, 1, "Gem03")]));
        // The file a first launch writes: level and last-played level are both 0, and no run is recorded.
        s.T.WriteSaveFile(SaveFixtures.Text("default-save.json"));
        // The file has to be loaded into the save data before the scene and the level read it.
        SerializationManager.Load(SaveController.SaveName);
        s.Load();
        Boxes(s, (1, 1));
        s.LevelLoad(0);
        s.StepSeconds(0.6f);

        // The two level numbers match, yet the preset gem is placed: matching numbers alone do not
        // make a resume, a recorded run is needed as well.
        Assert.Equal([new Vector2Int(1, 1)], s.Spawner.SpawnedCollectTargetItems.Keys);
        Assert.Equal(0, SaveData.Instance.LastPlayedLevel);
    }

    /// <summary>
    /// What follows "Gem" is read as a number, leading zero included, so "Gem03" gives 3 and so
    /// Gem03.
    /// </summary>
    [Theory]
    [InlineData("Gem01", CollectItemType.Gem01)]
    [InlineData("Gem03", CollectItemType.Gem03)]
    [InlineData("Gem15", CollectItemType.Gem15)]
    public void A_preset_tag_names_its_gem_from_the_fourth_character(string tag, CollectItemType type)
    {
        Assert.True(CollectTargetSpawner.TryParseGemTag(tag, out var parsed));
        Assert.Equal(type, parsed);
    }

    /// <summary>
    /// In order: no number at all, one above the last kind, zero below the first kind, and text
    /// that is not a number.
    /// </summary>
    [Theory]
    [InlineData("Gem")]
    [InlineData("Gem16")]
    [InlineData("Gem00")]
    [InlineData("GemXY")]
    public void A_preset_tag_that_names_no_gem_is_refused(string tag) => Assert.False(CollectTargetSpawner.TryParseGemTag(tag, out _));

    [Fact]
    public void A_score_level_places_no_gem_and_keeps_the_panel_hidden()
    {
        using var s = new ScoreScene().Load();
        s.LevelLoad(100);
        Boxes(s, (1, 1), (2, 2));
        s.Bus.Fire(new OnFullCube { Node = s.Node(1, 1), Movable = s.Shape("Square") });
        // 12 s is twice the longest wave delay, so a wave wrongly started by the signal would have
        // appeared by now.
        s.StepSeconds(12f);

        Assert.Empty(s.Spawner.SpawnedCollectTargetItems);
        Assert.False(s.Panel.collectTargetUI!.ActiveSelf);
        Assert.True(s.Panel.scoreUI!.ActiveSelf);
        Assert.Empty(s.Panel.SpawnedTargetItems);
    }

    [Fact]
    public void A_gem_level_shows_the_panel_instead_of_the_score()
    {
        using var s = NewGemLevel([Goal(CollectItemType.Gem01, 5), Goal(CollectItemType.Gem07, 2)]);
        Assert.True(s.Panel.collectTargetUI!.ActiveSelf);
        Assert.False(s.Panel.scoreUI!.ActiveSelf);
        // Entries are listed in the order of the level's goals, each starting at its full amount.
        Assert.Equal(["5", "2"], s.Panel.SpawnedTargetItems.Keys.Select(e => e.txtTargetAmount!.Text));
    }

    [Fact]
    public void Counting_a_kind_already_at_0_changes_nothing()
    {
        using var s = NewGemLevel([Goal(CollectItemType.Gem01, 1), Goal(CollectItemType.Gem02, 1)]);
        s.Panel.DecreaseScore(CollectItemType.Gem01, 1);
        // The second call must neither take the count to -1 nor list Gem01 as completed twice.
        s.Panel.DecreaseScore(CollectItemType.Gem01, 1);
        Assert.Equal([0, 1], s.Panel.SpawnedTargetItems.Values);
        Assert.Equal([CollectItemType.Gem01], s.Panel.CompletedTargetItems);
        // Gem02 still stands at 1, so the level is not finished yet.
        Assert.DoesNotContain(s.T.Log.Entries, e => e.Message == CollectTargetMissionUIController.AllCollectedMessage);

        // Taking 3 from 1 stops at 0, and this last completed goal brings the message exactly
        // once.
        s.Panel.DecreaseScore(CollectItemType.Gem02, 3);
        Assert.Equal([0, 0], s.Panel.SpawnedTargetItems.Values);
        Assert.Single(s.T.Log.Entries, e => e.Message == CollectTargetMissionUIController.AllCollectedMessage);
    }

    [Fact]
    public void A_collected_gem_flies_to_its_entry_and_bursts_there_with_its_familys_effect()
    {
        using var s = NewGemLevel([Goal(CollectItemType.Gem02, 5), Goal(CollectItemType.Gem13, 5)]);
        s.Box(2, 2);
        s.Spawner.SpawnCollectTargetAtPosition(new Vector2Int(2, 2), CollectItemType.Gem13);
        // The gem is given time to finish growing before it is collected.
        s.StepSeconds(0.4f);
        var entry = s.Panel.EntryFor(CollectItemType.Gem13)!;
        // The icon's centre is converted from screen to canvas coordinates, because the burst's
        // anchored position is compared in canvas space.
        var target = s.Canvas.ScreenToCanvasPoint(entry.iconForUI!.RectTransform.GetScreenRect().Center);

        s.Spawner.CollectTargetItem(new Vector2Int(2, 2));
        var collectedAt = s.Time;
        Assert.Single(s.Sounds.Of("CollectItemStart"));
        var flying = Assert.Single(s.Pooled<CollectTargetItem>(CollectTargetItemAnimationController.FlyingItemPoolTag));
        Assert.Equal(GemLooks.Create(CollectItemType.Gem13).gemUIIcon, flying.iconForUI!.Sprite);
        Assert.Single(s.Pooled<Quadrille.Game.UI.MissionTargetUI.GemBurstEffect>(CollectTargetItemAnimationController.CollectStartPoolTag));

        Assert.True(s.StepUntil(() => s.Sounds.Of("CollectItemReached").Any(), 2f));
        // The flight lasts one second, give or take a frame.
        Assert.InRange(s.Time - collectedAt, 1.0 - 1.0 / 60, 1.0 + 1.5 / 60);
        Assert.Empty(s.Pooled<CollectTargetItem>(CollectTargetItemAnimationController.FlyingItemPoolTag));
        // Gem13 is in the third family (11 to 15), hence the effect tag ending in 3.
        var burst = Assert.Single(s.Pooled<GemBurstEffect>("Effect_ReachGem3"));
        Assert.Equal(target, burst.RectTransform().AnchoredPosition);

        // The burst returns to its pool by itself, about a second after it starts.
        s.StepSeconds(1.05f);
        Assert.Empty(s.Pooled<GemBurstEffect>("Effect_ReachGem3"));
    }

    [Fact]
    public void A_gem_of_a_kind_that_is_not_counted_pops_where_it_lay()
    {
        // A goal of 0 leaves Gem05 known to the level but with nothing to count, so it has no
        // entry to fly to.
        using var s = NewGemLevel([Goal(CollectItemType.Gem04, 5), Goal(CollectItemType.Gem05, 0)]);
        s.Box(1, 1);
        s.Spawner.SpawnCollectTargetAtPosition(new Vector2Int(1, 1), CollectItemType.Gem05);
        s.Step();

        s.Spawner.CollectTargetItem(new Vector2Int(1, 1));
        // At 0.3 s the gem has swollen to its largest scale and the burst has not started.
        s.StepSeconds(0.3f);
        var popping = Assert.Single(s.Pooled<CollectTargetItem>(CollectTargetItemAnimationController.FlyingItemPoolTag));
        Assert.Equal(CollectTargetItemAnimationController.GrowScale, popping.Transform.LocalScale.X, 0.01f);
        Assert.Empty(s.Pooled<GemBurstEffect>(CollectTargetItemAnimationController.CollectStartPoolTag));

        // At 0.55 s in total the item is back in its pool and the burst has taken its place.
        s.StepSeconds(0.25f);
        Assert.Empty(s.Pooled<CollectTargetItem>(CollectTargetItemAnimationController.FlyingItemPoolTag));
        Assert.Single(s.Pooled<GemBurstEffect>(CollectTargetItemAnimationController.CollectStartPoolTag));
        // The extra second is as long as a flight, so an arrival sound played by mistake would be
        // caught.
        s.StepSeconds(1f);
        Assert.Empty(s.Sounds.Of("CollectItemStart"));
        Assert.Empty(s.Sounds.Of("CollectItemReached"));
    }

    [Fact]
    public void A_collection_restarts_the_respawn_timer_five_to_ten_seconds_later()
    {
        using var s = NewGemLevel([Goal(CollectItemType.Gem01, 5)]);
        Boxes(s, (1, 1), (2, 2), (3, 3));
        s.Spawner.SpawnCollectTargetAtPosition(new Vector2Int(1, 1), CollectItemType.Gem01);
        s.Step();
        Assert.False(s.Spawner.IsRespawnTimerRunning);

        s.Spawner.CollectTargetItem(new Vector2Int(1, 1));
        // 4.9 s is just short of the earliest restart at 5 s; the 5.2 s that follow reach 10.1 s,
        // just past the latest at 10 s.
        s.StepSeconds(4.9f);
        Assert.False(s.Spawner.IsRespawnTimerRunning);
        Assert.True(s.StepUntil(() => s.Spawner.IsRespawnTimerRunning, 5.2f));

        // The timer of a level of 5 gems is 15 s; then a wave comes.
        Assert.True(s.StepUntil(() => s.Spawner.SpawnedCollectTargetItems.Count > 0, 15.5f));
    }

    [Fact]
    public void A_level_whose_goals_cannot_be_drawn_is_reported_and_places_no_random_gem()
    {
        // Weight 0 puts no entry in the draw list, so there is no kind to draw although the goal
        // asks for five gems.
        using var s = NewGemLevel([Goal(CollectItemType.Gem01, 5, possibility: 0)]);
        Assert.Contains(s.T.Log.Messages(LogLevel.Warning), m => m.Contains("possibility"));
        // A boxed cell is free, so the empty draw list is the only thing that keeps the gems away.
        s.Box(1, 1);
        s.Spawner.SpawnCollectTargetAtRandomPosition(3);
        Assert.Empty(s.Spawner.SpawnedCollectTargetItems);
    }
}

internal static class RectExtensions
{
    /// <summary>
    /// Meant for components known to sit on a UI object: without a RectTransform the result is null
    /// despite the return type.
    /// </summary>
    public static Quadrille.Engine.UI.RectTransform RectTransform(this Quadrille.Engine.Core.Component c)
        => c.GetComponent<Quadrille.Engine.UI.RectTransform>()!;
}
