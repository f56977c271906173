using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Input;
using Quadrille.Engine.Platform;
using Quadrille.Engine.UI;

namespace Quadrille.Game.GamePlay.Tutorial;

/// <summary>
/// A hand picture that follows the pointer and tips over while the pointer is pressed: a visible finger for
/// recordings. It shows while the debug console's option has switched it on, in the scene that has it.
/// </summary>
public sealed class HandController : Component, IInjectable
{
    /// <summary>How far the hand turns about the screen's axis while pressing, in degrees.</summary>
    public const float PressedAngle = 20f;

    public const string DebugGroup = "Tutorial";
    public const string DebugLabel = "Pointer hand";

    /// <summary>The hand: a child of a canvas, anchored at its centre (set in the scene).</summary>
    public RectTransform? hand;

    private InputAction? _click;
    private DebugOption? _option;

    public void Inject(IServiceProvider services)
        => _click = services.GetService<PlayerInput>()?.FindAction(MovableController.ClickActionName);

    protected override void Start()
        => _option = World.Platform.DebugConsole.AddOption(DebugLabel, DebugGroup, () => hand?.GameObject.SetActive(!hand.GameObject.ActiveSelf));

    // The option goes with the scene rather than switch a hand that is no more.
    protected override void OnDestroy()
    {
        if (_option is not null) World.Platform.DebugConsole.RemoveOption(_option);
    }

    protected override void OnEnable()
    {
        if (_click is null) return;
        _click.Performed += Pressed;
        _click.Canceled += Released;
    }

    protected override void OnDisable()
    {
        if (_click is null) return;
        _click.Performed -= Pressed;
        _click.Canceled -= Released;
    }

    protected override void Update()
    {
        if (hand is not { GameObject.ActiveInHierarchy: true } || hand.RootCanvas is not { } canvas) return;
        hand.AnchoredPosition = canvas.ScreenToCanvasPoint(World.Input.Pointer.Position);
        var local = hand.Transform.LocalPosition;
        if (local.Z != 0f) hand.Transform.LocalPosition = local with { Z = 0f };
    }

    private void Pressed(InputContext context)
    {
        if (hand is not null) hand.Transform.LocalEulerZ = PressedAngle;
    }

    private void Released(InputContext context)
    {
        if (hand is not null) hand.Transform.LocalEulerZ = 0f;
    }

    /// <summary>Where the hand stands, in canvas units from the canvas centre.</summary>
    public Vector2 Position => hand?.AnchoredPosition ?? Vector2.Zero;
}
