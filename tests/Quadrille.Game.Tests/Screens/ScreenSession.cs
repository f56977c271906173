using Quadrille.Engine.Platform;
using Quadrille.Engine.UI;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.UI;
using Quadrille.Game.UI.MainMenu;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Screens;

/// <summary>Ways into the screens as a player reaches them, with the save as a test wants it.</summary>
public static class ScreenSession
{
    /// <summary>
    /// Starts the program as a returning player and stops on the main menu's level screen. <paramref name="save"/> edits the record as soon as
    /// the file has been read, before any menu has looked at it (a save made by earlier play).
    /// </summary>
    public static GameHarness ToLevelScreen(Action<SaveData>? save = null, string? dataDirectory = null, int width = 540, int height = 960,
        Action<Engine.Core.World>? install = null)
    {
        var h = GameHarness.Boot(GameBootstrap.LoadingSceneName, dataDirectory: dataDirectory, screenWidth: width, screenHeight: height,
            install: install);
        Assert.True(h.RunUntil(() => SaveController.instance.LoadingDone, 3f));
        // A player who has been through the tutorial: start-up goes to the main menu.
        SaveData.Instance.IsFirstTime = false;
        save?.Invoke(SaveData.Instance);
        Assert.True(h.ReachLevelScreen(), "the level screen did not open");
        return h;
    }

    /// <summary>On from the level screen into play, through its play button.</summary>
    public static void Play(GameHarness h)
    {
        Assert.True(h.RunUntil(() => ButtonKey.IsReachable(h.PlayButton()), 2f), "the play button cannot be pressed");
        h.TapButton(h.PlayButton());
        Assert.True(h.RunUntil(h.IsInPlay, 5f), "the level did not start");
    }

    public static GameHarness ToGame(Action<SaveData>? save = null, string? dataDirectory = null, int width = 540, int height = 960,
        Action<Engine.Core.World>? install = null)
    {
        var h = ToLevelScreen(save, dataDirectory, width, height, install);
        Play(h);
        return h;
    }

    /// <summary>Waits until the button can be pressed, then taps it.</summary>
    public static void Press(GameHarness h, Button? button, float timeoutSeconds = 4f)
    {
        Assert.NotNull(button);
        Assert.True(h.RunUntil(() => ButtonKey.IsReachable(button), timeoutSeconds), $"{button.Name} cannot be pressed");
        h.TapButton(button);
    }

    /// <summary>The game as installed, with a stand-in endless scene built like the game scene.</summary>
    public static void WithEndlessScene(Engine.Core.World world)
    {
        GameBootstrap.Install(world);
        if (!world.Scenes.HasScene(Quadrille.Game.Managers.SceneController.InfiniteSceneName))
            world.Scenes.Register(new Quadrille.Game.Scenes.InfiniteSceneBuilder());
    }

    public static string LevelShown(GameHarness h) => h.Find<ChallengeScreen>().levelText!.PlainText;

    public static IEnumerable<string> DesignEvents(GameHarness h)
        => ((DesktopAnalytics)h.World.Platform.Analytics).Events.Where(e => e.Kind == AnalyticsEventKind.Design).Select(e => e.Name!);
}
