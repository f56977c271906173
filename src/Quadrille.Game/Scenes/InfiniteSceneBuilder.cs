using Quadrille.Engine.Core;
using Quadrille.Game.GamePlay.Infinite;
using Quadrille.Game.Managers;
using Quadrille.Game.Scenes.Parts;

namespace Quadrille.Game.Scenes;

/// <summary>
/// The endless scene: the mission scene's board side with the endless supply, the endless score header and the coin
/// pickups in place of the mission supply, the mission header and the level caption.
/// </summary>
public sealed class InfiniteSceneBuilder : ISceneBuilder
{
    public string Name => SceneController.InfiniteSceneName;

    public void Build(SceneBuildContext context)
    {
        var play = GameSceneBuilder.BuildPlayArea();
        SpawnerSetup.Build<InfiniteMovableSpawner>();
        // The combo displays and the run snapshot without the mission header and its gems.
        ScoreSetup.Build(play.Canvas, play.Pooler, missionHeader: false);
        EndlessSetup.Build(play.Canvas, play.Pooler);
        ScreensSetup.Build(play.Canvas, mission: false);
        GameSceneBuilder.BuildFlow(context);
    }
}
