/*
 * Drives the loading screen frame by frame through a GameHarness and checks its cover, its bar and
 * the switch to the next scene. Tests that need the screen to stay boot through BootHeld, whose
 * predicate keeps start-up from leaving; the others boot plainly and wait for the cover's
 * IsLeaving or for the active scene to change. Leaving has stages the tests rely on: the scene is
 * switched, the cover stays whole for LoadingCover.HeldFrames frames, then it fades and is
 * destroyed.
 */
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.UI.MainMenu;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.UI;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Scenes;

public class LoadingSceneTests
{
    /// <summary>The loading scene held up by start-up work (the program's warm-up) until <paramref name="done"/> says so.</summary>
    private static GameHarness BootHeld(Func<bool> done)
        => GameHarness.Boot(GameBootstrap.LoadingSceneName, install: world =>
        {
            GameBootstrap.Install(world);
            // The predicate is asked while the game runs, so a test can let start-up go by
            // changing a variable it captures.
            world.AppServices.GetRequiredService<SceneController>().StartUpWorkDone = done;
        });

    [Fact]
    public void The_loading_screen_shows_the_title_and_keeps_its_cover_moving()
    {
        using var h = BootHeld(() => false);
        var cover = h.Find<LoadingCover>();
        h.Frame();
        Assert.Equal(GameInfo.Title, cover.title!.PlainText);
        Assert.Equal(0f, cover.group!.Alpha, 3);

        // The extra 0.05 seconds, three frames at 60 a second, carries the clock past the end of
        // the intro.
        h.Seconds(LoadingCover.IntroSeconds + 0.05f);
        Assert.Equal(1f, cover.group.Alpha, 3);
        Assert.True(cover.title.IsDrawn);

        // The logo loop runs for ever: the box is seen at different sizes over several cycles.
        var scales = new HashSet<float>();
        for (var i = 0; i < 80; i++)
        {
            h.Frame();
            // Rounding to two decimals keeps tiny float differences from counting as sizes: 1.001
            // and 1.004 are both 1.
            scales.Add(MathF.Round(cover.box!.Transform.LocalScale.X, 2));
        }
        Assert.True(scales.Count > 5, $"the box scale took only {scales.Count} values");
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_loading_bar_only_moves_forward_and_waits_at_the_save_for_the_start_up_work()
    {
        var workDone = false;
        using var h = BootHeld(() => workDone);
        var cover = h.Find<LoadingCover>();
        var fills = new List<float>();
        // The cap of 600 frames turns a start-up that never leaves into a failed assertion instead
        // of an endless loop. Each fill is noted before its frame runs, so fills[0] is the bar
        // before any frame stepped here.
        while (h.World.Scenes.ActiveScene?.Name == GameBootstrap.LoadingSceneName && fills.Count < 600)
        {
            fills.Add(cover.barFill!.FillAmount);
            // The work ends a second in: the tables and the save are long read by then.
            workDone = fills.Count > 60;
            h.Frame();
        }

        Assert.True(fills.Count < 600, "start-up never left the loading screen");
        Assert.Equal(0f, fills[0]);
        for (var i = 1; i < fills.Count; i++)
            Assert.True(fills[i] >= fills[i - 1], $"the bar went back from {fills[i - 1]:0.0000} to {fills[i]:0.0000} at frame {i}");
        // Held by the work, the bar stands where the save file put it; with the work done it heads for full.
        Assert.Equal(LoadingSceneLoader.SaveReadProgress, fills[55], 3);
        // The work is reported done once 61 fills are noted, so 61 is the count if the scene
        // changes in that very frame; ten more frames are allowed for the switch.
        Assert.InRange(fills.Count, 61, 61 + 10);
        Assert.Equal(1f, cover.BarTarget);
    }

    [Fact]
    public void Start_up_leaves_as_soon_as_the_save_is_read_and_the_cover_fades_over_the_menu_without_blocking_it()
    {
        var folder = GameHarness.NewDataDirectory();
        Directory.CreateDirectory(Path.Combine(folder, "saves"));
        // Written before boot, so start-up finds it. With IsFirstTime false the game goes to the
        // main menu, not the tutorial.
        File.WriteAllText(Path.Combine(folder, "saves", "save.save"), """{ "IsFirstTime": false }""");
        using var h = GameHarness.Boot(GameBootstrap.LoadingSceneName, dataDirectory: folder);
        var cover = h.Find<LoadingCover>();

        // The save is read in the background, in real time; from then on there is no minimum, only the switch.
        Assert.True(h.RunUntil(() => SaveController.instance.LoadingDone, 5f), "the save was never read");
        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveScene?.Name != GameBootstrap.LoadingSceneName, 0.1f), "start-up waited on");
        Assert.Equal(SceneController.MainMenuSceneName, h.ActiveScene.Name);
        Assert.True(cover.IsLeaving, "the cover stayed");
        Assert.True(cover.screen!.Alpha > 0.5f, "the cover left without a fade");

        // While it fades, the menu under it already takes the pointer: it opens on the level screen.
        for (var frame = 0; !(h.ActiveScene.FindObjectOfType<ChallengeScreen>() is { IsShown: true } && ButtonKey.IsReachable(h.PlayButton())) && frame < 60; frame++)
            h.Frame();
        Assert.True(ButtonKey.IsReachable(h.PlayButton()), "the menu's play button could not be reached");
        Assert.True(cover.GameObject.ActiveInHierarchy, "the menu took the pointer only once the cover had gone");

        h.Seconds(LoadingCover.LeaveSeconds + 0.05f);
        Assert.True(cover.GameObject.IsDestroyed);
        // Inactive objects are searched too, so a cover merely hidden would fail this.
        Assert.Null(h.World.Scenes.PersistentScene.FindObjectOfType<LoadingCover>(includeInactive: true));
    }

    [Fact]
    public void The_cover_stays_whole_over_the_first_frames_of_the_next_scene_and_play_begins_after_them()
    {
        using var h = GameHarness.Boot(GameBootstrap.LoadingSceneName);
        var cover = h.Find<LoadingCover>();
        Assert.True(h.RunUntil(() => cover.IsLeaving, 5f));
        Assert.False(GameBootstrap.IsPlayable(h.World));

        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveScene?.Name != GameBootstrap.LoadingSceneName, 1f));
        // The frame count at the switch is the base for PlayableFrom. If HeldFrames were 3, the
        // loop would check and step twice, to built + 2, and the one frame after it would reach
        // built + 3, the first playable frame.
        var built = h.World.Clock.FrameCount;
        // The frames that build the scene and start its parts (their pointer taken by the cover): still the cover's, whole.
        for (var frame = 1; frame < LoadingCover.HeldFrames; frame++)
        {
            Assert.Equal(1f, cover.screen!.Alpha);
            Assert.True(cover.screen.BlocksRaycasts);
            Assert.False(GameBootstrap.IsPlayable(h.World));
            h.Frame();
        }
        Assert.Equal(1f, cover.screen!.Alpha);
        Assert.Equal(built + LoadingCover.HeldFrames, cover.PlayableFrom);
        Assert.False(GameBootstrap.IsPlayable(h.World));

        h.Frame();
        Assert.True(GameBootstrap.IsPlayable(h.World));
        Assert.False(cover.screen.BlocksRaycasts);
        Assert.True(cover.screen.Alpha < 1f, "the cover did not begin to fade");
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_or_a_key_ends_what_is_left_of_the_cover_at_once(bool key)
    {
        using var h = GameHarness.Boot(GameBootstrap.LoadingSceneName);
        var cover = h.Find<LoadingCover>();
        Assert.True(h.RunUntil(() => cover.IsLeaving, 5f));

        if (key) h.PressKey(Engine.Input.Key.Space);
        else h.Tap(new System.Numerics.Vector2(10, 10));

        // No frame is stepped separately here, so the key press or tap must itself run far enough
        // for the cover to be destroyed.
        Assert.True(cover.GameObject.IsDestroyed);
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_progress_behind_the_bar_leaves_it_where_it_is()
    {
        using var h = BootHeld(() => false);
        var cover = h.Find<LoadingCover>();
        h.Seconds(1.5f);
        var at = cover.barFill!.FillAmount;

        cover.SetProgress(0.2f);
        h.Frame(3);
        // The bar may still be moving towards an earlier, higher target, so it is only required
        // not to fall.
        Assert.True(cover.barFill.FillAmount >= at);

        cover.SetProgress(1f);
        h.Seconds(LoadingCover.ProgressSeconds + 0.05f);
        Assert.Equal(1f, cover.barFill.FillAmount, 3);
        // From a full bar any movement would be backwards, so here the fill must stay at 1.
        cover.SetProgress(0.5f);
        h.Frame(3);
        Assert.Equal(1f, cover.barFill.FillAmount, 3);
    }

    [Fact]
    public void Every_element_of_the_loading_screen_lies_inside_the_window()
    {
        using var h = BootHeld(() => false);
        h.Seconds(1.2f);
        foreach (var graphic in h.ActiveScene.FindObjectsOfType<Graphic>())
        {
            var r = graphic.GetScreenRect();
            // The bounds are a 540 by 960 window with one pixel of slack on each side.
            Assert.True(r.X >= -1 && r.Y >= -1 && r.XMax <= 541 && r.YMax <= 961, $"{graphic.Name} at {r}");
        }
    }

    [Fact]
    public void Start_up_reads_the_shipped_tables_and_the_save_file_behind_the_cover()
    {
        using var h = BootHeld(() => false);
        Assert.True(h.RunUntil(() => SaveController.instance.LoadingDone, 2f));
        h.Frame(2);
        var levels = h.Resolve<LevelDataContainer>();
        Assert.True(levels.DataList.Count >= 40, $"{levels.DataList.Count} levels");
        Assert.NotNull(levels.InfiniteModeData);
        // Start-up is held, so the loading scene is still there and its loader can be asked for an
        // error.
        Assert.Null(h.Find<LoadingSceneLoader>().LoadError);
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }
}
