using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Tests.Support;

/// <summary>
/// A small "GameScene" wired by the real project and game-scene installers: the rules, their pools and the pointer
/// control, without levels or a spawner, so a test builds its own board.
/// </summary>
public static class WiredGameScene
{
    /// <summary>Installs the application and loads the scene; <paramref name="rules"/> may add components to the rules object.</summary>
    public static void Load(TestWorld t, Action<GameObject>? rules = null)
    {
        var size = new GameObject("SizeController", t.World.Scenes.PersistentScene).AddComponent<SizeController>();
        t.World.InstallApplication(new ProjectInstaller { sizeController = size });
        GameBootstrap.CreateAnalytics(t.World);
        ShapeTemplates.Register(t.World.Resources);
        t.LoadScene(SceneController.GameSceneName, ctx =>
        {
            new GameObject("Main Camera").AddComponent<Camera>().OrthographicSize = 8f;
            // The game scene's own pool table and rules object, so sizes and wiring cannot drift from the game's.
            Quadrille.Game.Scenes.GameSceneBuilder.BuildPools();
            var holder = Quadrille.Game.Scenes.GameSceneBuilder.BuildRules();
            rules?.Invoke(holder);
            ctx.Install(new GameSceneInstaller { scene = ctx.Scene, playerInput = MovableController.CreateInput(ctx.World.Input) });
        });
    }
}
