using System.Numerics;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Game.Managers;

namespace Quadrille.Game.GamePlay;

/// <summary>
/// Makes the rows and columns a dragged shape would complete glow. Given the bus, the line rules and the scene
/// switcher by the container; the glow itself comes with the dragging work.
/// </summary>
public sealed class GlowChecker : IInitializable, IDisposable
{
    public const string GlowTag = "Glow";

    private readonly Vector2 _offset = new(0.5f, -0.5f);
    private readonly SignalBus _signalBus;
    private readonly LineChecker _lineChecker;
    private readonly SceneController _sceneController;

    public GlowChecker(SignalBus signalBus, LineChecker lineChecker, SceneController sceneController)
    {
        _signalBus = signalBus;
        _lineChecker = lineChecker;
        _sceneController = sceneController;
    }

    public void Initialize()
    {
    }

    public void Dispose()
    {
    }
}
