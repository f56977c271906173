using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Utility;

namespace Quadrille.Game.GamePlay;

/// <summary>
/// The rules of the board: a cell whose four sides are drawn closes into a box, and a full row or column of boxes
/// clears. Scoring is the listeners' business: this only fires what happened.
/// </summary>
public sealed class LineChecker : Component, IInjectable
{
    public const string FullCubePoolTag = "FullCubeParticle";
    public const string CubeName = "InBox";

    public const string VariantNoNeighbours = "VHnoN";
    public const string VariantOnly = "VHonly";
    public const string VariantWithNeighbours = "VHwithN";

    private readonly Vector2 _offSet = new(0.5f, -0.5f);
    private readonly List<int> _explosionsHorizontal = [];
    private readonly List<int> _explosionsVertical = [];
    private RoutineHandle? _explosionCortunie;

    private SignalBus _signalBus = null!;
    private SceneController _sceneController = null!;
    private IBoardSounds? _sounds;

    /// <summary>From a cell's key node to the cell's centre.</summary>
    public Vector2 OffSet => _offSet;

    /// <summary>Rows and columns waiting for the pending clear, in registration order.</summary>
    public IReadOnlyList<int> ExplosionsHorizontal => _explosionsHorizontal;
    public IReadOnlyList<int> ExplosionsVertical => _explosionsVertical;

    public bool IsClearPending => _explosionCortunie is { IsRunning: true };

    private string Variant => _sceneController.ABValue;

    public void Inject(IServiceProvider services)
    {
        _signalBus = services.GetRequiredService<SignalBus>();
        _sceneController = services.GetRequiredService<SceneController>();
        _sounds = services.GetService<IBoardSounds>();
        Listen<CheckNode>(_signalBus, CheckNode);
        Listen<OpenBoxSnap>(_signalBus, OpenBoxSnap);
    }

    protected override void OnDisable()
    {
        // Switching off stops the pending clear with the component's other routines; its lines go with it
        // so that the next registration starts a clear of its own.
        _explosionCortunie = null;
        _explosionsHorizontal.Clear();
        _explosionsVertical.Clear();
    }

    // ---- closing cells ----

    public void CheckNode(CheckNode checkNode)
    {
        var node = checkNode.Node;
        var movable = checkNode.Movable;
        var full = CheckForFullCube(node, node.Grid);
        if (full is not null && !node.IsAvailable) return;
        if (full is not null) FullCube(node, movable);
        else _signalBus.Fire(new NoneFullCube { Node = node, Movable = movable });
        CheckForOtherNodes(node, movable);
    }

    /// <summary>The node if the cell it keys has all four sides drawn (the box does not matter), else none.</summary>
    public Node? CheckForFullCube(Node node, Grid grid)
    {
        int x = node.X, y = node.Y;
        if (!Holds(grid, x, y, Directions.Down)) return null;
        if (!Holds(grid, x, y + 1, Directions.Right)) return null;
        if (!Holds(grid, x + 1, y + 1, Directions.Left)) return null;
        if (!Holds(grid, x + 1, y, Directions.Down)) return null;
        if (!Holds(grid, x + 1, y, Directions.Left)) return null;
        return node;
    }

    public void CheckForOtherNodes(Node node, Movable movable)
    {
        var grid = node.Grid;
        if (grid.GetNodeWithoutCoord(node.X - 1, node.Y) is { } left && CheckForFullCube(left, grid) is not null)
            FullCube(left, movable);
        if (grid.GetNodeWithoutCoord(node.X, node.Y - 1) is { } up && CheckForFullCube(up, grid) is not null)
            FullCube(up, movable);
    }

    /// <summary>Shows the box at once, scores it a frame later and looks for full lines a frame after that.</summary>
    public RoutineHandle? FullCube(Node node, Movable movable)
    {
        // A cell reached from several nodes of one placement closes once.
        if (node.InBox is not null) return null;
        OpenBox(node);
        var particle = ObjectPooler.instance.Spawn(FullCubePoolTag, CellCentre(node));
        particle?.GetComponentInChildren<ParticleSystem>()?.Play();

        return StartCoroutine(async token =>
        {
            await Wait.NextFrame(token);
            _signalBus.Fire(new OnFullCube { Node = node, Movable = movable });
            await Wait.NextFrame(token);
            CheckFullLine(node);
            CheckForOtherNodeExplode(node);
        }, "LineChecker.FullCube");
    }

    public void OpenBox(Node node)
    {
        if (node.InBox is not null) return;
        var obj = ObjectPooler.instance.Spawn(InBox.PoolTag, CellCentre(node));
        if (obj?.GetComponent<InBox>() is not { } box) return;
        box.Open(ThemeColorController.instance.CurrentColor);
        node.InBox = box;
    }

    /// <summary>Restores at most one box around a node a frame later, without scoring (preset and restored shapes).</summary>
    public void OpenBoxSnap(OpenBoxSnap openBoxSnap)
    {
        var node = openBoxSnap.Node;
        StartCoroutine(async token =>
        {
            await Wait.NextFrame(token);
            var grid = node.Grid;
            if (CheckForFullCube(node, grid) is not null)
            {
                OpenBox(node);
                return;
            }
            if (grid.GetNodeWithoutCoord(node.X - 1, node.Y) is { } left && CheckForFullCube(left, grid) is not null)
            {
                OpenBox(left);
                return;
            }
            if (grid.GetNodeWithoutCoord(node.X, node.Y - 1) is { } up && CheckForFullCube(up, grid) is not null)
                OpenBox(up);
        }, "LineChecker.OpenBoxSnap");
    }

    // ---- full lines ----

    public void CheckFullLine(Node node)
    {
        var grid = node.Grid;
        var h = CheckHorizontal(node, grid);
        var v = CheckVertical(node, grid);
        // The row being registered already never keeps the column of the same cell out.
        if (h && !_explosionsHorizontal.Contains(node.Y)) _explosionsHorizontal.Add(node.Y);
        if (v && !_explosionsVertical.Contains(node.X)) _explosionsVertical.Add(node.X);
        if ((h || v) && !IsClearPending) _explosionCortunie = WaitExplosion(node);
    }

    /// <summary>Catches the column left of a closed cell and the row above it.</summary>
    public void CheckForOtherNodeExplode(Node node)
    {
        var grid = node.Grid;
        if (grid.GetNodeWithoutCoord(node.X - 1, node.Y) is { } left) CheckFullLine(left);
        if (grid.GetNodeWithoutCoord(node.X, node.Y - 1) is { } up && CheckForFullCube(up, grid) is not null) CheckFullLine(up);
    }

    /// <summary>
    /// Waits one frame so that lines registered by other cells meanwhile go in the same pass, then clears every
    /// registered line at once: rows first, then columns.
    /// </summary>
    public RoutineHandle WaitExplosion(Node node) => StartCoroutine(async token =>
    {
        await Wait.NextFrame(token);
        _explosionsHorizontal.RemoveDuplicates();
        _explosionsVertical.RemoveDuplicates();
        var grid = node.Grid;
        var rows = _explosionsHorizontal.ToList();
        var columns = _explosionsVertical.ToList();
        var lastX = grid.width - 2;
        var lastY = grid.height - 2;

        foreach (var r in rows)
        {
            _signalBus.Fire(new OnLineCube { Node = node, IsColumn = false });
            for (var i = 0; i <= lastX; i++)
                if (grid.GetNodeWithoutCoord(i, r) is { } cell) Break(cell, true);
            if (grid.GetNodeWithoutCoord(lastX, r) is { } last)
                _signalBus.Fire(new BlastEffectSignal { Node = last, IsColumn = false, DirectExplode = false });
        }
        foreach (var c in columns)
        {
            _signalBus.Fire(new OnLineCube { Node = node, IsColumn = true });
            for (var j = 0; j <= lastY; j++)
                if (grid.GetNodeWithoutCoord(c, j) is { } cell) Break(cell, false);
            if (grid.GetNodeWithoutCoord(c, lastY) is { } last)
                _signalBus.Fire(new BlastEffectSignal { Node = last, IsColumn = true, DirectExplode = false });
        }

        _sounds?.StopFill();
        _sounds?.PlayCompletedRow();

        var cleared = new List<Vector2Int>();
        foreach (var r in rows)
            for (var i = 0; i <= lastX; i++)
            {
                cleared.Add(new Vector2Int(i, r));
                if (grid.GetNodeWithoutCoord(i, r) is { } cell) CleanOtherFullCubes(cell);
            }
        foreach (var c in columns)
            for (var j = 0; j <= lastY; j++)
            {
                cleared.Add(new Vector2Int(c, j));
                if (grid.GetNodeWithoutCoord(c, j) is { } cell) CleanOtherFullCubes(cell);
            }
        _signalBus.Fire(new ExplosedNodes { NodeIndexes = cleared });

        _explosionsHorizontal.Clear();
        _explosionsVertical.Clear();
        _explosionCortunie = null;
    }, "LineChecker.WaitExplosion");

    /// <summary>
    /// Breaks the box of the cell keyed by node and takes away its sides. With "VHnoN" a side is kept where the cell
    /// across it still holds a box and the side runs along the line being cleared (isColumn: the cell is in a row).
    /// </summary>
    public void Break(Node node, bool isColumn)
    {
        if (node.InBox is not { } box) return;
        var grid = node.Grid;
        _signalBus.Fire(new CubeBreak { Node = node });
        box.Close();

        int x = node.X, y = node.Y;
        var keepNeighbours = Variant == VariantNoNeighbours;
        foreach (var (dx, dy, direction, side) in CellHalfEdges)
        {
            if (grid.GetNodeWithoutCoord(x + dx, y + dy) is not { } holder) continue;
            if (FindRecord(holder, direction) is not { } record) continue;
            if (keepNeighbours && !SideGoes(grid, x, y, side, isColumn)) continue;
            record.Piece.FallLine(node, _offSet);
            holder.DeleteDirectionObject(record);
            holder.UsedDirectionsList.Remove(direction);
        }
        node.InBox = null;
    }

    /// <summary>Handles the boxes around a cleared cell that lost a side, as the variant value says.</summary>
    public void CleanOtherFullCubes(Node node)
    {
        var grid = node.Grid;
        int x = node.X, y = node.Y;
        Visit(x - 1, y);
        Visit(x + 1, y);
        Visit(x, y - 1);
        Visit(x, y + 1);
        if (grid.GetNodeWithoutCoord(x, y + 1) is null) return;
        Visit(x + 1, y + 1);
        Visit(x, y + 2);

        void Visit(int cx, int cy)
        {
            if (grid.GetNodeWithoutCoord(cx, cy) is not { } cell) return;
            if (cell.InBox is null || CheckForFullCube(cell, grid) is not null) return;
            ClearOtherFullCubesFunction(cell);
        }
    }

    public void ClearOtherFullCubesFunction(Node node)
    {
        switch (Variant)
        {
            case VariantOnly:
                node.InBox?.Close();
                node.InBox = null;
                break;
            case VariantWithNeighbours:
            {
                // Every break takes sides shared with further boxes, so this spreads until no box that lost a
                // side remains; it ends because each step removes a box.
                Break(node, false);
                var grid = node.Grid;
                for (var i = 0; i < grid.width - 1; i++)
                    if (grid.GetNodeWithoutCoord(i, node.Y) is { } cell) CleanOtherFullCubes(cell);
                for (var j = 0; j < grid.height - 1; j++)
                    if (grid.GetNodeWithoutCoord(node.X, j) is { } cell) CleanOtherFullCubes(cell);
                break;
            }
        }
    }

    // ---- line tests and counters (also used on copies) ----

    /// <summary>Every cell of the node's row is closed.</summary>
    public bool CheckHorizontal(Node node, Grid grid)
    {
        for (var x = 0; x < grid.width - 1; x++)
            if (grid.GetNodeWithoutCoord(x, node.Y) is not { } cell || CheckForFullCube(cell, grid) is null) return false;
        return true;
    }

    /// <summary>Every cell of the node's column is closed.</summary>
    public bool CheckVertical(Node node, Grid grid)
    {
        for (var y = 0; y < grid.height - 1; y++)
            if (grid.GetNodeWithoutCoord(node.X, y) is not { } cell || CheckForFullCube(cell, grid) is null) return false;
        return true;
    }

    /// <summary>How many distinct pieces draw the sides of the node's row of cells.</summary>
    public int CheckHorizontalCount(Node node, Grid grid)
    {
        var pieces = new List<Piece>();
        for (var x = 0; x < grid.width - 1; x++)
            if (grid.GetNodeWithoutCoord(x, node.Y) is { } cell) CountForCube(cell, grid, pieces);
        return pieces.Count;
    }

    /// <summary>How many distinct pieces draw the sides of the node's column of cells.</summary>
    public int CheckVerticalCount(Node node, Grid grid)
    {
        var pieces = new List<Piece>();
        for (var y = 0; y < grid.height - 1; y++)
            if (grid.GetNodeWithoutCoord(node.X, y) is { } cell) CountForCube(cell, grid, pieces);
        return pieces.Count;
    }

    /// <summary>The key nodes of the row's cells that are not closed, left to right.</summary>
    public List<Node> CheckHorizontalNodeCount(Node node, Grid grid)
    {
        var open = new List<Node>();
        for (var x = 0; x < grid.width - 1; x++)
            if (grid.GetNodeWithoutCoord(x, node.Y) is { } cell && CheckForFullCube(cell, grid) is null) open.Add(cell);
        return open;
    }

    /// <summary>The key nodes of the column's cells that are not closed, top to bottom.</summary>
    public List<Node> CheckVerticalNodeCount(Node node, Grid grid)
    {
        var open = new List<Node>();
        for (var y = 0; y < grid.height - 1; y++)
            if (grid.GetNodeWithoutCoord(node.X, y) is { } cell && CheckForFullCube(cell, grid) is null) open.Add(cell);
        return open;
    }

    /// <summary>Adds the piece of one half of each side of the cell, once each.</summary>
    public void CountForCube(Node node, Grid grid, List<Piece> pieces)
    {
        int x = node.X, y = node.Y;
        Add(x, y, Directions.Down);
        Add(x, y + 1, Directions.Right);
        Add(x + 1, y + 1, Directions.Up);
        Add(x + 1, y, Directions.Left);

        void Add(int nx, int ny, Directions direction)
        {
            if (grid.GetNodeWithoutCoord(nx, ny) is not { } holder) return;
            if (FindRecord(holder, direction) is not { } record) return;
            if (!pieces.Contains(record.Piece)) pieces.Add(record.Piece);
        }
    }

    /// <summary>Takes a row's edges off a board copy as a clear would; nothing falls and nothing is fired.</summary>
    public void DeleteHorizontal(int row, Grid grid)
    {
        for (var x = 0; x < grid.width; x++)
            if (grid.GetNodeWithoutCoord(x, row) is { } node) DeleteForCube(node, grid, false);
    }

    /// <summary>Takes a column's edges off a board copy as a clear would; nothing falls and nothing is fired.</summary>
    public void DeleteVertical(int column, Grid grid)
    {
        for (var y = 0; y < grid.height; y++)
            if (grid.GetNodeWithoutCoord(column, y) is { } node) DeleteForCube(node, grid, true);
    }

    public void DeleteForCube(Node node, Grid grid, bool isColumn)
    {
        int x = node.X, y = node.Y;
        Delete(x, y, Directions.Down, Side.Left);
        Delete(x, y, Directions.Right, Side.Top);
        if (grid.GetNodeWithoutCoord(x + 1, y) is not null)
        {
            Delete(x + 1, y, Directions.Left, Side.Top);
            Delete(x + 1, y, Directions.Down, Side.Right);
        }
        if (grid.GetNodeWithoutCoord(x, y + 1) is not null)
        {
            Delete(x, y + 1, Directions.Right, Side.Bottom);
            Delete(x, y + 1, Directions.Up, Side.Left);
        }
        if (grid.GetNodeWithoutCoord(x + 1, y + 1) is not null)
        {
            Delete(x + 1, y + 1, Directions.Up, Side.Right);
            Delete(x + 1, y + 1, Directions.Left, Side.Bottom);
        }

        void Delete(int nx, int ny, Directions direction, Side side)
        {
            if (grid.GetNodeWithoutCoord(nx, ny) is not { } holder) return;
            if (FindRecord(holder, direction) is not { } record) return;
            if (!SideGoes(grid, x, y, side, isColumn)) return;
            holder.DeleteDirectionObject(record);
            holder.UsedDirectionsList.Remove(direction);
        }
    }

    // ---- helpers ----

    private enum Side { Left, Top, Right, Bottom }

    // A cell's eight half-edges from its key node, in the order a break visits them.
    private static readonly (int Dx, int Dy, Directions Direction, Side Side)[] CellHalfEdges =
    [
        (0, 0, Directions.Down, Side.Left),
        (0, 0, Directions.Right, Side.Top),
        (0, 1, Directions.Right, Side.Bottom),
        (0, 1, Directions.Up, Side.Left),
        (1, 1, Directions.Up, Side.Right),
        (1, 1, Directions.Left, Side.Bottom),
        (1, 0, Directions.Left, Side.Top),
        (1, 0, Directions.Down, Side.Right),
    ];

    /// <summary>
    /// Whether a side of the cell (x, y) goes, before the variant value is considered: sides across the line always
    /// go, and a side along it goes unless the cell beyond still holds a box.
    /// </summary>
    private static bool SideGoes(Grid grid, int x, int y, Side side, bool isColumn)
    {
        var vertical = side is Side.Left or Side.Right;
        if (vertical ? isColumn : !isColumn) return true;
        var (ax, ay) = side switch
        {
            Side.Left => (x - 1, y),
            Side.Right => (x + 1, y),
            Side.Top => (x, y - 1),
            _ => (x, y + 1),
        };
        return grid.GetNodeWithoutCoord(ax, ay)?.InBox is null;
    }

    private static bool Holds(Grid grid, int x, int y, Directions direction)
        => grid.GetNodeWithoutCoord(x, y) is { } n && n.UsedDirectionsList.Contains(direction);

    private static DirectionObject? FindRecord(Node node, Directions direction)
    {
        foreach (var record in node.DirectionObject)
            if (record.Direction == direction) return record;
        return null;
    }

    private Vector3 CellCentre(Node node) => new(node.XPos + _offSet.X, node.YPos + _offSet.Y, 0f);
}
