/*
 * Shapes a tween's linear progress and turns ease names into enum values. Evaluate settles both
 * ends first, then applies one formula per ease, with Pow and OutBounce as helpers. TryParse
 * compares against the enum's own member names, so a new member can be parsed at once but runs
 * linearly until Evaluate has a case for it.
 */
namespace Quadrille.Engine.Tweening;

/// <summary>The shape of a tween's progress over its duration.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InBack,
    OutBack,
    InOutBack,
    OutBounce,
    OutElastic,
}

public static class Eases
{
    /// <summary>How far the back eases overshoot (about 10%).</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>
    /// The eased progress for t in 0..1. Every ease gives exactly 0 at t ≤ 0 and exactly 1 at t ≥ 1, so a
    /// finished tween lands on its end value without rounding drift; back and elastic eases leave 0..1 in between.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // The factor 2 brings the first half to 0.5 at the middle, where the mirrored second
            // half takes over: 0.25 gives 0.125 and 0.75 gives 0.875. The cubic and quartic
            // versions need 4 and 8 for the same join.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.InBack:
                return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
            {
                var u = t - 1f;
                // u runs from -1 to 0, so t = 0.5 gives about 1.088, already past the target.
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InOutBack:
            {
                // Each half is drawn at half height, which would cut the overshoot to about 5%;
                // the larger constant keeps it near 10%.
                const float c = BackOvershoot * 1.525f;
                return t < 0.5f
                    ? Pow(2f * t, 2) * ((c + 1f) * 2f * t - c) / 2f
                    : (Pow(2f * t - 2f, 2) * ((c + 1f) * (2f * t - 2f) + c) + 2f) / 2f;
            }
            case Ease.OutBounce: return OutBounce(t);
            case Ease.OutElastic:
                // A sine of period 0.3 around 1 whose swing halves every 0.1 of t. At t = 1 it
                // would give about 1.0005, so the early return above is what lands it exactly.
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            default: return t;
        }
    }

    /// <summary>Finds an ease by name: "OutBack", "outback", "out-back" and "Ease.OutBack" all work.</summary>
    public static bool TryParse(string? name, out Ease ease)
    {
        ease = Ease.Linear;
        // The length cap bounds the stack buffer below.
        if (string.IsNullOrWhiteSpace(name) || name.Length > 64) return false;
        Span<char> buffer = stackalloc char[name.Length];
        var length = 0;
        foreach (var ch in name)
            if (char.IsLetter(ch)) buffer[length++] = ch;
        var key = buffer[..length];
        // Only letters remain by now, so "Ease.OutBack" arrives as "EaseOutBack" and loses its
        // prefix here. No member name starts with "ease", so none is damaged.
        if (key.StartsWith("ease", StringComparison.OrdinalIgnoreCase)) key = key[4..];
        foreach (var candidate in Enum.GetValues<Ease>())
        {
            if (!key.Equals(candidate.ToString(), StringComparison.OrdinalIgnoreCase)) continue;
            ease = candidate;
            return true;
        }
        return false;
    }

    /// <summary>Like <see cref="TryParse"/>, but an unknown name is a programming error.</summary>
    public static Ease Parse(string name)
        => TryParse(name, out var ease) ? ease : throw new ArgumentException($"Unknown ease '{name}'.", nameof(name));

    /// <summary>
    /// Four parabolas with the same curvature. n equals d squared, so the first reaches 1 at t =
    /// 1/d; the later ones dip to 0.75, 0.9375 and 0.984375 between touches of 1.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static float Pow(float x, int power)
    {
        var result = 1f;
        for (var i = 0; i < power; i++) result *= x;
        return result;
    }
}
