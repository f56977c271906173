namespace Quadrille.Game.Utility;

/// <summary>Coins, scores and level numbers only ever run from 0 up: an addition stops at the ends instead of wrapping.</summary>
public static class Counts
{
    public static int Add(int count, int amount, int max = int.MaxValue) => (int)Math.Clamp((long)count + amount, 0L, max);
}
