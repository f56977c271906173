using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Input;

namespace Quadrille.Engine.UI;

/// <summary>
/// The canvases the host draws over the world, pointer hit testing against them, and the pointer's work on buttons
/// and sliders (run each frame right after input is dispatched, so components see this frame's clicks in Update).
/// </summary>
public sealed class CanvasRegistry
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly List<CutoutImage> _cutouts = [];
    private readonly List<Graphic> _ordered = [];
    private readonly List<Graphic> _drawn = [];
    private readonly List<Canvas> _sortedCanvases = [];
    private readonly List<PointerEvent> _pointerEvents = [];
    private readonly InputAction _pointerButton;
    private bool _held;

    internal CanvasRegistry(World world)
    {
        _world = world;
        // The pointer's own state only tells where it ended the frame; the action sees each press and release where it happened.
        _pointerButton = new InputAction("UI.Pointer", InputBinding.PointerButton);
        _pointerButton.Started += ctx => OnPress(ctx.Value);
        _pointerButton.Canceled += ctx => OnRelease(ctx.Value);
        _pointerButton.Enable();
        world.Input.Register(_pointerButton);
    }

    /// <summary>Live root canvases, lowest sorting order first (drawn first).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            _sortedCanvases.Clear();
            foreach (var c in _canvases)
                if (c.IsActiveAndEnabled && c.IsRootCanvas) InsertInOrder(c);
            return _sortedCanvases;
        }
    }

    /// <summary>
    /// After every canvas that draws before or with it: a stable insertion sort, so equal orders keep the order the
    /// canvases were switched on. Camera canvases lie under every overlay. A handful of canvases, sorted every
    /// listing, without a sorter's garbage.
    /// </summary>
    private void InsertInOrder(Canvas canvas)
    {
        var at = _sortedCanvases.Count;
        while (at > 0 && DrawsAfter(_sortedCanvases[at - 1], canvas)) at--;
        _sortedCanvases.Insert(at, canvas);
    }

    private static bool DrawsAfter(Canvas a, Canvas b)
    {
        bool aOver = a.RenderMode == CanvasRenderMode.ScreenSpaceOverlay, bOver = b.RenderMode == CanvasRenderMode.ScreenSpaceOverlay;
        return aOver != bOver ? aOver : a.SortingOrder > b.SortingOrder;
    }

    public IReadOnlyList<CutoutImage> Cutouts => _cutouts;

    /// <summary>Bumped by each listing, so a graphic's draw order is known to be from the latest one.</summary>
    internal int DrawStamp { get; private set; }

    /// <summary>The element a press is working (pressed on it and not released yet).</summary>
    public Selectable? PressedSelectable { get; private set; }

    /// <summary>The graphic the current press landed on.</summary>
    public Graphic? PressedGraphic { get; private set; }

    public Selectable? HoveredSelectable { get; private set; }

    /// <summary>
    /// The current press (or the one released this frame) began over the UI, so the board should ignore it. Known as soon
    /// as the press is dispatched, before the game's own input actions hear of it.
    /// </summary>
    public bool PressBeganOnUI { get; private set; }

    /// <summary>A press, release or drag this frame belonged to the UI.</summary>
    public bool ConsumedThisFrame { get; private set; }

    /// <summary>
    /// Every graphic the host should draw, back to front: canvases by sorting order, then hierarchy order (later
    /// siblings on top). The list is reused by the next call.
    /// </summary>
    public IReadOnlyList<Graphic> InDrawOrder()
    {
        Collect();
        var drawn = _drawn;
        drawn.Clear();
        foreach (var g in _ordered)
            if (g.IsDrawn) drawn.Add(g);
        DrawStamp++;
        for (var i = 0; i < drawn.Count; i++) drawn[i].SetDrawOrder(i, DrawStamp);
        return drawn;
    }

    /// <summary>Brings every element's transform in step with its layout (done by listing and hit tests too).</summary>
    public void SyncLayout() => Collect();

    /// <summary>The topmost graphic that takes the pointer at a screen point, or none.</summary>
    public Graphic? HitTest(Vector2 screen)
    {
        Collect();
        for (var i = _ordered.Count - 1; i >= 0; i--)
        {
            var g = _ordered[i];
            if (TakesPointer(g) && g.HitTest(screen)) return g;
        }
        return null;
    }

    /// <summary>Every graphic taking the pointer at a point, topmost first.</summary>
    public IReadOnlyList<Graphic> HitTestAll(Vector2 screen)
    {
        Collect();
        var hits = new List<Graphic>();
        for (var i = _ordered.Count - 1; i >= 0; i--)
            if (TakesPointer(_ordered[i]) && _ordered[i].HitTest(screen)) hits.Add(_ordered[i]);
        return hits;
    }

    public bool IsPointerOverUI(Vector2 screen) => HitTest(screen) is not null;

    public bool IsPointerOverUI() => IsPointerOverUI(_world.Input.Pointer.Position);

    /// <summary>The button or slider a hit works: the first one on the graphic's object or above it.</summary>
    public static Selectable? SelectableFor(Graphic? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Selectable { IsDestroyed: false, Enabled: true } s) return s;
            if (t.GameObject.GetComponent<Canvas>() is { IsRootCanvas: true }) break;
        }
        return null;
    }

    /// <summary>World point in UI world space (screen pixels, y up) from a screen point (y down).</summary>
    public Vector3 ScreenToUIWorld(Vector2 screen, float z = 0f) => new(screen.X, _world.Screen.Height - screen.Y, z);

    public Vector2 UIWorldToScreen(Vector3 uiWorld) => new(uiWorld.X, _world.Screen.Height - uiWorld.Y);

    internal void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    internal void AddCutout(CutoutImage cutout)
    {
        if (!_cutouts.Contains(cutout)) _cutouts.Add(cutout);
    }

    internal void RemoveCutout(CutoutImage cutout) => _cutouts.Remove(cutout);

    /// <summary>
    /// A press, seen as input is dispatched. The UI's action is registered before any game action, so by the time the
    /// game's own press handlers run, <see cref="PressBeganOnUI"/> already tells them whether to ignore it. The elements'
    /// callbacks wait for <see cref="ProcessPointer"/>, so no game code runs in the middle of input dispatch.
    /// </summary>
    private void OnPress(Vector2 position)
    {
        if (PressedSelectable is { } previous) previous.IsHeld = false;
        var hit = HitTest(position);
        var target = SelectableFor(hit);
        _held = true;
        PressedGraphic = hit;
        PressedSelectable = target;
        PressBeganOnUI = hit is not null;
        if (target is not null) target.IsHeld = true;
        _pointerEvents.Add(new PointerEvent(true, position, target, PressBeganOnUI, false));
    }

    private void OnRelease(Vector2 position)
    {
        if (!_held) return;
        var target = PressedSelectable;
        // A click needs the release over the same element it was pressed on.
        var over = target is not null && ReferenceEquals(SelectableFor(HitTest(position)), target);
        _held = false;
        PressedSelectable = null;
        PressedGraphic = null;
        if (target is not null) target.IsHeld = false;
        _pointerEvents.Add(new PointerEvent(false, position, target, PressBeganOnUI, over));
    }

    /// <summary>Plays this frame's presses and releases on their elements, in the order they happened; then drags and hovers.</summary>
    internal void ProcessPointer()
    {
        ConsumedThisFrame = false;
        var events = _pointerEvents.ToArray();
        _pointerEvents.Clear();
        if (events.Length == 0 && !_held) PressBeganOnUI = false;
        foreach (var e in events)
        {
            if (e.OnUI) ConsumedThisFrame = true;
            if (e.Target is not { IsDestroyed: false } target || !target.IsInteractable()) continue;
            if (e.Down)
            {
                target.OnPointerDown(e.Position);
                continue;
            }
            target.OnPointerUp(e.Position);
            if (e.ReleasedOver && target.IsInteractable()) target.OnPointerClick();
        }

        var pointer = _world.Input.Pointer.Position;
        if (_held && PressBeganOnUI) ConsumedThisFrame = true;
        if (_held && PressedSelectable is { IsDestroyed: false } pressed && pressed.IsInteractable() && _world.Input.Pointer.Delta != Vector2.Zero)
            pressed.OnDrag(pointer);

        var hovered = SelectableFor(HitTest(pointer));
        if (!ReferenceEquals(hovered, HoveredSelectable) && HoveredSelectable is { } old) old.IsHovered = false;
        HoveredSelectable = hovered;
        if (hovered is not null) hovered.IsHovered = true;
    }

    private readonly record struct PointerEvent(bool Down, Vector2 Position, Selectable? Target, bool OnUI, bool ReleasedOver);

    private static bool TakesPointer(Graphic g) => g.RaycastTarget && g.Groups.BlocksRaycasts;

    /// <summary>Lists every live graphic of the live root canvases in drawing order, laying out as it goes.</summary>
    private void Collect()
    {
        _ordered.Clear();
        var canvases = Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            canvas.RectTransform.SyncChain();
            Walk(canvas.Transform);
        }
    }

    private void Walk(Transform t)
    {
        var obj = t.GameObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        obj.GetComponent<RectTransform>()?.SyncLocal();
        if (obj.GetComponent<LayoutGroup>() is { Enabled: true } layout) layout.Arrange();
        // Indexed loops: a foreach over the read-only lists would box their enumerators, for every object, every frame.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { Enabled: true, IsDestroyed: false } g) _ordered.Add(g);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i]);
    }
}
