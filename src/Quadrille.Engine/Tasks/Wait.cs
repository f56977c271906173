/*
 * Turns waits into scheduler entries that async code can await. The factory methods only fill in
 * an entry; the await queues it, because IsCompleted is false and OnCompleted then stores the
 * continuation and registers the entry with the current world's scheduler. Once the entry is due
 * or its token is cancelled, the scheduler runs the continuation, which passes through GetResult.
 */
using System.Runtime.CompilerServices;
using Quadrille.Engine.Core;

namespace Quadrille.Engine.Tasks;

/// <summary>Awaitable waits on the world's clock. Cancelled waits end their routine at the next frame boundary.</summary>
public static class Wait
{
    public static WaitAwaitable NextFrame(CancellationToken token = default) => Frames(1, token);

    /// <summary>
    /// Counts below 1 become 1. Frames(2) awaited in frame 5 counts down in frames 6 and 7 and
    /// resumes in 7.
    /// </summary>
    public static WaitAwaitable Frames(int count, CancellationToken token = default)
        => new(new Scheduler.Entry { Kind = Scheduler.WaitKind.Frame, FramesLeft = Math.Max(1, count), Token = token });

    /// <summary>Seconds on the game clock (follows the time scale).</summary>
    public static WaitAwaitable Seconds(float seconds, CancellationToken token = default)
        => Timed(Scheduler.WaitKind.GameTime, seconds, token);

    /// <summary>Seconds on the unscaled clock (real time, ignores the time scale).</summary>
    public static WaitAwaitable SecondsUnscaled(float seconds, CancellationToken token = default)
        => Timed(Scheduler.WaitKind.UnscaledTime, seconds, token);

    public static WaitAwaitable Milliseconds(int milliseconds, CancellationToken token = default, bool ignoreTimeScale = false)
        => Timed(ignoreTimeScale ? Scheduler.WaitKind.UnscaledTime : Scheduler.WaitKind.GameTime, milliseconds / 1000f, token);

    /// <summary>
    /// The condition is first tested in a later frame, even if it already holds; if it throws, the
    /// scheduler logs that and resumes the routine.
    /// </summary>
    public static WaitAwaitable Until(Func<bool> condition, CancellationToken token = default)
        => new(new Scheduler.Entry { Kind = Scheduler.WaitKind.Condition, Condition = condition, Token = token });

    public static WaitAwaitable While(Func<bool> condition, CancellationToken token = default) => Until(() => !condition(), token);

    private static WaitAwaitable Timed(Scheduler.WaitKind kind, float seconds, CancellationToken token)
    {
        // The due time is fixed here, not at the await: Seconds(2) created at time 10 is due at 12
        // even if awaited at 11.
        var scheduler = World.Current.Scheduler;
        return new WaitAwaitable(new Scheduler.Entry { Kind = kind, Due = scheduler.Now(kind) + Math.Max(0f, seconds), Token = token });
    }
}

public readonly struct WaitAwaitable
{
    /// <summary>
    /// Copies share this entry, which has room for one continuation, so only one await may be
    /// pending on it.
    /// </summary>
    private readonly Scheduler.Entry _entry;

    internal WaitAwaitable(Scheduler.Entry entry) => _entry = entry;

    public Awaiter GetAwaiter() => new(_entry);

    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly Scheduler.Entry _entry;

        internal Awaiter(Scheduler.Entry entry) => _entry = entry;

        // Never complete synchronously: even a zero wait resumes at a frame boundary.
        public bool IsCompleted => false;

        public void OnCompleted(Action continuation)
        {
            _entry.Continuation = continuation;
            World.Current.Scheduler.Register(_entry);
        }

        /// <summary>
        /// Throws inside the resumed routine, so cancellation unwinds it through its finally
        /// blocks.
        /// </summary>
        public void GetResult() => _entry.Token.ThrowIfCancellationRequested();
    }
}
