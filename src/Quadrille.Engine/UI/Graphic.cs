using System.Numerics;
using Quadrille.Engine.Core;

namespace Quadrille.Engine.UI;

/// <summary>
/// Something drawn on a canvas. Its colour is the tint the game sets; <see cref="EffectiveColor"/> is what to draw:
/// the tint, times a button's state tint, with alpha multiplied by the canvas groups above.
/// </summary>
public abstract class Graphic : Component, IColorTarget
{
    private RectTransform? _rectTransform;
    private int _drawOrder = -1;
    private int _drawStamp = -1;

    public Color Color { get; set; } = Color.White;

    /// <summary>Takes the pointer: a hit here is over the UI, and stops the pointer reaching what lies below.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform
    {
        get
        {
            if (_rectTransform is null || _rectTransform.IsDestroyed)
                _rectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return _rectTransform;
        }
    }

    /// <summary>The root canvas this graphic is drawn on, or none.</summary>
    public Canvas? Canvas => RectTransform.RootCanvas;

    /// <summary>A button or slider whose state tints this graphic.</summary>
    public Selectable? TintSource { get; internal set; }

    public GroupState Groups => CanvasGroup.Resolve(GameObject);

    public Color EffectiveColor
    {
        get
        {
            var c = Color;
            if (TintSource is { IsDestroyed: false } s) c *= s.StateTint;
            return c with { A = c.A * Groups.Alpha };
        }
    }

    public float EffectiveAlpha => EffectiveColor.A;

    /// <summary>
    /// Index in the host's drawing list from the last <see cref="CanvasRegistry.InDrawOrder"/> (higher is on top); -1 when not drawn.
    /// </summary>
    public int DrawOrder => _drawStamp == World.Canvases.DrawStamp ? _drawOrder : -1;

    /// <summary>The element's rectangle on screen.</summary>
    public ScreenQuad GetScreenQuad() => RectTransform.GetScreenQuad();

    public Rect GetScreenRect() => RectTransform.GetScreenRect();

    /// <summary>Screen pixels per local unit (canvas scale times the transforms' scale), for font sizes and borders.</summary>
    public float PixelsPerUnit => RectTransform.PixelsPerUnit;

    /// <summary>Whether the host has anything to draw for it (it is on, on a canvas, and not fully faded).</summary>
    public virtual bool IsDrawn => IsActiveAndEnabled && EffectiveAlpha > 0f;

    /// <summary>Whether a screen point falls on this graphic (its shape, not its raycast settings).</summary>
    public virtual bool HitTest(Vector2 screen) => RectTransform.ContainsScreenPoint(screen);

    protected override void Awake()
    {
        _ = RectTransform;
        // A button added before its image still tints it.
        if (TintSource is null && GetComponent<Selectable>() is { TargetGraphic: null } selectable) selectable.TargetGraphic = this;
    }

    internal void SetDrawOrder(int order, int stamp)
    {
        _drawOrder = order;
        _drawStamp = stamp;
    }
}
