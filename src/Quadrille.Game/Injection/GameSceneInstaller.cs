using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Input;
using Quadrille.Engine.Signals;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GamePlay.Analytics;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;

namespace Quadrille.Game.Injection;

/// <summary>
/// The container of a scene that plays a board, made anew for every load: its own bus with the 61 game signals,
/// the board owner, the ground sprites and the game's services.
/// </summary>
public sealed class GameSceneInstaller : Installer
{
    public const string BusName = "GameScene";

    /// <summary>The scene being built; its level manager and line rules are looked up in it, switched-off objects included.</summary>
    public Scene? scene;

    /// <summary>The scene's input actions.</summary>
    public PlayerInput? playerInput;

    public SignalBus? SignalBus { get; private set; }

    public override void InstallBindings(ContainerBuilder builder)
    {
        SignalBus = new SignalBus(BusName);
        GameSceneSignals.DeclareAll(SignalBus);
        builder.Instance(SignalBus);

        var found = scene;
        builder.Single(_ => FindInScene<LevelManager>(found));
        builder.Single(_ => FindInScene<LineChecker>(found));
        builder.Single<GridController>();
        builder.Single<ILevelAnalytics>(_ => new AnalyticsLevelReports());
        // Made through a factory so the scene's container releases the actions when the scene ends.
        if (playerInput is { } input) builder.Single(_ => input);
        builder.StartedAndStopped<CreateGroundSprite>();
        builder.StartedAndStopped<WinController>();
        builder.StartedAndStopped<FailChecker>();
        builder.StartedAndStopped<GlowChecker>();
        builder.StartedAndStopped<TapticManager>();
        builder.StartedAndStopped<ReviveManager>();
        builder.Single<GameManager>();

        // Sound requests go to the audio manager, which outlives the scene.
        var sounds = new GameSounds();
        builder.Instance<IBoardSounds>(sounds);
        builder.Instance<IScoreSounds>(sounds);
        builder.Instance<IGameStateSounds>(sounds);
    }

    private static T FindInScene<T>(Scene? scene) where T : class
        => (scene ?? World.Current.Scenes.ActiveScene)?.FindObjectOfType<T>(includeInactive: true)
           ?? throw new InvalidOperationException($"The game scene has no {typeof(T).Name}.");
}
