/*
 * Runs the loading scene frame by frame and checks its cover, its progress bar, its layout and the
 * data read behind it. The tests take the LoadingCover from the scene and read its state between
 * frames, with waits derived from the cover's own timing constants. Changing those constants
 * therefore moves the waits as well, but the fixed margins around them stay.
 */
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.UI;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Scenes;

public class LoadingSceneTests
{
    [Fact]
    public void The_loading_screen_shows_the_title_and_keeps_its_cover_moving()
    {
        using var h = GameHarness.Boot(GameBootstrap.LoadingSceneName);
        var cover = h.Find<LoadingCover>();
        h.Frame();
        Assert.Equal(GameInfo.Title, cover.title!.PlainText);
        Assert.Equal(0f, cover.group!.Alpha, 3);

        h.Seconds(LoadingCover.IntroSeconds + 0.05f);
        Assert.Equal(1f, cover.group.Alpha, 3);
        Assert.True(cover.title.IsDrawn);

        // The logo loop runs for ever: the box is seen at different sizes over several cycles.
        var scales = new HashSet<float>();
        // Scales are rounded to two decimals, so tiny differences do not count as new sizes, and
        // more than five distinct ones are needed to show movement.
        for (var i = 0; i < 80; i++)
        {
            h.Frame();
            scales.Add(MathF.Round(cover.box!.Transform.LocalScale.X, 2));
        }
        Assert.True(scales.Count > 5, $"the box scale took only {scales.Count} values");
        Assert.True(Tweens.IsTweening(cover.barFill!));
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_loading_bar_only_moves_forward_and_is_nearly_full_when_start_up_leaves()
    {
        using var h = GameHarness.Boot(GameBootstrap.LoadingSceneName);
        var cover = h.Find<LoadingCover>();
        var fills = new List<float>();
        // The fill is sampled before each frame, so the first entry is the untouched bar and the
        // last one is from just before the scene changes. The cap of 600 samples ends the loop if
        // start-up never leaves.
        while (h.World.Scenes.ActiveScene?.Name == GameBootstrap.LoadingSceneName && fills.Count < 600)
        {
            fills.Add(cover.barFill!.FillAmount);
            h.Frame();
        }

        Assert.True(fills.Count < 600, "start-up never left the loading screen");
        Assert.Equal(0f, fills[0]);
        for (var i = 1; i < fills.Count; i++)
            Assert.True(fills[i] >= fills[i - 1], $"the bar went back from {fills[i - 1]:0.0000} to {fills[i]:0.0000} at frame {i}");
        // Half-way through the cover's time it is well on its way, and it leaves close to full.
        Assert.InRange(fills[(int)(LoadingCover.MinimumSeconds / 2f / GameHarness.FrameSeconds)], 0.5f, LoadingCover.WaitingFill);
        // The bar may still be short of 1 here although its target is already 1, because the scene
        // can leave before the bar catches up.
        Assert.True(fills[^1] >= LoadingCover.WaitingFill - 0.01f, $"the bar was at {fills[^1]:0.000} when the loading screen went");
        Assert.Equal(1f, cover.BarTarget);
    }

    [Fact]
    public void A_progress_behind_the_bar_leaves_it_where_it_is()
    {
        using var h = GameHarness.Boot(GameBootstrap.LoadingSceneName);
        var cover = h.Find<LoadingCover>();
        h.Seconds(1.5f);
        var at = cover.barFill!.FillAmount;

        // By 1.5 seconds the bar should be past 0.2, so this request lies behind it and must not
        // pull it back.
        cover.SetProgress(0.2f);
        h.Frame(3);
        Assert.True(cover.barFill.FillAmount >= at);

        cover.SetProgress(1f);
        h.Seconds(LoadingCover.ProgressSeconds + 0.05f);
        Assert.Equal(1f, cover.barFill.FillAmount, 3);
        // The same rule is tried from a full bar, where a drop to 0.5 would be plain to see.
        cover.SetProgress(0.5f);
        h.Frame(3);
        Assert.Equal(1f, cover.barFill.FillAmount, 3);
    }

    [Fact]
    public void Every_element_of_the_loading_screen_lies_inside_the_window()
    {
        using var h = GameHarness.Boot(GameBootstrap.LoadingSceneName);
        h.Seconds(1.2f);
        foreach (var graphic in h.ActiveScene.FindObjectsOfType<Graphic>())
        {
            var r = graphic.GetScreenRect();
            // The limits describe a 540 by 960 window with one pixel of slack on each side.
            Assert.True(r.X >= -1 && r.Y >= -1 && r.XMax <= 541 && r.YMax <= 961, $"{graphic.Name} at {r}");
        }
    }

    [Fact]
    public void Start_up_reads_the_shipped_tables_and_the_save_file_behind_the_cover()
    {
        using var h = GameHarness.Boot(GameBootstrap.LoadingSceneName);
        // Loading runs across frames, so the tables are looked at only once the save controller
        // reports that it is done.
        Assert.True(h.RunUntil(() => SaveController.instance.LoadingDone, 2f));
        h.Frame(2);
        var levels = h.Resolve<LevelDataContainer>();
        Assert.True(levels.DataList.Count >= 40, $"{levels.DataList.Count} levels");
        Assert.NotNull(levels.InfiniteModeData);
        Assert.Null(h.Find<LoadingSceneLoader>().LoadError);
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }
}
