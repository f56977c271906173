using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Input;
using Quadrille.Engine.Rendering;
using Quadrille.Game.Content;
using Quadrille.Game.GridSystem;
using Quadrille.Game.UI;

namespace Quadrille.Game.GamePlay;

/// <summary>
/// The board from the keyboard, through the pointer's own hand (<see cref="MovableController"/>), so a shape held by
/// keys has the drag's lift, landing outline, darkened pins and glow, and its drop is the drag's drop. 1, 2 and 3 pick
/// up the shape in that slot, Tab the next one (Shift+Tab the one before); the arrows move it from node to node over
/// the board; Enter sets it down, refused wherever a release would be; Escape puts it back in its slot (with nothing
/// held, Escape is left to the screens, which open the settings). One ring marks the slot the shape came from and one
/// frames where it is aimed. The keys are input actions, heard as input is dispatched, so they claim their key before
/// any button's shortcut looks at it.
/// </summary>
public sealed class MovableKeys : Component, IInjectable
{
    public const string PickActionPrefix = "PickShape";
    public const string NextShapeActionName = "NextShape";
    public const string SetDownActionName = "SetDown";
    public const string PutBackActionName = "PutBack";
    public const string AimActionPrefix = "Aim";

    public const Key NextShapeKey = Key.Tab;
    public const Key SetDownKey = Key.Enter;
    public const Key PutBackKey = Key.Escape;

    /// <summary>1, 2, 3: the slots from left to right.</summary>
    public static readonly IReadOnlyList<Key> PickKeys = [Key.Digit1, Key.Digit2, Key.Digit3];

    /// <summary>The arrows and the step each takes in board coordinates (y grows down the screen).</summary>
    public static readonly IReadOnlyList<(Key Key, int X, int Y)> AimKeys =
        [(Key.LeftArrow, -1, 0), (Key.RightArrow, 1, 0), (Key.UpArrow, 0, -1), (Key.DownArrow, 0, 1)];

    /// <summary>A shape in the keys' hand floats this much (in cells) above its node, so the landing outline shows under it.</summary>
    public const float LiftCells = 0.28f;

    /// <summary>An arrow held down steps again after this long, then at this pace (unscaled seconds).</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.09f;

    /// <summary>How far the target ring stands off the shape's outermost nodes, and the slot ring off its card, in cells.</summary>
    public const float TargetRingPad = 0.36f;
    public const float SlotRingPad = 0.1f;

    public const int SlotRingSortingOrder = -24;
    public const int TargetRingSortingOrder = -4;

    /// <summary>The rings (set by the scene): around the slot of the shape in hand, and around where it is aimed.</summary>
    public SpriteRenderer? slotRing;
    public SpriteRenderer? targetRing;

    private PlayerInput? _input;
    private GridController _gridController = null!;
    private MovableController? _hand;
    private MovableSpawner? _spawner;
    private readonly List<(InputAction Action, Action<InputContext> Handler)> _bound = [];
    private int _slot = -1;
    private (int X, int Y)? _aim;
    private (int X, int Y) _repeatStep;
    private Key _repeatKey;
    private double _nextRepeat;

    /// <summary>The node the shape in the keys' hand is aimed at (its anchor), or none.</summary>
    public (int X, int Y)? Aim => Hand?.IsHeldByKeys == true ? _aim : null;

    /// <summary>The slot the shape in the keys' hand came from, or -1.</summary>
    public int Slot => Hand?.IsHeldByKeys == true ? _slot : -1;

    private MovableController? Hand => _hand ??= GetComponent<MovableController>();

    private MovableSpawner? Spawner => _spawner is { IsDestroyed: false } ? _spawner : _spawner = GameObject.Scene?.FindObjectOfType<MovableSpawner>(includeInactive: true);

    /// <summary>Adds the keys' actions to an action set.</summary>
    public static PlayerInput AddInput(PlayerInput input)
    {
        void Add(string name, Key key) => input.Add(new InputAction(name, InputBinding.Key, key)).Enable();
        for (var i = 0; i < PickKeys.Count; i++) Add(PickActionPrefix + (i + 1), PickKeys[i]);
        Add(NextShapeActionName, NextShapeKey);
        foreach (var (key, _, _) in AimKeys) Add(AimActionPrefix + key, key);
        Add(SetDownActionName, SetDownKey);
        Add(PutBackActionName, PutBackKey);
        return input;
    }

    public void Inject(IServiceProvider services)
    {
        _input = services.GetService<PlayerInput>();
        _gridController = services.GetRequiredService<GridController>();
    }

    protected override void OnEnable()
    {
        for (var i = 0; i < PickKeys.Count; i++)
        {
            var slot = i;
            Bind(PickActionPrefix + (i + 1), _ => PickSlot(slot));
        }
        Bind(NextShapeActionName, _ => PickNext());
        foreach (var (key, x, y) in AimKeys) Bind(AimActionPrefix + key, _ => AimBy(key, x, y));
        Bind(SetDownActionName, _ => SetDown());
        Bind(PutBackActionName, _ => PutBack());
    }

    protected override void OnDisable()
    {
        foreach (var (action, handler) in _bound) action.Started -= handler;
        _bound.Clear();
    }

    private void Bind(string name, Action<InputContext> handler)
    {
        if (_input?.FindAction(name) is not { } action) return;
        action.Started += handler;
        _bound.Add((action, handler));
    }

    protected override void Update()
    {
        if (_repeatKey == Key.None) return;
        if (!World.Input.IsKeyHeld(_repeatKey) || Hand?.IsHeldByKeys != true)
        {
            _repeatKey = Key.None;
            return;
        }
        if (World.Clock.UnscaledTime < _nextRepeat) return;
        _nextRepeat += RepeatInterval;
        Step(_repeatStep.X, _repeatStep.Y);
    }

    protected override void LateUpdate() => ShowRings();

    // ---- the keys ----

    private void PickSlot(int slot)
    {
        // Shift with a digit is a booster's key.
        if (ShiftHeld() || !TakesKeys()) return;
        if (ShapeIn(slot) is not { } shape) return;
        Claim(PickKeys[slot]);
        if (Hand!.IsHeldByKeys && ReferenceEquals(Hand.Selected, shape)) return;
        Take(shape, slot);
    }

    private void PickNext()
    {
        if (!TakesKeys()) return;
        Claim(NextShapeKey);
        var step = ShiftHeld() ? -1 : 1;
        var from = Hand!.IsHeldByKeys ? _slot : step > 0 ? -1 : SlotCount;
        for (var k = 1; k <= SlotCount; k++)
        {
            var slot = ((from + step * k) % SlotCount + SlotCount) % SlotCount;
            if (slot == _slot && Hand.IsHeldByKeys) return;
            if (ShapeIn(slot) is not { } shape) continue;
            Take(shape, slot);
            return;
        }
    }

    private void AimBy(Key key, int x, int y)
    {
        if (Hand?.IsHeldByKeys != true) return;
        Claim(key);
        Step(x, y);
        _repeatKey = key;
        _repeatStep = (x, y);
        _nextRepeat = World.Clock.UnscaledTime + RepeatDelay;
    }

    private void SetDown()
    {
        if (Hand?.IsHeldByKeys != true) return;
        Claim(SetDownKey);
        Hand.DropHeld();
    }

    private void PutBack()
    {
        // Escape takes back whatever the hand holds, a dragged shape too; with nothing held it is the screens' key.
        if (Hand?.Selected is null) return;
        Claim(PutBackKey);
        Hand.PutBack();
    }

    // ---- the hand ----

    private void Take(Movable shape, int slot)
    {
        if (Hand!.IsHeldByKeys) Hand.PutBack();
        if (!Hand.PickUp(shape, byKeys: true)) return;
        _slot = slot;
        ButtonFocus.Clear(World);
        var (minX, maxX, minY, maxY) = Footprint(shape);
        var grid = _gridController.Grid!;
        // The last aim is kept, so the next shape can be tried where the last one was; the first goes to the middle.
        var aim = _aim ?? ((grid.width - 1 - minX - maxX) / 2, (grid.height - 1 - minY - maxY) / 2);
        MoveTo(shape, Clamp(aim, shape));
    }

    private void Step(int x, int y)
    {
        if (Hand?.Selected is not { } shape || _aim is not { } aim) return;
        MoveTo(shape, Clamp((aim.X + x, aim.Y + y), shape));
    }

    /// <summary>Brings the held shape over the node through the drag's own move, so the preview is the drag's.</summary>
    private void MoveTo(Movable shape, (int X, int Y) aim)
    {
        _aim = aim;
        if (_gridController.Grid?.GetNodeWithoutCoord(aim.X, aim.Y) is not { } node) return;
        var at = shape.Transform.Position;
        var want = new Vector2(node.XPos, node.YPos + LiftCells * _gridController.Grid.CellSize);
        Hand!.MoveHeld(new Vector2((want.X - at.X) / Movable.XMultiplier, (want.Y - at.Y) / Movable.YMultiplier));
    }

    /// <summary>Keeps every standing node of the shape on the board: the arrows never push it off.</summary>
    private (int X, int Y) Clamp((int X, int Y) aim, Movable shape)
    {
        var grid = _gridController.Grid!;
        var (minX, maxX, minY, maxY) = Footprint(shape);
        return (Math.Clamp(aim.X, -minX, Math.Max(-minX, grid.width - 1 - maxX)),
            Math.Clamp(aim.Y, -minY, Math.Max(-minY, grid.height - 1 - maxY)));
    }

    private static (int MinX, int MaxX, int MinY, int MaxY) Footprint(Movable shape)
    {
        var standing = shape.Positions.Where(p => !p.piece.IsFall).ToList();
        if (standing.Count == 0) return (0, 0, 0, 0);
        return (standing.Min(p => p.x), standing.Max(p => p.x), standing.Min(p => p.y), standing.Max(p => p.y));
    }

    /// <summary>
    /// The board answers keys while it takes pick-ups and no screen lies over the slots (where a tap would land on
    /// the screen, not on a shape).
    /// </summary>
    private bool TakesKeys()
    {
        if (Hand is not { TakesPickUps: true } || _gridController.Grid is null || Spawner is not { positions.Count: > 0 } spawner) return false;
        if (Hand.Selected is not null && !Hand.IsHeldByKeys) return false;
        var camera = World.Rendering.MainCamera;
        if (camera is null) return true;
        var middle = spawner.positions[spawner.positions.Count / 2].Position;
        return World.Canvases.HitTest(camera.WorldToScreenPoint(middle)) is null;
    }

    private int SlotCount => Spawner?.positions.Count ?? 0;

    private Movable? ShapeIn(int slot)
    {
        if (Spawner is not { } spawner || slot < 0 || slot >= spawner.positions.Count) return null;
        var holder = spawner.positions[slot];
        return spawner.CurrentMovables.FirstOrDefault(m => ReferenceEquals(m.Transform.Parent, holder) && m.IsAvailable && m.GameObject.ActiveInHierarchy)
               ?? (Hand?.IsHeldByKeys == true && _slot == slot ? Hand.Selected : null);
    }

    private bool ShiftHeld() => World.Input.IsKeyHeld(Key.LeftShift) || World.Input.IsKeyHeld(Key.RightShift);

    private void Claim(Key key) => KeyClaims.For(World).TryClaim(key);

    // ---- the rings ----

    private void ShowRings()
    {
        var held = Hand?.IsHeldByKeys == true ? Hand.Selected : null;
        var grid = _gridController?.Grid;
        var showSlot = held is not null && Spawner is { } spawner && _slot >= 0 && _slot < spawner.slotCards.Count;
        if (slotRing is not null)
        {
            slotRing.GameObject.SetActive(showSlot);
            if (showSlot) FrameSlot(slotRing, Spawner!.slotCards[_slot]);
        }
        var showTarget = held is not null && grid is not null && _aim is not null;
        if (targetRing is null) return;
        targetRing.GameObject.SetActive(showTarget);
        if (showTarget) FrameTarget(targetRing, held!, grid!, _aim!.Value);
    }

    private static void FrameSlot(SpriteRenderer ring, GameObject card)
    {
        var size = card.GetComponent<SpriteRenderer>()?.DrawSize ?? Vector2.One;
        var scale = card.Transform.LossyScale;
        var pad = 2f * SlotRingPad * scale.X;
        ring.Transform.Position = card.Transform.Position with { Z = 0f };
        ring.Size = new Vector2(size.X * scale.X + pad, size.Y * scale.Y + pad);
        ring.Color = ThemeContent.FocusColor;
    }

    private static void FrameTarget(SpriteRenderer ring, Movable shape, Grid grid, (int X, int Y) aim)
    {
        var (minX, maxX, minY, maxY) = Footprint(shape);
        var topLeft = grid.GetWorldPosition(aim.X + minX, aim.Y + minY);
        var bottomRight = grid.GetWorldPosition(aim.X + maxX, aim.Y + maxY);
        var pad = 2f * TargetRingPad * grid.CellSize;
        ring.Transform.Position = (topLeft + bottomRight) / 2f;
        ring.Size = new Vector2(MathF.Abs(bottomRight.X - topLeft.X) + pad, MathF.Abs(topLeft.Y - bottomRight.Y) + pad);
        ring.Color = shape.LastCheckedNode is null ? ThemeContent.FocusRefusedColor : ThemeContent.FocusColor;
    }
}
