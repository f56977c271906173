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
    public void Every_element_of_the_loading_screen_lies_inside_the_window()
    {
        using var h = GameHarness.Boot(GameBootstrap.LoadingSceneName);
        h.Seconds(1.2f);
        foreach (var graphic in h.ActiveScene.FindObjectsOfType<Graphic>())
        {
            var r = graphic.GetScreenRect();
            Assert.True(r.X >= -1 && r.Y >= -1 && r.XMax <= 541 && r.YMax <= 961, $"{graphic.Name} at {r}");
        }
    }

    [Fact]
    public void Start_up_reads_the_shipped_tables_and_the_save_file_behind_the_cover()
    {
        using var h = GameHarness.Boot(GameBootstrap.LoadingSceneName);
        Assert.True(h.RunUntil(() => SaveController.instance.LoadingDone, 2f));
        h.Frame(2);
        var levels = h.Resolve<LevelDataContainer>();
        Assert.True(levels.DataList.Count >= 40, $"{levels.DataList.Count} levels");
        Assert.NotNull(levels.InfiniteModeData);
        Assert.Null(h.Find<LoadingSceneLoader>().LoadError);
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }
}
