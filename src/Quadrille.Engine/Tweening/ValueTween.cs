using System.Numerics;
using Quadrille.Engine.Core;

namespace Quadrille.Engine.Tweening;

/// <summary>
/// Drives one value from its start (read through a getter when the tween starts, or given with <see cref="From"/>)
/// to an end value, writing it through a setter every frame. The value at each moment depends only on the play
/// head, so yoyo loops and sequences can play it backward.
/// </summary>
public abstract class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _endSetting;
    private T _from;
    private bool _hasFrom;
    private T _start;
    private T _end;

    private protected ValueTween(TweenManager manager, Func<T> getter, Action<T> setter, T end, float duration)
        : base(manager, DefaultEase)
    {
        _getter = getter;
        _setter = setter;
        _endSetting = end;
        _end = end;
        Seconds = Math.Max(0f, duration);
    }

    /// <summary>The start value (known once the tween has started).</summary>
    public T StartValue => _start;

    /// <summary>The end value (relative ends are known once the tween has started).</summary>
    public T EndValue => _end;

    internal override double Length => Seconds;

    private float Seconds { get; }

    /// <summary>
    /// Starts from <paramref name="value"/> instead of the value found when the tween starts. With
    /// <paramref name="setNow"/> the value is written at once, so a delayed tween does not show the old value meanwhile.
    /// </summary>
    public ValueTween<T> From(T value, bool setNow = true)
    {
        _from = value;
        _hasFrom = true;
        if (setNow && !IsGone) _setter(value);
        return this;
    }

    private protected override void OnStartUp()
    {
        _start = _hasFrom ? _from : _getter();
        _end = Relative ? Add(_start, _endSetting, 1) : _endSetting;
    }

    private protected override void RenderCycle(long cycle, double local, double length)
        => Apply(EasedProgress(cycle, local, length), cycle);

    private protected override void RenderBefore() => Apply(0f, 0);

    private void Apply(float eased, long cycle)
    {
        var a = _start;
        var b = _end;
        if (Loop == LoopType.Incremental && cycle > 0)
        {
            // Each cycle moves on by the whole change, from where the last one ended.
            var change = Subtract(_end, _start);
            a = Add(a, change, cycle);
            b = Add(b, change, cycle);
        }
        _setter(eased == 0f ? a : eased == 1f ? b : Interpolate(a, b, eased));
    }

    /// <summary>a + (b − a)·t, unclamped (back and elastic eases overshoot).</summary>
    private protected abstract T Interpolate(T a, T b, float t);

    /// <summary>a + change·times.</summary>
    private protected abstract T Add(T a, T change, long times);

    private protected abstract T Subtract(T a, T b);
}

internal sealed class FloatTween(TweenManager manager, Func<float> getter, Action<float> setter, float end, float duration)
    : ValueTween<float>(manager, getter, setter, end, duration)
{
    private protected override float Interpolate(float a, float b, float t) => a + (b - a) * t;
    private protected override float Add(float a, float change, long times) => a + change * times;
    private protected override float Subtract(float a, float b) => a - b;
}

internal sealed class IntTween(TweenManager manager, Func<int> getter, Action<int> setter, int end, float duration)
    : ValueTween<int>(manager, getter, setter, end, duration)
{
    // Counters show whole numbers; halves round away from zero, as people count.
    private protected override int Interpolate(int a, int b, float t)
        => (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);

    private protected override int Add(int a, int change, long times) => (int)(a + change * times);
    private protected override int Subtract(int a, int b) => a - b;
}

internal sealed class Vector2Tween(TweenManager manager, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    : ValueTween<Vector2>(manager, getter, setter, end, duration)
{
    private protected override Vector2 Interpolate(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    private protected override Vector2 Add(Vector2 a, Vector2 change, long times) => a + change * times;
    private protected override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
}

internal sealed class Vector3Tween(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    : ValueTween<Vector3>(manager, getter, setter, end, duration)
{
    private protected override Vector3 Interpolate(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    private protected override Vector3 Add(Vector3 a, Vector3 change, long times) => a + change * times;
    private protected override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
}

internal sealed class ColorTween(TweenManager manager, Func<Color> getter, Action<Color> setter, Color end, float duration)
    : ValueTween<Color>(manager, getter, setter, end, duration)
{
    private protected override Color Interpolate(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);

    private protected override Color Add(Color a, Color change, long times)
        => new(a.R + change.R * times, a.G + change.G * times, a.B + change.B * times, a.A + change.A * times);

    private protected override Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
}
