using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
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

    /// <summary>A shape over the board where it cannot go keeps this share of its colour's saturation...</summary>
    public const float NoFitSaturation = 0.12f;

    /// <summary>...and this share of its brightness: grey and dim, plainly not a shape about to land.</summary>
    public const float NoFitBrightness = 0.62f;

    /// <summary>The "no" a refused drop gives back in the slot: a few side-to-side swings dying away.</summary>
    public const float RefusedShakeSeconds = 0.35f;
    public const float RefusedShakeDistance = 0.18f;
    public const int RefusedShakeSwings = 3;

    private Node? _lastCheckedNode;
    private RoutineHandle? _placeBoolCorot;
    private IBoardHaptics? _haptics;
    private Color _ownColor;
    private Tween? _refusedShake;

    /// <summary>The anchor of the preview shown now, or none.</summary>
    public Node? LastCheckedNode => _lastCheckedNode;

    /// <summary>A drop now would place the shape (the hold timer has run).</summary>
    public bool CanBePlacedNow => _canBePlaced;

    /// <summary>The held shape is over the board at a place where it does not fit, and is drawn greyed to say so.</summary>
    public bool DoesNotFitHere { get; private set; }

    /// <summary>The shake of a refused drop is running.</summary>
    public bool IsShakingOff => _refusedShake is { IsPlaying: true };

    public void Inject(IServiceProvider services) => _haptics = services.GetService<IBoardHaptics>();

    /// <summary>Picks the shape up: it jumps above the finger at full size. The position is not used.</summary>
    public void Select(Vector2 clickPos)
    {
        _placeBoolCorot?.Stop();
        Tweens.Kill(this);
        StopRefusedShake();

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
            ShowDoesNotFit(gridController.Grid is { } board && IsOverBoard(board));
            return;
        }

        ShowDoesNotFit(false);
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
        var copy = gridController.CopyForPreview();
        SetNodeValues(copy, node);
        Preview(copy, node);

        var fired = _glowFired;
        fired.Clear();
        foreach (var line in Positions)
        {
            if (board.GetNodeWithoutCoord(node.X + line.x, node.Y + line.y) is not { } target) continue;
            if (fired.Contains(target)) continue;
            fired.Add(target);
            signalBus.Fire(new CheckGlow { Node = target, Copied = copy });
        }
        fired.Clear();
    }

    /// <summary>Darkens the pins under the shape; pins are shared with the board, so the board shows it.</summary>
    public void Preview(Grid grid, Node node)
    {
        foreach (var line in Positions)
            grid.GetNodeWithoutCoord(node.X + line.x, node.Y + line.y)?.Preview();
    }

    // The nodes a preview has asked the glow for, kept between rebuilds.
    private readonly List<Node> _glowFired = [];

    // The signal has no payload: one is enough for every frame of a drag off the board.
    private readonly CloseGlow _closeGlow = new();

    public void CloseGlow(SignalBus signalBus) => signalBus.Fire(_closeGlow);

    /// <summary>
    /// True when some node of the shape, where it stands now, is within a half cell of the board's nodes: the shape
    /// is over the board, whether or not it fits there.
    /// </summary>
    public bool IsOverBoard(Grid grid)
    {
        // One loop for the standing sticks' extent: this runs every frame of a drag off the board.
        int minX = int.MaxValue, maxX = int.MinValue, minY = int.MaxValue, maxY = int.MinValue;
        foreach (var p in Positions)
        {
            if (p.piece.IsFall) continue;
            minX = Math.Min(minX, p.x);
            maxX = Math.Max(maxX, p.x);
            minY = Math.Min(minY, p.y);
            maxY = Math.Max(maxY, p.y);
        }
        if (minX == int.MaxValue) return false;
        var at = Transform.Position;
        var x = (at.X - grid.OriginPos.X) / grid.CellSize;
        var y = (grid.OriginPos.Y - at.Y) / grid.CellSize;
        const float reach = 0.5f;
        return x + maxX > -reach && x + minX < grid.width - 1 + reach
            && y + maxY > -reach && y + minY < grid.height - 1 + reach;
    }

    /// <summary>Greys the shape while it is over a place where it cannot go, and gives it its colour back after.</summary>
    public void ShowDoesNotFit(bool doesNotFit)
    {
        if (doesNotFit == DoesNotFitHere) return;
        if (doesNotFit) _ownColor = Pieces.Select(p => p.sRenderer).FirstOrDefault(r => r is not null)?.Color ?? _ownColor;
        DoesNotFitHere = doesNotFit;
        PaintSticksAndJoints(doesNotFit ? NoFitColor(_ownColor) : _ownColor);
    }

    /// <summary>The look of a shape that does not fit: its own colour with the hue nearly gone and the light turned down.</summary>
    public static Color NoFitColor(Color own)
    {
        Color.RGBToHSV(own, out var h, out var s, out var v);
        return Color.HSVToRGB(h, s * NoFitSaturation, v * NoFitBrightness, own.A);
    }

    private void PaintSticksAndJoints(Color c)
    {
        foreach (var piece in Pieces)
            if (piece.sRenderer is not null) piece.sRenderer.Color = c;
        foreach (var joint in Joints) joint.Color = c;
    }

    /// <summary>
    /// The shape back in its slot shakes its head: its model swings side to side and comes to rest. The model moves,
    /// not the shape, so the slot position and the touch area stay put, and no random draw is spent.
    /// </summary>
    public void ShakeRefused()
    {
        if (modelHolder is not { } model) return;
        StopRefusedShake();
        _refusedShake = Tweens.Virtual(0f, 1f, RefusedShakeSeconds, t =>
            {
                var swing = MathF.Sin(t * RefusedShakeSwings * 2f * MathF.PI) * (1f - t) * RefusedShakeDistance;
                model.LocalPosition = new Vector3(swing, 0f, model.LocalPosition.Z);
            })
            .SetEase(Ease.Linear).SetTarget(model).SetLink(GameObject)
            .OnComplete(() => model.LocalPosition = model.LocalPosition with { X = 0f, Y = 0f });
    }

    private void StopRefusedShake()
    {
        if (_refusedShake is null) return;
        _refusedShake.Kill();
        _refusedShake = null;
        if (modelHolder is { } model) model.LocalPosition = model.LocalPosition with { X = 0f, Y = 0f };
    }
}
