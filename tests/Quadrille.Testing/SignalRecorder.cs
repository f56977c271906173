using Quadrille.Engine.Core;
using Quadrille.Engine.Signals;

namespace Quadrille.Testing;

/// <summary>Every signal fired on the recorded buses, in firing order, with the frame it was fired in.</summary>
public sealed class SignalRecorder
{
    private readonly List<(object Signal, long Frame, string Bus)> _fired = [];
    private readonly World _world;

    public SignalRecorder(World world) => _world = world;

    public IReadOnlyList<object> All => _fired.Select(f => f.Signal).ToList();

    /// <summary>Type names in firing order, handy for asserting a sequence.</summary>
    public IReadOnlyList<string> Names => _fired.Select(f => f.Signal.GetType().Name).ToList();

    public IReadOnlyList<(object Signal, long Frame, string Bus)> Entries => _fired;

    public IReadOnlyList<T> Of<T>() => _fired.Select(f => f.Signal).OfType<T>().ToList();

    public int Count<T>() => _fired.Count(f => f.Signal is T);

    public T Last<T>() => Of<T>().Last();

    /// <summary>The frames on which signals of this type were fired.</summary>
    public IReadOnlyList<long> FramesOf<T>() => _fired.Where(f => f.Signal is T).Select(f => f.Frame).ToList();

    public void Clear() => _fired.Clear();

    public void Attach(SignalBus bus) => bus.Fired += signal => _fired.Add((signal, _world.Clock.FrameCount, bus.Name));
}
