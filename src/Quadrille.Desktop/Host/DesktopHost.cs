using Quadrille.Desktop.Audio;
using Quadrille.Desktop.Cli;
using Quadrille.Desktop.Rendering;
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

    private readonly HostOptions _options;
    private readonly InputScriptPlayer? _script;
    private readonly InputFeeder _feeder = new();
    private readonly FrameTimer _timer = new();
    private SpriteAtlas? _atlas;
    private TextRenderer? _text;
    private RaylibAudioBackend? _audio;
    private FrameRenderer? _frame;
    private DebugOverlay? _overlay;
    private World? _world;
    private bool _windowOpen;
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

        if (DisplayCheck.WhyNoDisplay(Environment.GetEnvironmentVariable) is { } why)
        {
            Console.Error.WriteLine(why);
            return ExitCodes.NoWindow;
        }

        try
        {
            Directory.CreateDirectory(options.DataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot use the data folder {options.DataDirectory}: {e.Message}");
            return ExitCodes.Crash;
        }

        // The program's one log, which its world writes to as well.
        Log.Use(new LogHub());
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        FileLogSink? file = null;
        try
        {
            file = new FileLogSink(DataFolder.LogFile(options.DataDirectory));
            Log.AddSink(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No log file ({e.Message}); logging to the console only.");
        }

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
            if (file is not null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }
        }
    }

    private int RunToEnd()
    {
        RaylibLog.Attach();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, GameInfo.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Cannot open the game's window: the display refused an OpenGL window (see the raylib lines above in the log).");
            return ExitCodes.NoWindow;
        }
        _windowOpen = true;
        Raylib.SetWindowMinSize(DefaultWidth / 3, DefaultHeight / 3);
        Raylib.SetTargetFPS(TargetFps);
        // Escape is the phone's back button to the game, not a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);

        _atlas = new SpriteAtlas();
        _text = new TextRenderer(FontFinder.Find(bold: false), FontFinder.Find(bold: true));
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
        SynthesisedClips.Register(_world.Audio);
        if (_audio is not null) _world.Audio.UseBackend(_audio);
        if (_world.Platform.DebugConsole is DesktopDebugConsole console) console.BindToggleKey(_world.Input);
        Log.Info($"Quadrille: data folder {_options.DataDirectory}, seed {seed}{(_options.FixedStep ? ", fixed step" : "")}");

        try
        {
            GameBootstrap.Start(_world, _options.StartScene);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Cannot read the game's content");
            return ExitCodes.Content;
        }

        long frames;
        string reason;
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
        if (_options.Bench)
        {
            var report = _timer.Report();
            Console.WriteLine(report);
            Log.Info(report);
        }
        return _screenshotFailed ? ExitCodes.Crash : ExitCodes.Ok;
    }

    private (long Frames, string Reason) Loop(World world)
    {
        long frame = 0;
        while (true)
        {
            if (Raylib.WindowShouldClose()) return (frame, "the window was closed");
            frame++;
            var dt = _options.FixedStep ? FixedStepSeconds : Raylib.GetFrameTime();
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            world.Screen.SetSize(width, height);

            _timer.BeginUpdate();
            IReadOnlyList<ScriptStep> hostSteps = [];
            if (_script is { IsFinished: false }) hostSteps = _script.Apply(world, world.Clock.UnscaledTime);
            else _feeder.Feed(world.Input, pointerButton: !_overlay!.HandleMouse(world.Platform.DebugConsole));
            world.Step(dt);
            _timer.EndUpdateBeginDraw();

            Raylib.BeginDrawing();
            _frame!.Draw(world, width, height);
            _overlay!.Draw(world.Platform.DebugConsole, width, height);
            Rlgl.DrawRenderBatchActive();
            _timer.EndDraw();

            string? quit = null;
            foreach (var step in hostSteps)
            {
                if (step.Command == ScriptCommand.Screenshot) Capture(step.Argument);
                else if (step.Command == ScriptCommand.Quit) quit ??= $"the script quit (line {step.Line})";
            }
            if (_options.ScreenshotsDirectory is { } folder && _options.Every > 0 && frame % _options.Every == 0)
                Capture(ScreenshotWriter.Numbered(folder, frame));
            if (quit is null && _options.Frames is { } limit && frame >= limit) quit = $"{limit} frames were asked for";
            if (quit is not null && _options.Screenshot is { } last) Capture(last);
            Raylib.EndDrawing();
            if (quit is not null) return (frame, quit);
        }
    }

    private void Capture(string path)
    {
        if (!ScreenshotWriter.Write(path)) _screenshotFailed = true;
    }

    public void Dispose()
    {
        _world?.Dispose();
        _frame?.Dispose();
        _audio?.Dispose();
        _text?.Dispose();
        _atlas?.Dispose();
        if (_windowOpen) Raylib.CloseWindow();
    }
}
