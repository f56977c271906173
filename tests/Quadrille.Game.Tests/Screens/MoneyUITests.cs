/*
 * Checks how the coin counter follows a change of money. Tests change the amount through
 * MoneyManager.IncreaseMoney or the D key, advance the harness, and read MoneyUI's shown number,
 * its label and its coin emitter. A gain starts a flight of coins and the number catches up later,
 * so the save can be ahead of the screen; a loss is written at once.
 */
using System.Numerics;
using Quadrille.Engine.Input;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.UI;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Screens;

/// <summary>The coin counter: the count-up, the coins that fly in and the D key.</summary>
public class MoneyUITests
{
    /// <summary>
    /// The rate is four times the gain plus ten, cut off at 75: 1 gives 14, 10 gives 50, 20 would
    /// give 90 and is cut to 75, as is 500.
    /// </summary>
    [Theory]
    [InlineData(20, 75f)]
    [InlineData(10, 50f)]
    [InlineData(1, 14f)]
    [InlineData(500, 75f)]
    public void A_gain_flies_coins_at_four_a_coin_and_ten_more_at_most_75_then_counts_up(int gain, float rate)
    {
        using var h = ScreenSession.ToLevelScreen(s => s.Money = 30);
        var money = h.Find<MoneyUI>();
        Assert.Equal("30", money.moneyText!.PlainText);

        h.Resolve<MoneyManager>().IncreaseMoney(gain, new Vector2(270f, 480f));
        var particles = money.coinParticle!;
        Assert.Equal(1, particles.PlayCount);
        Assert.Equal(rate, particles.Rate);
        // The counter waits for the coins, then counts in whole coins.
        h.Seconds(MoneyUI.AnimationDelay - 0.05f);
        Assert.Equal(30, money.Shown);
        Assert.True(particles.FlyingCount > 0);
        // Together with the wait above, this ends 0.05 s after the count should be over.
        h.Seconds(MoneyUI.AnimationSeconds + 0.1f);
        Assert.Equal(30 + gain, money.Shown);
        // Both conditions are needed, since no coin may be in the air while the emitter is still
        // sending.
        Assert.True(h.RunUntil(() => particles.FlyingCount == 0 && !particles.IsEmitting, 2f));
    }

    [Fact]
    public void The_flying_coins_end_on_the_counter_and_each_arrival_is_reported()
    {
        using var h = ScreenSession.ToLevelScreen();
        var money = h.Find<MoneyUI>();
        var particles = money.coinParticle!;
        var arrivals = 0;
        // The existing callback is kept and called from the new one, so the game's own reaction to
        // an arrival still runs while the test counts.
        var report = particles.onParticleReached;
        particles.onParticleReached = () =>
        {
            arrivals++;
            report?.Invoke();
        };
        h.Resolve<MoneyManager>().IncreaseMoney(10, new Vector2(100f, 800f));
        var target = particles.target!.Transform.Position;
        var closest = float.MaxValue;
        while (particles.FlyingCount > 0 || particles.IsEmitting)
        {
            h.Frame();
            // Inactive coins stay in the list, and their positions must not count towards the
            // closest distance.
            foreach (var coin in particles.coins.Where(c => c.GameObject.ActiveSelf))
                closest = MathF.Min(closest, Vector3.Distance(coin.Transform.Position, target));
        }
        // A gain of 10 gives a rate of 50 a second, so the coins sent, and thus the arrivals, are
        // 50 times the emitting time, cut to a whole number.
        Assert.Equal((int)(50f * Game.UI.CoinParticleEmitter.EmitSeconds), arrivals);
        Assert.True(closest < 30f, $"the coins came no closer than {closest} px");
    }

    [Fact]
    public void A_loss_of_coins_shows_at_once_with_no_coins_flying()
    {
        using var h = ScreenSession.ToLevelScreen(s => s.Money = 100);
        var money = h.Find<MoneyUI>();
        // A loss goes through the same method with a negative amount, and no frame passes before
        // the label is read.
        h.Resolve<MoneyManager>().IncreaseMoney(-40);
        Assert.Equal("60", money.moneyText!.PlainText);
        Assert.Equal(0, money.coinParticle!.PlayCount);
        Assert.True(Engine.Tweening.Tweens.IsTweening(money.moneyIcon!));
    }

    [Fact]
    public void The_d_key_adds_fifty_coins_and_saves_them()
    {
        using var h = ScreenSession.ToGame(s => s.Money = 5);
        h.PressKey(Key.D);
        // The save holds 5 + 50 at once; the counter on screen is given up to two seconds to catch
        // up at the end.
        Assert.Equal(55, SaveData.Instance.Money);
        Assert.True(SaveController.WaitForPendingWrites(TimeSpan.FromSeconds(3)));
        Assert.Contains("\"Money\": 55", File.ReadAllText(Path.Combine(h.DataDirectory, "saves", "save.save")));
        Assert.True(h.RunUntil(() => h.Find<MoneyUI>().Shown == 55, 2f));
    }
}
