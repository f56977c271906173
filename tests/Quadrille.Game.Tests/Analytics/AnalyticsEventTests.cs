/*
 * Pins down what AnalyticsManager sends and logs for each call, using the game installed without a
 * scene. A test gets an AnalyticsApp, usually fires a level start to fix the mode, makes its
 * calls, and then reads the events recorded by the desktop analytics, the info log or the
 * analytics file. Mission events carry the saved level plus one and endless events carry -1.
 * Describe turns an event into a short string for comparison, and the other analytics tests use it
 * too.
 */
using System.Globalization;
using System.Text.Json;
using Quadrille.Engine.Platform;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GamePlay.Analytics;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game.Tests.Analytics;

public class AnalyticsEventTests
{
    /// <summary>
    /// The theory rows name a call by its key here, which keeps delegates out of the test data. A
    /// key must match its row exactly, since a missing one throws at the lookup. The number in a
    /// key is only a label; the argument passed is the one in the lambda.
    /// </summary>
    private static readonly Dictionary<string, Action<AnalyticsManager>> Calls = new()
    {
        ["RVClicked Bomb"] = m => m.FireRVClickedEvent("Bomb"),
        ["RVClicked Revive"] = m => m.FireRVClickedEvent("Revive"),
        ["RVCancelled 3 Bomb"] = m => m.FireRVCancelledEvent(3f, "Bomb"),
        ["RVCancelled 2.5 Shuffle"] = m => m.FireRVCancelledEvent(2.5f, "Shuffle"),
        ["RVClaimed Undo"] = m => m.FireRVClaimed("Undo"),
        ["CoinClaimed Revive"] = m => m.FireCoinClaimed("Revive"),
        ["CoinClaimed Fireworks"] = m => m.FireCoinClaimed("Fireworks"),
        ["BoosterUsed Bomb"] = m => m.FireBoosterUsed("Bomb"),
        ["BoosterUsed Undo"] = m => m.FireBoosterUsed("Undo"),
        ["GameLeft 42"] = m => m.FireGameLeftWhilePlayEvent(42),
        ["GameLeft 5"] = m => m.FireGameLeftWhilePlayEvent(5),
        ["Sound True"] = m => m.FireSoundChangeEvent(true),
        ["Sound False"] = m => m.FireSoundChangeEvent(false),
        ["Music True"] = m => m.FireMusicChangeEvent(true),
        ["Music False"] = m => m.FireMusicChangeEvent(false),
        ["Color Gold"] = m => m.FireColorChangeEvent(ColorsSO.ColorNames.Gold),
        ["Color Cyan"] = m => m.FireColorChangeEvent(ColorsSO.ColorNames.Cyan),
    };

    /// <summary>
    /// Each row: the call, the mode and saved level of the level start before it, the design events sent ("name",
    /// or "name = number"), and the one log line it writes (empty: none).
    /// </summary>
    public static TheoryData<string, LevelMode, int, string[], string> DesignEvents => new()
    {
        { "RVClicked Bomb", LevelMode.Misson, 6, ["FakeRV:RVClicked:Bomb:Level 7 = 7"], "RV Clicked In Level 7 :Bomb" },
        { "RVClicked Revive", LevelMode.Infinite, 6, ["FakeRV:RVClicked:Revive:Level -1 = -1"], "RV Clicked In Level -1 :Revive" },
        {
            "RVCancelled 3 Bomb", LevelMode.Misson, 6,
            ["FakeRV:Close:Bomb:Level 7:TimeLeft = 3", "FakeRV:Close:Bomb:Level 7 = 7"],
            "RV Closed Without Completing in Level 7 at 3 seconds:Bomb"
        },
        {
            "RVCancelled 2.5 Shuffle", LevelMode.Infinite, 0,
            ["FakeRV:Close:Shuffle:Level -1:TimeLeft = 2.5", "FakeRV:Close:Shuffle:Level -1 = -1"],
            "RV Closed Without Completing in Level -1 at 2.5 seconds:Shuffle"
        },
        { "RVClaimed Undo", LevelMode.Misson, 0, ["FakeRV:RVSpent:Undo:Level 1 = 1"], "" },
        { "CoinClaimed Revive", LevelMode.Misson, 2, ["FakeRV:CoinSpent:Revive:Level 3 = 3"], "RV Claimed With Coin in Level 3:Revive" },
        { "CoinClaimed Fireworks", LevelMode.Infinite, 2, ["FakeRV:CoinSpent:Fireworks:Level -1 = -1"], "RV Claimed With Coin in Level -1:Fireworks" },
        { "BoosterUsed Bomb", LevelMode.Misson, 6, ["Booster:Used:Bomb:Level 7 = 7"], "booster used in 7 : Bomb" },
        { "BoosterUsed Undo", LevelMode.Infinite, 6, ["Booster:Used:Undo:Level -1 = -1"], "booster used in -1 : Undo" },
        { "GameLeft 42", LevelMode.Misson, 6, ["LeftGameWhilePlay:Level 7:Time = 42"], "Game left while play in Level 7 at 42 seconds" },
        { "GameLeft 5", LevelMode.Infinite, 6, ["LeftGameWhilePlay:Level -1:Time = 5"], "Game left while play in Level -1 at 5 seconds" },
        { "Sound True", LevelMode.Misson, 6, ["SoundChangedTo:True"], "Sound changed event fired: True" },
        { "Sound False", LevelMode.Infinite, 6, ["SoundChangedTo:False"], "Sound changed event fired: False" },
        { "Music True", LevelMode.Misson, 6, ["MusicChangedTo:True"], "Music changed event fired: True" },
        { "Music False", LevelMode.Misson, 6, ["MusicChangedTo:False"], "Music changed event fired: False" },
        { "Color Gold", LevelMode.Misson, 6, ["ColorChangedTo:Gold"], "Color changed event fired: Gold" },
        { "Color Cyan", LevelMode.Infinite, 6, ["ColorChangedTo:Cyan"], "Color changed event fired: Cyan" },
    };

    [Theory]
    [MemberData(nameof(DesignEvents))]
    public void Every_design_event_has_its_texts_and_numbers(string call, LevelMode mode, int savedLevel, string[] sent, string logLine)
    {
        using var app = new AnalyticsApp();
        app.StartLevel(mode, savedLevel);
        // StartLevel empties the log but leaves its own LevelStarted in the platform's list, so
        // the count is taken here and only later events are examined.
        var before = app.Platform.Events.Count;

        Calls[call](app.Manager);

        var events = app.Platform.Events.Skip(before).ToList();
        Assert.All(events, e => Assert.Equal(AnalyticsEventKind.Design, e.Kind));
        // The order matters as well as the content: a cancelled video must send its TimeLeft event
        // before the plain Close event.
        Assert.Equal(sent, events.Select(Describe));
        // Info lines starting with "Analytics " are set aside, so what remains must be exactly the
        // one line expected from the call, or nothing when the row's text is empty, as for
        // RVClaimed.
        var own = app.Infos.Where(m => !m.StartsWith("Analytics ", StringComparison.Ordinal)).ToList();
        Assert.Equal(logLine == "" ? [] : [logLine], own);
    }

    /// <summary>
    /// A null completed marks a level start, which carries no score either. The level sent is the
    /// saved level plus one in mission mode, so 9 gives 10, and -1 in endless mode whatever is
    /// saved. A score of 0 is a real value and must arrive as 0, not null.
    /// </summary>
    public static TheoryData<string, LevelMode, int, bool?, int?, int, string> LevelEvents => new()
    {
        // call, mode, saved level, completed, score, level sent, log line
        { "Start", LevelMode.Misson, 0, null, null, 1, "Start Level 1" },
        { "Start", LevelMode.Infinite, 4, null, null, -1, "Start Level -1" },
        { "Win 1200", LevelMode.Misson, 6, true, 1200, 7, "Win Level 7" },
        { "Win 40", LevelMode.Infinite, 6, true, 40, -1, "Win Level -1" },
        { "Lost 300", LevelMode.Misson, 9, false, 300, 10, "Lost Level 10" },
        { "Lost 0", LevelMode.Infinite, 9, false, 0, -1, "Lost Level -1" },
    };

    [Theory]
    [MemberData(nameof(LevelEvents))]
    public void Level_starts_and_ends_go_to_the_publisher_report_with_the_level_and_score(
        string call, LevelMode mode, int savedLevel, bool? completed, int? score, int level, string logLine)
    {
        using var app = new AnalyticsApp();
        app.StartLevel(mode, savedLevel);
        var before = app.Platform.Events.Count;

        var words = call.Split(' ');
        // "Win 1200" splits into the action and its score. "Start" has no second word, so the
        // value falls back to 0 and goes unused.
        var value = words.Length > 1 ? int.Parse(words[1], CultureInfo.InvariantCulture) : 0;
        switch (words[0])
        {
            case "Start": app.Manager.FireLevelStart(); break;
            case "Win": app.Manager.FireLevelWin(value); break;
            case "Lost": app.Manager.FireLevelLost(value); break;
        }

        // The level start fired during setup is skipped, so a "Start" row sees only the second
        // one. Single also fails if the call sends more than one event.
        var e = Assert.Single(app.Platform.Events.Skip(before));
        Assert.Equal(completed is null ? AnalyticsEventKind.LevelStarted : AnalyticsEventKind.LevelFinished, e.Kind);
        Assert.Equal((level, completed, score), (e.Level, e.Completed, e.Score));
        Assert.Null(e.Name);
        Assert.Equal([logLine], app.Infos.Where(m => !m.StartsWith("Analytics ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Two sources are involved: the mode is remembered from the last FireLevelStart, while the
    /// level number is worked out from the save at the moment of each event. Switching the mode
    /// alone therefore changes nothing until the next level start.
    /// </summary>
    [Fact]
    public void The_mode_is_taken_at_the_level_start_and_the_saved_level_is_read_at_each_event()
    {
        using var app = new AnalyticsApp();
        app.StartLevel(LevelMode.Misson, 6);

        // The switcher changes mode (the endless button): events of this level still count as mission level 7.
        app.Scenes.LevelMode = LevelMode.Infinite;
        // Still mission mode with 6 saved, so this is sent as level 7 even though the switcher
        // already says endless.
        app.Manager.FireBoosterUsed("Bomb");
        // The level rises on a win before its later events: they carry the new number.
        SaveData.Instance.Level = 7;
        // The saved level is now 7, so the same call gives level 8. The level start after it picks
        // up the endless mode, and the next booster counts as -1.
        app.Manager.FireBoosterUsed("Bomb");
        app.Manager.FireLevelStart();
        app.Manager.FireBoosterUsed("Bomb");
        app.Scenes.LevelMode = LevelMode.Misson;
        app.Manager.FireLevelStart();

        // Skipping one event drops the LevelStarted 7 of the setup. The last entry shows mission
        // mode returning with the saved 7, sent as 8.
        Assert.Equal(
            ["Booster:Used:Bomb:Level 7 = 7", "Booster:Used:Bomb:Level 8 = 8", "LevelStarted -1", "Booster:Used:Bomb:Level -1 = -1", "LevelStarted 8"],
            app.Platform.Events.Skip(1).Select(Describe));
    }

    /// <summary>
    /// Setting the switcher to endless has no effect here because no level start has read it: the
    /// saved 2 is sent as mission level 3. Nothing was sent earlier, so the whole list is compared.
    /// </summary>
    [Fact]
    public void Before_any_level_start_events_count_as_a_mission_level()
    {
        using var app = new AnalyticsApp();
        app.Scenes.LevelMode = LevelMode.Infinite;
        SaveData.Instance.Level = 2;

        app.Manager.FireCoinClaimed("Revive");

        Assert.Equal(["FakeRV:CoinSpent:Revive:Level 3 = 3"], app.Platform.Events.Select(Describe));
    }

    [Fact]
    public void The_analytics_file_gets_one_json_line_per_event_sent()
    {
        using var app = new AnalyticsApp();
        app.StartLevel(LevelMode.Misson, 6);
        app.Manager.FireRVClickedEvent("Bomb");
        app.Manager.FireRVCancelledEvent(3f, "Bomb");
        app.Manager.FireSoundChangeEvent(true);
        app.Manager.FireLevelLost(250);

        var lines = File.ReadAllLines(app.FilePath);
        // Five manager calls follow or include the setup's level start as follows: start, click,
        // cancel, sound and loss. The cancel writes two lines, which makes six.
        Assert.Equal(6, lines.Length);
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["LevelStarted", "Design", "Design", "Design", "Design", "LevelFinished"], docs.Select(d => d.GetProperty("kind").GetString()));
        Assert.Equal(7, docs[0].GetProperty("level").GetInt32());
        // Index 2 is the first of the cancel's two lines, the one with the seconds left. Index 4
        // is the sound change, which has no number, so the property must be absent from the JSON
        // altogether.
        Assert.Equal("FakeRV:Close:Bomb:Level 7:TimeLeft", docs[2].GetProperty("name").GetString());
        Assert.Equal(3f, docs[2].GetProperty("number").GetSingle());
        Assert.Equal("SoundChangedTo:True", docs[4].GetProperty("name").GetString());
        Assert.False(docs[4].TryGetProperty("number", out _));
        Assert.False(docs[5].GetProperty("completed").GetBoolean());
        Assert.Equal(250, docs[5].GetProperty("score").GetInt32());
        Assert.Equal(7, docs[5].GetProperty("level").GetInt32());
    }

    /// <summary>
    /// Living in the persistent scene is what carries the manager through a load. The frames run
    /// after the load give a late destruction time to show before the instance is compared.
    /// </summary>
    [Fact]
    public void The_manager_lives_on_the_persistent_objects_and_survives_scene_loads()
    {
        using var app = new AnalyticsApp();
        var manager = app.Manager;
        Assert.False(AnalyticsManager.isTemporaryInstance);
        Assert.Same(app.Harness.World.Scenes.PersistentScene, manager.GameObject.Scene);

        app.Harness.LoadScene(Quadrille.Game.GameBootstrap.LoadingSceneName);
        app.Harness.Frame(3);

        Assert.Same(manager, AnalyticsManager.instance);
        Assert.False(manager.IsDestroyed);
    }

    /// <summary>
    /// The guarded Design arm has to come before the plain one, or numbers would never be printed.
    /// It tests for presence, so a value of 0 still shows as "name = 0". The invariant culture
    /// keeps 2.5 from becoming "2,5" on some machines.
    /// </summary>
    internal static string Describe(AnalyticsEvent e) => e.Kind switch
    {
        AnalyticsEventKind.Design when e.Value is { } v => $"{e.Name} = {v.ToString(CultureInfo.InvariantCulture)}",
        AnalyticsEventKind.Design => e.Name!,
        AnalyticsEventKind.LevelStarted => $"LevelStarted {e.Level}",
        _ => $"LevelFinished {e.Completed} {e.Score} {e.Level}",
    };
}
