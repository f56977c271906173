using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;

namespace Quadrille.Engine.Tweening;

/// <summary>
/// Tweens made on an object. Each one's target is the object it is made on (the transform, the renderer, the
/// group, the material), so <c>Kill(transform)</c> stops it, and it dies quietly when that object is destroyed.
/// Rotations are about z, in degrees, and pass through whole turns (0 → 720 spins twice).
/// </summary>
public static class TweenExtensions
{
    public static ValueTween<Vector3> TweenMove(this Transform transform, Vector3 end, float duration)
        => Bind(new Vector3Tween(transform.GameObject.World.Tweens, () => transform.Position, v => transform.Position = v, end, duration), transform);

    public static ValueTween<float> TweenMoveX(this Transform transform, float end, float duration)
        => Bind(new FloatTween(transform.GameObject.World.Tweens, () => transform.Position.X,
            x => transform.Position = transform.Position with { X = x }, end, duration), transform);

    public static ValueTween<float> TweenMoveY(this Transform transform, float end, float duration)
        => Bind(new FloatTween(transform.GameObject.World.Tweens, () => transform.Position.Y,
            y => transform.Position = transform.Position with { Y = y }, end, duration), transform);

    public static ValueTween<Vector3> TweenLocalMove(this Transform transform, Vector3 end, float duration)
        => Bind(new Vector3Tween(transform.GameObject.World.Tweens, () => transform.LocalPosition, v => transform.LocalPosition = v, end, duration), transform);

    public static ValueTween<float> TweenLocalMoveX(this Transform transform, float end, float duration)
        => Bind(new FloatTween(transform.GameObject.World.Tweens, () => transform.LocalPosition.X,
            x => transform.LocalPosition = transform.LocalPosition with { X = x }, end, duration), transform);

    public static ValueTween<float> TweenLocalMoveY(this Transform transform, float end, float duration)
        => Bind(new FloatTween(transform.GameObject.World.Tweens, () => transform.LocalPosition.Y,
            y => transform.LocalPosition = transform.LocalPosition with { Y = y }, end, duration), transform);

    /// <summary>Local scale to the same value on every axis.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform transform, float end, float duration)
        => transform.TweenScale(new Vector3(end), duration);

    public static ValueTween<Vector3> TweenScale(this Transform transform, Vector3 end, float duration)
        => Bind(new Vector3Tween(transform.GameObject.World.Tweens, () => transform.LocalScale, v => transform.LocalScale = v, end, duration), transform);

    /// <summary>World rotation about z, in degrees.</summary>
    public static ValueTween<float> TweenRotateZ(this Transform transform, float endDegrees, float duration)
        => Bind(new FloatTween(transform.GameObject.World.Tweens, () => transform.EulerZ, z => transform.EulerZ = z, endDegrees, duration), transform);

    /// <summary>Local rotation about z, in degrees; with SetRelative, a turn by that many degrees.</summary>
    public static ValueTween<float> TweenLocalRotateZ(this Transform transform, float endDegrees, float duration)
        => Bind(new FloatTween(transform.GameObject.World.Tweens, () => transform.LocalEulerZ, z => transform.LocalEulerZ = z, endDegrees, duration), transform);

    /// <summary>The colour's alpha only.</summary>
    public static ValueTween<float> TweenFade(this IColorTarget target, float endAlpha, float duration)
        => Bind(new FloatTween(ManagerOf(target), () => target.Color.A, a => target.Color = target.Color with { A = a }, endAlpha, duration), target);

    public static ValueTween<Color> TweenColor(this IColorTarget target, Color end, float duration)
        => Bind(new ColorTween(ManagerOf(target), () => target.Color, c => target.Color = c, end, duration), target);

    /// <summary>The alpha of a group (a canvas group).</summary>
    public static ValueTween<float> TweenAlpha(this IAlphaTarget target, float endAlpha, float duration)
        => Bind(new FloatTween(ManagerOf(target), () => target.Alpha, a => target.Alpha = a, endAlpha, duration), target);

    /// <summary>A float parameter of a material ("_ShineLocation").</summary>
    public static ValueTween<float> TweenFloat(this Material material, string parameter, float end, float duration)
        => Bind(new FloatTween(World.Current.Tweens, () => material.GetFloat(parameter), v => material.SetFloat(parameter, v), end, duration), material);

    /// <summary>
    /// Shakes the local position about where it is, in x and y: <paramref name="vibrato"/> swings per second, each
    /// heading back within <paramref name="randomness"/> degrees of where the last came from, shrinking to nothing
    /// with <paramref name="fadeOut"/>, and ending back at rest. Drawn from the world's seeded generator.
    /// </summary>
    public static Tween ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => transform.ShakePosition(duration, new Vector3(strength, strength, 0f), vibrato, randomness, snapping, fadeOut);

    public static Tween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => Bind(ShakeTween.Shake(transform.GameObject.World.Tweens, () => transform.LocalPosition, v => transform.LocalPosition = v,
            duration, strength, vibrato, randomness, snapping, fadeOut), transform);

    /// <summary>Shakes the local scale in x and y the same way, ending at the scale it had.</summary>
    public static Tween ShakeScale(this Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
        => transform.ShakeScale(duration, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut);

    public static Tween ShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
        => Bind(ShakeTween.Shake(transform.GameObject.World.Tweens, () => transform.LocalScale, v => transform.LocalScale = v,
            duration, strength, vibrato, randomness, snapping: false, fadeOut), transform);

    /// <summary>
    /// Punches the local scale by <paramref name="punch"/> and springs back and forth to rest;
    /// <paramref name="elasticity"/> (0..1) is how far it swings past rest on the way back.
    /// </summary>
    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Bind(ShakeTween.Punch(transform.GameObject.World.Tweens, () => transform.LocalScale, v => transform.LocalScale = v,
            duration, punch, vibrato, elasticity), transform);

    private static TweenManager ManagerOf(object target) => target is Component { GameObjectOrNull: { } owner } ? owner.World.Tweens : World.Current.Tweens;

    private static T Bind<T>(T tween, object subject) where T : Tween
    {
        tween.BindSubject(subject);
        return tween;
    }
}
