/*
 * Turns mask signals into holes in a dark overlay. Each show request takes a hole from the pool,
 * sizes and places it, then calls SetMaskVisibility, which fades the overlay and, once the fade
 * time is over, switches the pooled holes to the same state. A hole's own active flag marks it as
 * in use, so switching it off is what returns it to the pool. Spot requests are handled at once,
 * while the board spotlight waits a frame between taking its hole and placing it.
 */
using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;

namespace Quadrille.Game.UI;

/// <summary>
/// Darkens the whole screen but for chosen spots: a dark overlay with holes, each hole an image that cuts its own
/// shape out of it. The bomb and the blast light the board this way while they wait for their tap. Holes are
/// pooled and used again.
/// </summary>
public sealed class MaskController : Component, IInjectable
{
    public const float DefaultOpacity = 0.85f;
    public const float FadeSeconds = 0.3f;
    public const int HoleNameRange = 1000;
    public const string HoleNameFormat = "Mask_{0}";
    public const string NotFoundLog = "Mask not found in this position!";
    /// <summary>
    /// Compared with a squared distance, so positions match when they lie less than 0.00001 units
    /// apart.
    /// </summary>
    public const float SamePositionSquared = 1e-10f;

    /// <summary>
    /// The corner of the board's panel in world units as the panel is drawn (its sliced border), so that the hole
    /// cut for the board has the panel's own rounded corners at any window size.
    /// </summary>
    public const float BoardCornerWorldUnits = 0.3f;

    public Image? maskObject;
    public CutoutImage? holeTemplate;
    public Canvas? canvasScaleWithScreenSize;
    public Canvas? canvasConstantPixelSize;

    private SignalBus _signalBus = null!;
    private GridController? _gridController;
    private Camera? _mainCam;
    private readonly List<CutoutImage> _maskedObjectsPool = [];
    /// <summary>
    /// The strength the next fade-in aims for. ShowSpot sets it from its request; the board
    /// spotlight leaves it as it is.
    /// </summary>
    private float _opacity = DefaultOpacity;
    /// <summary>
    /// The pending switch of the holes at the end of a fade, kept so that a newer call can stop it.
    /// </summary>
    private RoutineHandle? _holesSwitch;

    public IReadOnlyList<CutoutImage> Holes => _maskedObjectsPool;

    /// <summary>The overlay is up (or fading in).</summary>
    public bool IsShowing => maskObject is { GameObject.ActiveSelf: true } && _showing;

    /// <summary>
    /// Needed beside the overlay's active flag, because during a fade-out the object is still
    /// active though the mask is on its way down.
    /// </summary>
    private bool _showing;

    public void Inject(IServiceProvider services)
    {
        _signalBus = services.GetRequiredService<SignalBus>();
        // Optional, unlike the signal bus: without a grid the board hole takes its size from the
        // renderer.
        _gridController = services.GetService<GridController>();
        Listen<ShowMaskOnRenderer>(_signalBus, OnShowMaskOnRenderer);
        Listen<ShowMaskInConstantSizeCanvas>(_signalBus, OnShowMaskInConstantSizeCanvas);
        Listen<ShowMaskInScaleWithScreenSizeCanvas>(_signalBus, OnShowMaskInScaleWithScreenSizeCanvas);
        Listen<HideMaskInPosition>(_signalBus, OnHideMaskInPosition);
        Listen<HideAllMasks>(_signalBus, OnHideAllMasks);
    }

    protected override void Awake()
    {
        _maskedObjectsPool.Clear();
        _mainCam = World.Rendering.MainCamera;
        holeTemplate?.GameObject.SetActive(false);
        if (maskObject is not null)
        {
            maskObject.Color = maskObject.Color with { A = 0f };
            maskObject.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Looks the camera up again when the cached one is missing or destroyed; the result can still
    /// be null, so callers check it.
    /// </summary>
    private Camera? MainCamera => _mainCam is { IsDestroyed: false } cam ? cam : _mainCam = World.Rendering.MainCamera;

    // ---- requests ----

    public void OnShowMaskOnRenderer(ShowMaskOnRenderer request) => WithRenderer(request.Renderer);

    public void OnShowMaskInConstantSizeCanvas(ShowMaskInConstantSizeCanvas request) => ShowSpot(request, canvasConstantPixelSize);

    public void OnShowMaskInScaleWithScreenSizeCanvas(ShowMaskInScaleWithScreenSizeCanvas request) => ShowSpot(request, canvasScaleWithScreenSize);

    public void OnHideAllMasks() => SetMaskVisibility(false);

    public void OnHideMaskInPosition(HideMaskInPosition request)
    {
        foreach (var hole in _maskedObjectsPool)
        {
            if (Vector3.DistanceSquared(hole.Transform.Position, request.Position) >= SamePositionSquared) continue;
            hole.GameObject.SetActive(false);
            return;
        }
        Log.Info(NotFoundLog);
    }

    // ---- the board spotlight ----

    /// <summary>A hole the shape and size of the board, over the renderer, a frame after it is asked for.</summary>
    public void WithRenderer(SpriteRenderer renderer) => StartCoroutine(async token =>
    {
        if (canvasConstantPixelSize is not { } canvas) return;
        // Taken before the wait, which marks it active, so another request during that frame
        // cannot be given the same hole.
        var hole = GetAvailableMaskedImage(canvas);
        await Wait.NextFrame(token);
        // The renderer or the camera may have gone during the frame's wait.
        if (renderer.IsDestroyed || MainCamera is not { } camera) return;

        var sprite = renderer.Sprite;
        hole.Sprite = sprite;
        var rect = hole.RectTransform;
        // With the sprite's own pivot, the hole lines up with the board when both are placed by
        // the same point.
        rect.Pivot = sprite?.Pivot ?? new Vector2(0.5f);
        var grid = _gridController?.Grid;
        var width = grid?.width ?? renderer.DrawSize.X;
        var height = grid?.height ?? renderer.DrawSize.Y;
        var screen = World.Screen;
        // Scales world units to screen pixels by the share of the camera's view they fill. With
        // orthographic size 5, aspect 0.5 and a 540 by 1080 screen, the view is 5 by 10 units, so
        // a 4 by 4 board gives 4 / 5 * 540 = 432 by 4 / 10 * 1080 = 432.
        rect.SizeDelta = new Vector2(
            width / (2f * camera.OrthographicSize * camera.Aspect) * screen.Width,
            height / (2f * camera.OrthographicSize) * screen.Height);
        // The same scaling for the corner, then divided into canvas units: with the numbers above
        // and a scale factor of 1, 0.3 * 1080 / 10 = 32.4.
        var corner = BoardCornerWorldUnits * screen.Height / (2f * camera.OrthographicSize) / canvas.ScaleFactor;
        hole.Type = ImageType.Sliced;
        hole.SliceBorder = new Vector4(corner);
        rect.AnchoredPosition = canvas.ScreenToCanvasPoint(camera.WorldToScreenPoint(renderer.Transform.Position));
        SetMaskVisibility(true);
    }, "MaskController.WithRenderer");

    // ---- spots ----

    private void ShowSpot(ShowMaskBase request, Canvas? canvas)
    {
        if (canvas is null) return;
        var hole = GetAvailableMaskedImage(canvas);
        // A world position wins over a UI position if there is a camera to convert it; with
        // neither usable, the hole stays where it was.
        if (request.MaskWorldPosition is { } world && MainCamera is { } camera)
            hole.Transform.Position = World.Canvases.ScreenToUIWorld(camera.WorldToScreenPoint(world));
        else if (request.MaskUIPosition is { } ui)
            hole.Transform.Position = new Vector3(ui.X, ui.Y, 0f);
        // Must be set before SetMaskVisibility below, which reads it as the fade's target.
        _opacity = request.Opacity;
        // A reused hole may still be sliced from a board spotlight.
        hole.Type = ImageType.Simple;
        hole.RectTransform.SizeDelta = new Vector2(request.MaskWidth, request.MaskHeight);
        SetMaskVisibility(true);
    }

    // ---- the pool ----

    /// <summary>The first hole not in use, on whichever canvas; a new one on the given canvas when all are.</summary>
    public CutoutImage GetAvailableMaskedImage(Canvas canvas)
    {
        // Activating the hole here reserves it at once; the next call skips it even before the
        // overlay has faded in.
        var hole = _maskedObjectsPool.FirstOrDefault(h => !h.GameObject.ActiveSelf) ?? GenerateMaskedImage(canvas);
        hole.GameObject.SetActive(true);
        return hole;
    }

    private CutoutImage GenerateMaskedImage(Canvas canvas)
    {
        // Created inactive and switched on by GetAvailableMaskedImage after its parts are set up.
        // The random number in the name may repeat, as nothing here finds holes by name.
        var obj = new GameObject(string.Format(HoleNameFormat, World.Random.Range(0, HoleNameRange)), canvas.Transform, active: false);
        obj.Transform.SetSiblingIndex(0);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
        var hole = obj.AddComponent<CutoutImage>();
        if (holeTemplate is not null)
        {
            hole.Sprite = holeTemplate.Sprite;
            hole.Shape = holeTemplate.Shape;
            rect.SizeDelta = holeTemplate.RectTransform.SizeDelta;
        }
        _maskedObjectsPool.Add(hole);
        return hole;
    }

    // ---- the overlay ----

    public void SetMaskVisibility(bool visible)
    {
        if (maskObject is null) return;
        _showing = visible;
        if (visible) maskObject.GameObject.SetActive(true);
        // Ends the earlier fade, found through the target set below, so that a fade-out still
        // running does not work against a new fade-in.
        Tweens.Kill(maskObject);
        var target = visible ? _opacity : 0f;
        maskObject.TweenFade(target, FadeSeconds).SetTarget(maskObject).OnComplete(() => maskObject.GameObject.SetActive(visible));
        // Without this stop, a show that comes 0.1 seconds after a hide would lose its holes 0.2
        // seconds later, when the old switch ran.
        _holesSwitch?.Stop();
        _holesSwitch = StartCoroutine(async token =>
        {
            // On hiding, the holes stay open until the overlay has faded; closing them at once
            // would darken the lit spots first.
            await Wait.Seconds(FadeSeconds, token);
            foreach (var hole in _maskedObjectsPool) hole.GameObject.SetActive(visible);
        }, "MaskController.SetMaskVisibility");
    }
}
