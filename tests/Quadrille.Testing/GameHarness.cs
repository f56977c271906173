using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Input;
using Quadrille.Engine.Signals;
using Quadrille.Game;

namespace Quadrille.Testing;

/// <summary>
/// Boots the game headless: a world with a seeded generator and a data folder of its own, the application
/// container and a scene by name. Steps frames and seconds, drives the pointer and keys, records every
/// signal fired on a scene bus and captures the log.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float FrameSeconds = 1f / 60f;
    public const string GameSceneName = Game.Managers.SceneController.GameSceneName;

    private readonly bool _ownsDataDirectory;

    private GameHarness(World world, string dataDirectory, bool ownsDataDirectory, CaptureLogSink log)
    {
        World = world;
        DataDirectory = dataDirectory;
        _ownsDataDirectory = ownsDataDirectory;
        Log = log;
        Signals = new SignalRecorder(world);
        world.Scenes.ContainerReady += scene =>
        {
            if (scene.Container?.TryResolve<SignalBus>() is { } bus) Signals.Attach(bus);
        };
    }

    public World World { get; }
    public string DataDirectory { get; }
    public CaptureLogSink Log { get; }
    public SignalRecorder Signals { get; }

    /// <summary>
    /// A new world with the game installed (or <paramref name="install"/> instead), then <paramref name="scene"/> loaded.
    /// Pass a <paramref name="dataDirectory"/> to reuse a folder across boots (a restart of the program).
    /// </summary>
    public static GameHarness Boot(string? scene = null, int seed = 12345, Action<World>? install = null,
        string? dataDirectory = null, int screenWidth = 540, int screenHeight = 960)
    {
        var owns = dataDirectory is null;
        dataDirectory ??= NewDataDirectory();
        Directory.CreateDirectory(dataDirectory);
        // Each boot is a fresh run of the program: a new world has its own record, pools and log.
        var log = new CaptureLogSink();
        var hub = new LogHub();
        hub.AddSink(log);
        var world = new World(new WorldOptions
        {
            Seed = seed,
            DataDirectory = dataDirectory,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            Log = hub,
        });
        var harness = new GameHarness(world, dataDirectory, owns, log);
        (install ?? (w => GameBootstrap.Install(w)))(world);
        if (scene is not null) harness.LoadScene(scene);
        return harness;
    }

    /// <summary>
    /// Boots the whole program as a player starts it: the loading scene, the main menu's level screen, a tap on its
    /// play button, then on into the game scene until its level is in play. Where start-up opens another scene first
    /// (the tutorial of a first launch), the harness goes on to the game scene from there, as its end would. With
    /// <paramref name="scene"/>, start-up goes straight to that scene instead, as the program's --scene flag does.
    /// Pass the same <paramref name="dataDirectory"/> again to come back to a saved run; <paramref name="install"/>
    /// runs after the game is installed (to put a test table in place of a shipped one, say).
    /// </summary>
    public static GameHarness BootGame(int seed = 12345, string? dataDirectory = null, float timeoutSeconds = 10f,
        int screenWidth = 540, int screenHeight = 960, string? scene = null, Action<World>? install = null, bool closeHardLevelPopup = true)
    {
        var h = Boot(GameBootstrap.LoadingSceneName, seed, world =>
        {
            GameBootstrap.Install(world);
            install?.Invoke(world);
            if (scene is not null) world.AppServices.GetRequiredService<Game.Managers.SceneController>().StartScene = scene;
        }, dataDirectory, screenWidth, screenHeight);
        var target = scene ?? GameSceneName;
        h.RunUntil(() => h.World.Scenes.ActiveScene?.Name != GameBootstrap.LoadingSceneName, timeoutSeconds);
        var first = h.World.Scenes.ActiveScene?.Name;
        if (scene is null && first == Game.Managers.SceneController.MainMenuSceneName)
        {
            if (h.ReachLevelScreen(timeoutSeconds) && h.RunUntil(() => Game.UI.ButtonKey.IsReachable(h.PlayButton()), timeoutSeconds))
                h.TapButton(h.PlayButton());
        }
        else if (scene is null && first is not null && first != GameSceneName && first != GameBootstrap.LoadingSceneName)
            h.Resolve<Game.Managers.SceneController>().LoadGameScene();
        var inPlay = h.RunUntil(() => h.World.Scenes.ActiveScene?.Name == target
                                      && h.ActiveScene.Services.GetService<Game.Managers.GameManager>()?.GameState == Game.Managers.GameStates.GamePlay,
            timeoutSeconds);
        if (inPlay && closeHardLevelPopup && h.ActiveScene.FindObjectOfType<Game.HardLevelCanvas.HardLevelPopupController>() is { IsShown: true } popup)
        {
            // A fifth level opens on its popup; a player closes it to play.
            h.Seconds(Game.HardLevelCanvas.HardLevelPopupController.LevelLoadWait + 0.05f);
            h.TapButton(popup.closeButton!);
        }
        if (inPlay) return h;
        var log = string.Join("\n", h.Log.Entries.Select(e => $"{e.Level}: {e.Message}"));
        h.Dispose();
        throw new InvalidOperationException($"The game did not reach play within {timeoutSeconds} s. Log:\n{log}");
    }

    /// <summary>The game scene's level is in play.</summary>
    public bool IsInPlay()
        => World.Scenes.ActiveScene?.Name == Game.Managers.SceneController.GameSceneName
           && ActiveScene.Services.GetService<Game.Managers.GameManager>()?.GameState == Game.Managers.GameStates.GamePlay;

    /// <summary>Steps until the main menu shows its level screen; false if it did not within the timeout.</summary>
    public bool ReachLevelScreen(float timeoutSeconds = 10f)
        => RunUntil(() => World.Scenes.ActiveScene?.Name == Game.Managers.SceneController.MainMenuSceneName
                          && ActiveScene.FindObjectOfType<Game.UI.MainMenu.ChallengeScreen>() is { IsShown: true }, timeoutSeconds);

    /// <summary>The level screen's play button that is shown: the hard one on a hard level.</summary>
    public Engine.UI.Button PlayButton()
    {
        var screen = Find<Game.UI.MainMenu.ChallengeScreen>();
        return screen.playButton is { GameObject.ActiveInHierarchy: true } normal ? normal : screen.playButtonHard!;
    }

    public static string NewDataDirectory()
        => Path.Combine(Path.GetTempPath(), "quadrille-tests", Guid.NewGuid().ToString("N"));

    // ---- time ----

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++) World.Step(FrameSeconds);
    }

    /// <summary>Steps whole frames until at least this many game seconds have passed.</summary>
    public void Seconds(float seconds) => World.StepSeconds(seconds, FrameSeconds);

    /// <summary>Steps frames until the condition holds; false if it did not within the timeout (game seconds).</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds = 10f)
    {
        var frames = (int)MathF.Ceiling(timeoutSeconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    // ---- scenes and services ----

    /// <summary>Loads a scene now, outside the frame loop, as the program's start does.</summary>
    public Scene LoadScene(string name) => World.Scenes.LoadSceneImmediate(name);

    public Scene ActiveScene => World.Scenes.ActiveScene ?? throw new InvalidOperationException("No scene is loaded.");

    public T Resolve<T>() where T : notnull => ActiveScene.Services.GetRequiredService<T>();

    public SignalBus Bus => Resolve<SignalBus>();

    public T Find<T>(bool includeInactive = true) where T : class
        => ActiveScene.FindObjectOfType<T>(includeInactive)
           ?? World.Scenes.PersistentScene.FindObjectOfType<T>(includeInactive)
           ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    // ---- pointer and keys (fed now, seen by the game in the next frame) ----

    private System.Text.StringBuilder? _recording;

    /// <summary>
    /// From now on every pointer and key input is also written down in the --script format, timed on the game
    /// clock, so that the desktop program can replay a headless session in a real window.
    /// </summary>
    public void StartRecording() => _recording = new System.Text.StringBuilder("# recorded by the test harness\n");

    public string Recording => _recording?.ToString() ?? "";

    private void Record(string command)
        => _recording?.Append(World.Clock.Time.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append(' ').Append(command).Append('\n');

    private static string Point(Vector2 p) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{p.X:0.###} {p.Y:0.###}");

    public void PointerDown(Vector2 screen)
    {
        Record("down " + Point(screen));
        World.Input.FeedPointerPosition(screen);
        World.Input.FeedPointerButton(true);
        Frame();
    }

    public void PointerMove(Vector2 screen)
    {
        Record("move " + Point(screen));
        World.Input.FeedPointerPosition(screen);
        Frame();
    }

    public void PointerUp()
    {
        Record("up");
        World.Input.FeedPointerButton(false);
        Frame();
    }

    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        PointerUp();
    }

    /// <summary>Moves a pressed pointer in a straight line over the given seconds, one step per frame.</summary>
    public void DragTo(Vector2 screen, float seconds)
    {
        var from = World.Input.FedPointerPosition;
        var frames = Math.Max(1, (int)MathF.Ceiling(seconds / FrameSeconds));
        for (var i = 1; i <= frames; i++) PointerMove(Vector2.Lerp(from, screen, i / (float)frames));
    }

    /// <summary>Press at one point, drag to another, hold, release.</summary>
    public void Drag(Vector2 from, Vector2 to, float seconds = 0.4f, float holdSeconds = 0.1f, bool release = true)
    {
        PointerDown(from);
        DragTo(to, seconds);
        if (holdSeconds > 0) Seconds(holdSeconds);
        if (release) PointerUp();
    }

    public Vector2 ToScreen(Vector3 world)
        => (World.Rendering.MainCamera ?? throw new InvalidOperationException("No camera in the scene.")).WorldToScreenPoint(world);

    public Vector3 ToWorld(Vector2 screen)
        => (World.Rendering.MainCamera ?? throw new InvalidOperationException("No camera in the scene.")).ScreenToWorldPoint(screen);

    public void PointerDownWorld(Vector3 world) => PointerDown(ToScreen(world));
    public void PointerMoveWorld(Vector3 world) => PointerMove(ToScreen(world));
    public void DragToWorld(Vector3 world, float seconds) => DragTo(ToScreen(world), seconds);

    public void DragWorld(Vector3 from, Vector3 to, float seconds = 0.4f, float holdSeconds = 0.1f, bool release = true)
        => Drag(ToScreen(from), ToScreen(to), seconds, holdSeconds, release);

    /// <summary>
    /// After a level has ended, goes on as a player would: from the win screen through the level screen into the next
    /// level, or from the lost screen into the same level again. False if no end screen was up or play did not resume.
    /// </summary>
    public bool PlayOn(float timeoutSeconds = 10f)
    {
        if (ActiveScene.FindObjectOfType<Game.UI.WinScreen>() is { IsShown: true } win)
        {
            // A win that reaches the next shape hides the next button behind the shape to claim.
            var slider = ActiveScene.FindObjectOfType<Game.UI.NewFeatureSlider>();
            if (!RunUntil(() => Game.UI.ButtonKey.IsReachable(win.button!) || slider is { IsPopUpShown: true }, timeoutSeconds)) return false;
            if (slider is { IsPopUpShown: true, claim: { } claim })
            {
                if (!RunUntil(() => Game.UI.ButtonKey.IsReachable(claim), timeoutSeconds)) return false;
                TapButton(claim);
                if (!RunUntil(() => Game.UI.ButtonKey.IsReachable(win.button!), timeoutSeconds)) return false;
            }
            TapButton(win.button!);
            if (!ReachLevelScreen(timeoutSeconds)) return false;
            if (!RunUntil(() => Game.UI.ButtonKey.IsReachable(PlayButton()), timeoutSeconds)) return false;
            TapButton(PlayButton());
            if (!RunUntil(IsInPlay, timeoutSeconds)) return false;
            // A level that unlocks a shape opens on its popup.
            Seconds(0.1f);
            if (ActiveScene.FindObjectOfType<Game.UI.NewFeaturePopup>() is { IsShown: true, closeButton: { } close })
            {
                if (!RunUntil(() => Game.UI.ButtonKey.IsReachable(close), timeoutSeconds)) return false;
                TapButton(close);
            }
            return true;
        }
        if (ActiveScene.FindObjectOfType<Game.UI.LostScreen>() is { IsShown: true } lost)
        {
            if (!RunUntil(() => Game.UI.ButtonKey.IsReachable(lost.loseButton!), timeoutSeconds)) return false;
            TapButton(lost.loseButton!);
            // The restart reloads the scene after a moment; the old one is still "in play" until then.
            var old = ActiveScene;
            return RunUntil(() => !ReferenceEquals(World.Scenes.ActiveScene, old) && IsInPlay(), timeoutSeconds);
        }
        return false;
    }

    /// <summary>Whether the win or the lost screen is up.</summary>
    public bool IsLevelEndShown()
        => World.Scenes.ActiveScene is { } scene
           && (scene.FindObjectOfType<Game.UI.WinScreen>() is { IsShown: true } || scene.FindObjectOfType<Game.UI.LostScreen>() is { IsShown: true });

    /// <summary>Taps the middle of a button's face, as a player would; the button must be reachable there.</summary>
    public void TapButton(Engine.UI.Button button)
    {
        var graphic = button.TargetGraphic ?? button.GetComponent<Engine.UI.Graphic>()
                      ?? throw new InvalidOperationException($"{button} has no graphic to tap.");
        Tap(graphic.GetScreenRect().Center);
    }

    /// <summary>Presses a key for one frame.</summary>
    public void PressKey(Key key)
    {
        Record("keydown " + key);
        World.Input.FeedKey(key, true);
        Frame();
        Record("keyup " + key);
        World.Input.FeedKey(key, false);
        Frame();
    }

    /// <summary>Plays an input script (the --script format) to its end, then the given extra seconds.</summary>
    public IReadOnlyList<ScriptStep> RunScript(string script, float extraSeconds = 0f)
    {
        var player = new InputScriptPlayer(InputScript.Parse(script));
        var host = new List<ScriptStep>();
        var start = World.Clock.Time;
        while (!player.IsFinished)
        {
            host.AddRange(player.Apply(World, World.Clock.Time - start));
            Frame();
        }
        Seconds(extraSeconds);
        return host;
    }

    public void Dispose()
    {
        try
        {
            World.Dispose();
        }
        finally
        {
            World.Log.RemoveSink(Log);
            if (_ownsDataDirectory) TryDelete(DataDirectory);
        }
    }

    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
            // A background writer may still hold a file for a moment; the temp folder is cleaned by the OS.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
