/*
 * Plays the second chance after a lost level: paying coins, watching the video, declining, and
 * closing the program after a revive. ReviveTests holds the shared steps, and the two classes
 * after it reuse Lose, Press and PlaceOneWithCoins for longer runs. Tests lose on a key press,
 * press buttons at their place on the screen, then read signals, saved money, game state and
 * analytics. SaveData.Instance and FakeRV.Instance are static, so a game must be booted before
 * either is used.
 */
using Quadrille.Engine.Platform;
using Quadrille.Engine.UI;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Video;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.SecondChance;

/// <summary>The revive offer and the video screen, in the game scene as the program builds it.</summary>
public class ReviveTests
{
    /// <summary>
    /// The balance is set after booting and before the loss, so the offer opens with these coins.
    /// The caller owns the returned harness and must dispose it.
    /// </summary>
    private static GameHarness LoseWith(int coins, int seed = 3)
    {
        var h = GameHarness.BootGame(seed: seed);
        SaveData.Instance.Money = coins;
        Lose(h);
        return h;
    }

    /// <summary>Loses the game on the developer key and waits until the revive offer has faded in.</summary>
    internal static void Lose(GameHarness h)
    {
        h.PressKey(Engine.Input.Key.F);
        Assert.True(h.RunUntil(() => h.Find<ReviveController>().IsOpen, 3f), "the revive offer did not open");
        h.Seconds(ReviveController.FadeSeconds);
    }

    /// <summary>300 coins, and one shape placed by the pointer: a run with something on the board to lose and revive.</summary>
    internal static PointerPlayer PlaceOneWithCoins(GameHarness h)
    {
        // 300 coins pay for exactly one revive at 250 and leave 50, the balance that later tests
        // expect.
        SaveData.Instance.Money = 300;
        var player = new PointerPlayer(h);
        Assert.True(player.WaitForOffer());
        // A shape must really land on the board, so the helper fails here and not later in the
        // caller if no move is found or the placement is refused.
        Assert.True(player.TryFindMove(out var shape, out var node) && player.Place(shape, node));
        h.Seconds(1.1f);
        return player;
    }

    /// <summary>
    /// Taps the centre of the button's rectangle on the screen instead of calling its listener, so
    /// the press takes the same way as a pointer's. A null button or one without a RectTransform
    /// throws.
    /// </summary>
    internal static void Press(GameHarness h, Button? button) => h.Tap(button!.GetComponent<RectTransform>()!.GetScreenRect().Center);

    /// <summary>
    /// Relies on the desktop analytics, which keep their events in a list; the cast throws with any
    /// other implementation. Only design events are returned, in the order they are held.
    /// </summary>
    private static IEnumerable<string> DesignEvents(GameHarness h)
        => ((DesktopAnalytics)h.World.Platform.Analytics).Events.Where(e => e.Kind == AnalyticsEventKind.Design).Select(e => e.Name!);

    /// <summary>
    /// With 800 coins the first revive leaves 550 and the second 50, after which the price reads
    /// MAX. With 600 the first leaves 350, too little for 500. With 200 even the first is out of
    /// reach. The video button stays usable in all three cases.
    /// </summary>
    [Theory]
    [InlineData(800, new[] { "250", "500", "MAX" }, new[] { true, true, false })]
    [InlineData(600, new[] { "250", "500" }, new[] { true, false })]
    [InlineData(200, new[] { "250" }, new[] { false })]
    public void Each_coin_revive_costs_more_and_a_game_allows_two(int coins, string[] prices, bool[] usable)
    {
        using var h = LoseWith(coins);
        var revive = h.Find<ReviveController>();
        for (var i = 0; i < prices.Length; i++)
        {
            Assert.Equal(prices[i], revive.reviveCoinText!.Text);
            Assert.Equal(usable[i], revive.reviveButtonCoin!.Interactable);
            Assert.True(revive.reviveButtonRv!.Interactable);
            // Stops at the first price that cannot be paid. This also keeps int.Parse below from
            // meeting the text MAX, which is marked unusable.
            if (!usable[i]) break;
            var before = SaveData.Instance.Money;
            Press(h, revive.reviveButtonCoin);
            Assert.Equal(before - int.Parse(prices[i]), SaveData.Instance.Money);
            Assert.Equal(GameStates.GamePlay, h.Resolve<GameManager>().GameState);
            Assert.False(revive.IsOpen);
            h.Seconds(0.2f);
            Lose(h);
        }
        // One spending event is expected for each usable entry: two, one and none for the three
        // rows.
        Assert.Equal(usable.Count(u => u), DesignEvents(h).Count(e => e.StartsWith("FakeRV:CoinSpent:Revive", StringComparison.Ordinal)));
    }

    [Fact]
    public void Declining_leaves_the_lost_state_and_a_win_brings_the_price_back_to_250()
    {
        using var h = LoseWith(1000);
        var revive = h.Find<ReviveController>();
        Press(h, revive.reviveButtonCoin);
        // The count numbers the next revive and not those used: it reads 2 after one paid revive,
        // and the win below sets it back to 1.
        Assert.Equal(2, revive.CurrentReviveCount);
        Lose(h);
        Press(h, revive.declineButton);
        Assert.False(revive.IsOpen);
        Assert.Equal(GameStates.Lost, h.Resolve<GameManager>().GameState);
        Assert.Equal(0, h.Signals.Count<Restart>());

        // The signal is fired straight on the bus, since only the controller's answer to a win
        // matters here and the level itself stays lost.
        h.Bus.Fire(new OnWin());
        Assert.Equal(1, revive.CurrentReviveCount);
    }

    [Fact]
    public void A_video_closed_early_reports_the_seconds_left_grants_nothing_and_restarts_the_level()
    {
        using var h = LoseWith(0);
        var revive = h.Find<ReviveController>();
        Press(h, revive.reviveButtonRv);
        Assert.Equal(1, h.Signals.Count<ReviveClicked>());
        var video = FakeRV.Instance!;
        Assert.True(video.IsShowing);
        Assert.Equal(FakeRV.RVType.Revive, video.rvType);
        // The countdown starts once the fade is over, so this covers two ticks. The extra 0.05 s
        // keeps the check clear of the moment a tick falls.
        h.Seconds(FakeRV.FadeSeconds + 2.05f);
        Assert.Equal(video.claimSecond - 2, video.timer);

        Press(h, video.CloseButton);
        h.Seconds(FakeRV.FadeSeconds + 0.05f);

        Assert.False(video.IsShowing);
        Assert.Equal(0, h.Signals.Count<Revive>());
        // Giving up the video also gives up the run: its saved shapes are reset and the level
        // restarts, both exactly once, while no Revive is fired.
        Assert.Equal(1, h.Signals.Count<ResetMovableSave>());
        Assert.Equal(1, h.Signals.Count<Restart>());
        Assert.Contains(DesignEvents(h), e => e.StartsWith("FakeRV:Close:Revive", StringComparison.Ordinal));
        // The event's value carries the seconds that were left, here two less than the full
        // countdown.
        Assert.Contains(h.World.Platform.Analytics is DesktopAnalytics a ? a.Events : [],
            e => e.Name?.StartsWith("FakeRV:Close:Revive", StringComparison.Ordinal) == true && e.Value == video.claimSecond - 2);
    }

    [Fact]
    public void A_video_watched_to_the_end_and_closed_revives_and_the_board_is_played_on()
    {
        using var h = LoseWith(0);
        Press(h, h.Find<ReviveController>().reviveButtonRv);
        var video = FakeRV.Instance!;
        h.Seconds(FakeRV.FadeSeconds + video.claimSecond + 0.05f);
        // The reward is flagged when the countdown ends, while the video is still open. The Revive
        // signal is checked only after the close button has been pressed and the fade has passed.
        Assert.True(video.isRewardGranted);
        Assert.Equal(FakeRV.GrantedText, video.mainText!.Text);
        Assert.Equal(0f, video.CloseButton!.GetComponent<Image>()!.FillAmount);
        // The log text is matched word for word, its spelling included, so rewording the message
        // breaks this test.
        Assert.True(h.Log.Contains("Setted Fake Rv Variable: True"));

        Press(h, video.CloseButton);
        h.Seconds(FakeRV.FadeSeconds + 0.05f);
        Assert.Equal(1, h.Signals.Count<Revive>());
        Assert.Equal(0, h.Signals.Count<Restart>());
        Assert.Equal(GameStates.GamePlay, h.Resolve<GameManager>().GameState);
        Assert.Contains(DesignEvents(h), e => e.StartsWith("FakeRV:RVSpent:Revive", StringComparison.Ordinal));
    }

    [Fact]
    public void The_hack_makes_the_next_tick_grant_and_a_second_opening_restarts_the_countdown()
    {
        using var h = GameHarness.BootGame(seed: 3);
        var video = FakeRV.Instance!;
        var granted = 0;
        video.Initialize(FakeRV.RVType.PurchasePowerUp, () => granted++, null, "Bomb");
        h.Seconds(FakeRV.FadeSeconds + 2.05f);
        Assert.Equal(video.claimSecond - 2, video.timer);

        // Opens the video again without closing it. Only the fade and 0.05 s pass before the
        // check, so the timer must stand at its full value with no tick taken and nothing left of
        // the first countdown.
        video.Initialize(FakeRV.RVType.PurchasePowerUp, () => granted++, null, "Bomb");
        h.Seconds(FakeRV.FadeSeconds + 0.05f);
        Assert.Equal(video.claimSecond, video.timer);
        Assert.Equal(video.claimSecond.ToString(), video.timerText!.Text);

        Press(h, video.HackButton);
        // One second is a single tick. The countdown had just restarted, so a grant after it can
        // come only from the hack button.
        h.Seconds(1f);
        Assert.True(video.isRewardGranted);
        Press(h, video.CloseButton);
        // The second press comes before the fade has run. With two openings and two presses the
        // callback must still run just once.
        Press(h, video.CloseButton);
        h.Seconds(FakeRV.FadeSeconds + 0.05f);
        Assert.Equal(1, granted);
    }

    [Fact]
    public void The_creature_loops_its_frames_while_the_video_shows_and_stops_when_it_closes()
    {
        using var h = GameHarness.BootGame(seed: 3);
        var video = FakeRV.Instance!;
        var gif = video.frogGif!;
        Assert.True(gif.FrogGifList.Count >= 6);
        video.Initialize(FakeRV.RVType.Revive, null, null, "Revive");
        // The extra 0.02 s moves the samples off the moments at which the frame changes.
        h.Seconds(FakeRV.FadeSeconds + 0.02f);
        var seen = new HashSet<int>();
        // Takes one sample per frame time for two full rounds. With 6 frames that is 12 samples,
        // and the set must end up holding 6 different indices, whichever frame came first.
        for (var i = 0; i < gif.FrogGifList.Count * 2; i++)
        {
            seen.Add(gif.CurrentFrame);
            h.Seconds(gif.gifSpeed);
        }
        Assert.Equal(gif.FrogGifList.Count, seen.Count);
        Assert.True(gif.image!.Enabled);
        video.CloseButtonListener();
        // Checked without letting time pass, so the image must go off in the close call itself and
        // not after the fade.
        Assert.False(gif.image.Enabled);
    }
}

/// <summary>
/// Plays a level through a loss and a paid revive to a real win, with every shape placed by the
/// pointer, to show that the revived board can still be finished.
/// </summary>
public class RevivePlayThroughTests
{
    [Fact]
    public void A_lost_level_revived_with_coins_through_the_pointer_is_played_on_and_won()
    {
        using var h = GameHarness.BootGame(seed: 5);
        var player = ReviveTests.PlaceOneWithCoins(h);

        ReviveTests.Lose(h);
        ReviveTests.Press(h, h.Find<ReviveController>().reviveButtonCoin);
        Assert.Equal(50, SaveData.Instance.Money);
        Assert.Equal(1, h.Signals.Count<Revive>());

        // Ends at the win, after 30 shapes, or when there is no offer or no possible move. A run
        // that gets stuck therefore fails at the OnWin check below instead of looping on.
        for (var i = 0; i < 30 && h.Signals.Count<OnWin>() == 0; i++)
        {
            if (!player.WaitForOffer() || !player.TryFindMove(out var shape, out var node)) break;
            player.Place(shape, node);
            h.Seconds(1.1f);
        }
        Assert.Equal(1, h.Signals.Count<OnWin>());
        // The only loss is the staged one, so playing on after the revive must not have lost the
        // game again.
        Assert.Equal(1, h.Signals.Count<OnLost>());
    }
}

/// <summary>
/// Checks that a run revived with coins is stored again and comes back after a restart, although
/// the loss had already reset the stored run.
/// </summary>
public class ReviveAndReopenTests
{
    [Fact]
    public void A_revived_run_closed_and_reopened_comes_back_revived_with_what_stood_before_the_loss()
    {
        var folder = GameHarness.NewDataDirectory();
        int score;
        List<string> shapes;
        using (var h = GameHarness.BootGame(seed: 5, dataDirectory: folder))
        {
            ReviveTests.PlaceOneWithCoins(h);
            ReviveTests.Lose(h);
            // By now the loss has made the file's run fresh: a close here would not resume a lost game.
            Assert.True(SaveData.Instance.MissionModeSave.FirstTime);
            ReviveTests.Press(h, h.Find<ReviveController>().reviveButtonCoin);
            // The revive's snapshot is written after a short delay, so time must pass before the
            // saved run is read.
            h.Seconds(1f);
            score = h.Resolve<WinController>().CurrentScore;
            shapes = SaveData.Instance.MissionModeSave.TagsList!.ToList();
            Assert.False(SaveData.Instance.MissionModeSave.FirstTime);
            Assert.Equal(score, SaveData.Instance.MissionModeSave.CurrentScore);
            Assert.True(score > 0);
            // Save files are written in the background. The second game reads the same file, so
            // the write must be finished before this one closes.
            Assert.True(Quadrille.Game.SaveSystem.Serialization.SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10)));
        }
        // A different seed is used on the same folder, so equal shapes must come from the file and
        // not from a repeated deal.
        using var again = GameHarness.BootGame(seed: 6, dataDirectory: folder);
        Assert.Equal(score, again.Resolve<WinController>().CurrentScore);
        Assert.Equal(shapes, SaveData.Instance.MissionModeSave.TagsList);
        Assert.Equal(50, SaveData.Instance.Money);
        Assert.Equal(GameStates.GamePlay, again.Resolve<GameManager>().GameState);
    }
}
