using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;

namespace Quadrille.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScaleFactor"/> pixels whatever the window size.</summary>
    ConstantPixelSize,
    /// <summary>Units are pixels of <see cref="Canvas.ReferenceResolution"/>, scaled to the window by the match factor.</summary>
    ScaleWithScreenSize,
}

/// <summary>How a canvas that scales with the screen fits its reference resolution to a window of another shape.</summary>
public enum ScreenMatchMode
{
    /// <summary>Follows the width, the height or a blend of both (<see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight,
    /// <summary>The whole reference rect always fits: the canvas grows along the axis the window has to spare.</summary>
    Expand,
}

/// <summary>Where a canvas is drawn: over everything, or among the world's renderers.</summary>
public enum CanvasRenderMode
{
    ScreenSpaceOverlay,
    /// <summary>A canvas on a plane in front of the camera: drawn among the world's renderers by its sorting order.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// A screen-space overlay drawn over the world. Its elements live in canvas units: the canvas rect is centred on the
/// screen, y up. A root canvas (no canvas above it) places its own transform so that UI world space is screen pixels
/// measured from the bottom-left corner with y up; all overlay canvases share that space, so moving an element to
/// another element's <see cref="Transform.Position"/> works across canvases.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private float _match;
    private float _constantScaleFactor = 1f;

    private CanvasScaleMode _scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    private ScreenMatchMode _screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    private Vector2 _referenceResolution = DefaultReferenceResolution;

    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set
        {
            _scaleMode = value;
            Relayout();
        }
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = value;
            Relayout();
        }
    }

    public ScreenMatchMode ScreenMatchMode
    {
        get => _screenMatchMode;
        set
        {
            _screenMatchMode = value;
            Relayout();
        }
    }

    /// <summary>0 follows the width, 1 the height, between blends them (in log space, so halfway is a geometric mean).</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            _match = Math.Clamp(value, 0f, 1f);
            Relayout();
        }
    }

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor
    {
        get => _constantScaleFactor;
        set
        {
            _constantScaleFactor = value > 0f ? value : 1f;
            Relayout();
        }
    }

    /// <summary>Canvases with a higher order draw on top and are hit first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>
    /// A camera canvas goes under every overlay, in the world's drawing between renderers of a lower and a higher
    /// sorting order (a backdrop behind the board).
    /// </summary>
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>No canvas above it: it sizes itself to the screen. A canvas inside another is a plain element of it.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    public Vector2 ScreenSize => new(World.Screen.Width, World.Screen.Height);

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (_scaleMode == CanvasScaleMode.ConstantPixelSize) return _constantScaleFactor;
            var reference = _referenceResolution;
            if (reference.X <= 0f || reference.Y <= 0f) return 1f;
            if (_screenMatchMode == ScreenMatchMode.Expand)
                return MathF.Min(World.Screen.Width / reference.X, World.Screen.Height / reference.Y);
            var logWidth = MathF.Log2(World.Screen.Width / reference.X);
            var logHeight = MathF.Log2(World.Screen.Height / reference.Y);
            return MathF.Pow(2f, logWidth + (logHeight - logWidth) * _match);
        }
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    /// <summary>Screen pixels (y down) to a point in the canvas rect (units, centre origin, y up).</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screen)
    {
        var size = ScreenSize;
        var sf = ScaleFactor;
        return new Vector2((screen.X - size.X * 0.5f) / sf, (size.Y * 0.5f - screen.Y) / sf);
    }

    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint)
    {
        var size = ScreenSize;
        var sf = ScaleFactor;
        return new Vector2(size.X * 0.5f + canvasPoint.X * sf, size.Y * 0.5f - canvasPoint.Y * sf);
    }

    /// <summary>A world point seen by the camera, as a point in the canvas rect.</summary>
    public Vector2 WorldToCanvasPoint(Camera camera, Vector3 world) => ScreenToCanvasPoint(camera.WorldToScreenPoint(world));

    /// <summary>A point in the canvas rect, as the world point under it for the camera.</summary>
    public Vector3 CanvasToWorldPoint(Camera camera, Vector2 canvasPoint, float z = 0f)
        => camera.ScreenToWorldPoint(CanvasToScreenPoint(canvasPoint), z);

    /// <summary>A length in canvas units, in screen pixels.</summary>
    public float CanvasToScreenLength(float units) => units * ScaleFactor;

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable()
    {
        World.Canvases.Add(this);
        World.Screen.Resized += Relayout;
        Relayout();
    }

    protected override void OnDisable()
    {
        World.Screen.Resized -= Relayout;
        World.Canvases.Remove(this);
    }

    /// <summary>A new scale or screen size moves every element at once, so positions read this frame are already right.</summary>
    private void Relayout()
    {
        if (GameObjectOrNull is null || IsDestroyed) return;
        ApplyLayout();
        RectTransform.SyncTree();
    }

    /// <summary>Puts a root canvas's transform where UI world space equals screen pixels (y up).</summary>
    internal void ApplyLayout()
    {
        if (!IsRootCanvas) return;
        var size = ScreenSize;
        var sf = ScaleFactor;
        var position = new Vector3(size.X * 0.5f, size.Y * 0.5f, 0f);
        var t = Transform;
        if (Vector3.DistanceSquared(t.Position, position) > 1e-8f) t.Position = position;
        if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var scale = new Vector3(sf / NonZero(parentScale.X), sf / NonZero(parentScale.Y), 1f);
        if (Vector3.DistanceSquared(t.LocalScale, scale) > 1e-12f) t.LocalScale = scale;
    }

    private static float NonZero(float v) => v == 0f ? 1f : v;
}
