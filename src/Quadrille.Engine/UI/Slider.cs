/*
 * Keeps a number within a range and mirrors it in the anchors of a fill and a handle. Pointer
 * input goes from screen point to track position to NormalizedValue, then Value; those and the
 * range setters end in Set, which clamps, stores, redraws and then notifies. SetValueWithoutNotify
 * takes the same path without the event.
 */
using System.Numerics;

namespace Quadrille.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by a fill rect (its anchors follow the value,
/// and a filled image in it gets the fill amount) and a handle, and dragged along its track when interactable.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    /// <summary>
    /// Distance from the handle's centre to the point where it was grabbed, in local units; zero
    /// when the press missed the handle.
    /// </summary>
    private Vector2 _grabOffset;

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            // Assigning the value again pulls it into the new range and raises OnValueChanged if
            // it moved: with value 0.2, a new minimum of 0.5 gives 0.5.
            Value = _value;
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Value = _value;
            UpdateVisuals();
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Value = _value;
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => Clamp(_value);
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // Equal limits would divide zero by zero, so they read as 0. A descending range works too:
        // from 10 to 0, the value 7.5 reads as 0.25.
        get => _min == _max ? 0f : Math.Clamp((Value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Stretched from the track's start to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Moved along the track to the value.</summary>
    public RectTransform? HandleRect { get; set; }

    public UIEvent<float> OnValueChanged { get; } = new();

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>The rect along which the value runs: the handle's or fill's container, else the slider itself.</summary>
    public RectTransform TrackRect
        => HandleRect?.ParentRect ?? FillRect?.ParentRect ?? GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    internal override void OnPointerDown(Vector2 screen)
    {
        base.OnPointerDown(screen);
        // Cleared on every press, or the offset of an earlier grab would shift this one. A press
        // on the handle leaves the value alone until a drag.
        _grabOffset = Vector2.Zero;
        // Grabbing the handle keeps it under the finger instead of jumping its centre there.
        if (HandleRect is { } handle && handle.ContainsScreenPoint(screen) && handle.ScreenToLocalPoint(screen, out var local))
            _grabOffset = local - handle.Rect.Center;
        else
            SetFromScreen(screen);
    }

    internal override void OnDrag(Vector2 screen) => SetFromScreen(screen);

    private void SetFromScreen(Vector2 screen)
    {
        var track = TrackRect;
        if (!track.ScreenToLocalPoint(screen, out var local)) return;
        local -= _grabOffset;
        var r = track.Rect;
        // Fraction of the track from its low edge. With X -100 and width 200, a local X of 50
        // gives 0.75, which RightToLeft turns into 0.25.
        var t = Horizontal
            ? (r.Width == 0f ? 0f : (local.X - r.X) / r.Width)
            : (r.Height == 0f ? 0f : (local.Y - r.Y) / r.Height);
        // Dragging past either end holds the value at that limit.
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private float Clamp(float v)
    {
        // The limits are put in order because Math.Clamp throws when the lower exceeds the upper,
        // and NaN falls back to the lower one.
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        return _wholeNumbers ? MathF.Round(v, MidpointRounding.AwayFromZero) : v;
    }

    private void Set(float value, bool notify)
    {
        var next = Clamp(value);
        // An unchanged value raises no event but still redraws, since the range may have changed
        // around it.
        if (next == _value)
        {
            UpdateVisuals();
            return;
        }
        // Stored before the event, so listeners reading Value see the new number.
        _value = next;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(next);
    }

    /// <summary>
    /// Draws the first state, as assigning Direction, FillRect or HandleRect does not redraw.
    /// </summary>
    protected override void Start() => UpdateVisuals();

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Horizontal ? 0 : 1;
        if (FillRect is { IsDestroyed: false } fill)
        {
            // A filled image shows the value through its fill amount, so its rect stays stretched
            // over the whole container.
            if (fill.GetComponent<Image>() is { Type: ImageType.Filled } image)
            {
                image.FillAmount = n;
                fill.AnchorMin = Vector2.Zero;
                fill.AnchorMax = Vector2.One;
            }
            else
            {
                var min = Vector2.Zero;
                var max = Vector2.One;
                // Only the end away from the start moves: at 0.25 the fill spans 0 to 0.25, or
                // 0.75 to 1 when reversed.
                if (Reversed) SetAxis(ref min, axis, 1f - n);
                else SetAxis(ref max, axis, n);
                fill.AnchorMin = min;
                fill.AnchorMax = max;
            }
        }
        if (HandleRect is { IsDestroyed: false } handle)
        {
            var min = handle.AnchorMin;
            var max = handle.AnchorMax;
            var at = Reversed ? 1f - n : n;
            // Both anchors meet at the value along the track and span the container across it.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            SetAxis(ref min, 1 - axis, 0f);
            SetAxis(ref max, 1 - axis, 1f);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
