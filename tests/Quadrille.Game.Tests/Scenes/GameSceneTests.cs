/*
 * Starts the game from its loading scene and checks the two ways into a playable level: a first
 * launch, which leads to the tutorial, and a restart. The restart test compares signal
 * subscriptions per type on the bus from before with those on the bus that replaces it. Each wait
 * has a time limit, so a start-up that stalls fails the test instead of hanging it.
 */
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
        // Start-up ends in the tutorial, so the game scene needs one more load, while the tutorial
        // case is already where it should be.
        if (scene == SceneController.GameSceneName) h.Resolve<SceneController>().LoadGameScene();
        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveScene?.Name == scene, 1f));
        h.Seconds(0.5f);
        // Taken before the restart, because h.Bus gives the new scene's bus afterwards.
        var firstBus = h.Bus;
        var listening = Handlers(firstBus);
        h.Bus.Fire(new Restart());
        Assert.True(h.RunUntil(() => !ReferenceEquals(h.Bus, firstBus), 2f));
        Assert.Equal(scene, h.ActiveScene.Name);
        Assert.True(h.RunUntil(() => h.Resolve<GameManager>().GameState == GameStates.GamePlay, 3f));
        Assert.Empty(h.Log.Messages(LogLevel.Error));

        // Every component and service of the old scene let go of its bus, and the new scene listens as the old one did.
        Assert.All(Handlers(firstBus), entry => Assert.Equal(0, entry.Value));
        // Dictionaries are compared by content, so a signal type that gained or lost a single
        // handler fails here.
        Assert.Equal(listening, Handlers(h.Bus));
        // Keeps the comparison from passing on two buses that hardly anyone listens to.
        Assert.True(listening[typeof(OnLevelLoad)] > 5);
    }

    private static Dictionary<Type, int> Handlers(Quadrille.Engine.Signals.SignalBus bus)
    {
        // SubscriberCount is generic and the signal types are known only at run time, so the
        // method is closed over each type by reflection.
        var count = typeof(Quadrille.Engine.Signals.SignalBus).GetMethod(nameof(Quadrille.Engine.Signals.SignalBus.SubscriberCount))!;
        return bus.DeclaredTypes.ToDictionary(t => t, t => (int)count.MakeGenericMethod(t).Invoke(bus, null)!);
    }
}
