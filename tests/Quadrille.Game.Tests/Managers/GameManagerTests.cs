/*
 * Checks how GameManager moves between Start, GamePlay, Win and Lost, and what each move sets off:
 * a signal on the bus, coins, a sound and an analytics report. Boot loads a scene that binds the
 * manager with its services and returns a Game, whose Fired list records the signals while
 * Feedback records the sound and analytics calls. A game can end only while it is in play, so
 * tests call GamePlay before Win or Lost unless they check that very rule.
 */
using Quadrille.Engine.Core;
using Quadrille.Engine.Signals;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Tests.SaveSystem;

namespace Quadrille.Game.Tests.Managers;

public class GameManagerTests
{
    /// <summary>
    /// One object stands in for both services and writes to one list, so the order between sounds
    /// and reports can be checked too.
    /// </summary>
    private sealed class Feedback : IGameStateSounds, ILevelAnalytics
    {
        public List<string> Calls { get; } = [];
        public void PlayWin() => Calls.Add("sound Win");
        public void FireLevelStart() => Calls.Add("start");
        public void FireLevelWin(int scoreValue) => Calls.Add($"win {scoreValue}");
        public void FireLevelLost(int scoreValue) => Calls.Add($"lost {scoreValue}");
    }

    private sealed class Game
    {
        public required GameManager Manager;
        public required SignalBus Bus;
        public required Feedback Feedback;
        public List<string> Fired { get; } = [];

        // The scoring rules are not in yet; set the score the way they will.
        public int Score
        {
            // Reflection reaches the setter even when it is not public, but the property must keep
            // one. The value goes to the WinController of the current world, so the scene has to
            // be loaded first.
            set => typeof(WinController).GetProperty(nameof(WinController.CurrentScore))!
                .SetValue(World.Current.Resolve<WinController>(), value);
        }
    }

    /// <summary>A game scene whose container makes the game state, as the game scene's installer binds it.</summary>
    private static Game Boot(SaveTestWorld t, bool withSeams = true)
    {
        var bus = new SignalBus("game");
        GameSceneSignals.DeclareAll(bus);
        var feedback = new Feedback();
        t.LoadScene("GameScene", ctx =>
        {
            ctx.Bindings.Instance(bus);
            ctx.Bindings.Instance(new MoneyManager());
            ctx.Bindings.Instance(new SceneController());
            ctx.Bindings.Single<GridController>();
            ctx.Bindings.StartedAndStopped<WinController>();
            ctx.Bindings.Single<GameManager>();
            // Leaves the two interfaces unbound, for the test that the manager works without them.
            if (!withSeams) return;
            ctx.Bindings.Instance<IGameStateSounds>(feedback);
            ctx.Bindings.Instance<ILevelAnalytics>(feedback);
        });
        var game = new Game { Manager = t.World.Resolve<GameManager>(), Bus = bus, Feedback = feedback };
        // Subscribed once the scene is loaded, so signals fired during loading are not in the
        // list.
        bus.Fired += signal => game.Fired.Add(signal.GetType().Name);
        return game;
    }

    [Fact]
    public void A_new_scene_starts_in_start_and_play_fires_on_gameplay_before_the_state_changes()
    {
        using var t = new SaveTestWorld();
        var game = Boot(t);
        Assert.Equal(GameStates.Start, game.Manager.GameState);
        // Nullable, so that a handler that never ran fails the test instead of passing as Start.
        GameStates? seen = null;
        game.Bus.Subscribe<OnGameplay>(() => seen = game.Manager.GameState);

        game.Manager.GamePlay();

        Assert.Equal(GameStates.Start, seen);
        Assert.Equal(GameStates.GamePlay, game.Manager.GameState);
        Assert.Equal(["OnGameplay"], game.Fired);
        Assert.Equal(["start"], game.Feedback.Calls);
    }

    [Fact]
    public void Winning_fires_on_win_then_pays_plays_and_reports_the_score()
    {
        using var t = new SaveTestWorld();
        var game = Boot(t);
        SaveData.Instance.Level = 2;
        game.Manager.GamePlay();
        game.Score = 1234;
        // Read inside the handler: 0 there and 35 at the end show that the coins are paid after
        // OnWin has gone out. It stays null if the signal is never fired.
        int? moneyDuringOnWin = null;
        game.Bus.Subscribe<OnWin>(() => moneyDuringOnWin = SaveData.Instance.Money);

        game.Manager.Win();

        Assert.Equal(0, moneyDuringOnWin);
        Assert.Equal(GameStates.Win, game.Manager.GameState);
        // The payment depends on the level: 35 at level 2 here, against 25 in the test that leaves
        // the level as it starts.
        Assert.Equal(35, SaveData.Instance.Money);
        Assert.Equal(["OnGameplay", "OnWin"], game.Fired);
        Assert.Equal(["start", "sound Win", "win 1234"], game.Feedback.Calls);
    }

    [Fact]
    public void Losing_fires_on_lost_and_reports_the_score_without_coins_or_sound()
    {
        using var t = new SaveTestWorld();
        var game = Boot(t);
        game.Manager.GamePlay();
        game.Score = 90;

        game.Manager.Lost();

        Assert.Equal(GameStates.Lost, game.Manager.GameState);
        Assert.Equal(0, SaveData.Instance.Money);
        Assert.Equal(["OnGameplay", "OnLost"], game.Fired);
        Assert.Equal(["start", "lost 90"], game.Feedback.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_game_ends_once_the_second_ending_does_nothing(bool winFirst)
    {
        using var t = new SaveTestWorld();
        var game = Boot(t);
        game.Manager.GamePlay();
        if (winFirst) game.Manager.Win();
        else game.Manager.Lost();
        // Taken after the first ending. The two lists only grow, so equal counts are enough to
        // show that nothing more was fired or called.
        var fired = game.Fired.Count;
        var calls = game.Feedback.Calls.Count;
        var money = SaveData.Instance.Money;
        var state = game.Manager.GameState;

        game.Manager.Win();
        game.Manager.Lost();

        Assert.Equal(fired, game.Fired.Count);
        Assert.Equal(calls, game.Feedback.Calls.Count);
        Assert.Equal(money, SaveData.Instance.Money);
        Assert.Equal(state, game.Manager.GameState);
    }

    /// <summary>
    /// Here no ending has happened yet, so the rule must be that the game is in play and not merely
    /// that it has not ended before.
    /// </summary>
    [Fact]
    public void Nothing_ends_before_play()
    {
        using var t = new SaveTestWorld();
        var game = Boot(t);

        game.Manager.Win();
        game.Manager.Lost();

        Assert.Empty(game.Fired);
        Assert.Equal(GameStates.Start, game.Manager.GameState);
        Assert.Equal(0, SaveData.Instance.Money);
    }

    /// <summary>
    /// The game must already count as over when OnWin goes out, the reverse of GamePlay, where the
    /// signal comes before the state changes. If Win fired first and changed state later, the
    /// handler's Lost would go through and one game would end twice.
    /// </summary>
    [Fact]
    public void An_ending_triggered_from_a_win_handler_is_ignored()
    {
        using var t = new SaveTestWorld();
        var game = Boot(t);
        game.Manager.GamePlay();
        game.Bus.Subscribe<OnWin>(() => game.Manager.Lost());

        game.Manager.Win();

        Assert.Equal(["OnGameplay", "OnWin"], game.Fired);
        Assert.Equal(GameStates.Win, game.Manager.GameState);
    }

    [Fact]
    public void A_revive_returns_to_play_so_the_game_can_end_again()
    {
        using var t = new SaveTestWorld();
        var game = Boot(t);
        game.Manager.GamePlay();
        game.Manager.Lost();

        game.Manager.Revive();
        Assert.Equal(GameStates.GamePlay, game.Manager.GameState);
        game.Manager.Win();

        // Revive fires no signal of its own: OnGameplay appears once, although the game entered
        // play twice. Subscribers that reset themselves on OnGameplay are therefore not run by a
        // revive.
        Assert.Equal(["OnGameplay", "OnLost", "OnWin"], game.Fired);
        Assert.Equal(GameStates.Win, game.Manager.GameState);
    }

    [Fact]
    public void Without_sound_or_analytics_bound_a_win_still_fires_and_pays()
    {
        using var t = new SaveTestWorld();
        var game = Boot(t, withSeams: false);
        game.Manager.GamePlay();

        game.Manager.Win();

        Assert.Equal(["OnGameplay", "OnWin"], game.Fired);
        Assert.Equal(25, SaveData.Instance.Money);
    }

    /// <summary>
    /// The manager is bound to be made at once, ahead of the binding for WinController, so it
    /// cannot need the score service while it is being made and has to look it up later.
    /// </summary>
    [Fact]
    public void The_game_state_is_made_before_the_score_service_and_finds_its_one_instance_on_first_use()
    {
        using var t = new SaveTestWorld();
        var bus = new SignalBus("game");
        GameSceneSignals.DeclareAll(bus);
        var analytics = new Feedback();
        t.LoadScene("GameScene", ctx =>
        {
            ctx.Bindings.Instance(bus);
            ctx.Bindings.Instance(new MoneyManager());
            ctx.Bindings.Instance(new SceneController());
            ctx.Bindings.Single<GridController>();
            ctx.Bindings.Instance<ILevelAnalytics>(analytics);
            // Asked for first, made on first need, as the score service is only ever made by whoever needs it.
            ctx.Bindings.AtOnce<GameManager>();
            ctx.Bindings.Single<WinController>();
        });
        var manager = t.World.Resolve<GameManager>();
        manager.GamePlay();
        var scores = t.World.Resolve<WinController>();
        // Set on the instance resolved here. The manager reporting 321 below shows that it uses
        // the same one and not a second WinController with its own score.
        typeof(WinController).GetProperty(nameof(WinController.CurrentScore))!.SetValue(scores, 321);

        manager.Lost();

        Assert.Equal(["start", "lost 321"], analytics.Calls);
    }

    [Fact]
    public void Game_start_returns_to_start()
    {
        using var t = new SaveTestWorld();
        var game = Boot(t);
        game.Manager.GamePlay();

        game.Manager.GameStart();

        Assert.Equal(GameStates.Start, game.Manager.GameState);
        // A win after the return to Start is ignored, so the state has really been reset.
        // GameStart itself adds nothing to the fired signals.
        game.Manager.Win();
        Assert.Equal(["OnGameplay"], game.Fired);
    }
}
