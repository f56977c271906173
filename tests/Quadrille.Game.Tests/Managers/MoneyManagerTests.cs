/*
 * Checks the coin purse: the win payout, the adding and taking of coins, and the MoneyChanged
 * event that tells displays about them. The balance and level live in the static
 * SaveData.Instance, so each test opens a SaveTestWorld before it touches them and starts the
 * manager against that save. Listened gives a manager with a recording handler already attached,
 * so a test can compare both the stored sum and the exact list of event arguments. The file test
 * goes further down, counting temporary files to see how often the save is written.
 */
using System.Numerics;
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Tests.SaveSystem;

namespace Quadrille.Game.Tests.Managers;

public class MoneyManagerTests
{
    private static readonly Vector2 ScreenCentre = new(270, 480);

    private static (MoneyManager Money, List<(Vector2 Position, bool Particle)> Calls) Listened()
    {
        var money = new MoneyManager();
        var calls = new List<(Vector2, bool)>();
        money.MoneyChanged += (position, particle) => calls.Add((position, particle));
        return (money, calls);
    }

    [Theory]
    [InlineData(0, 25)]
    [InlineData(1, 30)]
    [InlineData(10, 75)]
    [InlineData(14, 95)]
    [InlineData(15, 100)]
    [InlineData(40, 100)]
    public void A_win_pays_twenty_five_plus_five_per_level_up_to_a_hundred(int level, int coins)
    {
        using var t = new SaveTestWorld();
        var (money, calls) = Listened();
        // The payout follows the saved level: level 14 gives 25 + 14 × 5 = 95, level 15 reaches
        // 100, and level 40 stays there.
        SaveData.Instance.Level = level;
        SaveData.Instance.Money = 7;

        Assert.Equal(coins, money.CurrentWinMoney);
        money.WinMissionMoney();

        // The win is added to the coins already held, so level 10 must end at 7 + 75 = 82.
        Assert.Equal(7 + coins, SaveData.Instance.Money);
        Assert.Equal([(ScreenCentre, true)], calls);
        Assert.Equal(level, SaveData.Instance.Level);
    }

    [Fact]
    public void Taking_coins_without_a_position_uses_the_screen_centre_and_flies_no_coins()
    {
        using var t = new SaveTestWorld();
        var (money, calls) = Listened();
        SaveData.Instance.Money = 100;

        money.IncreaseMoney(-40);

        Assert.Equal(60, SaveData.Instance.Money);
        Assert.Equal([(ScreenCentre, false)], calls);
    }

    [Fact]
    public void Adding_coins_at_a_position_flies_them_from_there_and_writes_the_file_once()
    {
        using var t = new SaveTestWorld();
        var (money, calls) = Listened();
        t.CreateController(money);
        var writes = 0;
        t.UseFileStore(path =>
        {
            // One temporary file stands for one save. The atomic increment keeps the count right
            // even if the store is called from another thread.
            if (t.IsLiveTemporary(path)) Interlocked.Increment(ref writes);
            return File.Create(path);
        });

        money.IncreaseMoney(10, new Vector2(33, 44));
        t.Flush();

        Assert.Equal([(new Vector2(33, 44), true)], calls);
        Assert.Equal(1, writes);
        Assert.Contains("\"Money\": 10,", t.ReadSaveFile());
    }

    [Fact]
    public void A_failing_listener_does_not_keep_the_others_from_hearing()
    {
        using var t = new SaveTestWorld();
        var money = new MoneyManager();
        var heard = 0;
        // The throwing handler is attached first on purpose: a plain multicast call would stop at
        // it and leave the second handler at zero.
        money.MoneyChanged += (_, _) => throw new InvalidOperationException("display gone");
        money.MoneyChanged += (_, _) => heard++;

        money.IncreaseMoney(1);

        Assert.Equal(1, heard);
        Assert.Contains(t.Log.Messages(LogLevel.Error), m => m.Contains("display gone"));
    }
}
