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
    public const int PoolSize = 8;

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
            var pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
            foreach (var prefab in new[] { RulesPrefabs.InBox, RulesPrefabs.Glow, RulesPrefabs.FullCubeParticle, RulesPrefabs.NatBlast,
                         RulesPrefabs.FullLineParticleRow, RulesPrefabs.FullLineParticleColumn, BoardPrefabs.GroundSprite })
                pooler.pools.Add(new Pool { Tag = prefab.Name, Prefab = prefab, InitialSize = PoolSize, MaxSize = PoolSize });
            pooler.pools.Add(new Pool { Tag = Movable.PlacedPoolTag, Prefab = ShapeScene.Effect, InitialSize = 4, MaxSize = 4 });
            var holder = new GameObject("Rules");
            holder.AddComponent<LineChecker>();
            holder.AddComponent<BlastEffect>();
            holder.AddComponent<MovableController>();
            rules?.Invoke(holder);
            ctx.Install(new GameSceneInstaller { scene = ctx.Scene, playerInput = MovableController.CreateInput(ctx.World.Input) });
        });
    }
}
