using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;

namespace Quadrille.Game.UI;

/// <summary>
/// The placement hint near the end of a level: a copy of the last shape's outline glides from the slot to a place
/// where it fits, and a finger on the screen makes the same move, over and over. A touch or a drop lets the finger
/// finish its move, then the hint goes.
/// </summary>
public sealed class ShapeMoveTutorialController : Component, IInjectable
{
    public const float MoveSeconds = 1f;
    public const float ReturnDelay = 1f;

    /// <summary>The finger, a child of a canvas anchored at its centre (set in the scene).</summary>
    public RectTransform? fingerTutorial;

    private Sequence? _fingerSequence;
    private Sequence? _ghostSequence;
    private Camera? _camera;
    private GameObject? _ghost;
    private bool _stopAnimation;

    /// <summary>The outline being shown, if any.</summary>
    public GameObject? Ghost => _ghost is { IsDestroyed: false } ghost ? ghost : null;

    public bool IsShowing => _fingerSequence is { IsActive: true };

    /// <summary>Whether a touch or drop has asked the hint to end with the finger's current move.</summary>
    public bool IsStopping => _stopAnimation;

    public void Inject(IServiceProvider services)
    {
        var bus = services.GetRequiredService<SignalBus>();
        Listen<StartPlacementTutorial>(bus, OnStartPlacementTutorial);
        Listen<OnMovablePlaced>(bus, OnStartPlacementDone);
        Listen<ShapeClicked>(bus, OnStartPlacementDone);
    }

    protected override void Awake()
    {
        fingerTutorial?.GameObject.SetActive(false);
        _camera = World.Rendering.MainCamera;
    }

    protected override void OnDestroy() => Stop();

    public void OnStartPlacementTutorial(StartPlacementTutorial hint)
    {
        // A newer hint replaces the one on screen at once.
        Stop();
        _stopAnimation = false;

        _ghost = Prefab.Copy(hint.ghost.GameObject);
        _ghost.Transform.Position = hint.shapePosition;
        _ghost.Transform.LocalRotation = Quaternion.Identity;
        _ghost.GetComponent<Ghost>()?.SetColor(ThemeColorController.instance.CurrentColor);
        _ghost.SetActive(true);
        _ghostSequence = Tweens.Sequence()
            .Append(_ghost.Transform.TweenMove(hint.shapeTargetPosition, MoveSeconds))
            .AppendInterval(ReturnDelay)
            .SetLoops(-1)
            .SetLink(_ghost);

        if (fingerTutorial is not { } finger) return;
        var offset = new Vector3(hint.currentOffset, 0f);
        var from = CanvasPoint(hint.shapePosition - offset);
        var to = CanvasPoint(hint.shapeTargetPosition - offset);
        finger.GameObject.SetActive(true);
        finger.AnchoredPosition = from;
        _fingerSequence = Tweens.Sequence()
            .Append(Tweens.To(() => finger.AnchoredPosition, v => finger.AnchoredPosition = v, to, MoveSeconds))
            .AppendInterval(ReturnDelay)
            .SetLoops(-1)
            .OnStepComplete(CycleEnded)
            .SetTarget(this);
    }

    /// <summary>A touch or a drop: the hint ends once the finger has finished the move it is making.</summary>
    public void OnStartPlacementDone()
    {
        if (_stopAnimation || !IsShowing) return;
        _stopAnimation = true;
    }

    private void CycleEnded()
    {
        if (!_stopAnimation) return;
        Stop();
        _stopAnimation = false;
    }

    private void Stop()
    {
        _fingerSequence?.Kill();
        _fingerSequence = null;
        _ghostSequence?.Kill();
        _ghostSequence = null;
        if (_ghost is { IsDestroyed: false } ghost) GameObject.Destroy(ghost);
        _ghost = null;
        if (fingerTutorial is { IsDestroyed: false } finger) finger.GameObject.SetActive(false);
    }

    private Vector2 CanvasPoint(Vector3 world)
    {
        _camera ??= World.Rendering.MainCamera;
        if (_camera is null || fingerTutorial?.RootCanvas is not { } canvas) return Vector2.Zero;
        return canvas.ScreenToCanvasPoint(_camera.WorldToScreenPoint(world));
    }
}
