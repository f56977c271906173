using Quadrille.Engine.Diagnostics;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Scenes;

public class GameSceneTests
{
    [Fact]
    public void A_first_launch_opens_the_tutorial_and_the_first_level_is_ready_to_play()
    {
        using var h = GameHarness.Boot(GameBootstrap.LoadingSceneName);
        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveScene?.Name == SceneController.TutorialSceneName, 5f));
        Assert.True(h.RunUntil(() => h.Resolve<GameManager>().GameState == GameStates.GamePlay, 3f));

        var grid = h.Resolve<GridController>().Grid!;
        var level = h.Resolve<LevelDataContainer>().DataList[0];
        Assert.Equal((level.Width, level.Height), (grid.width, grid.height));
        Assert.All(grid.GetNodesByFillState(false, null), n => Assert.NotNull(n.GridVisual));
        Assert.Equal(1, h.Signals.Count<OnLevelLoad>());
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(SceneController.GameSceneName)]
    [InlineData(SceneController.TutorialSceneName)]
    public void A_restart_builds_a_fresh_scene_whose_components_and_services_hear_the_new_bus_only(string scene)
    {
        using var h = GameHarness.Boot(GameBootstrap.LoadingSceneName);
        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveScene?.Name == SceneController.TutorialSceneName, 5f));
        if (scene == SceneController.GameSceneName) h.Resolve<SceneController>().LoadGameScene();
        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveScene?.Name == scene, 1f));
        h.Seconds(0.5f);
        var firstBus = h.Bus;
        var listening = Handlers(firstBus);
        h.Bus.Fire(new Restart());
        Assert.True(h.RunUntil(() => !ReferenceEquals(h.Bus, firstBus), 2f));
        Assert.Equal(scene, h.ActiveScene.Name);
        Assert.True(h.RunUntil(() => h.Resolve<GameManager>().GameState == GameStates.GamePlay, 3f));
        Assert.Empty(h.Log.Messages(LogLevel.Error));

        // Every component and service of the old scene let go of its bus, and the new scene listens as the old one did.
        Assert.All(Handlers(firstBus), entry => Assert.Equal(0, entry.Value));
        Assert.Equal(listening, Handlers(h.Bus));
        Assert.True(listening[typeof(OnLevelLoad)] > 5);
    }

    private static Dictionary<Type, int> Handlers(Quadrille.Engine.Signals.SignalBus bus)
    {
        var count = typeof(Quadrille.Engine.Signals.SignalBus).GetMethod(nameof(Quadrille.Engine.Signals.SignalBus.SubscriberCount))!;
        return bus.DeclaredTypes.ToDictionary(t => t, t => (int)count.MakeGenericMethod(t).Invoke(bus, null)!);
    }
}

public class LevelEndTests
{
    [Fact]
    public void A_won_level_offers_the_next_one_and_the_next_level_is_played()
    {
        using var h = GameHarness.BootGame(seed: 5);
        var saved = Quadrille.Game.SaveSystem.SaveData.Instance.Level;
        Assert.Equal("LEVEL 1", h.Find<Quadrille.Game.UI.LevelCaption>().label!.PlainText);
        h.Resolve<GameManager>().Win(); // what the score service does at the target; its rules are tested on their own
        Assert.True(h.RunUntil(() => h.Find<Quadrille.Game.UI.LevelEndPanel>().IsShown, 3f));
        Assert.Equal(1, h.Signals.Count<OnWin>());
        Assert.Equal(saved + 1, Quadrille.Game.SaveSystem.SaveData.Instance.Level);

        h.PressKey(Quadrille.Engine.Input.Key.Enter);
        Assert.True(h.RunUntil(() => h.Signals.Count<OnLevelLoad>() == 2 && h.Resolve<GameManager>().GameState == GameStates.GamePlay, 5f));
        Assert.Equal(1, h.Find<LevelManager>().CurrentLevelIndex);
        Assert.Equal("LEVEL 2", h.Find<Quadrille.Game.UI.LevelCaption>().label!.PlainText);
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_lost_level_offers_a_retry_that_restarts_it_once_the_revive_is_declined()
    {
        using var h = GameHarness.BootGame(seed: 5);
        h.PressKey(Quadrille.Engine.Input.Key.F); // the developer key: lose at once
        var panel = h.Find<Quadrille.Game.UI.LevelEndPanel>();
        var revive = h.Find<Quadrille.Game.GamePlay.ReviveController>();
        Assert.True(h.RunUntil(() => panel.IsShown && revive.IsOpen, 3f));
        Assert.Equal("Out of moves", panel.title!.PlainText);
        // The offer lies over the lost panel and takes the press until it is declined.
        h.Tap(panel.button!.GetComponent<Quadrille.Engine.UI.RectTransform>()!.GetScreenRect().Center);
        Assert.Equal(1, h.Signals.Count<OnLevelLoad>());
        h.Tap(revive.declineButton!.GetComponent<Quadrille.Engine.UI.RectTransform>()!.GetScreenRect().Center);
        Assert.False(revive.IsOpen);

        h.Tap(panel.button!.GetComponent<Quadrille.Engine.UI.RectTransform>()!.GetScreenRect().Center);
        Assert.True(h.RunUntil(() => h.Signals.Count<OnLevelLoad>() == 2 && h.Resolve<GameManager>().GameState == GameStates.GamePlay, 5f));
        Assert.Equal(0, h.Find<LevelManager>().CurrentLevelIndex);
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }
}
