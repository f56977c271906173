using Quadrille.Engine.Diagnostics;

namespace Quadrille.Engine.Tweening;

/// <summary>
/// A time line of tweens and callbacks played as one tween. Tweens added to it belong to it: the manager no
/// longer runs them, and the sequence decides when they start (their start values are read then), so they must be
/// set up (ease, delay, loops) before they are added. Build the whole sequence in the frame it is made: it cannot
/// change once it has begun playing. Its default ease is linear; any other ease bends its whole time line.
/// </summary>
/// <remarks>
/// Items are played in order of start time (ties in the order they were added), so where two items drive the same
/// value, the later one wins. The sequence's own clock drives its items: their SetUpdate, pause and auto-kill do not apply. A callback fires whenever the play head passes it, backward too in a yoyo. A nested
/// tween that loops forever would never let the sequence go on; it plays one cycle instead (with a warning).
/// </remarks>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public double Start;
        public Tween? Tween;
        public Action? Callback;
    }

    private readonly List<Item> _items = [];
    private double _length;
    private double _lastStart;
    private double _playhead;
    private bool _fromStart = true;

    public Sequence() : this(Core.World.Current.Tweens) { }

    internal Sequence(TweenManager manager) : base(manager, Ease.Linear) { }

    internal override double Length => _length;

    /// <summary>Adds a tween at the end of the time line.</summary>
    public Sequence Append(Tween tween)
    {
        Place(_length, tween);
        return this;
    }

    /// <summary>Adds a tween that starts with the last item added: a tween, an interval (at its start) or a callback.</summary>
    public Sequence Join(Tween tween)
    {
        Place(_lastStart, tween);
        return this;
    }

    /// <summary>Adds a tween at a time of the time line (seconds from the start).</summary>
    public Sequence Insert(float time, Tween tween)
    {
        Place(Math.Max(0f, time), tween);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        RequireOpen();
        _lastStart = _length;
        _length += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Pushes everything added so far later by the given seconds.</summary>
    public Sequence PrependInterval(float seconds)
    {
        RequireOpen();
        var shift = Math.Max(0f, seconds);
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            item.Start += shift;
            _items[i] = item;
        }
        _length += shift;
        _lastStart += shift;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        RequireOpen();
        AddItem(new Item { Start = _length, Callback = callback });
        _lastStart = _length;
        return this;
    }

    public Sequence InsertCallback(float time, Action callback)
    {
        RequireOpen();
        var start = Math.Max(0f, time);
        AddItem(new Item { Start = start, Callback = callback });
        _lastStart = start;
        _length = Math.Max(_length, start);
        return this;
    }

    private void Place(double start, Tween tween)
    {
        RequireOpen();
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this)) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween.Parent is not null) throw new InvalidOperationException($"{tween} already belongs to a sequence.");
        if (tween.Killed) throw new InvalidOperationException($"{tween} was killed and cannot join a sequence.");
        if (tween.Started) throw new InvalidOperationException($"{tween} has begun playing and cannot join a sequence.");
        if (tween.LoopCount < 0)
        {
            Log.Warning($"{tween} loops forever and cannot end inside a sequence; it plays one cycle.");
            tween.LoopCount = 1;
        }
        tween.Parent = this;
        Manager.Detach(tween);
        AddItem(new Item { Start = start, Tween = tween });
        _lastStart = start;
        _length = Math.Max(_length, start + tween.NestedLength);
    }

    private void AddItem(Item item)
    {
        // Kept in order of start time; an item goes after every item that starts no later.
        var index = _items.Count;
        while (index > 0 && _items[index - 1].Start > item.Start) index--;
        _items.Insert(index, item);
    }

    private void RequireOpen()
    {
        if (Started || Killed) throw new InvalidOperationException("A sequence cannot change once it has begun playing.");
        if (Parent is not null) throw new InvalidOperationException("A sequence cannot change once it is inside another sequence.");
    }

    private protected override void OnStartUp() { }

    private protected override void RenderCycle(long cycle, double local, double length)
    {
        if (length <= 0)
        {
            Render(0);
            return;
        }
        var progress = EaseKind == Ease.Linear && CustomEase is null
            ? (IsReversed(cycle) ? length - local : local) / length
            : Math.Clamp(EasedProgress(cycle, local, length), 0f, 1f);
        Render(Math.Clamp(progress * length, 0, length));
    }

    private protected override void RenderBefore() => Rewind();

    private protected override void OnCycleEnded()
    {
        if (Loop != LoopType.Yoyo) Rewind();
    }

    private protected override void OnKilled()
    {
        foreach (var item in _items) item.Tween?.MarkKilled();
    }

    /// <summary>Back to the state before anything played, undoing items latest first.</summary>
    private void Rewind()
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var tween = _items[i].Tween;
            if (tween is null || tween.NestedLocal < 0) continue;
            Drive(tween, -1);
        }
        _playhead = 0;
        _fromStart = true;
    }

    /// <summary>Moves the play head to time <paramref name="t"/>, putting every item it passes in its state there.</summary>
    private void Render(double t)
    {
        var previous = _playhead;
        var fromStart = _fromStart;
        _fromStart = false;
        _playhead = t;
        const double eps = TimeEpsilon;

        if (t >= previous)
        {
            for (var i = 0; i < _items.Count && !Killed; i++)
            {
                var item = _items[i];
                if (item.Start > t + eps) break;
                if (item.Callback is not null)
                {
                    if (fromStart || item.Start > previous + eps) Invoke(item.Callback, "Sequence callback");
                    continue;
                }
                var tween = item.Tween!;
                var local = Math.Clamp(t - item.Start, 0, tween.NestedLength);
                if (tween.Started && tween.NestedLocal == local) continue;
                Drive(tween, local);
            }
            return;
        }

        for (var i = _items.Count - 1; i >= 0 && !Killed; i--)
        {
            var item = _items[i];
            if (item.Callback is not null)
            {
                if (item.Start >= t - eps && item.Start < previous - eps) Invoke(item.Callback, "Sequence callback");
                continue;
            }
            var tween = item.Tween!;
            var before = t - item.Start < -eps;
            var local = before ? -1 : Math.Clamp(t - item.Start, 0, tween.NestedLength);
            if (tween.NestedLocal == local || (before && tween.NestedLocal < 0)) continue;
            Drive(tween, local);
        }
    }

    private void Drive(Tween tween, double local)
    {
        try
        {
            tween.GotoLocal(local);
        }
        catch (Exception e)
        {
            // A faulty item (say a getter that throws) is dropped; the rest of the sequence plays on.
            Log.Exception(e, $"{tween} in a sequence");
            tween.MarkKilled();
        }
    }
}
