/*
 * Exercises the scoring rules from outside: each test builds a scene, fires game signals on its
 * bus, and reads the result from the win controller and from the signals the scene recorded. Most
 * tests load a level first and then use SetScore to reach the multiplier band they need, because
 * the multiplier is read from the current score. Placements, lines and broken sticks are checked
 * straight after the signal, while boxes, floating numbers, combo expiry and gem wins depend on
 * time and need frames stepped first. Expected values are written out as literals, so a changed
 * scoring constant shows up here as a failure.
 */
using System.Numerics;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Tests.Score;

public sealed class ScoringTests
{
    /// <summary>
    /// Lies above every score reached in the tests that use it, so that no win interrupts the
    /// scoring under test.
    /// </summary>
    private const int NoTarget = 1_000_000;

    /// <summary>
    /// The multiplier comes from the score before the placement, and the fraction of the points is
    /// dropped. From 1000, three lines give 3 × 1.5 = 4.5, cut to 4, hence 1004; from 5000, 3 × 2.5
    /// = 7.5 is cut to 7. The 2999 row crosses into the next band yet still scores 2 × 1.5 = 3.
    /// </summary>
    [Theory]
    [InlineData(990, "UShapeB", 4, 994)]
    [InlineData(1000, "LShapeL", 3, 1004)]
    [InlineData(2999, "RectangleH", 2, 3002)]
    [InlineData(3000, "LShapeL", 3, 3006)]
    [InlineData(5000, "LShapeL", 3, 5007)]
    [InlineData(10000, "UShapeB", 4, 10012)]
    public void A_placement_scores_its_nodes_times_the_multiplier_cut_toward_zero(int start, string shape, int lineCount, int expected)
    {
        using var s = new ScoreScene().Load();
        s.LevelLoad(NoTarget);
        s.Bus.Fire(new SetScore { Score = start });
        var movable = s.Shape(shape);
        // Checks the test data itself: the expected score is only right if the shape really has
        // this many lines.
        Assert.Equal(lineCount, movable.LineCount);

        s.Bus.Fire(new PlacementDoneScore { Movable = movable });

        Assert.Equal(expected, s.Win.CurrentScore);
        Assert.Equal(expected, s.Of<OnScore>()[^1].CurrentScore);
    }

    /// <summary>
    /// The rows sit on both sides of each threshold, which pins every lower bound as inclusive: 999
    /// still gives 1, while 1000 already gives 1.5.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(999, 1f)]
    [InlineData(1000, 1.5f)]
    [InlineData(2999, 1.5f)]
    [InlineData(3000, 2f)]
    [InlineData(4999, 2f)]
    [InlineData(5000, 2.5f)]
    [InlineData(9999, 2.5f)]
    [InlineData(10000, 3f)]
    [InlineData(250000, 3f)]
    public void The_multiplier_follows_the_score_in_a_mission_level(int score, float multiplier)
    {
        using var s = new ScoreScene().Load();
        // Set directly on the controller, without a level or a signal, because the multiplier is
        // worked out from the score alone.
        s.Win.CurrentScore = score;
        Assert.Equal(multiplier, s.Win.Multiplier);
    }

    /// <summary>
    /// Three boxes of one shape count as a single box worth 10 points times the combo factor 3,
    /// then times the multiplier: 10 × 3 × 1 = 30 from zero, and 10 × 3 × 1.5 = 45 from 1000.
    /// </summary>
    [Theory]
    [InlineData(0, 30)]
    [InlineData(1000, 45)]
    public void Three_boxes_of_one_shape_within_a_tenth_of_a_second_score_once_with_the_combo_factor(int start, int points)
    {
        using var s = new ScoreScene().Load();
        s.LevelLoad(NoTarget);
        s.Bus.Fire(new SetScore { Score = start });
        s.Step(5);
        var square = s.Shape("Square");
        // Remembers how many score signals came before the boxes, so that the check below sees
        // only those the boxes caused.
        var scoresBefore = s.Of<OnScore>().Count;

        // One frame apart, as the node checks of one placement report them.
        foreach (var x in new[] { 1, 2, 3 })
        {
            s.Bus.Fire(new OnFullCube { Node = s.Node(x, 1), Movable = square });
            s.Step();
        }
        // A box scores after a short wait, not when its signal arrives, so the test has to step
        // past that wait before it looks.
        s.StepSeconds(0.3f);

        var boxScores = s.Of<OnScore>().Skip(scoresBefore).ToList();
        Assert.Single(boxScores);
        Assert.Equal(start + points, boxScores[0].CurrentScore);
        // The first box announces no combo; the second and third announce 2 and 3.
        Assert.Equal([2, 3], s.Of<ComboScore>().Select(c => c.ComboCount));
        var number = Assert.Single(s.Pooled<NumberEffect>(WinController.NumberEffect));
        Assert.Equal(points, number.Number);
        var last = s.Node(3, 1);
        // The number belongs to the last box of the group, half a cell right of and below its
        // node's position.
        Assert.Equal(new Vector3(last.XPos + 0.5f, last.YPos - 0.5f, 0f), number.WorldPosition);
    }

    /// <summary>
    /// Nothing is stepped between the two signals, so both boxes fall in one frame. Each is worth
    /// 10 × 2, together 40; if the factor were read when the signal arrives, the first box would
    /// count 10 and the sum would be 30.
    /// </summary>
    [Fact]
    public void Boxes_of_two_shapes_score_each_and_show_one_number_for_the_frame()
    {
        using var s = new ScoreScene().Load();
        s.LevelLoad(NoTarget);
        s.Step(5);
        var first = s.Shape("Square");
        var second = s.Shape("Square", 3, 3);

        s.Bus.Fire(new OnFullCube { Node = s.Node(1, 1), Movable = first });
        s.Bus.Fire(new OnFullCube { Node = s.Node(3, 3), Movable = second });
        s.StepSeconds(0.3f);

        // Boxes of different shapes each score; both land in one floating number.
        // Each box reads the combo factor when its wait ends: by then the second box made it 2.
        Assert.Equal(40, s.Win.CurrentScore);
        var number = Assert.Single(s.Pooled<NumberEffect>(WinController.NumberEffect));
        Assert.Equal(40, number.Number);
    }

    /// <summary>
    /// A row is as long as the board is wide and a column as long as it is high. On this 7 by 5
    /// board a row gives 7 × 20 = 140 and a column 5 × 20 = 100; from 1000 both grow by 1.5 to 210
    /// and 150. The unequal sides are needed to tell the two lengths apart.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 140)]
    [InlineData(false, 1000, 210)]
    [InlineData(true, 0, 100)]
    [InlineData(true, 1000, 150)]
    public void A_line_scores_twenty_a_node_of_its_length_times_the_multiplier(bool isColumn, int start, int points)
    {
        using var s = new ScoreScene(width: 7, height: 5).Load();
        s.LevelLoad(NoTarget);
        s.Bus.Fire(new SetScore { Score = start });

        s.Bus.Fire(new OnLineCube { IsColumn = isColumn, Node = s.Node(2, 1) });

        Assert.Equal(start + points, s.Win.CurrentScore);
        // Only asks that some log entry mentions the direction flag; the wording around it is left
        // free.
        Assert.Contains(s.T.Log.Entries, e => e.Message.Contains(isColumn ? "True" : "False"));
    }

    /// <summary>
    /// Times count from the signal: the label is still hidden at 0.3 s, visible at 0.4 s, fully
    /// risen at 1.1 s, and the whole object is off at 1.3 s. A change to the effect's delay or
    /// duration has to keep within these steps.
    /// </summary>
    [Fact]
    public void A_line_number_shows_under_the_cell_after_its_delay_then_rises_fades_and_switches_off()
    {
        using var s = new ScoreScene(width: 7, height: 5).Load();
        s.LevelLoad(NoTarget);
        var node = s.Node(2, 1);

        s.Bus.Fire(new OnLineCube { Node = node });
        var number = Assert.Single(s.Pooled<NumberEffect>(WinController.NumberEffect));
        Assert.Equal(new Vector3(node.XPos + 0.5f, node.YPos - 1f, 0f), number.WorldPosition);
        // The effect object is already taken from the pool while its label stays off, which is how
        // the delay shows.
        Assert.False(number.text!.GameObject.ActiveSelf);

        s.StepSeconds(0.3f);
        Assert.False(number.text.GameObject.ActiveSelf);
        s.StepSeconds(0.1f);
        Assert.True(number.text.GameObject.ActiveSelf);
        Assert.Equal("+140", number.text.Text);
        // The start is projected from the world position instead of read from the label, because
        // the label may already have moved by now.
        var from = number.text.Canvas!.ScreenToCanvasPoint(s.Camera.WorldToScreenPoint(number.WorldPosition));

        s.StepSeconds(0.7f);
        var at = number.text.RectTransform.AnchoredPosition;
        Assert.Equal(from.X, at.X, 0.01f);
        Assert.Equal(from.Y + NumberEffect.YAmount, at.Y, 0.01f);
        s.StepSeconds(0.2f);
        Assert.False(number.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Uses up the pool with one line per frame and lets every number fade. The next line must then
    /// reuse a switched-off copy, and that copy has to be switched on again with its new position.
    /// </summary>
    [Fact]
    public void A_number_still_shows_when_its_full_pool_hands_out_a_copy_that_faded_off()
    {
        using var s = new ScoreScene(width: 7, height: 5).Load();
        s.LevelLoad(NoTarget);
        for (var i = 0; i < Quadrille.Game.Scenes.Parts.ScoreSetup.NumberEffectPoolMax; i++)
        {
            s.Bus.Fire(new OnLineCube { Node = s.Node(0, 0) });
            s.Step();
        }
        s.StepSeconds(1.5f);
        // Confirms that all the copies have faded; otherwise the single match below could be an
        // old number.
        Assert.Empty(s.Pooled<NumberEffect>(WinController.NumberEffect));

        s.Bus.Fire(new OnLineCube { Node = s.Node(1, 1) });
        s.StepSeconds(0.4f);

        var shown = Assert.Single(s.Pooled<NumberEffect>(WinController.NumberEffect));
        Assert.True(shown.text!.GameObject.ActiveInHierarchy);
        Assert.Equal(s.Node(1, 1).XPos + 0.5f, shown.WorldPosition.X);
    }

    /// <summary>
    /// The score is far above both the 10000 band and the target of 100, yet the multiplier stays
    /// at 1 and no win is fired. The shape adds its 4 lines and the row adds 6 × 20 = 120.
    /// </summary>
    [Fact]
    public void Endless_mode_keeps_the_multiplier_at_one_and_never_wins()
    {
        using var s = new ScoreScene(mode: LevelMode.Infinite).Load();
        s.LevelLoad(100);
        s.Bus.Fire(new SetScore { Score = 20000 });
        Assert.Equal(1f, s.Win.Multiplier);

        s.Bus.Fire(new PlacementDoneScore { Movable = s.Shape("UShapeB") });
        s.Bus.Fire(new OnLineCube { Node = s.Node(0, 0) });

        Assert.Equal(20000 + 4 + 120, s.Win.CurrentScore);
        Assert.Empty(s.Of<OnWin>());
        Assert.Equal(GameStates.GamePlay, s.Game.GameState);
    }

    /// <summary>
    /// The placement earned 3 × 1.5 cut to 4, but undo takes back only the 3 lines without the
    /// multiplier. The score therefore ends at 1001, one above where it started.
    /// </summary>
    [Fact]
    public void Undo_takes_off_the_bare_line_count_of_the_shape()
    {
        using var s = new ScoreScene().Load();
        s.LevelLoad(NoTarget);
        s.Bus.Fire(new SetScore { Score = 1000 });
        var shape = s.Shape("LShapeL");
        s.Bus.Fire(new PlacementDoneScore { Movable = shape });
        Assert.Equal(1004, s.Win.CurrentScore);

        s.Bus.Fire(new UndoSignal { Movable = shape });

        Assert.Equal(1001, s.Win.CurrentScore);
        Assert.Equal(1001, s.Of<OnScore>()[^1].CurrentScore);
    }

    /// <summary>
    /// From 97 a broken stick gives 99, one short of the target, so nothing is won. The next shape
    /// gives 103 and wins; another gives 107 without a second win signal, even though the game is
    /// already in the Win state.
    /// </summary>
    [Fact]
    public void A_score_level_is_won_once_at_its_target_and_scoring_goes_on_after()
    {
        using var s = new ScoreScene().Load();
        s.LevelLoad(100);
        s.Bus.Fire(new SetScore { Score = 97 });
        s.Bus.Fire(new PieceBreakPowerUp());
        Assert.Empty(s.Of<OnWin>());

        s.Bus.Fire(new PlacementDoneScore { Movable = s.Shape("UShapeB") });
        Assert.Single(s.Of<OnWin>());
        Assert.Equal(GameStates.Win, s.Game.GameState);

        s.Bus.Fire(new PlacementDoneScore { Movable = s.Shape("UShapeB") });
        Assert.Equal(107, s.Win.CurrentScore);
        Assert.Single(s.Of<OnWin>());
    }

    /// <summary>
    /// The score lands well beyond the target of 100, but only scoring events look for a win. Other
    /// tests rely on this when they use SetScore to pick a starting point.
    /// </summary>
    [Fact]
    public void Setting_the_score_never_checks_the_win()
    {
        using var s = new ScoreScene().Load();
        s.LevelLoad(100);
        s.Bus.Fire(new SetScore { Score = 5000 });
        Assert.Equal(5000, s.Win.CurrentScore);
        Assert.Empty(s.Of<OnWin>());
    }

    /// <summary>
    /// At 5000 the multiplier is 2.5, so a multiplied stick would give 5 points; the exact 2 shows
    /// that it is left out.
    /// </summary>
    [Fact]
    public void A_broken_stick_scores_two_without_the_multiplier_also_in_the_tutorial()
    {
        using var s = new ScoreScene().Load();
        s.LevelLoad(NoTarget);
        s.Bus.Fire(new SetScore { Score = 5000 });
        s.Bus.Fire(new PieceBreakPowerUp());
        Assert.Equal(5002, s.Win.CurrentScore);

        s.Tutorial.IsTutorial = true;
        s.Bus.Fire(new PieceBreakPowerUp());
        Assert.Equal(5004, s.Win.CurrentScore);
    }

    [Fact]
    public void The_tutorial_scores_no_placement_box_line_or_set_score()
    {
        using var s = new ScoreScene().Load();
        s.LevelLoad(NoTarget);
        // Switched on after the level is loaded and before any signal, so all four signals below
        // meet the tutorial rule.
        s.Tutorial.IsTutorial = true;
        var shape = s.Shape("Square");

        s.Bus.Fire(new PlacementDoneScore { Movable = shape });
        s.Bus.Fire(new OnFullCube { Node = s.Node(1, 1), Movable = shape });
        s.Bus.Fire(new OnLineCube { Node = s.Node(0, 1) });
        s.Bus.Fire(new SetScore { Score = 300 });
        // Gives the delayed box score time to arrive; without this the zero below would prove
        // nothing about boxes.
        s.StepSeconds(0.3f);

        Assert.Equal(0, s.Win.CurrentScore);
        Assert.Empty(s.Of<OnScore>());
    }

    /// <summary>
    /// Each new count restarts the three seconds. The second comes 2 s after the first, so 2.9 s
    /// later the first one's time is long over and the factor still holds at 4; at 3.05 s it is
    /// back to 1.
    /// </summary>
    [Fact]
    public void The_combo_factor_falls_back_to_one_three_seconds_after_the_last_combo_count()
    {
        using var s = new ScoreScene().Load();
        var node = s.Node(0, 0);
        s.Bus.Fire(new ComboScore { Node = node, ComboCount = 3 });
        s.StepSeconds(2f);
        s.Bus.Fire(new ComboScore { Node = node, ComboCount = 4 });
        s.StepSeconds(2.9f);
        Assert.Equal(4, s.Win.ComboCount);
        s.StepSeconds(0.15f);
        Assert.Equal(1, s.Win.ComboCount);
    }

    /// <summary>
    /// A high score alone must not win a gem level, even after a stick that does score. The gem is
    /// counted 1 s after its signal and the win follows 1.1 s after the count.
    /// </summary>
    [Fact]
    public void A_gem_level_is_won_a_second_after_its_last_gem_is_counted_never_by_score()
    {
        var levels = ScoreScene.GemLevels([new CollectItemTargetData(CollectItemType.Gem03, 1, 1)]);
        using var s = new ScoreScene(levels).Load();
        s.LevelLoad(0);
        s.Bus.Fire(new SetScore { Score = 99999 });
        s.Bus.Fire(new PieceBreakPowerUp());
        Assert.Empty(s.Of<OnWin>());

        s.Bus.Fire(new OnCollectTargetItem { CollectedItemType = CollectItemType.Gem03 });
        var collectedAt = s.Time;
        Assert.True(s.StepUntil(() => s.Of<OnWin>().Count > 0, 5f));

        var countedAt = Assert.Single(s.TimesOf<SaveCollectTargetItemStates>());
        // The slack of one and a half frames at 60 per second is there because a timer can only
        // end on a frame.
        Assert.InRange(countedAt - collectedAt, 1.0, 1.0 + 1.5 / 60);
        Assert.InRange(s.TimesOf<OnWin>()[0] - countedAt, 1.1, 1.1 + 1.5 / 60);
    }

    /// <summary>
    /// One gem of each kind is collected against goals of 1 and 2, which leaves 0 and 1. The 3 s
    /// wait is longer than the roughly 2.1 s a win takes after its last gem.
    /// </summary>
    [Fact]
    public void A_gem_level_with_a_goal_left_is_not_won()
    {
        var levels = ScoreScene.GemLevels([new CollectItemTargetData(CollectItemType.Gem01, 1, 1), new CollectItemTargetData(CollectItemType.Gem02, 2, 1)]);
        using var s = new ScoreScene(levels).Load();
        s.LevelLoad(0);

        s.Bus.Fire(new OnCollectTargetItem { CollectedItemType = CollectItemType.Gem01 });
        s.Bus.Fire(new OnCollectTargetItem { CollectedItemType = CollectItemType.Gem02 });
        s.StepSeconds(3f);

        Assert.Empty(s.Of<OnWin>());
        Assert.Equal([0, 1], s.Panel.SpawnedTargetItems.Values);
    }
}
