using System.Numerics;
using Quadrille.Engine.Core;

namespace Quadrille.Engine.Tweening;

/// <summary>Tweens that are not made on an object: getter/setter tweens, counters, delayed calls and sequences, on the current world.</summary>
public static class Tweens
{
    private static TweenManager Manager => World.Current.Tweens;

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration)
        => new FloatTween(Manager, getter, setter, end, duration);

    public static ValueTween<int> To(Func<int> getter, Action<int> setter, int end, float duration)
        => new IntTween(Manager, getter, setter, end, duration);

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        => new Vector2Tween(Manager, getter, setter, end, duration);

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        => new Vector3Tween(Manager, getter, setter, end, duration);

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration)
        => new ColorTween(Manager, getter, setter, end, duration);

    /// <summary>A whole-number counter from <paramref name="from"/> to <paramref name="to"/>, handed to the setter each frame.</summary>
    public static ValueTween<int> Count(int from, int to, float duration, Action<int> setter)
    {
        var tween = new IntTween(Manager, () => from, setter, to, duration);
        tween.From(from, setNow: false);
        return tween;
    }

    /// <summary>A number that exists only to be handed to <paramref name="onUpdate"/> each frame.</summary>
    public static ValueTween<float> Virtual(float from, float to, float duration, Action<float> onUpdate)
    {
        var tween = new FloatTween(Manager, () => from, onUpdate, to, duration);
        tween.From(from, setNow: false);
        return tween;
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds of game time (or real time with <paramref name="ignoreTimeScale"/>).</summary>
    public static Tween DelayedCall(float delay, Action action, bool ignoreTimeScale = false)
        => new DelayedCall(Manager, delay, action).SetUpdate(ignoreTimeScale);

    public static Sequence Sequence() => new(Manager);

    /// <summary>Kills the current world's tweens with this target; see <see cref="TweenManager.Kill"/>.</summary>
    public static int Kill(object target, bool complete = false) => Manager.Kill(target, complete);

    public static bool IsTweening(object target, bool playingOnly = false) => Manager.IsTweening(target, playingOnly);
}
