using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Audio;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Input;
using Quadrille.Engine.Physics;
using Quadrille.Engine.Platform;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Resources;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Time;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;

namespace Quadrille.Engine.Core;

public sealed class WorldOptions
{
    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>The persistent data folder (saves, logs, analytics).</summary>
    public required string DataDirectory { get; init; }

    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public PlatformKind Platform { get; init; } = PlatformKind.Desktop;

    /// <summary>The log this world writes to; a new one with no sinks when not given.</summary>
    public LogHub? Log { get; init; }
}

/// <summary>
/// The engine: clocks, waits, tweens, scenes, input, physics, audio and platform services, advanced by one
/// <see cref="Step"/> per frame. The world being stepped is current for its own flow of execution (its thread and the
/// tasks it starts), so several worlds can run side by side in one process, each on its own thread.
/// </summary>
public sealed class World : IDisposable
{
    // Per flow of execution, not per process: a test or tool may step many worlds at once on different threads.
    private static readonly AsyncLocal<World?> CurrentWorld = new();

    public World(WorldOptions options)
    {
        Options = options;
        Log = options.Log ?? new LogHub();
        Clock = new GameClock();
        Scheduler = new Scheduler(Clock);
        Lifecycle = new Lifecycle();
        Random = new Random.Rng(options.Seed);
        Screen = new Screen();
        Screen.SetSize(options.ScreenWidth, options.ScreenHeight);
        Input = new InputSystem();
        Resources = new ResourceRegistry();
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld2D(this);
        Audio = new AudioSystem();
        Rendering = new RenderRegistry(this);
        Canvases = new CanvasRegistry(this);
        Platform = new PlatformServices(options.DataDirectory, options.Platform);
        Scenes = new SceneManager(this);
        Log.FrameSource = () => Clock.FrameCount;
        MakeCurrent();
        AppContainer = SceneContainer.Build(new ContainerBuilder());
    }

    public static World Current => CurrentWorld.Value
                                   ?? throw new InvalidOperationException("No world is current on this thread: create or step one first.");
    public static bool HasCurrent => CurrentWorld.Value is not null;

    public WorldOptions Options { get; }

    /// <summary>Where this world's log lines go.</summary>
    public LogHub Log { get; }

    /// <summary>The single instances of this world (save record, pooler, sound manager, ...).</summary>
    public WorldSingletons Singletons { get; } = new();
    public GameClock Clock { get; }
    public Scheduler Scheduler { get; }
    internal Lifecycle Lifecycle { get; }
    public Random.Rng Random { get; }
    public Screen Screen { get; }
    public InputSystem Input { get; }
    public ResourceRegistry Resources { get; }
    public TweenManager Tweens { get; }
    public PhysicsWorld2D Physics { get; }
    public AudioSystem Audio { get; }
    public RenderRegistry Rendering { get; }
    public CanvasRegistry Canvases { get; }
    public PlatformServices Platform { get; }
    public SceneManager Scenes { get; }

    /// <summary>The application-wide container, parent of every scene container.</summary>
    public SceneContainer AppContainer { get; private set; }
    public IServiceProvider AppServices => AppContainer.Provider;

    /// <summary>Builds the application container once, before the first scene loads.</summary>
    public void InstallApplication(Installer installer)
    {
        var builder = new ContainerBuilder();
        installer.InstallBindings(builder);
        AppContainer.Dispose();
        AppContainer = SceneContainer.Build(builder);
        AppContainer.CreateAtOnce();
        AppContainer.InitializeServices();
    }

    public T Resolve<T>() where T : notnull => (Scenes.ActiveScene?.Services ?? AppServices).GetRequiredService<T>();

    /// <summary>Makes this world the current one for the calling flow (and its log the current log).</summary>
    public void MakeCurrent()
    {
        if (!ReferenceEquals(CurrentWorld.Value, this)) CurrentWorld.Value = this;
        Diagnostics.Log.Use(Log);
    }

    /// <summary>
    /// Whether the game stops while its window is in the background (focus lost or minimised). Off, it plays on.
    /// </summary>
    public bool PausesInBackground { get; set; } = true;

    /// <summary>The game is stopped because its window is in the background.</summary>
    public bool IsPaused => PausesInBackground && !Input.HasFocus;

    /// <summary>
    /// One frame: clock, scene switch, input, physics, Start and Update, waits, tweens, LateUpdate. While paused
    /// nothing of the game moves, neither clock advances and the input waits; only the music fades down.
    /// </summary>
    public void Step(float deltaSeconds)
    {
        MakeCurrent();
        var frameStart = Clock.UnscaledTime;
        if (Input.ApplyFocus() && PausesInBackground)
            Log.Write(LogLevel.Info, Input.HasFocus ? "The window is back: the game goes on." : "The window is in the background: the game is paused.");
        Input.Held = IsPaused;
        if (IsPaused)
        {
            Audio.Update(deltaSeconds, paused: true);
            return;
        }
        Clock.Advance(deltaSeconds);
        Scenes.ProcessPending();
        Input.Dispatch(frameStart);
        Canvases.ProcessPointer();
        Physics.Step(Clock.DeltaTime);
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Scheduler.RunDue();
        Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        Lifecycle.RunStarts();
        Lifecycle.RunLateUpdates();
        Audio.Update(Clock.UnscaledDeltaTime, paused: false);
        Input.EndFrame();
    }

    /// <summary>Steps whole frames of a fixed length until the given game seconds have passed.</summary>
    public void StepSeconds(float seconds, float frameSeconds = 1f / 60f)
    {
        var frames = (int)MathF.Ceiling(seconds / frameSeconds - 1e-4f);
        for (var i = 0; i < frames; i++) Step(frameSeconds);
    }

    public void Dispose()
    {
        Scenes.UnloadAll();
        Tweens.KillAll();
        Scheduler.Clear();
        AppContainer.Dispose();
        Audio.Dispose();
        if (ReferenceEquals(CurrentWorld.Value, this))
        {
            CurrentWorld.Value = null;
            Diagnostics.Log.Use(null);
        }
    }
}
