using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Physics;
using Quadrille.Engine.Input;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tweening;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;

namespace Quadrille.Game.GamePlay;

/// <summary>
/// Turns the pointer into shape moves: a press on an offered shape picks it up, moving drags it, releasing drops
/// it. Pick-ups are possible only during play. The keyboard (<see cref="MovableKeys"/>) holds shapes through the
/// same hand, so one shape at most is held, by the pointer or by the keys, and a press takes over from the keys.
/// </summary>
public sealed class MovableController : Component, IInjectable
{
    public const string MoveActionName = "Move";
    public const string ClickActionName = "Click";

    /// <summary>How far the pick-up ray looks.</summary>
    public const float RayLength = 25f;

    /// <summary>The developer key that loses the game at once.</summary>
    public const Key LoseKey = Key.F;

    private PlayerInput _input = null!;
    private InputAction? _moveAction;
    private InputAction? _clickAction;
    private GridController _gridController = null!;
    private SignalBus _signalBus = null!;
    private GameManager _gameManager = null!;
    private IBoardSounds? _sounds;
    private Movable? _selected;
    private bool _heldByKeys;
    private Vector2 _firstClick;

    /// <summary>The shape being held, or none.</summary>
    public Movable? Selected => _selected;

    /// <summary>The shape held is the keyboard's, not the pointer's.</summary>
    public bool IsHeldByKeys => _selected is not null && _heldByKeys;

    /// <summary>The board takes pick-ups now: in play, with no booster or popup holding the board.</summary>
    public bool TakesPickUps => _clickAction is { Enabled: true };

    /// <summary>
    /// The action set the controller expects: "Move" on the pointer's position and "Click" on its button, with the
    /// keyboard's actions beside them.
    /// </summary>
    public static PlayerInput CreateInput(InputSystem system)
        => MovableKeys.AddInput(new PlayerInput(system,
            new InputAction(MoveActionName, InputBinding.PointerPosition),
            new InputAction(ClickActionName, InputBinding.PointerButton)));

    public void Inject(IServiceProvider services)
    {
        _input = services.GetRequiredService<PlayerInput>();
        _gridController = services.GetRequiredService<GridController>();
        _signalBus = services.GetRequiredService<SignalBus>();
        _gameManager = services.GetRequiredService<GameManager>();
        _sounds = services.GetService<IBoardSounds>();
        Listen<OnGameplay>(_signalBus, OnGameplay);
        Listen<Revive>(_signalBus, OnGameplay);
        Listen<OnWin>(_signalBus, OnWin);
        Listen<OnLost>(_signalBus, OnLost);
    }

    protected override void OnEnable()
    {
        _moveAction = _input.FindAction(MoveActionName);
        _clickAction = _input.FindAction(ClickActionName);
        if (_moveAction is not null) _moveAction.Performed += MovePerformed;
        if (_clickAction is not null)
        {
            _clickAction.Started += Click;
            _clickAction.Canceled += Canceled;
        }
        _moveAction?.Disable();
        _clickAction?.Disable();
    }

    protected override void OnDisable()
    {
        if (_moveAction is not null) _moveAction.Performed -= MovePerformed;
        if (_clickAction is not null)
        {
            _clickAction.Started -= Click;
            _clickAction.Canceled -= Canceled;
        }
    }

    protected override void Update()
    {
        if (World.Input.WasKeyPressedThisFrame(LoseKey)) _gameManager.Lost();
        // A booster or a popup took the board while the keys held a shape: it goes back, as a lifted finger's would.
        if (!TakesPickUps) PutBackKeysShape();
    }

    /// <summary>Play starts, or resumes after a revive.</summary>
    public void OnGameplay() => _clickAction?.Enable();

    public void OnWin() => DisableActions();

    public void OnLost() => DisableActions();

    private void DisableActions()
    {
        _moveAction?.Disable();
        // A shape still held is released by this, as a lifted finger would.
        _clickAction?.Disable();
        PutBackKeysShape();
    }

    private readonly List<RaycastHit2D> _hits = [];

    private void Click(InputContext context)
    {
        // A press takes over from the keys: their shape goes back first, so the press may pick that very one.
        if (IsHeldByKeys) PutBack();
        // A press on a screen over the board (the settings' dimming) is the screen's, as for the keys.
        if (World.Canvases.PressBeganOnUI) return;
        var point = WorldPoint(context.ReadValue());
        _firstClick = point;
        // A placed shape keeps its wide touch area, which can reach over a slot: the press goes to the topmost shape
        // under the pointer that can still be picked up.
        _hits.Clear();
        World.Physics.RaycastAll(point, Vector2.Zero, RayLength, _hits);
        _selected = null;
        foreach (var hit in _hits)
        {
            if (hit.Collider?.GameObject.GetComponent<Movable>() is not { IsAvailable: true } movable) continue;
            _selected = movable;
            break;
        }
        if (_selected is null) return;
        PickUp(_selected, byKeys: false);
        _moveAction?.Enable();
    }

    /// <summary>
    /// Picks an offered shape up as a press on it does: the pick sound, the lift, <see cref="ShapeClicked"/>. False
    /// when the board takes no pick-up now or the shape cannot be picked up.
    /// </summary>
    public bool PickUp(Movable movable, bool byKeys)
    {
        if (!TakesPickUps || !movable.IsAvailable) return false;
        _selected = movable;
        _heldByKeys = byKeys;
        _sounds?.PlayPick();
        movable.Select(_firstClick);
        _signalBus.Fire(new ShapeClicked());
        return true;
    }

    /// <summary>Moves the held shape as a drag by that much would (in world units of the hand, not of the shape).</summary>
    public void MoveHeld(Vector2 delta) => _selected?.Move(delta, _gridController, _signalBus);

    /// <summary>Lets go of the held shape where it stands: the drop, placed or refused as a release would be.</summary>
    public void DropHeld()
    {
        Tweens.Kill(this);
        _selected?.GoBack(_gridController, _signalBus, _sounds);
        Forget();
    }

    /// <summary>Puts the held shape back in its slot without trying the board.</summary>
    public void PutBack()
    {
        _selected?.PutBack(_gridController, _signalBus);
        Forget();
    }

    private void PutBackKeysShape()
    {
        if (IsHeldByKeys) PutBack();
    }

    private void Forget()
    {
        _selected = null;
        _heldByKeys = false;
        _moveAction?.Disable();
    }

    private void MovePerformed(InputContext context)
    {
        if (_selected is null || _heldByKeys) return;
        var point = WorldPoint(context.ReadValue());
        MoveHeld(point - _firstClick);
        _firstClick = point;
    }

    private void Canceled(InputContext context)
    {
        // The keys picked a shape while the button was down on nothing: the release is not theirs to drop.
        if (_heldByKeys) return;
        DropHeld();
    }

    private Vector2 WorldPoint(Vector2 screen)
    {
        var camera = World.Rendering.MainCamera;
        if (camera is null) return screen;
        var world = camera.ScreenToWorldPoint(screen);
        return new Vector2(world.X, world.Y);
    }
}
