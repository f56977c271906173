using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Platform;
using Quadrille.Engine.Signals;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;

namespace Quadrille.Game;

/// <summary>
/// A game played out of sight so that the runtime has compiled the game's code before the player touches it: the
/// menu and the tutorial are built, then a level of the warm-up's own is played through the pointer: a board that
/// stands two shapes short of a full row, so that a deal, a pick-up, drags over the board, drops, boxes and a line
/// clear all come within two placements. It is a world of its own: its save lives in memory, it reports no
/// analytics, plays its sounds to no device and writes to no log. The program runs it behind the loading cover; it may run on
/// any thread, since it shares nothing with the game.
/// </summary>
public static class GameWarmUp
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// The step while nothing is touched (a deal sliding in, the wait after a drop): long, since every path is the
    /// same whatever the step, and the hidden game has to be over quickly.
    /// </summary>
    public const float WaitingFrameSeconds = 0.1f;

    public const int DragSteps = 8;
    /// <summary>The shape follows the finger at its own speed: held this long it has caught up.</summary>
    public const int HoldFrames = 12;

    /// <summary>Shapes placed at the most while waiting for a line to clear (the warm-up's board needs two).</summary>
    public const int MaxPlacements = 6;

    /// <summary>Frames each of the menus is stepped: enough for their opening moves.</summary>
    public const int MenuFrames = 10;

    /// <summary>
    /// The warm-up's board, 4 by 4 nodes: the shapes standing on it close every side of the top row's three boxes but
    /// their tops, which the two shapes it deals (a double and a single bar) close, clearing the row.
    /// </summary>
    public const int BoardSide = 4;

    public static readonly IReadOnlyList<SpawnInfo> StandingShapes =
    [
        new(0, 0, "UShapeB"), new(2, 0, "UShapeB"), new(1, 1, "RectangleH"),
    ];

    public static readonly IReadOnlyList<string> DealtShapes = ["RectangleH2X1", "RectangleH"];

    /// <summary>A target out of reach: the level stays in play through the clear.</summary>
    public const int TargetScore = 100_000;

    public const int SilenceSampleRate = 44_100;
    public const int SilenceSamples = 441;

    /// <summary>What the hidden game went through.</summary>
    public sealed record Result(int Placements, int BoxesClosed, int LinesCleared);

    /// <summary>
    /// Plays the hidden game. With <paramref name="show"/> its world is handed over at a few moments (the menu, the
    /// tutorial, a shape held over the board, and last, with true, the end of play), so that the program can draw
    /// each once and have its drawing code compiled too; the game goes on when the call returns.
    /// </summary>
    public static Result Play(int seed = 1, int screenWidth = 540, int screenHeight = 960, Action<World, bool>? show = null)
    {
        var world = new World(new WorldOptions
        {
            Seed = seed,
            // Never made: nothing of this world is written anywhere.
            DataDirectory = Path.Combine(Path.GetTempPath(), "quadrille-warm-up-" + Guid.NewGuid().ToString("N")),
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            Log = new LogHub(),
        });
        try
        {
            world.Platform.SaveStore = new MemorySaveStore();
            world.Platform.Analytics = new SilentAnalytics();
            // Every sound the game names, each a moment of silence, played on the silent device: the way to a sound
            // is compiled too, and nothing is heard.
            foreach (var name in Enum.GetNames<AudioSystem.AudioName>().Append(AudioSystem.AudioSetup.MusicClipName))
                world.Audio.RegisterClip(new Engine.Audio.AudioClip(name, new float[SilenceSamples], SilenceSampleRate));
            GameBootstrap.Install(world);
            var counts = new Counts();
            world.Scenes.ContainerReady += scene =>
            {
                if (scene.Container?.TryResolve<SignalBus>() is { } bus) bus.Fired += counts.Add;
            };
            var switcher = world.AppServices.GetRequiredService<SceneController>();
            switcher.StartScene = SceneController.MainMenuSceneName;
            world.Scenes.LoadSceneImmediate(GameBootstrap.LoadingSceneName);
            if (!StepUntil(world, () => world.Scenes.ActiveScene?.Name == SceneController.MainMenuSceneName, 10f)) return counts.Result;
            Frames(world, MenuFrames);
            show?.Invoke(world, false);
            // The tutorial's opening, then the warm-up's own level in place of the first mission.
            if (world.AppServices.GetService<LevelDataContainer>() is { DataList.Count: > 0 } levels) levels.DataList[0] = Level();
            foreach (var scene in new[] { SceneController.TutorialSceneName, SceneController.GameSceneName })
            {
                if (!world.Scenes.HasScene(scene)) continue;
                switcher.LoadByName(scene);
                if (!StepUntil(world, () => world.Scenes.ActiveScene?.Name == scene && IsInPlay(world), 10f)) return counts.Result;
                if (scene == SceneController.TutorialSceneName)
                {
                    Frames(world, MenuFrames);
                    show?.Invoke(world, false);
                }
                else PlayUntilALineClears(world, counts, show);
            }
            show?.Invoke(world, true);
            return counts.Result;
        }
        finally
        {
            world.MakeCurrent();
            world.Dispose();
        }
    }

    /// <summary>The level played: <see cref="StandingShapes"/> on the board, only <see cref="DealtShapes"/> dealt.</summary>
    public static LevelData Level()
    {
        OrderedDictionary<string, int> Weights()
        {
            var weights = new OrderedDictionary<string, int>(StringComparer.Ordinal);
            foreach (var name in LevelDataContainer.ShapeNames) weights[name] = DealtShapes.Contains(name) ? 1 : 0;
            return weights;
        }
        return new LevelData(BoardSide, BoardSide, TargetScore, [1, 0, 0, 0], Weights(), Weights(), [.. StandingShapes], [], [], 0);
    }

    private static void PlayUntilALineClears(World world, Counts counts, Action<World, bool>? show)
    {
        for (var placed = 0; counts.LinesCleared == 0 && placed < MaxPlacements && IsInPlay(world); placed++)
        {
            // The first shape of a scene is shown held over the board, its glow and preview up.
            Action<World>? held = placed == 0 && show is not null ? w => show(w, false) : null;
            if (!WaitForOffer(world) || BestMove(world) is not { } move || !Place(world, move.Shape, move.Node, held)) break;
            counts.Placements++;
            var done = counts.PlacementsDone;
            StepUntil(world, () => counts.PlacementsDone > done || !IsInPlay(world), 3f);
        }
        // What follows the last drop: the next deal, or the end screen of a level.
        Frames(world, MenuFrames * 2);
    }

    private static bool IsInPlay(World world)
        => world.Scenes.ActiveScene?.Services.GetService<GameManager>()?.GameState == GameStates.GamePlay;

    private static void Frames(World world, int count)
    {
        for (var i = 0; i < count; i++) world.Step(FrameSeconds);
    }

    private static bool StepUntil(World world, Func<bool> condition, float seconds)
    {
        for (var i = 0; i < (int)(seconds / WaitingFrameSeconds); i++)
        {
            if (condition()) return true;
            world.Step(WaitingFrameSeconds);
        }
        return condition();
    }

    private static T? Find<T>(World world) where T : class => world.Scenes.ActiveScene?.FindObjectOfType<T>();

    private static bool WaitForOffer(World world)
        => StepUntil(world, () => Find<MovableSpawner>(world)?.CurrentMovables is { Count: > 0 } offer
                                  && offer.All(m => m.GameObject.ActiveInHierarchy && m.IsAvailable && !Engine.Tweening.Tweens.IsTweening(m)), 3f);

    /// <summary>The offered shape and node that close the most boxes, so that a line comes soon.</summary>
    private static (Movable Shape, Node Node)? BestMove(World world)
    {
        if (world.Scenes.ActiveScene?.Services.GetService<GridController>()?.Grid is not { } grid
            || Find<LineChecker>(world) is not { } rules || Find<MovableSpawner>(world) is not { } spawner) return null;
        return rules.BestMoveByBoxes(grid, spawner.CurrentMovables) is { } best ? (best.Shape, best.Node) : null;
    }

    /// <summary>Presses the shape, drags it over the board to the node, holds and lets go, as a finger would.</summary>
    private static bool Place(World world, Movable shape, Node node, Action<World>? whileHeld)
    {
        var camera = world.Rendering.MainCamera;
        if (camera is null) return false;
        var touch = shape.boxCollider is { } area ? new Vector3(area.WorldCenter, 0f) : shape.Transform.Position;
        var grab = camera.WorldToScreenPoint(touch);
        world.Input.FeedPointerPosition(grab);
        world.Input.FeedPointerButton(true);
        world.Step(FrameSeconds);
        if (!ReferenceEquals(Find<MovableController>(world)?.Selected, shape))
        {
            world.Input.FeedPointerButton(false);
            world.Step(FrameSeconds);
            return false;
        }
        var lifted = shape.Transform.Position;
        var target = new Vector3(node.XPos, node.YPos, lifted.Z);
        // The shape moves further than the finger.
        var finger = camera.ScreenToWorldPoint(grab) + (target - lifted) / Movable.XMultiplier;
        var end = camera.WorldToScreenPoint(finger with { Z = 0 });
        for (var i = 1; i <= DragSteps; i++)
        {
            world.Input.FeedPointerPosition(Vector2.Lerp(grab, end, i / (float)DragSteps));
            world.Step(FrameSeconds);
        }
        Frames(world, HoldFrames);
        whileHeld?.Invoke(world);
        world.Input.FeedPointerButton(false);
        world.Step(FrameSeconds);
        return true;
    }

    private sealed class Counts
    {
        public int Placements;
        public int BoxesClosed;
        public int PlacementsDone;
        public int LinesCleared;

        public Result Result => new(Placements, BoxesClosed, LinesCleared);

        public void Add(object signal)
        {
            switch (signal)
            {
                case OnLineCube: LinesCleared++; break;
                case PlacementDone: PlacementsDone++; break;
                case OnFullCube: BoxesClosed++; break;
            }
        }
    }

    private sealed class SilentAnalytics : IAnalytics
    {
        public void LevelStarted(int level) { }
        public void LevelFinished(bool completed, int score, int level) { }
        public void DesignEvent(string name) { }
        public void DesignEvent(string name, float value) { }
    }
}
