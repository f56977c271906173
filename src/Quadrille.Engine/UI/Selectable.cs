using System.Numerics;
using Quadrille.Engine.Core;

namespace Quadrille.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

public enum SelectableTransition { None, ColorTint }

/// <summary>State tints multiplied into the target graphic's colour.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// A UI element the pointer works: a button or a slider. It reacts only while <see cref="IsInteractable"/>; when not,
/// its graphic still takes the pointer (it is still UI under the finger), it just does nothing.
/// </summary>
public abstract class Selectable : Component
{
    private Graphic? _targetGraphic;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the state; the object's own graphic unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (ReferenceEquals(_targetGraphic, value)) return;
            if (_targetGraphic is not null && ReferenceEquals(_targetGraphic.TintSource, this)) _targetGraphic.TintSource = null;
            _targetGraphic = value;
            if (value is not null) value.TintSource = this;
        }
    }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>A press began on this element and has not been released.</summary>
    public bool IsHeld { get; internal set; }

    /// <summary>The pointer is over this element.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Held and the pointer still over it: the look of a pressed button (the host may also shrink it).</summary>
    public bool IsPressed => IsHeld && IsHovered;

    public SelectionState State
        => !IsInteractable() ? SelectionState.Disabled
            : IsPressed ? SelectionState.Pressed
            : IsHovered && !IsHeld ? SelectionState.Highlighted
            : SelectionState.Normal;

    public Color StateTint => Transition == SelectableTransition.None ? Color.White : State switch
    {
        SelectionState.Disabled => Colors.Disabled,
        SelectionState.Pressed => Colors.Pressed,
        SelectionState.Highlighted => Colors.Highlighted,
        _ => Colors.Normal,
    };

    /// <summary>Fired when a press lands on it (while interactable).</summary>
    public UIEvent PointerDown { get; } = new();

    /// <summary>Fired when a press that landed on it ends, wherever the pointer is.</summary>
    public UIEvent PointerUp { get; } = new();

    /// <summary>Switched on, enabled, and every canvas group above allows interaction.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.Resolve(GameObject).Interactable;

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnDisable()
    {
        IsHeld = false;
        IsHovered = false;
    }

    internal virtual void OnPointerDown(Vector2 screen) => PointerDown.Invoke();

    internal virtual void OnPointerUp(Vector2 screen) => PointerUp.Invoke();

    internal virtual void OnPointerClick() { }

    internal virtual void OnDrag(Vector2 screen) { }
}
