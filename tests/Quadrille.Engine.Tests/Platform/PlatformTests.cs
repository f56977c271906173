/*
 * Exercises the desktop versions of the platform services: analytics, haptics, debug console,
 * review requests and data folders. Most tests reach a service through the world's Platform, act
 * on it, step the world when frame or time matters, then check both the service's own record and
 * the captured log. The constructor builds a seeded world on a private folder and adds a log sink,
 * and Dispose undoes these in reverse order. Analytics tests also read the files back, since their
 * format and size limit are part of what is promised.
 */
using System.Text.Json;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Platform;
using Xunit;

namespace Quadrille.Engine.Tests.Platform;

public sealed class PlatformTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quadrille-platform-" + Guid.NewGuid().ToString("N"));
    private readonly World _world;
    private readonly CaptureLogSink _log = new();

    public PlatformTests()
    {
        _world = new World(new WorldOptions { Seed = 1, DataDirectory = _dir });
        // Log is static, so this sink outlives the instance unless Dispose removes it again.
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _world.Dispose();
        // Not every test causes the folder to be created, and Directory.Delete throws when it is
        // missing.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Analytics_events_are_appended_as_json_lines_stamped_with_game_time_and_frame()
    {
        var analytics = _world.Platform.Analytics;
        // Half a second makes 30 frames of 1/60 s, which is the frame and time expected on the
        // first event. The single step further down makes the next one frame 31.
        _world.StepSeconds(0.5f);
        analytics.LevelStarted(7);
        _world.Step(1f / 60f);
        analytics.DesignEvent("Booster:Used:Bomb:Level 7", 7f);
        analytics.DesignEvent("SoundChangedTo:True");
        analytics.DesignEvent("FakeRV:Close:Bomb:Level 7:TimeLeft", 2.5f);
        // Covers two hazards of writing JSON: quotes inside a name must be escaped, and NaN has no
        // JSON number form.
        analytics.DesignEvent("Broken \"value\"", float.NaN);
        analytics.LevelFinished(true, 1234, 7);

        var path = Path.Combine(_dir, PlatformServices.AnalyticsFileName);
        var lines = File.ReadAllLines(path);
        Assert.Equal(6, lines.Length);
        // Parsing each line on its own proves that a line is a complete JSON object.
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();

        Assert.Equal("LevelStarted", docs[0].GetProperty("kind").GetString());
        Assert.Equal(7, docs[0].GetProperty("level").GetInt32());
        Assert.Equal(30, docs[0].GetProperty("frame").GetInt64());
        Assert.Equal(0.5, docs[0].GetProperty("time").GetDouble(), 3);
        Assert.Equal(31, docs[1].GetProperty("frame").GetInt64());

        Assert.Equal("Booster:Used:Bomb:Level 7", docs[1].GetProperty("name").GetString());
        Assert.Equal(7f, docs[1].GetProperty("number").GetSingle());
        // An event sent without a number leaves the property out, while the NaN event below keeps
        // it with a null value. Readers can tell the two apart.
        Assert.False(docs[2].TryGetProperty("number", out _));
        Assert.Equal(2.5f, docs[3].GetProperty("number").GetSingle());
        Assert.Equal("Broken \"value\"", docs[4].GetProperty("name").GetString());
        Assert.Equal(JsonValueKind.Null, docs[4].GetProperty("number").ValueKind);

        Assert.True(docs[5].GetProperty("completed").GetBoolean());
        Assert.Equal(1234, docs[5].GetProperty("score").GetInt32());

        var desktop = Assert.IsType<DesktopAnalytics>(analytics);
        // The service also keeps its events in memory, one for each line in the file.
        Assert.Equal(6, desktop.Events.Count);
        Assert.True(_log.Contains("Booster:Used:Bomb:Level 7", LogLevel.Info));
    }

    [Fact]
    public void An_analytics_file_that_cannot_be_written_is_logged_and_play_goes_on()
    {
        // A folder where the file should be makes every append fail.
        var path = Path.Combine(_dir, "blocked");
        Directory.CreateDirectory(path);
        var analytics = new DesktopAnalytics(path);
        analytics.LevelStarted(1);
        analytics.LevelStarted(2);
        // Both events stay in memory although neither append succeeded, so recording does not
        // depend on the file.
        Assert.Equal(2, analytics.Events.Count);
        Assert.True(_log.Contains("Analytics write failed", LogLevel.Error));
    }

    [Fact]
    public void A_full_analytics_file_moves_aside_to_one_older_file_and_whole_lines_are_never_split()
    {
        var path = Path.Combine(_dir, PlatformServices.AnalyticsFileName);
        Directory.CreateDirectory(_dir);
        const long max = 400;
        var analytics = new DesktopAnalytics(path, maxFileBytes: max);
        // Forty events are far more than two files of 400 bytes can hold, so the file moves aside
        // several times and the earliest events are dropped.
        for (var i = 0; i < 40; i++) analytics.DesignEvent($"Event:{i}", i);

        var older = Path.Combine(_dir, "analytics.1.jsonl");
        Assert.Equal(older, analytics.OlderFilePath);
        Assert.InRange(new FileInfo(path).Length, 1, max);
        // The older file was moved when the next line no longer fitted, so it must be at least
        // half full. A lower figure would mean it moved too early.
        Assert.InRange(new FileInfo(older).Length, max / 2, max);
        // Ascending order puts the name with ".1" first, so reversing gives the current file and
        // then the older one. The exact match also rules out a third file.
        Assert.Equal([path, older], Directory.GetFiles(_dir, "analytics*").Order().Reverse());
        // The two files hold the latest events, oldest first, each line a whole object.
        var numbers = File.ReadAllLines(older).Concat(File.ReadAllLines(path))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("number").GetInt32()).ToList();
        // The survivors must be an unbroken run ending at 39. If 9 lines remain, the expected
        // numbers are 31 to 39.
        Assert.Equal(Enumerable.Range(40 - numbers.Count, numbers.Count), numbers);
        Assert.True(_log.Contains("Analytics file reached", LogLevel.Info));

        // The next run goes on counting from what is on the disk.
        var lines = File.ReadAllLines(path).Length;
        var again = new DesktopAnalytics(path, maxFileBytes: max);
        var before = new FileInfo(path).Length;
        // Length of the line about to be written, plus one for the newline. The text is plain
        // ASCII, so characters and bytes agree.
        var line = DesktopAnalytics.ToJsonLine(new AnalyticsEvent(AnalyticsEventKind.Design, "Event:40", null, null, null, 40, 0, 0)).Length + 1;
        again.DesignEvent("Event:40", 40);
        // Either outcome is right, depending on the room left. With 350 bytes present and a
        // 60-byte line, 410 exceeds 400, so the file moves aside and the new one holds a single
        // line. With 300 present the line is appended.
        Assert.Equal(before + line <= max ? lines + 1 : 1, File.ReadAllLines(path).Length);
        Assert.InRange(new FileInfo(path).Length, 1, max);
    }

    [Fact]
    public void Haptics_are_recorded_in_order_with_their_kind_and_logged()
    {
        var haptics = Assert.IsType<DesktopHaptics>(_world.Platform.Haptics);
        // Unsupported haptics are still recorded, so play code can call Play without asking first.
        Assert.False(haptics.IsSupported);
        foreach (var kind in Enum.GetValues<HapticFeedback>()) haptics.Play(kind);
        _world.Step(1f / 60f);
        haptics.Play(HapticFeedback.HeavyImpact);

        // Pins the number of kinds, so adding one fails here and prompts an update of the list
        // below.
        Assert.Equal(7, Enum.GetValues<HapticFeedback>().Length);
        // Enum.GetValues yields kinds by numeric value, so this also fixes their order. The second
        // HeavyImpact is the extra call made after the step, hence frame 1 for the last entry.
        Assert.Equal(
            new[] { HapticFeedback.Selection, HapticFeedback.Success, HapticFeedback.Warning, HapticFeedback.Failure,
                HapticFeedback.LightImpact, HapticFeedback.MediumImpact, HapticFeedback.HeavyImpact, HapticFeedback.HeavyImpact },
            haptics.Played.Select(p => p.Kind));
        Assert.Equal(2, haptics.Count(HapticFeedback.HeavyImpact));
        Assert.Equal(1, haptics.Played[^1].Frame);
        Assert.True(_log.Contains("Haptic: MediumImpact"));
    }

    [Fact]
    public void The_debug_console_keeps_options_in_the_order_added_grouped_and_runs_them()
    {
        var console = Assert.IsType<DesktopDebugConsole>(_world.Platform.DebugConsole);
        var ran = new List<string>();
        console.AddOption("VHwithN", "AB", () => ran.Add("VHwithN"));
        console.AddOption("VHonly", "AB", () => ran.Add("VHonly"));
        console.AddOption("Level+", "Level", () => ran.Add("Level+"));
        console.AddOption("100 Coin", "Gameplay", () => throw new InvalidOperationException("coins broke"));
        console.AddOption("Normal", "Theme", () => ran.Add("Normal"));
        var chrismas = console.AddOption("Chrismas", "Theme", () => ran.Add("Chrismas"));

        Assert.Equal(new[] { "VHwithN", "VHonly", "Level+", "100 Coin", "Normal", "Chrismas" }, console.Options.Select(o => o.Label));
        // Groups appear in the order of their first option, not alphabetically.
        Assert.Equal(new[] { "AB", "Level", "Gameplay", "Theme" }, console.Groups);
        Assert.Equal(new[] { "Normal", "Chrismas" }, console.InGroup("Theme").Select(o => o.Label));

        // A scene loaded again adds the same options: the action is replaced where it stands.
        Assert.Same(chrismas, console.AddOption("Chrismas", "Theme", () => ran.Add("Chrismas again")));
        Assert.Equal(6, console.Options.Count);

        Assert.True(console.Run("VHonly"));
        // True means the option was found, not that it succeeded: the exception is caught and
        // logged, so a broken option cannot stop the game. An unknown label gives false.
        Assert.True(console.Run("100 Coin"));
        Assert.True(console.Run(chrismas));
        Assert.False(console.Run("Missing"));
        Assert.Equal(new[] { "VHonly", "Chrismas again" }, ran);
        Assert.True(_log.Contains("coins broke", LogLevel.Error));

        Assert.False(console.IsOpen);
        console.BindToggleKey(_world.Input);
        // The key is fed as input but handled during the following Step, so IsOpen changes only
        // after it.
        _world.Input.FeedKey(console.ToggleKey, true);
        _world.Step(1f / 60f);
        Assert.True(console.IsOpen);
        // The key must be released before it can count as a new press. Release and press both
        // arrive before one step, and the press is still seen.
        _world.Input.FeedKey(console.ToggleKey, false);
        _world.Input.FeedKey(console.ToggleKey, true);
        _world.Step(1f / 60f);
        Assert.False(console.IsOpen);
        console.Toggle();
        Assert.True(console.IsOpen);

        // Index 2 is "Level+", the sole option in "Level", so its group disappears along with it.
        console.RemoveOption(console.Options[2]);
        Assert.Equal(new[] { "AB", "Gameplay", "Theme" }, console.Groups);
    }

    [Fact]
    public async Task A_review_request_is_logged_and_counted_and_its_steps_answer_with_the_set_codes()
    {
        var review = Assert.IsType<DesktopReviewService>(_world.Platform.Review);
        review.RequestReview();
        review.RequestReview();
        Assert.Equal(2, review.RequestCount);
        Assert.True(_log.Contains("Review requested"));

        var flow = await review.RequestReviewFlowAsync();
        Assert.Equal(ReviewErrorCode.NoError, flow.Error);
        Assert.NotNull(flow.Info);
        Assert.Equal(ReviewErrorCode.NoError, await review.LaunchReviewFlowAsync(flow.Info!));

        // Sets the answer for later flow requests, which lets a test play a failure without a
        // network.
        review.RequestResult = ReviewErrorCode.NetworkError;
        var failed = await review.RequestReviewFlowAsync();
        Assert.Equal(ReviewErrorCode.NetworkError, failed.Error);
        Assert.Null(failed.Info);
        // The two plain requests are not counted here, whereas the failed flow is. Only the first
        // flow was launched.
        Assert.Equal(2, review.FlowRequestCount);
        Assert.Equal(1, review.LaunchCount);
    }

    [Fact]
    public void Services_can_be_swapped_for_a_test_double_but_never_for_none()
    {
        var haptics = new DesktopHaptics();
        _world.Platform.Haptics = haptics;
        Assert.Same(haptics, _world.Platform.Haptics);
        // Refusing null in the setter lets callers use a service without a null check.
        Assert.Throws<ArgumentNullException>(() => _world.Platform.Analytics = null!);
        Assert.Equal(_dir, _world.Platform.PersistentDataPath);
        Assert.Equal(PlatformKind.Desktop, _world.Platform.Kind);
        Assert.False(_world.Platform.IsMobile);
    }

    /// <summary>
    /// On Linux the XDG folder is used only if it is an absolute path; otherwise the folder falls
    /// under .local/share in the home folder. macOS ignores XDG even when it is set.
    /// </summary>
    [Theory]
    [InlineData(DataFolderOs.Linux, "/data/xdg", "/home/ann", "/data/xdg/quadrille")]
    [InlineData(DataFolderOs.Linux, null, "/home/ann", "/home/ann/.local/share/quadrille")]
    [InlineData(DataFolderOs.Linux, "", "/home/ann", "/home/ann/.local/share/quadrille")]
    [InlineData(DataFolderOs.Linux, "relative/dir", "/home/ann", "/home/ann/.local/share/quadrille")]
    [InlineData(DataFolderOs.MacOS, "/data/xdg", "/Users/ann", "/Users/ann/Library/Application Support/quadrille")]
    public void The_default_data_folder_follows_the_platform_rules(DataFolderOs os, string? xdg, string home, string expected)
    {
        // Stands in for the real environment, so the cases for both systems run on any machine.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null };
        Assert.Equal(expected, DataFolders.Default("quadrille", Env, os));
    }
}
