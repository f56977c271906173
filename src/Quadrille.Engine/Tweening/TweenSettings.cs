using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;

namespace Quadrille.Engine.Tweening;

/// <summary>
/// Chained settings and callbacks of a tween; each returns the tween itself, typed as it was. Set them in the
/// frame the tween is made: start values, delay and ease are read when it starts. Setting a callback again replaces it.
/// </summary>
public static class TweenSettings
{
    /// <summary>Seconds to wait before the first cycle (once, not per loop).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.EaseKind = ease;
        tween.CustomEase = null;
        return tween;
    }

    /// <summary>An ease by name ("OutBack", "in-out-sine"); an unknown name keeps the current ease and logs a warning.</summary>
    public static T SetEase<T>(this T tween, string easeName) where T : Tween
    {
        if (Eases.TryParse(easeName, out var ease)) return tween.SetEase(ease);
        Log.Warning($"Unknown ease '{easeName}' for {tween}; it keeps {tween.EaseKind}.");
        return tween;
    }

    /// <summary>A curve of its own: progress 0..1 in, eased progress out (0 and 1 are kept exact).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        tween.CustomEase = curve;
        return tween;
    }

    /// <summary>Number of cycles (−1 forever) and what happens between them.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (tween.Started) return tween;
        tween.LoopCount = loops < 0 ? -1 : Math.Max(1, loops);
        tween.Loop = loopType;
        return tween;
    }

    /// <summary>True: runs on the unscaled clock, so a time scale of 0 does not stop it.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.Unscaled = unscaled;
        return tween;
    }

    /// <summary>What Kill(target) and IsTweening(target) find it by; a destroyed target component or object kills it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetObject(target);
        return tween;
    }

    /// <summary>Ties the tween to an object: it is killed when that object is destroyed.</summary>
    public static T SetLink<T>(this T tween, GameObject gameObject) where T : Tween
    {
        tween.LinkObject = gameObject;
        return tween;
    }

    /// <summary>The end value is an offset from the start value rather than a place.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        if (!tween.Started) tween.Relative = relative;
        return tween;
    }

    /// <summary>False: the finished tween stays (inactive in IsTweening, but alive) until killed, and can be restarted.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Once, when it first plays after its delay.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Every time it writes its value.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>At the end of every cycle, the last one included.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    /// <summary>When it reaches its end (not when it is killed early).</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>When it is killed, whether by Kill, by auto-kill after completing, or with its target.</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }
}
