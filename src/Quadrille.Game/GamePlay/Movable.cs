using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Physics;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Utility;

namespace Quadrille.Game.GamePlay;

/// <summary>
/// A shape: the half-edges it occupies (offsets from its anchor node, each edge listed from both ends) and the
/// joints drawn where its sticks meet. This part holds the board side: fit, write, remove, place, snap.
/// </summary>
public sealed partial class Movable : Component
{
    public const float XMultiplier = 1.2f;
    public const float YMultiplier = 1.2f;
    public const float XOffset = 5f;
    public const float YOffset = 1.3f;
    public const string PlacedPoolTag = "PlacedParticle";

    /// <summary>How long a placement waits after its last node check before it reports itself done.</summary>
    public const float PlacementDoneDelay = 0.9f;

    public const int PlacedJointSortingOrder = -1;
    public const int LooseJointSortingOrder = 1;

    /// <summary>The side of the square touch area, in the shape's own units.</summary>
    public const float TouchAreaSize = 2.3f;

    public List<MovableNodeInfo> movableNodeInfos = [];
    public List<LineInfo> Positions = [];
    public bool IsAvailable = true;
    public float sizeLower = 1f;
    public string poolTag = "";
    public BoxCollider2D? boxCollider;
    public Ghost? ghost;
    public Transform? modelHolder;
    public Vector2 plusOffset;

    private bool _canBePlaced = true;
    private Vector3 _currentScale = Vector3.One;
    private Ghost? _shadowGhost;
    private Vector3 _firstPos;
    private Vector2 _currentOffset;
    private Node? _node;

    public string PoolTag => poolTag;

    /// <summary>Where the shape sits in its slot, before scaling; the tutorial's hand starts there.</summary>
    public Vector2 CurrentOffset => _currentOffset;

    /// <summary>The anchor node of the last placement or preview.</summary>
    public Node? AnchorNode => _node;

    /// <summary>How many of the shape's nodes hold a half-edge; the placement score counts them.</summary>
    public int LineCount => Positions.Select(p => (p.x, p.y)).Distinct().Count();

    public IEnumerable<Piece> Pieces => Positions.Select(p => p.piece).Distinct();

    public IEnumerable<SpriteRenderer> Joints => movableNodeInfos.Select(m => m.Connection);

    // ---- the board side ----

    /// <summary>The anchor if every standing half-edge lands on a free half-edge of an available node; else none.</summary>
    public Node? CanBePlaced(Node node, Grid grid)
    {
        foreach (var line in Positions)
        {
            if (line.piece.IsFall) continue;
            var target = grid.GetNodeWithoutCoord(node.X + line.x, node.Y + line.y);
            if (target is null || !target.IsAvailable || target.UsedDirectionsList.Contains(line.direction)) return null;
        }
        return node;
    }

    /// <summary>The fit test at the node under the shape's own position.</summary>
    public Node? CheckForPlace(GridController gridController)
    {
        if (gridController.Grid is not { } grid) return null;
        var position = Transform.Position;
        var anchor = grid.GetNode(position.X, position.Y);
        if (anchor is null || !anchor.IsAvailable) return null;
        return CanBePlaced(anchor, grid);
    }

    /// <summary>Lets go of the node it was last written at (a probe written onto a board copy).</summary>
    public void ForgetAnchor() => _node = null;

    public void SetNodeValues(Grid grid, Node node)
    {
        _node = node;
        foreach (var line in Positions)
        {
            if (line.piece.IsFall) continue;
            var target = grid.GetNodeWithoutCoord(node.X + line.x, node.Y + line.y);
            if (target is null) continue;
            if (target.UsedDirectionsList.Contains(line.direction))
            {
                // Already drawn by someone else: this stick leaves the shape.
                line.piece.FallSpawn();
                continue;
            }
            target.UsedDirectionsList.Add(line.direction);
            target.AddDirectionObject(line.Record);
        }
    }

    public void DeleteNodeValues(Grid grid, Node node)
    {
        foreach (var line in Positions)
        {
            var target = grid.GetNodeWithoutCoord(node.X + line.x, node.Y + line.y);
            if (target is null) continue;
            target.DeleteDirectionObject(new DirectionObject(line.direction, line.piece));
            // A stick that was skipped on writing left its half-edge to another shape; that one keeps it.
            if (!target.DirectionObject.Any(d => d.Direction == line.direction)) target.UsedDirectionsList.Remove(line.direction);
        }
        DeleteNodeColors(grid);
    }

    /// <summary>Restores the pins under the last anchor (a preview darkens them).</summary>
    public void DeleteNodeColors(Grid grid)
    {
        if (_node is null) return;
        foreach (var line in Positions)
            grid.GetNodeWithoutCoord(_node.X + line.x, _node.Y + line.y)?.DeleteColor();
    }

    /// <summary>
    /// The placement: the half-edges are written at once, then one node is checked per frame in the order of
    /// its first appearance, then the placement is scored and recorded, and 0.9 s later reported done.
    /// </summary>
    public RoutineHandle SetNodes(Node node, GridController gridController, SignalBus signalBus)
    {
        var grid = gridController.Grid!;
        _node = node;
        SetNodeValues(grid, node);
        return StartCoroutine(async token =>
        {
            var checkedNodes = new List<Node>();
            foreach (var line in Positions.ToList())
            {
                var target = grid.GetNodeWithoutCoord(node.X + line.x, node.Y + line.y);
                if (target is null || checkedNodes.Contains(target)) continue;
                await Wait.NextFrame(token);
                signalBus.Fire(new CheckNode { Node = target, Movable = this });
                checkedNodes.Add(target);
                PlayPlacedEffect(target);
            }
            signalBus.Fire(new PlacementDoneScore { Movable = this });
            signalBus.Fire(new SaveMovable { Movable = this });
            _shadowGhost?.GameObject.SetActive(false);
            ghost?.GameObject.SetActive(false);
            await Wait.Seconds(PlacementDoneDelay, token);
            signalBus.Fire(new PlacementDone());
        }, "Movable.SetNodes");
    }

    /// <summary>
    /// Puts a preset or restored shape straight onto the board under its position, without scoring: its pieces
    /// already marked fallen stay off, and the boxes its standing half-edges close are opened a frame later.
    /// </summary>
    public RoutineHandle? Snap(GridController gridController, SignalBus signalBus, Color color)
    {
        _canBePlaced = true;
        SetValuesForStartLevel(color);
        IsAvailable = false;

        var grid = gridController.Grid!;
        var position = Transform.Position;
        var anchor = grid.GetNode(position.X, position.Y);
        if (anchor is null)
        {
            Log.Warning($"{poolTag} was snapped at {position.X}, {position.Y}, which is on no node; it stays where it is.");
            return null;
        }
        Transform.Position = new Vector3(anchor.XPos, anchor.YPos, 0f);
        SetNodeValues(grid, anchor);
        foreach (var piece in Pieces) piece.Place();
        foreach (var joint in Joints) joint.SortingOrder = PlacedJointSortingOrder;

        return RunAsync(async token =>
        {
            await Wait.NextFrame(token);
            foreach (var line in Positions)
            {
                if (line.piece.IsFall) continue;
                if (grid.GetNodeWithoutCoord(anchor.X + line.x, anchor.Y + line.y) is { } target)
                    signalBus.Fire(new OpenBoxSnap { Node = target });
            }
            await Wait.NextFrame(token);
            _shadowGhost?.GameObject.SetActive(false);
            ghost?.GameObject.SetActive(false);
        }, "Movable.Snap");
    }

    // ---- looks ----

    public void SetColor(Color c)
    {
        // A shape greyed over a place where it does not fit stays grey, and gets the new colour back afterwards.
        _ownColor = c;
        PaintSticksAndJoints(DoesNotFitHere ? NoFitColor(c) : c);
        ghost?.SetColor(c);
    }

    public void SetValuesForStartLevel(Color color)
    {
        foreach (var piece in Pieces) piece.ResetDefault(color, false);
    }

    /// <summary>Hides every joint once a stick of the shape has fallen.</summary>
    public void CheckNodePieces()
    {
        foreach (var joint in Joints) joint.GameObject.SetActive(false);
        if (_leaving || !Pieces.All(piece => piece.IsFall)) return;
        // Nothing of it is left on the board, and no undo reaches a shape whose boxes closed: it goes (back to the pool
        // of the spawner that dealt it, if any) once its last stick has shrunk away, so that a long run does not keep
        // every shape it ever placed.
        _leaving = true;
        RunAsync(async token =>
        {
            await Wait.Seconds(Piece.FallShrinkDelay + Piece.FallShrinkDuration, token);
            // The shrink ends in this frame's tweens, after the waits: it is let finish first.
            await Wait.NextFrame(token);
            Leave();
        }, "Movable.CheckNodePieces");
    }

    private bool _leaving;

    /// <summary>Sticks and joints from the current theme: colour, stick sprite by direction, joint sprite by the directions that meet.</summary>
    public void SetSprites()
    {
        var theme = ThemeColorController.instance;
        var color = theme.currentTheme == Theme.Normal ? theme.CurrentColor : Color.White;
        var set = theme.CurrentSprites;

        foreach (var line in Positions)
        {
            if (line.piece.sRenderer is not { } r) continue;
            r.Color = color;
            if (set is null) continue;
            r.Sprite = line.direction is Directions.Left or Directions.Right ? set.defaultSpriteHorizontal : set.defaultSpriteVertical;
        }
        foreach (var info in movableNodeInfos)
        {
            info.Connection.Color = color;
            var directions = Positions.Where(p => p.x == info.Node.x && p.y == info.Node.y).Select(p => p.direction);
            if (set?.FindJointSprite(directions) is { } sprite) info.Connection.Sprite = sprite;
        }
    }

    protected override void Start()
    {
        SetSprites();
        if (ghost is not null && ghost.GameObject.Prefab is not null)
        {
            _shadowGhost = Prefab.Copy(ghost.GameObject, Transform).GetComponent<Ghost>();
            _shadowGhost?.SetShadow();
            _shadowGhost?.GameObject.SetActive(true);
        }
        if (boxCollider is not null) boxCollider.Size = new Vector2(TouchAreaSize, TouchAreaSize);
    }

    private static void PlayPlacedEffect(Node target)
        => ObjectPooler.instance.Spawn(PlacedPoolTag, new Vector3(target.XPos, target.YPos, 1f))
            ?.GetComponentInChildren<ParticleSystem>(includeInactive: true)?.Play();
}
