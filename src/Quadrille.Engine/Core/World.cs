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
}

/// <summary>
/// The engine: clocks, waits, tweens, scenes, input, physics, audio and platform services, advanced by one
/// <see cref="Step"/> per frame. One world is current at a time; the waits and new objects use it.
/// </summary>
public sealed class World : IDisposable
{
    private static World? _current;

    public World(WorldOptions options)
    {
        Options = options;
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
        _current = this;
        Log.FrameSource = () => Clock.FrameCount;
        AppContainer = SceneContainer.Build(new ContainerBuilder());
    }

    public static World Current => _current ?? throw new InvalidOperationException("No world exists.");
    public static bool HasCurrent => _current is not null;

    public WorldOptions Options { get; }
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

    /// <summary>Makes this world the current one (tests that hold several).</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>One frame: clock, scene switch, input, physics, Start and Update, waits, tweens, LateUpdate.</summary>
    public void Step(float deltaSeconds)
    {
        _current = this;
        Clock.Advance(deltaSeconds);
        Scenes.ProcessPending();
        Input.Dispatch();
        Canvases.ProcessPointer();
        Physics.Step(Clock.DeltaTime);
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Scheduler.RunDue();
        Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        Lifecycle.RunStarts();
        Lifecycle.RunLateUpdates();
        Audio.Update();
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
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
