using Quadrille.Engine.Core;
using Quadrille.Game.Content;
using Quadrille.Game.Managers;
using Quadrille.Game.Scenes.Parts;

namespace Quadrille.Game.Scenes;

/// <summary>
/// The first launch's scene: a game scene whose supply deals the lesson one shape at a time, with its texts and
/// hands, and then plays on as the level being played.
/// </summary>
public sealed class TutorialSceneBuilder(TutorialScript? script = null) : ISceneBuilder
{
    public string Name => SceneController.TutorialSceneName;

    public void Build(SceneBuildContext context)
    {
        var lesson = script ?? context.World.Resources.Load<TutorialScript>(TutorialScript.ResourcePath)
                     ?? throw new InvalidOperationException("The tutorial's script is not registered.");
        new GameSceneBuilder(Name, ctx => TutorialSetup.BuildSpawner(ctx, lesson)).Build(context);
        TutorialSetup.BuildPointerHand();
    }
}
