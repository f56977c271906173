using System.Numerics;
using Quadrille.Engine.Core;

namespace Quadrille.Engine.Tweening;

/// <summary>
/// Shakes or punches a vector value about where it was when the tween started, through a row of offsets drawn
/// at start-up (from the world's generator, so a seeded run shakes the same way) and back to rest at the end.
/// Offsets lie in x and y only: the game is flat.
/// </summary>
internal sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly float _seconds;
    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _snapping;
    private readonly bool _fadeOut;
    private readonly float _elasticity;
    private readonly bool _punch;
    private Vector3[] _offsets = [Vector3.Zero, Vector3.Zero];
    private Vector3 _origin;

    private ShakeTween(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato, float randomness, bool snapping, bool fadeOut, float elasticity, bool punch)
        : base(manager, Ease.Linear)
    {
        _getter = getter;
        _setter = setter;
        _seconds = Math.Max(0f, duration);
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _snapping = snapping;
        _fadeOut = fadeOut;
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        _punch = punch;
    }

    public static ShakeTween Shake(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, float duration,
        Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
        => new(manager, getter, setter, duration, strength, vibrato, randomness, snapping, fadeOut, 0f, punch: false);

    public static ShakeTween Punch(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, float duration,
        Vector3 punch, int vibrato, float elasticity)
        => new(manager, getter, setter, duration, punch, vibrato, 0f, snapping: false, fadeOut: true, elasticity, punch: true);

    internal override double Length => _seconds;

    private protected override void OnStartUp()
    {
        _origin = _getter();
        // One swing per vibration; never fewer than two, so there is always an out and a back.
        var swings = Math.Max(2, (int)MathF.Round(_vibrato * _seconds));
        _offsets = new Vector3[swings + 1];
        var random = Manager.World.Random;
        var angle = random.Range(0f, 360f);
        for (var i = 1; i < swings; i++)
        {
            var fade = _fadeOut ? (swings - i) / (float)swings : 1f;
            if (_punch)
            {
                _offsets[i] = _strength * fade * ((i & 1) == 1 ? 1f : -_elasticity);
                continue;
            }
            // Each swing heads roughly back the way the last came, within the randomness.
            if (i > 1) angle = angle - 180f + random.Range(-_randomness, _randomness);
            var radians = angle * MathUtil.Deg2Rad;
            _offsets[i] = new Vector3(MathF.Cos(radians) * _strength.X * fade, MathF.Sin(radians) * _strength.Y * fade, 0f);
        }
    }

    private protected override void RenderCycle(long cycle, double local, double length)
    {
        var progress = Math.Clamp(EasedProgress(cycle, local, length), 0f, 1f);
        if (progress >= 1f || progress <= 0f)
        {
            _setter(_origin);
            return;
        }
        var swings = _offsets.Length - 1;
        var f = progress * swings;
        var i = Math.Min((int)f, swings - 1);
        var value = _origin + Vector3.Lerp(_offsets[i], _offsets[i + 1], f - i);
        if (_snapping) value = new Vector3(MathF.Round(value.X), MathF.Round(value.Y), value.Z);
        _setter(value);
    }

    private protected override void RenderBefore() => _setter(_origin);
}
