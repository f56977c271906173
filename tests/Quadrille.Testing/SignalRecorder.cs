using Quadrille.Engine.Core;
using Quadrille.Engine.Signals;

namespace Quadrille.Testing;

/// <summary>
/// The signals fired on the recorded buses, in firing order, with the frame each was fired in. Bounded, so that a
/// long run measures the game rather than the recorder: the last <see cref="Capacity"/> signals are kept, and how
/// many of each type were fired is counted whatever was let go. Reading the whole history once older signals were let
/// go throws rather than answer from part of it: <see cref="Clear"/> between the parts of a long run, or read
/// <see cref="Count{T}"/> and <see cref="Recent"/>.
/// </summary>
public sealed class SignalRecorder
{
    public const int DefaultCapacity = 4096;

    private readonly Queue<(object Signal, long Frame, string Bus)> _fired = new();
    private readonly Dictionary<Type, int> _counts = [];
    private readonly World _world;
    private long _dropped;

    public SignalRecorder(World world, int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _world = world;
        Capacity = capacity;
    }

    public int Capacity { get; }

    /// <summary>Signals fired since the start or the last <see cref="Clear"/> that are no longer kept.</summary>
    public long Dropped => _dropped;

    public IReadOnlyList<object> All => Entries.Select(f => f.Signal).ToList();

    /// <summary>Type names in firing order, handy for asserting a sequence.</summary>
    public IReadOnlyList<string> Names => Entries.Select(f => f.Signal.GetType().Name).ToList();

    /// <summary>Every signal since the start or the last <see cref="Clear"/>.</summary>
    public IReadOnlyList<(object Signal, long Frame, string Bus)> Entries
    {
        get
        {
            if (_dropped > 0)
                throw new InvalidOperationException(
                    $"The recorder let go of {_dropped} older signals, so it cannot answer for the whole run: Clear() it between the parts of a long run, or read Count<T>() or Recent.");
            return _fired.ToArray();
        }
    }

    /// <summary>The last signals, at most <see cref="Capacity"/>, whatever went before them.</summary>
    public IReadOnlyList<(object Signal, long Frame, string Bus)> Recent => _fired.ToArray();

    public IReadOnlyList<T> Of<T>() => Entries.Select(f => f.Signal).OfType<T>().ToList();

    /// <summary>How many signals of this type (or deriving from it) were fired, kept or not.</summary>
    public int Count<T>() => _counts.Where(c => typeof(T).IsAssignableFrom(c.Key)).Sum(c => c.Value);

    public T Last<T>() => _fired.Select(f => f.Signal).OfType<T>().Last();

    /// <summary>The frames on which signals of this type were fired.</summary>
    public IReadOnlyList<long> FramesOf<T>() => Entries.Where(f => f.Signal is T).Select(f => f.Frame).ToList();

    public void Clear()
    {
        _fired.Clear();
        _counts.Clear();
        _dropped = 0;
    }

    public void Attach(SignalBus bus) => bus.Fired += signal => Add(signal, bus.Name);

    private void Add(object signal, string bus)
    {
        _fired.Enqueue((signal, _world.Clock.FrameCount, bus));
        if (_fired.Count > Capacity)
        {
            _fired.Dequeue();
            _dropped++;
        }
        var type = signal.GetType();
        _counts[type] = _counts.GetValueOrDefault(type) + 1;
    }
}
