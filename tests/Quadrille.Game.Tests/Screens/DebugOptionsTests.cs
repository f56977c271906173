/*
 * Runs the debug console's options by their labels in a harnessed game and checks what each leaves
 * behind in the scene controller, the log and the save data. Every test boots its own game,
 * reaches the console through the platform object, and goes through Run, which fails the test if
 * the console does not know the label.
 */
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Platform;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Tests.PowerUps;
using Quadrille.Game.UI;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Screens;

/// <summary>The developer options the game puts in the debug console, and what each one does.</summary>
public class DebugOptionsTests
{
    private static DesktopDebugConsole Console(GameHarness h) => (DesktopDebugConsole)h.World.Platform.DebugConsole;

    private static void Run(GameHarness h, string label) => Assert.True(Console(h).Run(label), $"no option {label}");

    /// <summary>
    /// Reads from the application's services, which outlast a scene change; without a
    /// SceneController there it gives an empty string.
    /// </summary>
    private static string AB(GameHarness h) => h.World.AppServices.GetService(typeof(SceneController)) is SceneController s ? s.ABValue : "";

    [Fact]
    public void The_six_options_stand_in_their_groups_in_the_menu_and_in_play()
    {
        (string Group, string Label)[] expected =
        [
            ("AB", "VHwithN"), ("AB", "VHonly"), ("Level", "Level+"), ("Gameplay", "100 Coin"), ("Theme", "Normal"), ("Theme", "Chrismas"),
        ];
        using var h = ScreenSession.ToLevelScreen();
        // Both comparisons are of ordered sequences, so a changed order fails just as a missing
        // option does.
        Assert.Equal(expected, Console(h).Options.Select(o => (o.Group, o.Label)));
        ScreenSession.Play(h);
        // The game scene adds them again: the console keeps one of each.
        Assert.Equal(expected, Console(h).Options.Where(o => o.Group != "Tutorial").Select(o => (o.Group, o.Label)));
    }

    [Fact]
    public void VHonly_then_VHwithN_leaves_VHwithN_in_force_for_every_later_board()
    {
        using var h = ScreenSession.ToGame();
        Assert.Equal(SceneController.DefaultABValue, AB(h));
        Run(h, "VHonly");
        Assert.Equal("VHonly", AB(h));
        Run(h, "VHwithN");
        Assert.Equal("VHwithN", AB(h));
        // One Info line per run, in order; an option answered twice would add an entry and fail
        // here.
        Assert.Equal(["VHonly", "VHwithN"], h.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("VH")));

        // The old scene is already in play, so only a different scene object shows that the
        // restart has happened.
        var scene = h.ActiveScene;
        h.Bus.Fire(new Restart());
        Assert.True(h.RunUntil(() => !ReferenceEquals(h.World.Scenes.ActiveScene, scene) && h.IsInPlay(), 5f));
        Assert.Equal("VHwithN", AB(h));
    }

    [Fact]
    public void Level_up_is_saved_and_a_hundred_coins_are_added()
    {
        using var h = ScreenSession.ToLevelScreen(save: s => s.Level = 6);
        var coins = SaveData.Instance.Money;
        Run(h, "Level+");
        Assert.Equal(7, SaveData.Instance.Level);
        // The new level must have reached the save on disk, not just the copy in memory.
        Assert.Equal(7, BoosterGame.OnDisk(h).Level);

        Run(h, "100 Coin");
        Assert.Equal(coins + 100, SaveData.Instance.Money);
    }
}
