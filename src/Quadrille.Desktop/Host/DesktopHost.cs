using Quadrille.Desktop.Audio;
using Quadrille.Desktop.Cli;
using Quadrille.Desktop.Rendering;
using Quadrille.Engine.Audio;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Input;
using Quadrille.Engine.Platform;
using Quadrille.Game;
using Raylib_cs;

namespace Quadrille.Desktop.Host;

/// <summary>The program: opens the window, makes the world, then feeds input, steps and draws once a frame.</summary>
public sealed class DesktopHost : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int TargetFps = 60;
    public const float FixedStepSeconds = 1f / TargetFps;

    /// <summary>While minimised nothing is drawn and the frames come slower, but the window is still answered.</summary>
    public const float MinimisedFrameSeconds = 1f / 30f;

    /// <summary>The hidden warm-up game's own seed: the same game every start, whatever the player's seed.</summary>
    public const int WarmUpSeed = 1;

    private readonly HostOptions _options;
    private readonly InputScriptPlayer? _script;
    private readonly InputFeeder _feeder = new();
    private readonly RaylibWindowInput _windowInput = new();
    private readonly FramePacer _pacer = new();
    private readonly FrameTimer _timer = new();
    private FrameTimesFile? _frameTimes;
    private SpriteAtlas? _atlas;
    private TextRenderer? _text;
    private RaylibAudioBackend? _audio;
    private RecordingAudioBackend? _recorder;
    private FrameRenderer? _frame;
    private DebugOverlay? _overlay;
    private WarmUpRun? _warmUp;
    private World? _world;
    private bool _windowOpen;
    private bool _closeRequested;
    private bool _minimised;
    private bool _screenshotFailed;

    private DesktopHost(HostOptions options, InputScript? script)
    {
        _options = options;
        if (script is not null) _script = new InputScriptPlayer(script);
    }

    /// <summary>Runs the program as the flags ask and gives the process exit code.</summary>
    public static int Run(HostOptions options)
    {
        if (options.CheckLevels) return CheckLevelsCommand.Run(Console.Out, Console.Error);

        InputScript? script = null;
        if (options.Script is { } scriptPath)
        {
            try
            {
                script = InputScript.Load(scriptPath);
            }
            catch (InputScriptException e)
            {
                Console.Error.WriteLine($"Bad input script: {e.Message}");
                return ExitCodes.Usage;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Cannot read the input script {scriptPath}: {e.Message}");
                return ExitCodes.Usage;
            }
        }

        try
        {
            Directory.CreateDirectory(options.DataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(DataFolder.WhyUnusable(options.DataDirectory, e));
            return options.DataDirectoryGiven ? ExitCodes.Usage : ExitCodes.Crash;
        }

        // The program's one log, which its world writes to as well.
        Log.Use(new LogHub());
        // Before the log file: a second copy must not even empty the first one's log.
        using var folderLock = DataFolderLock.Acquire(options.DataDirectory);
        if (folderLock.State == DataFolderLockState.InUse) return SecondCopy.Refuse(options.DataDirectory, folderLock);

        if (DisplayCheck.WhyNoDisplay(Environment.GetEnvironmentVariable) is { } why)
        {
            Console.Error.WriteLine(why);
            return ExitCodes.NoWindow;
        }

        // The file keeps every line; the console stays quiet unless something is wrong or more is asked for.
        var console = new ConsoleLogSink { MinimumLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning };
        Log.AddSink(console);
        var file = new FileLogSink(DataFolder.LogFile(options.DataDirectory));
        Log.AddSink(file);
        if (folderLock.State == DataFolderLockState.Unavailable)
            Log.Warning($"Cannot lock the data folder ({folderLock.Reason}); a second copy of the game would not be kept out.");

        try
        {
            using var host = new DesktopHost(options, script);
            return host.RunToEnd();
        }
        catch (Exception e)
        {
            Log.Exception(e, "The game stopped");
            return ExitCodes.Crash;
        }
        finally
        {
            Log.RemoveSink(console);
            Log.RemoveSink(file);
            file.Dispose();
        }
    }

    private int RunToEnd()
    {
        // First of all, on workers while the window opens: the hidden game, the pictures, the sounds, the font files.
        _warmUp = WarmUpRun.Start(WarmUpSeed, _options.WindowWidth, _options.WindowHeight);
        var pictures = SpriteAtlas.PaintAsync();
        var clips = SynthesisedClips.MakeAsync();
        var fonts = Task.Run(() => (FontFinder.Find(bold: false), FontFinder.Find(bold: true)));
        RaylibLog.Attach();
        // Always-run: otherwise Raylib waits for events while the window is minimised and never sees a close request.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(_options.WindowWidth, _options.WindowHeight, GameInfo.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Cannot open the game's window: the display refused an OpenGL window (see the raylib lines above in the log).");
            return ExitCodes.NoWindow;
        }
        _windowOpen = true;
        Raylib.SetWindowMinSize(DefaultWidth / 3, DefaultHeight / 3);
        // No Raylib frame cap: the pacer keeps the rate and polls input in between.
        // Escape is the phone's back button to the game, not a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);

        if (_options.FrameTimes is { } times) _frameTimes = FrameTimesFile.Open(times);
        // The fonts first: they are made here while the last pictures are still being painted.
        var (regular, bold) = fonts.GetAwaiter().GetResult();
        _text = new TextRenderer(regular, bold);
        _atlas = new SpriteAtlas(pictures.GetAwaiter().GetResult());
        _audio = RaylibAudioBackend.Open();
        _frame = new FrameRenderer(_atlas, _text);
        _overlay = new DebugOverlay(_atlas, _text);

        var seed = _options.Seed ?? Environment.TickCount;
        _world = new World(new WorldOptions
        {
            Seed = seed,
            DataDirectory = _options.DataDirectory,
            ScreenWidth = Raylib.GetScreenWidth(),
            ScreenHeight = Raylib.GetScreenHeight(),
            Log = Log.Current,
        });
        // Clips are registered even when silent, so the game finds every sound it names.
        SynthesisedClips.Register(_world.Audio, clips.GetAwaiter().GetResult());
        IAudioBackend? backend = _audio;
        var world = _world;
        if (_options.RecordAudio is { } wav)
        {
            if (RecordingAudioBackend.Open(wav, () => world.Clock.UnscaledTime, _audio) is not { } recorder) return ExitCodes.Usage;
            backend = _recorder = recorder;
        }
        if (backend is not null) _world.Audio.UseBackend(backend);
        if (_world.Platform.DebugConsole is DesktopDebugConsole console) console.BindToggleKey(_world.Input);
        Log.Info($"Quadrille {Version}: data folder {_options.DataDirectory}, seed {seed}{(_options.FixedStep ? ", fixed step" : "")}");

        try
        {
            var warmUp = _warmUp;
            GameBootstrap.Start(_world, _options.StartScene, warmUp is null ? null : () => warmUp.IsDone);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Cannot read the game's content");
            return ExitCodes.Content;
        }

        long frames;
        string reason;
        // Clicks made elsewhere on the screen while the game was loading are not the game's.
        _windowInput.Skip();
        try
        {
            (frames, reason) = Loop(_world);
        }
        catch (InputScriptException e)
        {
            // A line that only fails when played (a world point with no camera in the scene).
            Log.Error($"Bad input script: {e.Message}");
            return ExitCodes.Usage;
        }
        Log.Info($"Stopped after {frames} frames: {reason}.");
        GameQuit.Run(_world);
        if (_options.Bench)
        {
            var report = _timer.Report();
            Console.WriteLine(report);
            Log.Info(report);
        }
        return ExitCode(_world, _screenshotFailed);
    }

    /// <summary>How a run that reached its end went: a game held on the loading screen by its tables did not run.</summary>
    public static int ExitCode(World world, bool screenshotFailed)
    {
        if (GameBootstrap.ContentProblem(world) is { } problem)
        {
            Log.Error($"The game never got past the loading screen: {problem.Message}");
            return ExitCodes.Content;
        }
        return screenshotFailed ? ExitCodes.Crash : ExitCodes.Ok;
    }

    private (long Frames, string Reason) Loop(World world)
    {
        long frame = 0;
        while (true)
        {
            if (_closeRequested) return (frame, "the window was closed");
            var minimised = Raylib.IsWindowMinimized();
            if (minimised != _minimised)
            {
                _minimised = minimised;
                Log.Info(minimised ? "The window was minimised: nothing is drawn until it is back." : "The window is back.");
            }
            var period = minimised ? MinimisedFrameSeconds : FixedStepSeconds;
            frame++;
            var measured = _pacer.BeginFrame(period);
            var dt = _options.FixedStep ? FixedStepSeconds : measured;
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            world.Screen.SetSize(width, height);

            _timer.BeginUpdate();
            IReadOnlyList<ScriptStep> hostSteps = [];
            if (Scripted) hostSteps = _script!.Apply(world, world.Clock.UnscaledTime);
            else _feeder.Feed(world.Input, pointerButton: !_overlay!.HandleMouse(world.Platform.DebugConsole, _feeder));
            _warmUp?.Poll();
            world.Step(dt);
            _timer.EndUpdateBeginDraw();

            if (!minimised)
            {
                Raylib.BeginDrawing();
                _warmUp?.DrawHandedOver(_frame!, world);
                _frame!.Draw(world, width, height);
                _overlay!.Draw(world.Platform.DebugConsole, width, height);
                Rlgl.DrawRenderBatchActive();
            }
            _timer.EndDraw();
            // The player can act once the loading scene and its cover have gone.
            if (_timer.FirstPlayable < 0 && GameBootstrap.IsPlayable(world)) _timer.MarkPlayable();

            string? quit = null;
            foreach (var step in hostSteps)
            {
                if (step.Command == ScriptCommand.Screenshot && !minimised) Capture(step.Argument);
                else if (step.Command == ScriptCommand.Quit) quit ??= $"the script quit (line {step.Line})";
            }
            if (!minimised && _options.ScreenshotsDirectory is { } folder && _options.Every > 0 && frame % _options.Every == 0)
                Capture(ScreenshotWriter.Numbered(folder, frame));
            if (quit is null && _options.Frames is { } limit && frame >= limit) quit = $"{limit} frames were asked for";
            if (!minimised && quit is not null && _options.Screenshot is { } last) Capture(last);
            // Ending the drawing polls the window once; minimised, the host polls it.
            if (minimised) Raylib.PollInputEvents();
            else Raylib.EndDrawing();
            _timer.Shown();
            _frameTimes?.Frame(frame, _timer.LastUpdateMs, _timer.LastDrawMs, world.Scenes.ActiveScene?.Name);
            AfterPoll();
            if (quit is not null) return (frame, quit);
            _pacer.WaitForNextFrame(period, PollWindow, () => _closeRequested);
        }
    }

    private bool Scripted => _script is { IsFinished: false };

    /// <summary>The VERSION file's number the program was built with, for a player's log to say which build it is.</summary>
    public static string Version
        => (typeof(DesktopHost).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
                .FirstOrDefault() as System.Reflection.AssemblyInformationalVersionAttribute)?.InformationalVersion.Split('+')[0] ?? "?";

    private void PollWindow()
    {
        Raylib.PollInputEvents();
        AfterPoll();
    }

    private void AfterPoll()
    {
        // Raylib's close flag holds for one poll only: the next poll clears it.
        if (Raylib.WindowShouldClose()) _closeRequested = true;
        // While a script plays, the window's own input is not wanted; it is read again from where it stands after.
        if (Scripted) _windowInput.Skip();
        else _feeder.Collect(_windowInput);
    }

    private void Capture(string path)
    {
        if (!ScreenshotWriter.Write(path)) _screenshotFailed = true;
    }

    public void Dispose()
    {
        _warmUp?.Dispose();
        _world?.Dispose();
        _windowInput.Dispose();
        _frame?.Dispose();
        _recorder?.Dispose();
        _frameTimes?.Dispose();
        _audio?.Dispose();
        _text?.Dispose();
        _atlas?.Dispose();
        if (_windowOpen) Raylib.CloseWindow();
    }
}
