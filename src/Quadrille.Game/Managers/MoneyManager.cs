using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Managers;

/// <summary>
/// The coin service. The amount lives in <see cref="SaveData.Money"/>; every change made here is announced through
/// <see cref="MoneyChanged"/> (the save controller writes the file, the coin display shows it).
/// </summary>
public sealed class MoneyManager
{
    /// <summary>Coins added to a win per level number.</summary>
    public const int LevelWinCoinPlusPreLevel = 5;
    public const int LevelWinFixMoney = 25;
    public const int LevelWinCoinMax = 100;

    /// <summary>
    /// Called after every change of the coins: the screen position (pixels) coins fly from, and whether to fly them.
    /// A field rather than an event, because the coin revive changes the coins itself and then calls it.
    /// </summary>
    public Action<Vector2, bool>? MoneyChanged;

    /// <summary>What winning the current mission level pays: min(25 + 5 × level, 100).</summary>
    public int CurrentWinMoney => Math.Min(LevelWinFixMoney + LevelWinCoinPlusPreLevel * SaveData.Instance.Level, LevelWinCoinMax);

    /// <summary>Pays the win of the level just won; the level number has not been raised yet.</summary>
    public void WinMissionMoney()
    {
        var amount = CurrentWinMoney;
        SaveData.Instance.Money = Counts.Add(SaveData.Instance.Money, amount);
        Announce(ScreenCentre(), amount > 0);
    }

    /// <summary>
    /// Adds coins (a negative amount takes them, never below 0); without a position the coins fly from the screen
    /// centre. The purse stops at the largest whole number rather than wrapping to a debt.
    /// </summary>
    public void IncreaseMoney(int increaseAmount, Vector2? particlePosition = null)
    {
        SaveData.Instance.Money = Counts.Add(SaveData.Instance.Money, increaseAmount);
        Announce(particlePosition ?? ScreenCentre(), increaseAmount > 0);
    }

    private static Vector2 ScreenCentre()
    {
        if (!World.HasCurrent) return Vector2.Zero;
        var screen = World.Current.Screen;
        return new Vector2(screen.Width / 2f, screen.Height / 2f);
    }

    // Each listener on its own: a failing coin display must not keep the save from being written.
    private void Announce(Vector2 position, bool playParticle)
    {
        if (MoneyChanged is not { } listeners) return;
        foreach (var listener in listeners.GetInvocationList().Cast<Action<Vector2, bool>>())
        {
            try
            {
                listener(position, playParticle);
            }
            catch (Exception e)
            {
                Log.Exception(e, "MoneyChanged listener " + listener.Method.Name);
            }
        }
    }
}
