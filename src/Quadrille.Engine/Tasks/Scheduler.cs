using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Time;

namespace Quadrille.Engine.Tasks;

/// <summary>
/// Resumes waiting routines at frame boundaries on the main thread. A frame resumes only the waits that
/// were registered in an earlier frame and are due; a wait registered during a frame waits for the next.
/// </summary>
public sealed class Scheduler
{
    internal enum WaitKind { Frame, GameTime, UnscaledTime, Condition }

    internal sealed class Entry
    {
        public WaitKind Kind;
        public double Due;
        public int FramesLeft;
        public Func<bool>? Condition;
        public CancellationToken Token;
        public Action? Continuation;
        public long RegisteredFrame;
    }

    private const double TimeEpsilon = 1e-6;
    private readonly GameClock _clock;
    private List<Entry> _waiting = [];
    private List<Entry> _spare = [];

    internal Scheduler(GameClock clock) => _clock = clock;

    public int PendingCount => _waiting.Count;

    internal void Register(Entry entry)
    {
        entry.RegisteredFrame = _clock.FrameCount;
        _waiting.Add(entry);
    }

    /// <summary>
    /// A wait of one frame that its owner keeps and registers again and again (<see cref="ResumeNextFrame"/>), for a
    /// step that comes back often, where a new wait and routine each time would be garbage.
    /// </summary>
    public sealed class KeptFrameWait
    {
        internal readonly Entry Entry = new() { Kind = WaitKind.Frame };

        /// <summary>Registered and not yet resumed.</summary>
        public bool IsWaiting => Entry.Continuation is not null;
    }

    /// <summary>
    /// Calls <paramref name="step"/> at the next frame boundary, as a routine awaiting <see cref="Wait.NextFrame"/>
    /// resumes. A cancelled token calls it at the next boundary as well, as a cancelled wait ends its routine there:
    /// the step reads the token. Asked again while it waits, the wait keeps its place and takes the new step.
    /// </summary>
    public void ResumeNextFrame(KeptFrameWait wait, Action step, CancellationToken token = default)
    {
        var entry = wait.Entry;
        var waiting = wait.IsWaiting;
        entry.FramesLeft = 1;
        entry.Token = token;
        entry.Continuation = step;
        if (waiting) entry.RegisteredFrame = _clock.FrameCount;
        else Register(entry);
    }

    internal double Now(WaitKind kind) => kind == WaitKind.UnscaledTime ? _clock.UnscaledTime : _clock.Time;

    /// <summary>Runs, in registration order, every continuation due this frame.</summary>
    internal void RunDue()
    {
        var current = _waiting;
        _waiting = _spare;
        _spare = current;
        _waiting.Clear();
        var frame = _clock.FrameCount;
        foreach (var entry in current)
        {
            // Continuations below may register new waits; those land in _waiting for later frames.
            if (entry.RegisteredFrame >= frame || !IsDue(entry)) _waiting.Add(entry);
            else Resume(entry);
        }
        current.Clear();
    }

    private bool IsDue(Entry e)
    {
        if (e.Token.IsCancellationRequested) return true;
        switch (e.Kind)
        {
            case WaitKind.Frame:
                return --e.FramesLeft <= 0;
            case WaitKind.GameTime:
                return _clock.Time + TimeEpsilon >= e.Due;
            case WaitKind.UnscaledTime:
                return _clock.UnscaledTime + TimeEpsilon >= e.Due;
            case WaitKind.Condition:
                try
                {
                    return e.Condition!();
                }
                catch (Exception ex)
                {
                    // A throwing condition would otherwise keep its routine waiting forever, unseen.
                    Log.Exception(ex, "Wait condition");
                    return true;
                }
            default:
                return true;
        }
    }

    private static void Resume(Entry e)
    {
        var continuation = e.Continuation;
        e.Continuation = null;
        try
        {
            continuation?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Resumed routine");
        }
    }

    /// <summary>Drops every waiting routine (the world is shutting down).</summary>
    internal void Clear()
    {
        // A kept wait dropped here is no longer waiting.
        foreach (var entry in _waiting) entry.Continuation = null;
        _waiting.Clear();
    }
}
