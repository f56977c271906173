/*
 * Checks how a level is chosen, built, restored from a save, filled with preset shapes, and left
 * by a win or a restart. LevelScene supplies the game scene: a test sets up scene.Save, calls
 * Load, then steps frames or seconds, because the work is spread over several frames. Results are
 * read from the recorded signals, the grid nodes and the save. NumberedLevels gives level i a
 * target score of 100 + i, so the score in OnLevelLoad tells which level was loaded. Grid columns
 * grow with x and rows grow downwards, with node (0, 0) of a 6x6 board at (-3, -3).
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Resources;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Tests.Support;

namespace Quadrille.Game.Tests.LevelSystem;

/// <summary>
/// Covers the step from saved level number to table index. A number inside the table is used as it
/// stands; past the end, the randomize setting decides between a draw and a fixed index.
/// </summary>
public class LevelChoiceTests
{
    /// <summary>
    /// With randomize off, a number past the end gives the same index however large it is: 23 in a
    /// table of 30, for both 30 and 500. Tables of two and one levels give their last index, 1 and
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(30, 0, true, 0)]
    [InlineData(30, 29, true, 29)]
    [InlineData(30, 0, false, 0)]
    [InlineData(30, 30, false, 23)]
    [InlineData(30, 500, false, 23)]
    [InlineData(2, 2, false, 1)]
    [InlineData(2, 7, false, 1)]
    [InlineData(1, 4, false, 0)]
    public void The_saved_level_number_picks_the_level(int levels, int saved, bool randomize, int expectedIndex)
    {
        using var scene = new LevelScene(LevelScene.NumberedLevels(levels), randomizeAfterRotation: randomize);
        scene.Save.Level = saved;
        scene.Load().Step(3);

        Assert.Equal(expectedIndex, scene.Manager.CurrentLevelIndex);
        Assert.Equal(100 + expectedIndex, Assert.Single(scene.Of<OnLevelLoad>()).TargetScore);
        // The saved number keeps counting past the table.
        Assert.Equal(saved, scene.Save.Level);
    }

    /// <summary>
    /// With 30 levels the last 21 are indices 9 to 29. The 4200 draws average 200 for each, and the
    /// accepted band of 120 to 280 is nearly six standard deviations wide on either side, so chance
    /// alone should not fail the test.
    /// </summary>
    [Fact]
    public void Past_the_last_level_the_random_rule_draws_uniformly_among_the_last_21()
    {
        using var scene = new LevelScene(LevelScene.NumberedLevels(30));
        scene.Save.Level = 30;
        scene.Load().Step(3);
        Assert.InRange(scene.Manager.CurrentLevelIndex, 9, 29);

        // A new scene's manager draws with its index still 0, which lies outside the last 21 here.
        scene.Manager.CurrentLevelIndex = 0;
        var counts = new int[30];
        for (var i = 0; i < 4200; i++) counts[scene.Manager.ChooseLevelIndex(30)]++;

        Assert.All(counts.Take(9), c => Assert.Equal(0, c));
        Assert.All(counts.Skip(9), c => Assert.InRange(c, 120, 280));
    }

    /// <summary>
    /// These tables have 21 levels or fewer, so index 0 lies inside the drawn range and has to be
    /// left out explicitly. Five levels give 1 to 4, while a single level leaves 0 as the sole
    /// choice.
    /// </summary>
    [Theory]
    [InlineData(21)]
    [InlineData(5)]
    [InlineData(1)]
    public void The_random_rule_stays_inside_a_short_table_and_never_gives_index_0_when_another_is_possible(int levels)
    {
        using var scene = new LevelScene(LevelScene.NumberedLevels(levels));
        scene.Save.Level = levels;
        scene.Load().Step(3);
        // A one-level table must give 0, so that row compares with -1, an index no level has.
        Assert.NotEqual(levels == 1 ? -1 : 0, scene.Manager.CurrentLevelIndex);

        scene.Manager.CurrentLevelIndex = 0;
        // 500 draws over at most 20 indices make it practically certain that each possible one
        // turns up, so the result can be compared as a complete set.
        var seen = Enumerable.Range(0, 500).Select(_ => scene.Manager.ChooseLevelIndex(levels)).Distinct().Order().ToList();

        Assert.Equal(levels == 1 ? [0] : Enumerable.Range(1, levels - 1).ToList(), seen);
    }
}

/// <summary>
/// Follows a level from load to play, then to a win or a restart, in mission and endless mode. The
/// order of signals is part of what is checked: the board comes first, then restored shapes, then
/// OnLevelLoad, the saved score and finally OnGameplay.
/// </summary>
public class LevelLoadingTests
{
    [Fact]
    public void A_new_mission_level_builds_its_board_then_announces_it_then_plays()
    {
        using var scene = new LevelScene(LevelScene.NumberedLevels(3, 5, 6));
        scene.Save.Level = 2;
        scene.Load();
        // Load alone leaves the game in Start; play begins in the frames stepped below.
        Assert.Equal(GameStates.Start, scene.Game.GameState);

        scene.Step(3);

        // SetScore and SaveMovable are let through the filter so that their absence proves a new
        // run restores nothing.
        Assert.Equal(["CreateSprites", "OnLevelLoad", "OnGameplay"], scene.Names.Where(n => n is "CreateSprites" or "OnLevelLoad" or "OnGameplay" or "SetScore" or "SaveMovable"));
        Assert.Equal((5, 6), (scene.Grids.Grid!.width, scene.Grids.Grid.height));
        Assert.Equal(102, scene.Of<OnLevelLoad>()[0].TargetScore);
        Assert.Equal(GameStates.GamePlay, scene.Game.GameState);
    }

    [Fact]
    public void The_background_of_a_6x6_board_is_centred_and_sized_to_it_and_sets_the_spawner_a_frame_later()
    {
        using var scene = new LevelScene(LevelScene.NumberedLevels(1));
        // One frame more than the other tests step, since SetSpawner follows OnLevelLoad a frame
        // later.
        scene.Load().Step(4);

        Assert.Equal(new Vector3(-3, -3, 0), new Vector3(scene.Node(0, 0).XPos, scene.Node(0, 0).YPos, 0));
        Assert.Equal(new Vector3(2, -8, 0), new Vector3(scene.Node(5, 5).XPos, scene.Node(5, 5).YPos, 0));
        var background = scene.Background;
        // The centre is the midpoint of the corner nodes: x = (-3 + 2) / 2 = -0.5 and y = (-3 - 8)
        // / 2 = -5.5.
        Assert.Equal(new Vector3(-0.5f, -5.5f, 0), background.bgRenderer!.Transform.Position);
        Assert.Equal(new Vector3(-0.5f, -5.5f, 0), background.bgRenderer2!.Transform.Position);
        Assert.Equal(new Vector2(6, 6), background.bgRenderer.Size);
        Assert.Null(background.bgRenderer2.Size);
        // This is the lower edge of the background: the centre at -5.5 less half the height of 6.
        Assert.Equal(-8.5f, Assert.Single(scene.Of<SetSpawner>()).BackgroundYPosition);
        Assert.Equal(scene.FrameOf<OnLevelLoad>() + 1, scene.FrameOf<SetSpawner>());
        // The theme's board pictures.
        Assert.Same(ThemeColorController.instance.CurrentSprites!.bgSprite, background.bgRenderer.Sprite);
    }

    [Fact]
    public void The_game_area_mask_frames_the_board_background()
    {
        using var scene = new LevelScene(LevelScene.NumberedLevels(1));
        scene.Load().Step(3);

        scene.Bus.Fire(new ShowGameAreaMask());

        Assert.Same(scene.Background.bgRenderer, Assert.Single(scene.Of<ShowMaskOnRenderer>()).Renderer);
    }

    /// <summary>
    /// TagsList, TagsPoses and DestroyedLineCodes are matched by index, so the second, empty
    /// wrapper says that LShapeL has lost nothing.
    /// </summary>
    [Fact]
    public void A_saved_run_comes_back_shape_by_shape_with_its_fallen_segments_then_its_score()
    {
        using var scene = new LevelScene(LevelScene.NumberedLevels(1));
        var run = scene.Save.MissionModeSave;
        run.FirstTime = false;
        run.CurrentScore = 345;
        // UShapeB2X1 is V(0,0) H(0,1) H(1,1) V(2,0): 2.5 and 1.5 both round to 2, so V(2,0) and H(1,1) fell.
        run.TagsList = ["UShapeB2X1", "LShapeL"];
        // With node (0, 0) at (-3, -3), these positions are nodes (1, 0) and (4, 3).
        run.TagsPoses = [new Vector3(-2, -3, 0), new Vector3(1, -6, 0)];
        run.DestroyedLineCodes =
        [
            new NodePosesListWrapper { Nodes = [new(2.5f, 0f, (int)Directions.Down), new(1.5f, 1.4f, (int)Directions.Left)] },
            new NodePosesListWrapper(),
        ];
        run.SpawnTags = ["LShapeL"];
        scene.Load().Step(3);

        Assert.Equal(["CreateSprites", "SaveMovable", "SaveMovable", "OnLevelLoad", "SetScore", "OnGameplay"],
            scene.Names.Where(n => n is "CreateSprites" or "OnLevelLoad" or "OnGameplay" or "SetScore" or "SaveMovable"));
        Assert.Equal(345, Assert.Single(scene.Of<SetScore>()).Score);

        var restored = scene.Of<SaveMovable>().Select(s => s.Movable).ToList();
        Assert.Equal(["UShapeB2X1", "LShapeL"], restored.Select(m => m.PoolTag));
        var fallen = restored[0].Positions.Where(p => p.piece.IsFall).Select(p => p.ToString()).ToList();
        // A segment is held as two entries, one from each end: V(2,0) is (2, 0) Down and (2, 1)
        // Up, H(1,1) is (1, 1) Right and (2, 1) Left. The save names one end of each, and both
        // ends must come back fallen.
        Assert.Equal(["(1, 1) Right", "(2, 0) Down", "(2, 1) Left", "(2, 1) Up"], fallen.Order());
        Assert.All(restored[1].Positions, p => Assert.False(p.piece.IsFall));

        // Anchored at node (1, 0): the standing segments are on the board, the fallen ones not.
        Assert.Contains(Directions.Down, scene.Node(1, 0).UsedDirectionsList);
        Assert.Contains(Directions.Right, scene.Node(1, 1).UsedDirectionsList);
        // Board nodes are the shape's own nodes plus the anchor: V(2,0) lands on (3, 0) and H(1,1)
        // on (2, 1).
        Assert.DoesNotContain(Directions.Down, scene.Node(3, 0).UsedDirectionsList);
        Assert.DoesNotContain(Directions.Right, scene.Node(2, 1).UsedDirectionsList);
        Assert.Contains(Directions.Down, scene.Node(4, 3).UsedDirectionsList);
        Assert.All(restored, m => Assert.False(m.IsAvailable));
    }

    [Fact]
    public void A_saved_run_naming_a_shape_without_template_loses_that_shape_not_the_level()
    {
        using var scene = new LevelScene(LevelScene.NumberedLevels(1));
        var run = scene.Save.MissionModeSave;
        run.FirstTime = false;
        run.TagsList = ["NoSuchShape", "LShapeL", "LShapeR"];
        // There are two positions for three tags. The unknown first tag still uses up position 0,
        // so LShapeL takes position 1 and LShapeR, at index 2, has none.
        run.TagsPoses = [new Vector3(-3, -3, 0), new Vector3(-3, -3, 0)];
        scene.Load().Step(3);

        Assert.Equal(["LShapeL"], scene.Of<SaveMovable>().Select(s => s.Movable.PoolTag));
        Assert.Single(scene.Of<OnLevelLoad>());
        Assert.Equal(GameStates.GamePlay, scene.Game.GameState);
        Assert.True(scene.T.Log.Contains("\"NoSuchShape\", which has no template"));
        Assert.True(scene.T.Log.Contains("no position for its shape 2 (LShapeR)"));
    }

    /// <summary>
    /// The table's 4x5 size and the saved level 2 must both be ignored here: the board is 6x6 and
    /// the level is index 0 with target 100. The shapes and score come from InfiniteModeSave, not
    /// from the mission run.
    /// </summary>
    [Fact]
    public void The_endless_scene_plays_a_6x6_board_and_restores_the_endless_run()
    {
        using var scene = new LevelScene(LevelScene.NumberedLevels(3, 4, 5), LevelMode.Infinite);
        scene.Save.Level = 2;
        var run = scene.Save.InfiniteModeSave;
        run.FirstTime = false;
        run.CurrentScore = 12;
        run.TagsList = ["UShapeT"];
        run.TagsPoses = [new Vector3(0, -4, 0)];
        scene.Load().Step(3);

        Assert.Equal((6, 6), (scene.Grids.Grid!.width, scene.Grids.Grid.height));
        Assert.Equal(0, scene.Manager.CurrentLevelIndex);
        Assert.Equal(100, Assert.Single(scene.Of<OnLevelLoad>()).TargetScore);
        Assert.Equal(12, Assert.Single(scene.Of<SetScore>()).Score);
        Assert.Equal("UShapeT", Assert.Single(scene.Of<SaveMovable>()).Movable.PoolTag);
        Assert.Equal(GameStates.GamePlay, scene.Game.GameState);
    }

    [Fact]
    public void A_win_raises_the_saved_level_by_exactly_1_a_tenth_of_a_second_later_and_saves()
    {
        using var scene = new LevelScene(LevelScene.NumberedLevels(3));
        scene.Save.Level = 1;
        scene.Load().Step(3);

        scene.Game.Win();
        // Stops short of the 0.1 s delay; the next step takes the total to 0.12 s, just past it.
        // The further second shows that the number is not raised again.
        scene.StepSeconds(0.08f);
        Assert.Equal(1, scene.Save.Level);
        scene.StepSeconds(0.04f);
        Assert.Equal(2, scene.Save.Level);
        scene.StepSeconds(1f);
        Assert.Equal(2, scene.Save.Level);

        // Flush comes before the file is read, so the check looks at what has been saved and not
        // just at the value in memory.
        scene.T.Flush();
        Assert.Contains("\"Level\": 2", scene.T.ReadSaveFile());
        // No level is loaded: the next game scene picks the number up.
        Assert.Single(scene.Of<OnLevelLoad>());
    }

    [Fact]
    public void A_restart_resets_the_run_covers_the_board_and_reloads_the_scene_after_0_6_seconds()
    {
        using var scene = new LevelScene(LevelScene.NumberedLevels(3));
        scene.Load().Step(3);
        // Kept because scene.Manager refers to the current scene's manager, which is how the
        // reload is detected below.
        var first = scene.Manager;
        // Drops the signals of the first load, so the list below holds just what the restart
        // fires, and the single OnLevelLoad at the end must come from the reload.
        scene.Fired.Clear();

        scene.Bus.Fire(new Restart());
        Assert.Equal(["Restart", "Reset", "OnLevelUnload"], scene.Names);
        // 0.55 s and then 0.65 s in total lie on either side of the 0.6 s delay.
        scene.StepSeconds(0.55f);
        Assert.Same(first, scene.Manager);

        scene.StepSeconds(0.1f);
        Assert.NotSame(first, scene.Manager);
        Assert.True(first.IsDestroyed);
        scene.Step(3);
        Assert.Equal(100, scene.Of<OnLevelLoad>().Single().TargetScore);
    }

    [Fact]
    public void The_manager_listens_to_wins_and_restarts_only_while_enabled()
    {
        using var scene = new LevelScene(LevelScene.NumberedLevels(3));
        scene.Load().Step(3);

        scene.Manager.Enabled = false;
        scene.Bus.Fire(new OnWin());
        scene.Bus.Fire(new Restart());
        // One second is longer than both the 0.1 s win delay and the 0.6 s restart delay, so a
        // late reaction would be caught.
        scene.StepSeconds(1f);

        Assert.Equal(0, scene.Save.Level);
        Assert.DoesNotContain("OnLevelUnload", scene.Names);
    }
}

/// <summary>
/// Covers the preset shapes and gem squares a level places on its board: where and when they
/// appear, which runs get them, and what happens to entries that cannot be placed.
/// </summary>
public class LevelSpawnerTests
{
    /// <summary>
    /// Makes a one-level table whose presets are written as column-row-name entries joined by
    /// slashes, such as "3-2-UShapeB".
    /// </summary>
    private static LevelDataContainer PresetLevel(string shapes, string gems = "")
        => LevelScene.NumberedLevels(1, presets: _ => (Spawns(shapes), Spawns(gems)));

    /// <summary>
    /// An empty cell gives no spawns. int.Parse accepts spaces around the numbers, but the name is
    /// passed on with its spaces, so " 3 - 2 -U Shape B " yields 3, 2 and "U Shape B "; the spaces
    /// must be dropped later for UShapeB to be found.
    /// </summary>
    private static List<SpawnInfo> Spawns(string cell)
        => cell.Length == 0
            ? []
            : cell.Split('/').Select(e => e.Split('-')).Select(p => new SpawnInfo(int.Parse(p[0]), int.Parse(p[1]), p[2])).ToList();

    [Fact]
    public void Preset_shapes_then_gem_squares_stand_on_their_nodes_one_a_frame_each_announced()
    {
        using var scene = new LevelScene(PresetLevel("0-0-LShapeL/ 3 - 2 -U Shape B ", "4-4-Gem01"));
        scene.Load().Step(8);

        var saved = scene.Of<SaveMovable>();
        // Gem entries come after the shapes, and Gem01 is placed as a shape with the pool tag
        // Square.
        Assert.Equal(["LShapeL", "UShapeB", "Square"], saved.Select(s => s.Movable.PoolTag));
        var frames = scene.Fired.Where(f => f.Signal is SaveMovable).Select(f => f.Frame).ToList();
        Assert.True(frames[0] > scene.FrameOf<OnLevelLoad>());
        // Strictly rising frame numbers mean that no two presets are placed in the same frame.
        Assert.True(frames[1] > frames[0] && frames[2] > frames[1], string.Join(",", frames));

        Assert.Equal(new Vector3(scene.Node(3, 2).XPos, scene.Node(3, 2).YPos, 0), saved[1].Movable.Transform.Position);
        Assert.Equal(scene.Node(4, 4), saved[2].Movable.AnchorNode);
        // UShapeB at (3, 2): V(0,0) H(0,1) V(1,0).
        Assert.Contains(Directions.Down, scene.Node(3, 2).UsedDirectionsList);
        // Each of the three segments is checked from one end, with (3, 2) added to the shape's own
        // nodes: H(0,1) starts at (3, 3), and V(1,0) ends at (4, 3).
        Assert.Contains(Directions.Right, scene.Node(3, 3).UsedDirectionsList);
        Assert.Contains(Directions.Up, scene.Node(4, 3).UsedDirectionsList);
        Assert.All(saved, s => Assert.False(s.Movable.IsAvailable));
    }

    [Fact]
    public void A_shape_named_twice_is_loaded_once()
    {
        using var scene = new LevelScene(PresetLevel("0-0-UShapeB/3-3-UShapeB/0-3-LShapeL"));
        var loads = 0;
        // Fetched before the factory is replaced, so the factory can return the real template and
        // this load is not counted.
        var template = scene.T.World.Resources.Load<Prefab>("MovableShapes/UShapeB")!;
        scene.T.World.Resources.RegisterFactory("MovableShapes/UShapeB", () =>
        {
            loads++;
            return template;
        });
        scene.Load().Step(8);

        Assert.Equal(["UShapeB", "UShapeB", "LShapeL"], scene.Of<SaveMovable>().Select(s => s.Movable.PoolTag));
        Assert.Equal(1, loads);
    }

    // A resumed run is one whose snapshot holds a run; the offer is saved a moment before a new level's first
    // board snapshot, so closing in between must not cost the level its presets, nor a resumed run get them twice.
    [Theory]
    [InlineData(true, "LShapeR", false)]
    [InlineData(true, "", false)]
    [InlineData(false, "LShapeR", true)]
    public void Only_a_new_run_gets_the_preset_shapes_and_gem_squares(bool snapshotHoldsRun, string savedOffer, bool presetsPlaced)
    {
        using var scene = new LevelScene(PresetLevel("0-0-LShapeL/3-2-UShapeB", "4-4-Gem01"));
        // FirstTime is what decides: the second row resumes a run with no saved offer and still
        // gets no presets, and the third is a new run that has an offer and does get them.
        scene.Save.MissionModeSave.FirstTime = !snapshotHoldsRun;
        scene.Save.MissionModeSave.SpawnTags = savedOffer.Length == 0 ? [] : [savedOffer];
        scene.Load().Step(8);

        Assert.Equal(presetsPlaced ? ["LShapeL", "UShapeB", "Square"] : [], scene.Of<SaveMovable>().Select(s => s.Movable.PoolTag));
        Assert.Equal(presetsPlaced, scene.Node(0, 0).UsedDirectionsList.Count > 0);
    }

    [Fact]
    public void A_preset_off_the_board_or_without_template_is_left_out_and_the_rest_still_stands()
    {
        // Nodes on this 6x6 board run from 0 to 5, so (9, 9) is off it, while Circle fails for
        // want of a template. The valid entry comes last to show that neither failure stops the
        // loop.
        using var scene = new LevelScene(PresetLevel("9-9-LShapeL/1-1-Circle/2-2-LShapeR"));
        scene.Load().Step(8);

        Assert.Equal(["LShapeR"], scene.Of<SaveMovable>().Select(s => s.Movable.PoolTag));
        Assert.True(scene.T.Log.Contains("node (9, 9), which is not on the board"));
        Assert.True(scene.T.Log.Contains("\"Circle\", which has no template"));
    }
}

/// <summary>
/// Checks that Level.Set places the shapes parented under it on the grid, each at the node where it
/// already stands.
/// </summary>
public class LevelHolderTests
{
    [Fact]
    public void A_holder_snaps_its_child_shapes_in_order_and_skips_other_children()
    {
        using var scene = new ShapeScene();
        var holder = new GameObject("Level").AddComponent<Level>();
        var first = scene.Shape("UShapeB", 1, 1);
        first.Transform.SetParent(holder.Transform, worldPositionStays: true);
        // A child without a shape sits between the two shapes, so stopping at it would leave the
        // second one unplaced.
        new GameObject("Decoration", holder.Transform);
        var second = scene.Shape("LShapeL", 3, 3);
        // Keeping the world position matters, because the shape must still stand at node (3, 3)
        // when Set snaps it.
        second.Transform.SetParent(holder.Transform, worldPositionStays: true);

        holder.Set(scene.Grids, Color.White, scene.Bus);

        Assert.Equal(scene.Node(1, 1), first.AnchorNode);
        Assert.Equal(scene.Node(3, 3), second.AnchorNode);
        Assert.False(first.IsAvailable || second.IsAvailable);
        Assert.Contains(Directions.Down, scene.Node(3, 3).UsedDirectionsList);
    }
}
