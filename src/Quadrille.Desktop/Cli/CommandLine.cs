/*
 * Turns the argument array into a HostOptions and hands it to the host. Run builds the root
 * command and parses the arguments; if a parser or the validator reported an error, it prints the
 * errors and stops there. Otherwise Invoke calls the action set in Build, which passes the result
 * of Read to the run delegate and returns its exit code. The static option objects are also the
 * keys by which values are looked up, so Build, the validator and Read must use the same
 * instances. Value parsers judge one flag alone, while the validator judges flags in combination.
 */
using System.CommandLine;
using Quadrille.Desktop.Host;
using Quadrille.Game.Managers;

namespace Quadrille.Desktop.Cli;

/// <summary>The program's flags, read with System.CommandLine into <see cref="HostOptions"/>.</summary>
public static class CommandLine
{
    /// <summary>
    /// Nullable, so that a flag left out reads as null and the host sets no frame limit.
    /// </summary>
    private static readonly Option<int?> Frames = new("--frames") { Description = "Quit after N frames.", HelpName = "N" };
    private static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Write a PNG of the last frame before quitting (with --frames or a script that quits).", HelpName = "PATH" };
    private static readonly Option<string?> Screenshots = new("--screenshots") { Description = "Write a numbered PNG every N frames into DIR (with --every).", HelpName = "DIR" };
    private static readonly Option<int?> Every = new("--every") { Description = "Frames between two --screenshots pictures.", HelpName = "N" };
    private static readonly Option<string?> Script = new("--script") { Description = "Play timed pointer and key input from FILE.", HelpName = "FILE" };
    private static readonly Option<int?> Seed = new("--seed") { Description = "Seed of the game's random generator.", HelpName = "N" };
    private static readonly Option<string?> DataDir = new("--data-dir") { Description = "Folder for saves, the log and analytics (default: the XDG data folder + /quadrille).", HelpName = "DIR" };
    private static readonly Option<bool> CheckLevels = new("--check-levels") { Description = "Check the level tables and exit." };
    private static readonly Option<bool> FixedStep = new("--fixed-step") { Description = "Step 1/60 s per frame whatever the wall clock, for repeatable runs." };
    private static readonly Option<bool> Tutorial = new("--tutorial") { Description = "Start as a new player does, in a new data folder of its own: the tutorial opens (your save is not touched)." };
    private static readonly Option<bool> Verbose = new("--verbose") { Description = "Show every log line on the console, not only warnings and errors (the log file always has them all)." };
    /// <summary>
    /// The parser is attached here because a width and height pair has no built-in conversion from
    /// text.
    /// </summary>
    private static readonly Option<(int Width, int Height)?> Window = new("--window") { Description = "Open the window at W×H pixels instead of 540×960.", HelpName = "WxH", CustomParser = WindowSize };
    private static readonly Option<string?> RecordAudio = new("--record-audio") { Description = "Write the game's mixed sound to a WAV file as it runs (no sound device needed).", HelpName = "FILE" };
    private static readonly Option<string?> Scene = new("--scene") { Description = "Go from start-up straight to this scene (InfiniteScene, GameScene, MainMenu, TutorialScene).", HelpName = "NAME" };
    private static readonly Option<string?> FrameTimes = new("--frame-times") { Description = "Write one CSV line per frame to FILE: frame, when it was shown (monotonic clock, ns), update and draw ms.", HelpName = "FILE" };
    private static readonly Option<string?> Record = new("--record") { Description = "Write the input you play to FILE as a script (with --fixed-step), headed by the seed, window size and start save, for --replay.", HelpName = "FILE" };
    private static readonly Option<string?> Replay = new("--replay") { Description = "Play a --record FILE back with its seed, window size and save, in a new data folder.", HelpName = "FILE" };
    private static readonly Option<bool> NoPause = new("--no-pause") { Description = "Keep playing while the window is in the background, for this run (by default the game pauses and the music fades down; the settings' \"Pause When Away\" switch is left as it is)." };
    /// <summary>
    /// Stands in for --frames and switches the fixed step on; see Read.
    /// </summary>
    private static readonly Option<int?> BenchFrames = new("--bench-frames") { Description = "Run N frames with --fixed-step and print the host's frame times at exit.", HelpName = "N" };

    /// <summary>The scenes start-up can be sent to.</summary>
    public static readonly string[] SceneNames =
    [
        SceneController.InfiniteSceneName, SceneController.GameSceneName, SceneController.MainMenuSceneName, SceneController.TutorialSceneName,
    ];

    /// <summary>
    /// Sets the value parsers, the cross-flag checks and the action on the shared options. Nothing
    /// runs until the result is parsed and invoked, so a caller can pass its own delegate and look
    /// at the options it receives.
    /// </summary>
    public static RootCommand Build(Func<HostOptions, int> run)
    {
        var root = new RootCommand("Quadrille: drag shapes onto the grid, close boxes, clear lines.");
        // A new flag must be listed here as well as declared above, or the parser does not
        // recognise it.
        foreach (var o in new Option[] { Frames, Screenshot, Screenshots, Every, Script, Seed, DataDir, CheckLevels, FixedStep, BenchFrames, Window, Verbose, RecordAudio, Tutorial, Scene, FrameTimes, Record, Replay, NoPause })
            root.Options.Add(o);
        // These count frames, so zero and negative numbers are refused before they reach the
        // host's loop.
        foreach (var option in new[] { Frames, Every, BenchFrames }) option.CustomParser = PositiveNumber;
        // A seed has no range of its own: negative numbers and zero are accepted.
        Seed.CustomParser = AnyWholeNumber;
        // Any other name becomes a parse error, so it never reaches start-up.
        Scene.AcceptOnlyFromAmong(SceneNames);
        // Presence only: reading a value that failed to parse would throw here.
        root.Validators.Add(result =>
        {
            // No option here declares a default value, so a result exists only when the flag was
            // typed.
            bool Has(Option o) => result.GetResult(o) is not null;
            // The two flags work only as a pair, so either one alone is an error.
            if (Has(Screenshots) && !Has(Every)) result.AddError("--screenshots needs --every N.");
            if (Has(Every) && !Has(Screenshots)) result.AddError("--every needs --screenshots DIR.");
            // The picture is taken on the frame that ends the run, so something must end it: a
            // frame limit, which --bench-frames also sets, or a script. Closing the window leaves
            // the loop before any picture is taken.
            if (Has(Screenshot) && !Has(Frames) && !Has(BenchFrames) && !Has(Script))
                result.AddError("--screenshot needs --frames N (or a --script that quits).");
            // Each conflicting flag gets its own error: --replay with --seed and --window reports
            // two, so both can be removed in one go.
            if (Has(Replay))
                foreach (var o in new Option[] { Record, Script, Seed, Window, Scene, Tutorial })
                    if (Has(o)) result.AddError($"--replay takes the seed, window and start from its file; leave out {o.Name}.");
            // Read picks the tutorial's folder over --data-dir, so without this check the given
            // folder would be silently ignored.
            if (Has(Tutorial) && Has(DataDir))
                result.AddError("--tutorial plays in a new data folder of its own; leave out --data-dir (a new, empty --data-dir opens the tutorial as well).");
        });
        // Read is called only when the action is invoked, by which time Run has turned away every
        // parse with errors.
        root.SetAction(parse => run(Read(parse)));
        return root;
    }

    private static int? PositiveNumber(System.CommandLine.Parsing.ArgumentResult result) => WholeNumber(result, 1);

    /// <summary>
    /// With the lowest int as the limit, only text that is no 32-bit whole number fails.
    /// </summary>
    private static int? AnyWholeNumber(System.CommandLine.Parsing.ArgumentResult result) => WholeNumber(result, int.MinValue);

    // The parser's own message names a CLR type; a person wants the range.
    private static int? WholeNumber(System.CommandLine.Parsing.ArgumentResult result, int least)
    {
        // The flag's own name goes into the message, so one parser can serve several options.
        var name = (result.Parent as System.CommandLine.Parsing.OptionResult)?.Option.Name ?? "the value";
        // Anything but exactly one token gives an empty word, which fails to parse and ends in the
        // same error.
        var word = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // A number too large for an int, such as 2147483648, fails in TryParse; 0 for --frames
        // parses but falls below the least value of 1. Both go on to the error.
        if (int.TryParse(word, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= least) return n;
        result.AddError(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{name} takes a whole number from {least} to {int.MaxValue}, found '{word}'."));
        // This null is not mistaken for a flag left out, because the error added above stops Run
        // before Read.
        return null;
    }

    /// <summary>The smallest window the game is laid out for.</summary>
    public const int MinWindowSide = 100;

    /// <summary>
    /// Reads a size such as 800x600 into (800, 600); any other shape of text adds one error that
    /// quotes it.
    /// </summary>
    private static (int Width, int Height)? WindowSize(System.CommandLine.Parsing.ArgumentResult result)
    {
        var word = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // Either case of x separates the sides. "800" gives one part and "1x2x3" three, and both
        // fail the length check.
        var parts = word.Split('x', 'X');
        // NumberStyles.None takes digits only, so signs and spaces are refused: "-800x600" fails
        // here, not at the minimum. "540x99" parses but fails because its height is below 100.
        if (parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var h)
            && w >= MinWindowSide && h >= MinWindowSide)
            return (w, h);
        result.AddError($"--window must be WIDTHxHEIGHT in pixels, each at least {MinWindowSide}, found '{word}'.");
        return null;
    }

    /// <summary>Parses and runs; bad flags print their errors and give <see cref="ExitCodes.Usage"/>.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, Func<HostOptions, int>? run = null)
    {
        // Tests or other callers can pass a delegate to receive the options without opening a
        // window.
        var root = Build(run ?? DesktopHost.Run);
        var parse = root.Parse(args);
        // Errors are handled before Invoke, which would otherwise answer them with the library's
        // own output and exit code instead of the usage code.
        if (parse.Errors.Count > 0)
        {
            foreach (var e in parse.Errors) error.WriteLine(e.Message);
            error.WriteLine("Run with --help to see the flags.");
            return ExitCodes.Usage;
        }
        // Runs the action, or the library's own one for --help, and sends the library's text to
        // the given writers.
        return parse.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>
    /// Needs a parse without errors, since GetValue throws for a value that failed to parse.
    /// </summary>
    private static HostOptions Read(ParseResult parse)
    {
        // The benchmark's count wins over --frames: with --frames 100 and --bench-frames 300 the
        // run lasts 300 frames.
        var bench = parse.GetValue(BenchFrames);
        var tutorial = parse.GetValue(Tutorial);
        // Flags left out become the values the host takes as off: Every is 0 and paths are null.
        // The window falls back to the default size, and WindowGiven keeps the difference between
        // that and the same size typed by hand.
        return new HostOptions
        {
            Frames = bench ?? parse.GetValue(Frames),
            Screenshot = FullPath(parse.GetValue(Screenshot)),
            ScreenshotsDirectory = FullPath(parse.GetValue(Screenshots)),
            Every = parse.GetValue(Every) ?? 0,
            Script = FullPath(parse.GetValue(Script)),
            Seed = parse.GetValue(Seed),
            DataDirectory = tutorial ? DataFolder.NewTutorialFolder() : DataFolder.Resolve(parse.GetValue(DataDir), Environment.GetEnvironmentVariable),
            DataDirectoryGiven = !string.IsNullOrWhiteSpace(parse.GetValue(DataDir)),
            CheckLevels = parse.GetValue(CheckLevels),
            // A recording is timed in frames of 1/60 s, so it is played and replayed at that fixed step.
            FixedStep = parse.GetValue(FixedStep) || bench is not null || parse.GetValue(Record) is not null || parse.GetValue(Replay) is not null,
            Record = FullPath(parse.GetValue(Record)),
            Replay = FullPath(parse.GetValue(Replay)),
            NoPause = parse.GetValue(NoPause),
            WindowGiven = parse.GetValue(Window) is not null,
            Tutorial = tutorial,
            Bench = bench is not null,
            Verbose = parse.GetValue(Verbose),
            WindowWidth = parse.GetValue(Window)?.Width ?? DesktopHost.DefaultWidth,
            WindowHeight = parse.GetValue(Window)?.Height ?? DesktopHost.DefaultHeight,
            RecordAudio = FullPath(parse.GetValue(RecordAudio)),
            StartScene = parse.GetValue(Scene),
            FrameTimes = FullPath(parse.GetValue(FrameTimes)),
        };
    }

    /// <summary>
    /// Relative paths are fixed against the current directory now, and null stays null to mean that
    /// the flag was not given.
    /// </summary>
    private static string? FullPath(string? path) => path is null ? null : Path.GetFullPath(path);
}
