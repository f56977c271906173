using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;

namespace Quadrille.Engine.Tweening;

/// <summary>
/// Something that changes over time on the world's clock: a value tween, a shake, a delayed call or a sequence.
/// A tween plays as soon as it is made. Settings (<c>SetDelay</c>, <c>SetEase</c>, <c>SetLoops</c>, ...) and callbacks
/// (<c>OnComplete</c>, ...) are chained extension methods; see <see cref="TweenSettings"/>.
/// </summary>
/// <remarks>
/// Timing: a tween belongs to the clock moment it was made (or played, or restarted). Its first update comes at the
/// world's next tween phase: later in the same frame when it is made before that phase (in Update, a resumed routine,
/// an input callback), else in the next frame. That first update plays no time when it falls in the frame the tween
/// was made in, because the clock has not moved since: it captures the start values, fires OnStart (when there is no
/// delay) and finishes a zero-length tween. From then on each frame adds the frame's delta (game or unscaled). So a
/// tween of delay D and duration L made at game time T ends in the first frame whose time is at least T + D + L,
/// the same frame in which <c>Wait.Seconds(D + L)</c> started at that moment resumes (waits run before tweens).
/// Start values are read when the tween starts playing, after its delay.
/// </remarks>
public abstract class Tween
{
    /// <summary>The ease of a value tween that is given none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>The same tolerance as the waits, so a tween and a wait of equal length end in the same frame.</summary>
    internal const double TimeEpsilon = 1e-6;

    private double _position;
    private double _delayLeft;
    private bool _paused;
    private LifeProbe _targetProbe;
    private LifeProbe _subjectProbe;

    private protected Tween(TweenManager manager, Ease ease)
    {
        Manager = manager;
        EaseKind = ease;
        AnchorFrame = manager.Frame;
        manager.Add(this);
    }

    internal TweenManager Manager { get; }

    // Settings, written by TweenSettings.
    internal float DelaySeconds;
    internal int LoopCount = 1;
    internal LoopType Loop;
    internal Ease EaseKind;
    internal Func<float, float>? CustomEase;
    internal bool Unscaled;
    internal bool Relative;
    internal bool AutoKill = true;
    internal object? TargetObject;
    internal GameObject? LinkObject;
    internal Action? StartCallback;
    internal Action? UpdateCallback;
    internal Action? StepCompleteCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    /// <summary>The sequence that owns and drives this tween, if any.</summary>
    internal Sequence? Parent;

    /// <summary>Where the parent last put this tween on its own time line (delay included); −1 = before it.</summary>
    internal double NestedLocal = -1;

    /// <summary>The frame whose clock moment this tween counts from; it plays no time in that frame.</summary>
    internal long AnchorFrame;

    internal bool Started { get; private set; }
    internal bool Killed { get; private set; }

    /// <summary>Length of one cycle in seconds (a sequence: the end of its last item).</summary>
    public float Duration => (float)Length;

    /// <summary>Seconds before the first cycle starts.</summary>
    public float Delay => DelaySeconds;

    /// <summary>Number of cycles; −1 loops forever.</summary>
    public int Loops => LoopCount;

    public LoopType LoopType => Loop;
    public Ease Ease => EaseKind;

    /// <summary>Every cycle together, without the delay; infinity when looping forever.</summary>
    public float FullDuration => LoopCount < 0 ? float.PositiveInfinity : (float)(Length * LoopCount);

    /// <summary>Seconds played, across cycles and without the delay.</summary>
    public float Elapsed => (float)_position;

    /// <summary>Cycles finished so far.</summary>
    public int CompletedLoops => IsComplete ? Math.Max(LoopCount, 1) : (int)Math.Min(CycleOf(_position, Length), int.MaxValue);

    /// <summary>What <see cref="TweenManager.Kill"/> and <see cref="TweenManager.IsTweening"/> find this tween by.</summary>
    public object? Target => TargetObject;

    public GameObject? Link => LinkObject;

    /// <summary>Not killed yet (a finished tween with auto-kill off stays active).</summary>
    public bool IsActive => !Killed;

    public bool IsComplete { get; private set; }

    /// <summary>Active, not paused and not finished; true during the delay.</summary>
    public bool IsPlaying => !Killed && !_paused && !IsComplete;

    public bool IsUnscaled => Unscaled;

    internal abstract double Length { get; }

    /// <summary>Delay plus every cycle: the room this tween takes in a sequence.</summary>
    internal double NestedLength => DelaySeconds + (LoopCount < 0 ? Length : Length * LoopCount);

    /// <summary>The target or the linked object has been destroyed.</summary>
    internal bool IsGone => LinkObject is { IsDestroyed: true } || _targetProbe.IsGone || _subjectProbe.IsGone;

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> it first jumps to its end (end values,
    /// OnComplete); an endless tween has no end and is only stopped. OnKill fires either way.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Killed) return;
        if (complete) Complete();
        if (Killed) return;
        MarkKilled();
    }

    /// <summary>
    /// Jumps to the end now: end values, OnStepComplete and OnComplete, then it is killed unless auto-kill is off.
    /// Does nothing to an endless tween or to one inside a sequence (the sequence decides).
    /// </summary>
    public void Complete()
    {
        if (Killed || IsComplete || Parent is not null || LoopCount < 0) return;
        if (IsGone)
        {
            MarkKilled();
            return;
        }
        _delayLeft = 0;
        if (!Started)
        {
            StartUp();
            if (Killed) return;
        }
        GotoPosition(double.PositiveInfinity);
    }

    public void Pause() => _paused = true;

    public void Play()
    {
        if (!_paused) return;
        _paused = false;
        AnchorFrame = Manager.Frame;
    }

    /// <summary>Back to the start values and the delay, playing again (also after it finished, with auto-kill off).</summary>
    public void Restart()
    {
        if (Killed || Parent is not null) return;
        _paused = false;
        _delayLeft = DelaySeconds;
        AnchorFrame = Manager.Frame;
        if (!Started) return;
        _position = 0;
        IsComplete = false;
        RenderBefore();
    }

    /// <summary>
    /// Awaits the end of the tween in a routine: resumes at the first frame boundary after it completed or was
    /// killed (true when it completed). Cancelling the token ends the await with OperationCanceledException.
    /// </summary>
    public TweenAwaitable AwaitCompletion(CancellationToken cancellationToken = default) => new(this, cancellationToken);

    public override string ToString() => $"{GetType().Name} on {Describe(TargetObject)}";

    private static string Describe(object? target) => target switch
    {
        null => "no target",
        Transform t => $"transform of '{t.GameObject.Name}'",
        GameObject g => $"'{g.Name}'",
        _ => target.ToString() ?? target.GetType().Name,
    };

    internal void SetTargetObject(object? target)
    {
        TargetObject = target;
        _targetProbe = LifeProbe.Of(target);
    }

    /// <summary>The object the tween writes to: its default target, and killed with it whatever the target becomes.</summary>
    internal void BindSubject(object subject)
    {
        SetTargetObject(subject);
        _subjectProbe = LifeProbe.Of(subject);
    }

    internal void SetDelayCore(float seconds)
    {
        DelaySeconds = Math.Max(0f, seconds);
        if (!Started) _delayLeft = DelaySeconds;
    }

    /// <summary>One frame of a tween the manager runs itself.</summary>
    internal void Tick(double deltaTime)
    {
        if (_delayLeft > 0)
        {
            _delayLeft -= deltaTime;
            if (_delayLeft > TimeEpsilon) return;
            deltaTime = Math.Max(0, -_delayLeft);
            _delayLeft = 0;
        }
        if (!Started)
        {
            StartUp();
            if (!IsPlaying) return;
        }
        GotoPosition(_position + deltaTime);
    }

    /// <summary>Puts a nested tween at a point of its own time line (delay included); negative means before it.</summary>
    internal void GotoLocal(double local)
    {
        if (Killed) return;
        if (IsGone)
        {
            MarkKilled();
            return;
        }
        NestedLocal = local < 0 ? -1 : local;
        var played = local - DelaySeconds;
        if (local < 0 || played < -TimeEpsilon)
        {
            if (!Started) return;
            _position = 0;
            IsComplete = false;
            RenderBefore();
            return;
        }
        if (!Started)
        {
            StartUp();
            if (Killed) return;
        }
        GotoPosition(Math.Max(0, played));
    }

    /// <summary>Moves the play head (delay excluded) and renders it, firing the callbacks passed on the way.</summary>
    internal void GotoPosition(double target)
    {
        var length = Length;
        if (length <= 0)
        {
            // A zero-length tween has nothing to loop through: it lands on its end at once.
            _position = 0;
            RenderCycle(0, 0, 0);
            if (Killed) return;
            Invoke(UpdateCallback, "OnUpdate");
            if (!Killed) Finish();
            return;
        }

        var endless = LoopCount < 0;
        var full = endless ? double.PositiveInfinity : length * LoopCount;
        if (target < 0) target = 0;
        if (!endless && target + TimeEpsilon >= full) target = full;

        var oldCycle = CycleOf(_position, length);
        var newCycle = CycleOf(target, length);
        for (var cycle = oldCycle; cycle < newCycle; cycle++)
        {
            RenderCycle(cycle, length, length);
            if (Killed) return;
            Invoke(StepCompleteCallback, "OnStepComplete");
            if (Killed) return;
            OnCycleEnded();
        }

        _position = target;
        RenderCycle(newCycle, Math.Clamp(target - newCycle * length, 0, length), length);
        if (Killed) return;
        Invoke(UpdateCallback, "OnUpdate");
        if (Killed) return;
        if (!endless && target >= full) Finish();
        else IsComplete = false;
    }

    /// <summary>The cycle a play-head position falls in; a position on a boundary belongs to the next cycle, the end to the last.</summary>
    internal long CycleOf(double position, double length)
    {
        if (length <= 0) return 0;
        var cycle = (long)Math.Floor((position + TimeEpsilon) / length);
        if (LoopCount >= 0 && cycle > LoopCount - 1) cycle = Math.Max(0, LoopCount - 1);
        return cycle;
    }

    /// <summary>Whether the given cycle of a yoyo plays backward.</summary>
    private protected bool IsReversed(long cycle) => Loop == LoopType.Yoyo && (cycle & 1) == 1;

    /// <summary>The eased progress of one cycle: forward 0..1 (backward on odd yoyo cycles), through the tween's ease.</summary>
    private protected float EasedProgress(long cycle, double local, double length)
    {
        var t = length <= 0 ? 1f : (float)(local / length);
        if (IsReversed(cycle)) t = 1f - t;
        return CustomEase is not null ? (t <= 0f ? 0f : t >= 1f ? 1f : CustomEase(t)) : Eases.Evaluate(EaseKind, t);
    }

    /// <summary>Reads start values; runs once, when the tween first plays after its delay.</summary>
    private protected abstract void OnStartUp();

    /// <summary>Writes the state at a point of one cycle.</summary>
    private protected abstract void RenderCycle(long cycle, double local, double length);

    /// <summary>Writes the state from before the tween began (its start values).</summary>
    private protected abstract void RenderBefore();

    /// <summary>Called after each cycle that another follows.</summary>
    private protected virtual void OnCycleEnded() { }

    /// <summary>Called when the tween reaches its end, before OnComplete.</summary>
    private protected virtual void OnReachedEnd() { }

    /// <summary>Called once the tween is killed, before OnKill.</summary>
    private protected virtual void OnKilled() { }

    private protected void Invoke(Action? callback, string what)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            // A faulty callback must not stop this tween's own bookkeeping or any other tween.
            Log.Exception(e, $"{what} of {this}");
        }
    }

    internal void MarkKilled()
    {
        if (Killed) return;
        Killed = true;
        Manager.OnKilled(this);
        OnKilled();
        Invoke(KillCallback, "OnKill");
    }

    private void StartUp()
    {
        Started = true;
        OnStartUp();
        Invoke(StartCallback, "OnStart");
    }

    private void Finish()
    {
        if (IsComplete) return;
        IsComplete = true;
        OnReachedEnd();
        if (Killed || !IsComplete) return;
        Invoke(StepCompleteCallback, "OnStepComplete");
        if (Killed || !IsComplete) return;
        Invoke(CompleteCallback, "OnComplete");
        // A callback may have restarted it; then it plays on.
        if (!Killed && IsComplete && AutoKill && Parent is null) MarkKilled();
    }
}
