namespace Quadrille.Engine.Random;

/// <summary>
/// The game's single random generator. A whole-number range excludes its upper end;
/// a fractional range includes both ends.
/// </summary>
public sealed class Rng
{
    private System.Random _random;

    public Rng(int seed)
    {
        Seed = seed;
        _random = new System.Random(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new System.Random(seed);
    }

    /// <summary>Whole numbers from min to max − 1; max ≤ min gives min.</summary>
    public int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float from min to max, both ends reachable.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive < minInclusive) (minInclusive, maxInclusive) = (maxInclusive, minInclusive);
        // 2^24 + 1 evenly spaced steps so that both ends are hit exactly.
        const int steps = 1 << 24;
        var k = _random.Next(0, steps + 1);
        return k == steps ? maxInclusive : minInclusive + (maxInclusive - minInclusive) * (k / (float)steps);
    }

    /// <summary>A float from 0 to 1, both ends included.</summary>
    public float Value => Range(0f, 1f);

    public System.Numerics.Vector2 InsideUnitCircle()
    {
        var angle = Range(0f, MathF.Tau);
        var radius = MathF.Sqrt(Value);
        return new System.Numerics.Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }
}
