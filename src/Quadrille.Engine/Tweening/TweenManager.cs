using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;

namespace Quadrille.Engine.Tweening;

/// <summary>
/// Runs every live tween once per frame, on the same clock as the waits: game delta, or unscaled delta for
/// tweens set to <c>SetUpdate(true)</c>. Tweens run in the order they were made, so where two drive the same value
/// the newer one wins. A tween whose target or linked object has been destroyed is killed quietly before it would
/// write again. See <see cref="Tween"/> for when a new tween first plays.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> _tweens = [];

    // Tweens made while the manager runs (from a tween's callback) join after the pass, and first play next frame.
    private readonly List<Tween> _added = [];
    private bool _updating;

    internal TweenManager(World world) => World = world;

    internal World World { get; }

    internal long Frame => World.Clock.FrameCount;

    /// <summary>Tweens alive and run by the manager (paused and not yet started ones too; not those inside sequences).</summary>
    public int ActiveCount { get; private set; }

    /// <summary>Whether a tween with this target is alive and not finished (with <paramref name="playingOnly"/>: and not paused).</summary>
    public bool IsTweening(object target, bool playingOnly = false)
    {
        return Has(_tweens) || Has(_added);

        bool Has(List<Tween> list)
        {
            foreach (var tween in list)
                if (IsRunHere(tween) && ReferenceEquals(tween.TargetObject, target) && !tween.IsComplete
                    && (!playingOnly || tween.IsPlaying))
                    return true;
            return false;
        }
    }

    /// <summary>Kills the tweens with this target, and only those; with <paramref name="complete"/> they jump to their end first. Returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        return KillIn(_tweens) + KillIn(_added);

        int KillIn(List<Tween> list)
        {
            var count = 0;
            // By index: a kill's callbacks may make new tweens.
            for (var i = 0; i < list.Count; i++)
            {
                var tween = list[i];
                if (!IsRunHere(tween) || !ReferenceEquals(tween.TargetObject, target)) continue;
                tween.Kill(complete);
                count++;
            }
            return count;
        }
    }

    /// <summary>Sends the tweens with this target to their end (endless ones are left alone). Returns how many.</summary>
    public int Complete(object target)
    {
        return CompleteIn(_tweens) + CompleteIn(_added);

        int CompleteIn(List<Tween> list)
        {
            var count = 0;
            for (var i = 0; i < list.Count; i++)
            {
                var tween = list[i];
                if (!IsRunHere(tween) || !ReferenceEquals(tween.TargetObject, target) || tween.IsComplete) continue;
                tween.Complete();
                count++;
            }
            return count;
        }
    }

    /// <summary>Kills every tween (the world is ending, or a test starts clean). OnKill callbacks still run.</summary>
    public void KillAll()
    {
        for (var i = 0; i < _tweens.Count; i++)
            if (IsRunHere(_tweens[i])) _tweens[i].Kill();
        for (var i = 0; i < _added.Count; i++)
            if (IsRunHere(_added[i])) _added[i].Kill();
    }

    internal void Add(Tween tween)
    {
        (_updating ? _added : _tweens).Add(tween);
        ActiveCount++;
    }

    /// <summary>A sequence has taken the tween over.</summary>
    internal void Detach(Tween tween)
    {
        if (!tween.Killed) ActiveCount--;
    }

    internal void OnKilled(Tween tween)
    {
        if (tween.Parent is null) ActiveCount--;
    }

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        var frame = Frame;
        _updating = true;
        try
        {
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var tween = _tweens[i];
                if (!IsRunHere(tween)) continue;
                if (tween.IsGone)
                {
                    tween.MarkKilled();
                    continue;
                }
                if (!tween.IsPlaying) continue;
                // Made (or played) this frame: the clock has not moved since, so it plays no time yet.
                var dt = tween.AnchorFrame == frame ? 0f : tween.Unscaled ? unscaledDeltaTime : deltaTime;
                try
                {
                    tween.Tick(dt);
                }
                catch (Exception e)
                {
                    // A getter or setter that throws would throw every frame; the tween is dropped, the others go on.
                    Log.Exception(e, $"{tween} failed and was killed");
                    tween.MarkKilled();
                }
            }
        }
        finally
        {
            _updating = false;
            Compact();
        }
    }

    private static bool IsRunHere(Tween tween) => !tween.Killed && tween.Parent is null;

    /// <summary>Drops dead and nested tweens in place (order kept, no allocation), then takes in the new ones.</summary>
    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var tween = _tweens[read];
            if (!IsRunHere(tween)) continue;
            _tweens[write++] = tween;
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
        foreach (var tween in _added)
            if (IsRunHere(tween)) _tweens.Add(tween);
        _added.Clear();
    }
}
