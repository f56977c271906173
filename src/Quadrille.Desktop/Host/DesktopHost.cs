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

    /// <summary>Full screen and back, as desktop programs do.</summary>
    public const Key FullScreenKey = Key.F11;

    /// <summary>While minimised nothing is drawn and the frames come slower, but the window is still answered.</summary>
    public const float MinimisedFrameSeconds = 1f / 30f;

    /// <summary>The hidden warm-up game's own seed: the same game every start, whatever the player's seed.</summary>
    public const int WarmUpSeed = 1;

    private readonly HostOptions _options;
    private readonly InputScriptPlayer? _script;
    private readonly InputFeeder _feeder = new();
    private readonly RaylibWindowInput _windowInput = new();
    private readonly FramePacer _pacer = new();
    private readonly FrameTimer _timer;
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

    private InputRecorder? _inputRecorder;
    private StreamWriter? _recordFile;
    private string? _startSave;
    private (int Width, int Height)? _scriptSize;
    private bool _fullScreenAsked;
    private bool _maximised;
    private WindowState _windowed = new(0, 0, DefaultWidth, DefaultHeight, false);

    // Made once: a method group or lambda passed to the pacer would be a new delegate every frame.
    private readonly Action _pollWindow;
    private readonly Func<bool> _closeWasRequested;

    private DesktopHost(HostOptions options, InputScript? script)
    {
        _options = options;
        // Only the benchmark reads every frame's times; a long play keeps none.
        _timer = new FrameTimer(keepEveryFrame: options.Bench);
        _pollWindow = PollWindow;
        _closeWasRequested = () => _closeRequested;
        if (script is not null) _script = new InputScriptPlayer(script);
        // A replay lays the game out for the screen it was recorded on.
        if (options.Replay is not null) _scriptSize = (options.WindowWidth, options.WindowHeight);
    }

    /// <summary>Runs the program as the flags ask and gives the process exit code.</summary>
    public static int Run(HostOptions options)
    {
        if (options.CheckLevels) return CheckLevelsCommand.Run(Console.Out, Console.Error);
        if (options.Replay is { } recording)
        {
            if (RecordedRun.PrepareReplay(options, Console.Error) is not { } replay) return ExitCodes.Usage;
            options = replay;
            Console.WriteLine($"Replaying {recording} in the data folder {replay.DataDirectory}");
        }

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

        string? startSave = null;
        try
        {
            // Read before the game opens it: the recording starts from the save as it was.
            if (options.Record is not null) startSave = RecordedRun.StartSave(options.DataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot read the save to head the recording with: {e.Message}");
        }

        try
        {
            using var host = new DesktopHost(options, script) { _startSave = startSave };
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
        // First of all, on workers while the window opens: the hidden game, the pictures, the sounds, the fonts' glyphs.
        // The fonts are queued first: they are what the open window waits for first.
        var regularFace = Task.Run(() => FontFinder.Find(bold: false) is { } file ? (file, TextRenderer.Rasterise(file)) : (null, null));
        var boldFace = Task.Run(() => FontFinder.Find(bold: true) is { } file ? (file, TextRenderer.Rasterise(file)) : (null, null));
        _warmUp = WarmUpRun.Start(WarmUpSeed, _options.WindowWidth, _options.WindowHeight);
        var pictures = SpriteAtlas.PaintAsync();
        var clips = SynthesisedClips.MakeAsync();
        RaylibLog.Attach();
        // The sound device needs no window: it opens on a worker while the window does (a sound server can take tens
        // of milliseconds to answer).
        var audio = Task.Run(RaylibAudioBackend.Open);
        // Always-run: otherwise Raylib waits for events while the window is minimised and never sees a close request.
        // High DPI: the window asks for pixels at the screen's density and the game lays itself out in them.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.AlwaysRunWindow | ConfigFlags.HighDpiWindow);
        var remembered = _options.WindowGiven ? null : WindowState.Load(_options.DataDirectory);
        Raylib.InitWindow(remembered?.Width ?? _options.WindowWidth, remembered?.Height ?? _options.WindowHeight, GameInfo.Title);
        if (!Raylib.IsWindowReady())
        {
            _audio = audio.GetAwaiter().GetResult();
            Log.Error("Cannot open the game's window: the display refused an OpenGL window (see the raylib lines above in the log).");
            return ExitCodes.NoWindow;
        }
        _windowOpen = true;
        Raylib.SetWindowMinSize(DefaultWidth / 3, DefaultHeight / 3);
        WindowIcon.Apply();
        _windowed = remembered is null ? Windowed() : Restore(remembered);
        var density = Raylib.GetWindowScaleDPI();
        Log.Info($"The window is {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, drawn in {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} pixels (density {density.X:0.##}).");
        // No Raylib frame cap: the pacer keeps the rate and polls input in between.
        // Escape is the phone's back button to the game, not a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);

        if (_options.FrameTimes is { } times) _frameTimes = FrameTimesFile.Open(times);
        var (regularFile, regular) = regularFace.GetAwaiter().GetResult();
        var (boldFile, bold) = boldFace.GetAwaiter().GetResult();
        _text = new TextRenderer(regular, bold, regularFile, boldFile);
        _atlas = new SpriteAtlas(pictures.GetAwaiter().GetResult());
        _audio = audio.GetAwaiter().GetResult();
        _frame = new FrameRenderer(_atlas, _text);
        _overlay = new DebugOverlay(_atlas, _text);

        var seed = _options.Seed ?? Environment.TickCount;
        _world = new World(new WorldOptions
        {
            Seed = seed,
            DataDirectory = _options.DataDirectory,
            ScreenWidth = _scriptSize?.Width ?? Raylib.GetRenderWidth(),
            ScreenHeight = _scriptSize?.Height ?? Raylib.GetRenderHeight(),
            Log = Log.Current,
        });
        if (_options.Record is { } record && !StartRecording(_world, record, seed)) return ExitCodes.Usage;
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
        var fullScreenKey = new PlayerInput(_world.Input, new InputAction("FullScreen", InputBinding.Key, FullScreenKey))["FullScreen"];
        fullScreenKey.Performed += _ => _fullScreenAsked = true;
        fullScreenKey.Enable();
        Log.Info($"Quadrille {Version}: data folder {_options.DataDirectory}, seed {seed}{(_options.FixedStep ? ", fixed step" : "")}");

        try
        {
            var warmUp = _warmUp;
            GameBootstrap.Start(_world, _options.StartScene, warmUp is null ? null : () => warmUp.IsDone);
            // The flag is for this run: the settings' switch is left as the player set it.
            if (_options.NoPause) _world.PausesInBackground = false;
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
        _inputRecorder?.Finish();
        KeepWindowState();
        // Quitting lets the last moves of play finish, which a paused game would never do.
        _world.PausesInBackground = false;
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
            // A script plays on in the background; a player's game waits for the window to be in front again.
            var focused = Scripted || (!minimised && Raylib.IsWindowFocused());
            var paused = world.PausesInBackground && !focused;
            // Paused, the frozen frame needs no more than the minimised pace.
            var period = minimised || paused ? MinimisedFrameSeconds : FixedStepSeconds;
            if (_options.FixedStep && _warmUp is { IsFinished: false })
            {
                // A fixed-step run is the same run on any machine: its first step waits for the hidden game, however
                // long that takes on this one, instead of loading for more frames.
                WaitForWarmUp(world, period);
                continue;
            }
            frame++;
            var measured = _pacer.BeginFrame(period);
            // The fade of a pause follows the wall clock; the game's frames are fixed only while it plays.
            var dt = _options.FixedStep && !paused ? FixedStepSeconds : measured;
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();

            _timer.BeginUpdate();
            IReadOnlyList<ScriptStep> hostSteps = [];
            var scripted = Scripted;
            if (scripted) hostSteps = _script!.Apply(world, world.Clock.UnscaledTime);
            else _feeder.Feed(world.Input, pointerButton: !_overlay!.HandleMouse(world.Platform.DebugConsole, _feeder));
            _warmUp?.Poll();
            foreach (var step in hostSteps)
                if (step.Command == ScriptCommand.Size) _scriptSize = ((int)step.Point.X, (int)step.Point.Y);
            // A script lays the game out for the screen it names, whatever the window manager made of the window.
            var screen = _scriptSize ?? (width, height);
            world.Screen.SetSize(screen.Width, screen.Height);
            world.Input.FeedFocus(focused);
            world.Step(dt);
            if (_fullScreenAsked) ToggleFullScreen();
            else if (!IsFullScreen && !minimised) KeepWindowedFrame();
            _fullScreenAsked = false;
            _timer.EndUpdateBeginDraw();

            if (!minimised)
            {
                Raylib.BeginDrawing();
                // Drawn in the window's own pixels: Raylib's scaling of a high-density window is undone.
                Rlgl.LoadIdentity();
                _warmUp?.DrawHandedOver(_frame!, world);
                _frame!.Draw(world, width, height);
                _overlay!.Draw(world.Platform.DebugConsole, width, height);
                Rlgl.DrawRenderBatchActive();
            }
            _timer.EndDraw();
            // The player can act once the loading scene and its cover have gone.
            if (_timer.FirstPlayable < 0 && GameBootstrap.IsPlayable(world)) _timer.MarkPlayable();

            string? quit = null;
            for (var i = 0; i < hostSteps.Count; i++)
            {
                var step = hostSteps[i];
                if (step.Command == ScriptCommand.Screenshot && !minimised) Capture(step.Argument);
                else if (step.Command == ScriptCommand.Quit) quit ??= $"the script quit (line {step.Line})";
            }
            if (!minimised && _options.ScreenshotsDirectory is { } folder && _options.Every > 0 && frame % _options.Every == 0)
                Capture(ScreenshotWriter.Numbered(folder, frame));
            if (quit is null && _options.Frames is { } limit && frame >= limit) quit = $"{limit} frames were asked for";
            // A recording cut short (the run it recorded crashed) has no quit: the replay ends with its last line.
            if (quit is null && _options.Replay is not null && _script!.IsFinished) quit = "the recording ended";
            if (!minimised && quit is not null && _options.Screenshot is { } last) Capture(last);
            // Ending the drawing polls the window once; minimised, the host polls it.
            if (minimised) Raylib.PollInputEvents();
            else Raylib.EndDrawing();
            _timer.Shown();
            _frameTimes?.Frame(frame, _timer.LastUpdateMs, _timer.LastDrawMs, world.Scenes.ActiveScene?.Name);
            AfterPoll();
            if (quit is not null) return (frame, quit);
            // The frames the cover hides as play begins go by at once: they only make the player wait.
            if (_timer.FirstPlayable < 0 && (GameBootstrap.IsHandingOver(world) || _warmUp is { IsFinished: true, IsDone: false })) continue;
            _pacer.WaitForNextFrame(period, _pollWindow, _closeWasRequested);
        }
    }

    private bool Scripted => _script is { IsFinished: false };

    private bool StartRecording(World world, string path, int seed)
    {
        try
        {
            _recordFile = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write the recording {path}: {e.Message}");
            return false;
        }
        _recordFile.Write(new RecordingHeader(seed, world.Screen.Width, world.Screen.Height, _options.StartScene, _startSave).Format());
        _inputRecorder = InputRecorder.Attach(world, _recordFile);
        Log.Info($"Recording the input to {path}");
        return true;
    }

    private static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static WindowState Windowed()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowState((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    private static IReadOnlyList<ScreenRect> Monitors()
    {
        var monitors = new List<ScreenRect>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new ScreenRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return monitors;
    }

    /// <summary>Puts the window back where it was, on a monitor that is there now; gives its windowed frame.</summary>
    private static WindowState Restore(WindowState remembered)
    {
        var placed = WindowPlacement.Clamp(remembered, Monitors());
        if (placed.Width != Raylib.GetScreenWidth() || placed.Height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(placed.Width, placed.Height);
        Raylib.SetWindowPosition(placed.X, placed.Y);
        Log.Info($"The window is back at {placed.X},{placed.Y}, {placed.Width}x{placed.Height}{(placed.Maximised ? ", maximised" : "")}{(placed.FullScreen ? ", full screen" : "")}.");
        // Maximised over the frame it came from, which un-maximising gives back.
        if (placed.Maximised) Raylib.MaximizeWindow();
        if (placed.FullScreen) Raylib.ToggleBorderlessWindowed();
        return placed with { FullScreen = false, Maximised = false };
    }

    /// <summary>The frame a window comes back to: a maximised one keeps the frame it had before.</summary>
    private void KeepWindowedFrame()
    {
        _maximised = Raylib.IsWindowMaximized();
        if (!_maximised) _windowed = Windowed();
    }

    private void ToggleFullScreen()
    {
        if (!IsFullScreen) KeepWindowedFrame();
        Raylib.ToggleBorderlessWindowed();
        Log.Info(IsFullScreen ? "Full screen (F11 for a window)." : "Back in a window.");
        KeepWindowState();
    }

    private void KeepWindowState()
    {
        // A size given on the command line (or by a recording) is for that run: the player's own window stays remembered.
        if (!_windowOpen || _options.WindowGiven) return;
        (_windowed with { FullScreen = IsFullScreen, Maximised = _maximised }).Save(_options.DataDirectory);
    }

    /// <summary>The VERSION file's number the program was built with, for a player's log to say which build it is.</summary>
    public static string Version
        => (typeof(DesktopHost).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
                .FirstOrDefault() as System.Reflection.AssemblyInformationalVersionAttribute)?.InformationalVersion.Split('+')[0] ?? "?";

    private void PollWindow()
    {
        Raylib.PollInputEvents();
        AfterPoll();
    }

    private void WaitForWarmUp(World world, float period)
    {
        _pacer.BeginFrame(period);
        Raylib.BeginDrawing();
        Rlgl.LoadIdentity();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _warmUp!.DrawHandedOver(_frame!, world);
        Raylib.EndDrawing();
        if (Raylib.WindowShouldClose()) _closeRequested = true;
        _windowInput.Skip();
        _pacer.WaitForNextFrame(period, _pollWindow, _closeWasRequested);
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
        _inputRecorder?.Finish();
        _recordFile?.Dispose();
        _frameTimes?.Dispose();
        _audio?.Dispose();
        _text?.Dispose();
        _atlas?.Dispose();
        if (_windowOpen) Raylib.CloseWindow();
    }
}
