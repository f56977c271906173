/*
 * Drives the score display and the gem panel on ScoreScene's small scene by firing signals and
 * stepping time, without playing any moves. Each test loads the scene, announces a level with its
 * target and then fires score or gem signals. Time is stepped in amounts that fall just before or
 * after an animation or delay ends, so changing those durations means changing the steps here.
 * Results are read from the UI, the recorded signals and the save data.
 */
using Quadrille.Engine.Input;
using Quadrille.Engine.Tweening;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game.Tests.Score;

public sealed class ScoreDisplayTests
{
    [Fact]
    public void A_level_load_shows_its_target_a_zero_score_and_an_empty_bar()
    {
        using var s = new ScoreScene().Load();
        // Stale values are put in first, so the zero and the empty bar below can only come from
        // the level load.
        s.ScoreUI.scoreText!.Text = "77";
        s.ScoreUI.slider!.Value = 0.5f;

        s.LevelLoad(500);

        Assert.Equal("500", s.ScoreUI.targetText!.Text);
        Assert.Equal("0", s.ScoreUI.scoreText.Text);
        Assert.Equal(0f, s.ScoreUI.slider.Value);
        Assert.True(s.Panel.scoreUI!.ActiveSelf);
        Assert.False(s.Panel.collectTargetUI!.ActiveSelf);
    }

    [Fact]
    public void The_first_score_shows_at_once_and_later_ones_count_up_over_the_count_time()
    {
        using var s = new ScoreScene().Load();
        s.LevelLoad(1000);
        var text = s.ScoreUI.scoreText!;

        s.Bus.Fire(new SetScore { Score = 100 });
        // Two frames are far too few for a count, so the text must have been set directly.
        s.Step(2);
        Assert.Equal("100", text.Text);

        s.Bus.Fire(new SetScore { Score = 300 });
        s.StepSeconds(0.4f);
        var halfway = int.Parse(text.Text);
        // Both ends are left out: after 0.4 seconds the text must have left 100 without having
        // reached 300.
        Assert.InRange(halfway, 101, 299);
        s.StepSeconds(0.45f);
        Assert.Equal("300", text.Text);
        // A score of 300 against the target of 1000 fills the bar to 0.3.
        Assert.Equal(0.3f, s.ScoreUI.slider!.Value, 0.0001f);
    }

    [Fact]
    public void A_new_score_stops_the_running_count_and_the_bar_stops_at_full()
    {
        using var s = new ScoreScene().Load();
        s.LevelLoad(200);
        s.Bus.Fire(new SetScore { Score = 50 });
        s.Bus.Fire(new SetScore { Score = 150 });
        s.StepSeconds(0.2f);
        // This arrives while the count to 150 is still running; if that count were not stopped, it
        // could write over the new text.
        s.Bus.Fire(new SetScore { Score = 900 });
        s.StepSeconds(0.9f);

        Assert.Equal("900", s.ScoreUI.scoreText!.Text);
        // 900 against a target of 200 would be 4.5, so the bar has to be held at 1.
        Assert.Equal(1f, s.ScoreUI.slider!.Value);
    }

    [Fact]
    public void Every_shown_score_is_kept_as_the_last_saved_score_and_written_to_the_file()
    {
        using var s = new ScoreScene().Load();
        s.LevelLoad(1000);
        s.Bus.Fire(new SetScore { Score = 321 });

        // No frame is stepped after the signal, so the score must reach the save data while the
        // signal is being handled.
        Assert.Equal(321, SaveData.Instance.MissionModeSave.LastSavedGameScore);
        // The file is read only after the flush, since the value in memory may not have been
        // written yet.
        s.T.Flush();
        Assert.Contains("\"LastSavedGameScore\": 321", s.T.ReadSaveFile());
    }

    [Fact]
    public void A_score_punch_plays_on_the_score_text_while_the_display_owns_no_running_animation()
    {
        using var s = new ScoreScene().Load();
        s.LevelLoad(1000);
        var text = s.ScoreUI.scoreText!;
        var rest = text.Transform.LocalScale;

        // A first score is shown without counting, so the only animation expected here is the
        // punch: over 5 percent larger at 0.2 seconds and back at rest by 0.45.
        s.Bus.Fire(new SetScore { Score = 10 });
        s.StepSeconds(0.2f);
        Assert.True(text.Transform.LocalScale.X > rest.X * 1.05f);
        Assert.True(Tweens.IsTweening(s.ScoreUI));
        s.StepSeconds(0.25f);
        Assert.Equal(rest.X, text.Transform.LocalScale.X, 0.001f);
        Assert.False(Tweens.IsTweening(s.ScoreUI));
    }

    [Fact]
    public void A_collected_gem_is_counted_down_one_second_later_then_the_counts_are_saved()
    {
        var levels = ScoreScene.GemLevels([new CollectItemTargetData(CollectItemType.Gem02, 3, 1)]);
        using var s = new ScoreScene(levels).Load();
        s.LevelLoad(0);
        var entry = s.Panel.EntryFor(CollectItemType.Gem02)!;
        Assert.Equal("3", entry.txtTargetAmount!.Text);

        s.Bus.Fire(new OnCollectTargetItem { CollectedItemType = CollectItemType.Gem02 });
        // Stepping 0.95 and then 0.07 seconds lands on either side of the one-second delay, so the
        // count must still be 3 here and 2 after the next step.
        s.StepSeconds(0.95f);
        Assert.Equal(3, s.Panel.SpawnedTargetItems[entry]);
        Assert.Empty(s.Of<SaveCollectTargetItemStates>());

        s.StepSeconds(0.07f);
        Assert.Equal(2, s.Panel.SpawnedTargetItems[entry]);
        Assert.Equal("2", entry.txtTargetAmount.Text);
        Assert.Single(s.Of<SaveCollectTargetItemStates>());
    }

    [Fact]
    public void The_A_key_sets_the_score_to_5000_and_the_G_key_collects_a_gem_of_a_goal()
    {
        var levels = ScoreScene.GemLevels([new CollectItemTargetData(CollectItemType.Gem05, 2, 1), new CollectItemTargetData(CollectItemType.Gem09, 2, 1)]);
        using var s = new ScoreScene(levels).Load();
        s.LevelLoad(0);

        // Each key is held for one step and then released, so one press should give exactly one
        // signal.
        s.T.World.Input.FeedKey(Key.A, true);
        s.Step();
        s.T.World.Input.FeedKey(Key.A, false);
        s.T.World.Input.FeedKey(Key.G, true);
        s.Step();
        s.T.World.Input.FeedKey(Key.G, false);
        s.Step();

        Assert.Equal(5000, Assert.Single(s.Of<SetScore>()).Score);
        Assert.Equal(5000, s.Win.CurrentScore);
        var collected = Assert.Single(s.Of<OnCollectTargetItem>());
        // Either goal may be the one collected, so both types are accepted.
        Assert.Contains(collected.CollectedItemType, new[] { CollectItemType.Gem05, CollectItemType.Gem09 });
    }

    [Fact]
    public void The_tutorial_leaves_the_score_display_alone()
    {
        using var s = new ScoreScene().Load();
        s.LevelLoad(1000);
        // The flag is raised after the level load, so the display has already been set to zero and
        // only the score that follows is held back.
        s.Tutorial.IsTutorial = true;
        s.Bus.Fire(new OnScore { CurrentScore = 40 });
        // One second is longer than the count takes, so a count started by mistake would have
        // changed the text by now.
        s.StepSeconds(1f);
        Assert.Equal("0", s.ScoreUI.scoreText!.Text);
        Assert.Equal(0, SaveData.Instance.MissionModeSave.LastSavedGameScore);
    }
}
