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
    public void Initialize()
    {
        signalBus.Subscribe<OnFullCube>(OnFullCube);
        signalBus.Subscribe<OnLineCube>(OnLineCube);
        signalBus.Subscribe<OnLost>(OnLost);
        signalBus.Subscribe<OnWin>(OnWin);
    }

    public void Dispose()
    {
        signalBus.TryUnsubscribe<OnFullCube>(OnFullCube);
        signalBus.TryUnsubscribe<OnLineCube>(OnLineCube);
        signalBus.TryUnsubscribe<OnLost>(OnLost);
        signalBus.TryUnsubscribe<OnWin>(OnWin);
    }

    public void OnFullCube() => Taptic.Play(HapticFeedback.HeavyImpact);
    public void OnLineCube() => Taptic.Play(HapticFeedback.Warning);
    public void OnLost() => Taptic.Play(HapticFeedback.Success);
    public void OnWin() => Taptic.Play(HapticFeedback.Failure);
}
