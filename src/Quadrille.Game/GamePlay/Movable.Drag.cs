using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;

namespace Quadrille.Game.GamePlay;

// The shape in the player's hand: picked up, dragged faster than the finger, with a preview of where it lands.
public sealed partial class Movable : IInjectable
{
    /// <summary>How long a shape must be held before a drop may place it.</summary>
    public const float HoldSeconds = 0.2f;

    /// <summary>A held shape is drawn in front of the board.</summary>
    public const float HeldZ = -2f;

    private Node? _lastCheckedNode;
    private RoutineHandle? _placeBoolCorot;
    private IBoardHaptics? _haptics;

    /// <summary>The anchor of the preview shown now, or none.</summary>
    public Node? LastCheckedNode => _lastCheckedNode;

    /// <summary>A drop now would place the shape (the hold timer has run).</summary>
    public bool CanBePlacedNow => _canBePlaced;

    public void Inject(IServiceProvider services) => _haptics = services.GetService<IBoardHaptics>();

    /// <summary>Picks the shape up: it jumps above the finger at full size. The position is not used.</summary>
    public void Select(Vector2 clickPos)
    {
        _placeBoolCorot?.Stop();
        Tweens.Kill(this);

        _placeBoolCorot = CanBePlaced();
        _canBePlaced = false;

        var local = Transform.LocalPosition;
        Transform.LocalPosition = local with { X = local.X + _currentOffset.X / XOffset * sizeLower };
        var world = Transform.Position;
        Transform.Position = new Vector3(world.X, world.Y + YOffset, HeldZ);
        Transform.LocalScale = _currentScale;

        _shadowGhost?.GameObject.SetActive(false);
        _haptics?.MediumImpact();
    }

    /// <summary>The hold timer: a drop inside the first moments of a hold sends the shape back.</summary>
    public RoutineHandle CanBePlaced() => StartCoroutine(async token =>
    {
        await Wait.Seconds(HoldSeconds, token);
        _canBePlaced = true;
    }, "Movable.CanBePlaced");

    /// <summary>
    /// Moves the held shape by the finger's movement times 1.2. The preview (board copy, darkened pins, glow) is
    /// rebuilt only when the node under the shape changes.
    /// </summary>
    public void Move(Vector2 pos, GridController gridController, SignalBus signalBus)
    {
        Tweens.Kill(this);
        Transform.Position += new Vector3(pos.X * XMultiplier, pos.Y * YMultiplier, 0f);

        var anchor = CheckForPlace(gridController);
        if (anchor is null)
        {
            _lastCheckedNode = null;
            CloseGlow(signalBus);
            ShadowOff();
            if (gridController.Grid is { } grid) DeleteNodeColors(grid);
            return;
        }

        Shadow(new Vector3(anchor.XPos, anchor.YPos, 0f));
        if (ReferenceEquals(anchor, _lastCheckedNode)) return;
        CloseGlow(signalBus);
        DeleteNodeColors(gridController.Grid!);
        _lastCheckedNode = anchor;
        CheckGlow(gridController, anchor, signalBus);
    }

    /// <summary>Shows the landing outline at a world position.</summary>
    public void Shadow(Vector3 position)
    {
        if (ghost is null) return;
        ghost.GameObject.SetActive(true);
        ghost.Transform.Position = position;
    }

    /// <summary>
    /// Writes the shape into a copy of the board at the anchor, darkens the pins under it, and asks for the glow of
    /// every line the copy completes, once per board node of the shape.
    /// </summary>
    public void CheckGlow(GridController gridController, Node node, SignalBus signalBus)
    {
        var board = gridController.Grid!;
        var copy = board.DeepCopy();
        SetNodeValues(copy, node);
        Preview(copy, node);

        var fired = new List<Node>();
        foreach (var line in Positions)
        {
            if (board.GetNodeWithoutCoord(node.X + line.x, node.Y + line.y) is not { } target) continue;
            if (fired.Contains(target)) continue;
            fired.Add(target);
            signalBus.Fire(new CheckGlow { Node = target, Copied = copy });
        }
    }

    /// <summary>Darkens the pins under the shape; pins are shared with the board, so the board shows it.</summary>
    public void Preview(Grid grid, Node node)
    {
        foreach (var line in Positions)
            grid.GetNodeWithoutCoord(node.X + line.x, node.Y + line.y)?.Preview();
    }

    public void CloseGlow(SignalBus signalBus) => signalBus.Fire(new CloseGlow());
}
