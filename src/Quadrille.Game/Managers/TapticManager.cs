using Quadrille.Engine.Injection;
using Quadrille.Engine.Platform;
using Quadrille.Engine.Signals;
using Quadrille.Game.Injection;

namespace Quadrille.Game.Managers;

/// <summary>
/// Feedback on the board's big moments. A lost level gives the success kind and a won level the failure kind:
/// that is how the game has always felt, so it stays.
/// </summary>
public sealed class TapticManager(SignalBus signalBus) : IInitializable, IDisposable
{
    private readonly Subscriptions _subscriptions = new();

    public void Initialize()
    {
        _subscriptions.Listen<OnFullCube>(signalBus, OnFullCube);
        _subscriptions.Listen<OnLineCube>(signalBus, OnLineCube);
        _subscriptions.Listen<OnLost>(signalBus, OnLost);
        _subscriptions.Listen<OnWin>(signalBus, OnWin);
    }

    public void Dispose() => _subscriptions.Dispose();

    public void OnFullCube() => Taptic.Play(HapticFeedback.HeavyImpact);
    public void OnLineCube() => Taptic.Play(HapticFeedback.Warning);
    public void OnLost() => Taptic.Play(HapticFeedback.Success);
    public void OnWin() => Taptic.Play(HapticFeedback.Failure);
}
