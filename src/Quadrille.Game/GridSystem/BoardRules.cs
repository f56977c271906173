using Quadrille.Game.GamePlay;
using Quadrille.Game.Utility;

namespace Quadrille.Game.GridSystem;

/// <summary>
/// The rules of the board as functions over one grid: when a cell is closed, when a line is full, what a clear
/// takes away, and the counts the line-completion assist reads. They read and change the grid's half-edges and
/// boxes and return what changed; signals, effects and timing are the caller's. The real board and its copies (the
/// preview, the assist, the revive) run the same code.
/// </summary>
/// <remarks>
/// Each side of a cell is held at both of its ends; the tests read one or both halves as the game always has. The
/// variant value only matters to what a clear does to the sides and boxes beside a line.
/// </remarks>
public sealed class BoardRules(Grid grid, string variant = BoardRules.VariantNoNeighbours)
{
    /// <summary>Sides shared with boxes outside a cleared line stay, and those boxes with them.</summary>
    public const string VariantNoNeighbours = "VHnoN";

    /// <summary>Shared sides go; a box beside the line that lost one closes, its other edges staying.</summary>
    public const string VariantOnly = "VHonly";

    /// <summary>Shared sides go; a box beside the line that lost one breaks too, and the breaking spreads.</summary>
    public const string VariantWithNeighbours = "VHwithN";

    public Grid Grid { get; } = grid;
    public string Variant { get; } = variant;

    // ---- closed cells ----

    /// <summary>The node if the cell it keys has all four sides drawn (the box does not matter), else none.</summary>
    public Node? CheckForFullCube(Node node) => IsClosed(node.X, node.Y) ? node : null;

    /// <summary>Whether the cell keyed (x, y) has all four sides drawn; a key in the last row or column keys no cell.</summary>
    public bool IsClosed(int x, int y)
        => Holds(x, y, Directions.Down)
           && Holds(x, y + 1, Directions.Right)
           && Holds(x + 1, y + 1, Directions.Left)
           && Holds(x + 1, y, Directions.Down)
           && Holds(x + 1, y, Directions.Left);

    /// <summary>
    /// What the check of a placed shape's node finds in its own cell. The cells to its left and above come next
    /// (<see cref="ClosedNeighbours"/>): every side of a cell touches its key, its right or its lower node, so the
    /// checks of a shape's nodes reach every cell it closes.
    /// </summary>
    public NodeCheck CheckNode(Node node)
    {
        var own = CheckForFullCube(node);
        return new NodeCheck(own is not null && !node.IsAvailable, own);
    }

    /// <summary>The closed cells keyed to the left of the node and above it, in that order.</summary>
    public List<Node> ClosedNeighbours(Node node)
    {
        var closed = new List<Node>(2);
        if (Grid.GetNodeWithoutCoord(node.X - 1, node.Y) is { } left && CheckForFullCube(left) is not null) closed.Add(left);
        if (Grid.GetNodeWithoutCoord(node.X, node.Y - 1) is { } up && CheckForFullCube(up) is not null) closed.Add(up);
        return closed;
    }

    /// <summary>The first closed one of the node's own cell, the cell to its left and the cell above; none if all are open.</summary>
    public Node? FirstClosedAround(Node node)
    {
        if (CheckForFullCube(node) is { } own) return own;
        return ClosedNeighbours(node) is [var first, ..] ? first : null;
    }

    // ---- full lines ----

    /// <summary>Every cell of the node's row is closed.</summary>
    public bool CheckHorizontal(Node node)
    {
        for (var x = 0; x < Grid.width - 1; x++)
            if (Grid.GetNodeWithoutCoord(x, node.Y) is not { } cell || CheckForFullCube(cell) is null) return false;
        return true;
    }

    /// <summary>Every cell of the node's column is closed.</summary>
    public bool CheckVertical(Node node)
    {
        for (var y = 0; y < Grid.height - 1; y++)
            if (Grid.GetNodeWithoutCoord(node.X, y) is not { } cell || CheckForFullCube(cell) is null) return false;
        return true;
    }

    /// <summary>
    /// Beside a closed cell's own row and column, the lines to test with it: the node to its left (for the column
    /// there), then the node above when its cell is closed (for the row there).
    /// </summary>
    public List<Node> NeighbourLineNodes(Node node)
    {
        var nodes = new List<Node>(2);
        if (Grid.GetNodeWithoutCoord(node.X - 1, node.Y) is { } left) nodes.Add(left);
        if (Grid.GetNodeWithoutCoord(node.X, node.Y - 1) is { } up && CheckForFullCube(up) is not null) nodes.Add(up);
        return nodes;
    }

    // ---- counters (the line-completion assist) ----

    /// <summary>How many distinct pieces draw the sides of the node's row of cells.</summary>
    public int CheckHorizontalCount(Node node)
    {
        var pieces = CountedPieces();
        for (var x = 0; x < Grid.width - 1; x++)
            if (Grid.GetNodeWithoutCoord(x, node.Y) is { } cell) CountForCube(cell, pieces);
        return Counted(pieces);
    }

    /// <summary>How many distinct pieces draw the sides of the node's column of cells.</summary>
    public int CheckVerticalCount(Node node)
    {
        var pieces = CountedPieces();
        for (var y = 0; y < Grid.height - 1; y++)
            if (Grid.GetNodeWithoutCoord(node.X, y) is { } cell) CountForCube(cell, pieces);
        return Counted(pieces);
    }

    /// <summary>The key nodes of the row's cells that are not closed, left to right.</summary>
    public List<Node> CheckHorizontalNodeCount(Node node)
    {
        var open = new List<Node>();
        for (var x = 0; x < Grid.width - 1; x++)
            if (Grid.GetNodeWithoutCoord(x, node.Y) is { } cell && CheckForFullCube(cell) is null) open.Add(cell);
        return open;
    }

    /// <summary>The key nodes of the column's cells that are not closed, top to bottom.</summary>
    public List<Node> CheckVerticalNodeCount(Node node)
    {
        var open = new List<Node>();
        for (var y = 0; y < Grid.height - 1; y++)
            if (Grid.GetNodeWithoutCoord(node.X, y) is { } cell && CheckForFullCube(cell) is null) open.Add(cell);
        return open;
    }

    // One list for every count: the assist counts each row and column of its board on every deal.
    private List<Piece>? _counted;

    private List<Piece> CountedPieces() => _counted ??= [];

    // Emptied after each count, so that kept rules hold no pieces of a board that has moved on.
    private static int Counted(List<Piece> pieces)
    {
        var count = pieces.Count;
        pieces.Clear();
        return count;
    }

    /// <summary>Adds the piece of one half of each side of the cell, once each.</summary>
    public void CountForCube(Node node, List<Piece> pieces)
    {
        int x = node.X, y = node.Y;
        Add(x, y, Directions.Down);
        Add(x, y + 1, Directions.Right);
        Add(x + 1, y + 1, Directions.Up);
        Add(x + 1, y, Directions.Left);

        void Add(int nx, int ny, Directions direction)
        {
            if (Grid.GetNodeWithoutCoord(nx, ny) is not { } holder) return;
            if (FindRecord(holder, direction) is not { } record) return;
            if (!pieces.Contains(record.Piece)) pieces.Add(record.Piece);
        }
    }

    // ---- simulated deletion (board copies) ----

    /// <summary>Takes a row's edges off as a clear would, the last column included; nothing falls and no box changes.</summary>
    public void DeleteHorizontal(int row)
    {
        for (var x = 0; x < Grid.width; x++)
            if (Grid.GetNodeWithoutCoord(x, row) is { } node) DeleteForCube(node, false);
    }

    /// <summary>Takes a column's edges off as a clear would, the last row included; nothing falls and no box changes.</summary>
    public void DeleteVertical(int column)
    {
        for (var y = 0; y < Grid.height; y++)
            if (Grid.GetNodeWithoutCoord(column, y) is { } node) DeleteForCube(node, true);
    }

    /// <summary>The half-edge rule of a break without the variant value, applied to the half-edges that exist.</summary>
    public void DeleteForCube(Node node, bool isColumn)
    {
        int x = node.X, y = node.Y;
        Delete(x, y, Directions.Down, Side.Left);
        Delete(x, y, Directions.Right, Side.Top);
        if (Grid.GetNodeWithoutCoord(x + 1, y) is not null)
        {
            Delete(x + 1, y, Directions.Left, Side.Top);
            Delete(x + 1, y, Directions.Down, Side.Right);
        }
        if (Grid.GetNodeWithoutCoord(x, y + 1) is not null)
        {
            Delete(x, y + 1, Directions.Right, Side.Bottom);
            Delete(x, y + 1, Directions.Up, Side.Left);
        }
        if (Grid.GetNodeWithoutCoord(x + 1, y + 1) is not null)
        {
            Delete(x + 1, y + 1, Directions.Up, Side.Right);
            Delete(x + 1, y + 1, Directions.Left, Side.Bottom);
        }

        void Delete(int nx, int ny, Directions direction, Side side)
        {
            if (Grid.GetNodeWithoutCoord(nx, ny) is not { } holder) return;
            if (FindRecord(holder, direction) is not { } record) return;
            if (!SideGoes(x, y, side, isColumn)) return;
            Remove(holder, record, direction);
        }
    }

    // ---- clearing ----

    /// <summary>
    /// Clears the rows and then the columns given, in that order, as one pass: every box of their cells breaks
    /// (<see cref="Break"/> with isColumn true for a row's cells), then the boxes beside every cleared cell are dealt
    /// with as the variant value says.
    /// </summary>
    public LineClear ClearLines(IReadOnlyList<int> rows, IReadOnlyList<int> columns)
    {
        var lastX = Grid.width - 2;
        var lastY = Grid.height - 2;
        var lines = new List<ClearedLine>(rows.Count + columns.Count);

        foreach (var r in rows)
        {
            var broken = new List<BoxChange>();
            for (var i = 0; i <= lastX; i++)
                if (Grid.GetNodeWithoutCoord(i, r) is { } cell && Break(cell, true) is { } box) broken.Add(box);
            lines.Add(new ClearedLine(false, r, Grid.GetNodeWithoutCoord(lastX, r), broken));
        }
        foreach (var c in columns)
        {
            var broken = new List<BoxChange>();
            for (var j = 0; j <= lastY; j++)
                if (Grid.GetNodeWithoutCoord(c, j) is { } cell && Break(cell, false) is { } box) broken.Add(box);
            lines.Add(new ClearedLine(true, c, Grid.GetNodeWithoutCoord(c, lastY), broken));
        }

        var neighbours = new List<BoxChange>();
        var cleared = new List<Vector2Int>();
        foreach (var r in rows)
            for (var i = 0; i <= lastX; i++)
            {
                cleared.Add(new Vector2Int(i, r));
                if (Grid.GetNodeWithoutCoord(i, r) is { } cell) CleanAround(cell, neighbours);
            }
        foreach (var c in columns)
            for (var j = 0; j <= lastY; j++)
            {
                cleared.Add(new Vector2Int(c, j));
                if (Grid.GetNodeWithoutCoord(c, j) is { } cell) CleanAround(cell, neighbours);
            }
        return new LineClear(lines, neighbours, cleared);
    }

    /// <summary>
    /// Breaks the box of the cell keyed by node and takes its sides away; none when the cell has no box. With
    /// "VHnoN" a side is kept where the cell across it still holds a box and the side runs along the line being
    /// cleared: isColumn is true for the cells of a cleared row (their left and right sides always go) and false
    /// for those of a column.
    /// </summary>
    public BoxChange? Break(Node node, bool isColumn)
    {
        if (node.InBox is not { } box) return null;
        int x = node.X, y = node.Y;
        var keepNeighbours = Variant == VariantNoNeighbours;
        var falling = new List<FallingRecord>();
        foreach (var (dx, dy, direction, side) in CellHalfEdges)
        {
            if (Grid.GetNodeWithoutCoord(x + dx, y + dy) is not { } holder) continue;
            if (FindRecord(holder, direction) is not { } record) continue;
            if (keepNeighbours && !SideGoes(x, y, side, isColumn)) continue;
            falling.Add(new FallingRecord(node, record));
            Remove(holder, record, direction);
        }
        node.InBox = null;
        return new BoxChange(node, box, true, falling);
    }

    /// <summary>What the variant value does to the boxes around a cleared cell that are no longer closed.</summary>
    public List<BoxChange> CleanOtherFullCubes(Node node)
    {
        var changes = new List<BoxChange>();
        CleanAround(node, changes);
        return changes;
    }

    /// <summary>What the variant value does to one box that lost a side.</summary>
    public List<BoxChange> ClearOtherFullCubesFunction(Node node)
    {
        var changes = new List<BoxChange>();
        ClearOther(node, changes);
        return changes;
    }

    // ---- revive ----

    /// <summary>
    /// Breaks every box, column by column, as a cleared column's cell breaks, each followed by the clean-up over its
    /// row and column. A box the clean-up already took is not counted.
    /// </summary>
    public BoardClear BreakEveryBox()
    {
        var changes = new List<BoxChange>();
        var broken = 0;
        for (var x = 0; x < Grid.width - 1; x++)
        for (var y = 0; y < Grid.height - 1; y++)
        {
            var node = Grid.GetNodeWithoutCoord(x, y)!;
            if (Break(node, false) is not { } box) continue;
            changes.Add(box);
            broken++;
            for (var rx = 0; rx < Grid.width - 1; rx++) CleanAround(Grid.GetNodeWithoutCoord(rx, y)!, changes);
            for (var cy = 0; cy < Grid.height - 1; cy++) CleanAround(Grid.GetNodeWithoutCoord(x, cy)!, changes);
        }
        return new BoardClear(broken, changes);
    }

    /// <summary>Takes away every vertical edge but those of the last node column, half by half; horizontal edges stay.</summary>
    public List<FallingRecord> StripVerticalEdges()
    {
        var falling = new List<FallingRecord>();
        for (var x = 0; x < Grid.width - 1; x++)
        for (var y = 0; y < Grid.height - 1; y++)
        {
            Take(Grid.GetNodeWithoutCoord(x, y)!, Directions.Down);
            Take(Grid.GetNodeWithoutCoord(x, y + 1)!, Directions.Up);
        }
        return falling;

        void Take(Node node, Directions direction)
        {
            if (FindRecord(node, direction) is not { } record) return;
            falling.Add(new FallingRecord(node, record));
            Remove(node, record, direction);
        }
    }

    // ---- boosters ----

    /// <summary>
    /// The bomb on the cell keyed by <paramref name="selected"/>: node by node over the selected node's neighbours
    /// and then itself, each cell's box goes and the half-edges that lie inside the 3 × 3 block of cells around the
    /// selected cell break, followed by the boxes around the node that are no longer closed. Whatever the variant
    /// value, the four lines across the block go (the board's own border where one runs along it) and its outline
    /// stays; the variant only changes the order.
    /// </summary>
    public PowerUpClear Bomb(Node selected)
    {
        var steps = new List<PowerUpStep>();
        var nodes = selected.GetNeighbourList();
        nodes.Add(selected);
        foreach (var node in nodes)
        {
            BombNode(node, selected, steps);
            CloseOpenBoxesAround(node, steps);
        }
        return new PowerUpClear(steps);
    }

    /// <summary>
    /// The row and column blast through the cell (x, y): the row's cells left to right, then the column's top to
    /// bottom, each losing its box and its sides, each followed by the boxes around it that are no longer closed.
    /// With "VHnoN" a side shared with a box outside the cross stays, and that box with it.
    /// </summary>
    public PowerUpClear RowAndColumn(int x, int y)
    {
        var steps = new List<PowerUpStep>();
        for (var i = 0; i < Grid.width - 1; i++)
            if (Grid.GetNodeWithoutCoord(i, y) is { } node)
            {
                BlastNode(node, steps);
                CloseOpenBoxesAround(node, steps);
            }
        for (var i = 0; i < Grid.height - 1; i++)
            if (Grid.GetNodeWithoutCoord(x, i) is { } node)
            {
                BlastNode(node, steps);
                CloseOpenBoxesAround(node, steps);
            }
        return new PowerUpClear(steps);
    }

    // Each condition keeps a half-edge that lies on the block's outline; every inner one is reached from some node.
    private void BombNode(Node node, Node selected, List<PowerUpStep> steps)
    {
        int x = node.X, y = node.Y, sx = selected.X, sy = selected.Y;
        var keepBeside = Variant == VariantNoNeighbours;
        TakeBox(node, steps);
        if (x >= sx) Take(node, Directions.Down, steps);
        if (y >= sy) Take(node, Directions.Right, steps);
        if (Grid.GetNodeWithoutCoord(x, y + 1) is { } down)
        {
            if (sy >= y) Take(down, Directions.Right, steps);
            if (x >= sx) Take(down, Directions.Up, steps);
        }
        if (Grid.GetNodeWithoutCoord(x + 1, y + 1) is { } downRight)
        {
            if (sx >= x) Take(downRight, Directions.Up, steps);
            if (sy >= y) Take(downRight, Directions.Left, steps);
        }
        if (Grid.GetNodeWithoutCoord(x + 1, y) is { } right)
        {
            if (y >= sy && (!keepBeside || !HasBox(x, y - 1))) Take(right, Directions.Left, steps);
            if (sx >= x && (!keepBeside || !HasBox(x + 1, y))) Take(right, Directions.Down, steps);
        }
    }

    // A side is kept, with "VHnoN", while the cell across it holds a box.
    private void BlastNode(Node node, List<PowerUpStep> steps)
    {
        int x = node.X, y = node.Y;
        TakeBox(node, steps);
        Guarded(node, Directions.Down, x - 1, y);
        Guarded(node, Directions.Right, x, y - 1);
        if (Grid.GetNodeWithoutCoord(x, y + 1) is { } down)
        {
            Guarded(down, Directions.Right, x, y + 1);
            Guarded(down, Directions.Up, x - 1, y);
            if (Grid.GetNodeWithoutCoord(x + 1, y + 1) is { } downRight)
            {
                Guarded(downRight, Directions.Up, x + 1, y);
                Guarded(downRight, Directions.Left, x, y + 1);
            }
        }
        if (Grid.GetNodeWithoutCoord(x + 1, y) is { } right)
        {
            Guarded(right, Directions.Left, x, y - 1);
            Guarded(right, Directions.Down, x + 1, y);
        }

        void Guarded(Node holder, Directions direction, int cx, int cy)
        {
            if (Variant == VariantNoNeighbours && HasBox(cx, cy)) return;
            Take(holder, direction, steps);
        }
    }

    /// <summary>The boxes of the cells beside and below-right of a node that lost a side go, their other sides staying.</summary>
    private void CloseOpenBoxesAround(Node node, List<PowerUpStep> steps)
    {
        int x = node.X, y = node.Y;
        Visit(x - 1, y);
        Visit(x + 1, y);
        Visit(x, y - 1);
        Visit(x, y + 1);
        Visit(x + 1, y + 1);

        void Visit(int cx, int cy)
        {
            if (!IsCell(cx, cy) || IsClosed(cx, cy)) return;
            TakeBox(Grid.GetNodeWithoutCoord(cx, cy)!, steps);
        }
    }

    private static void TakeBox(Node node, List<PowerUpStep> steps)
    {
        if (node.InBox is not { } box) return;
        node.InBox = null;
        steps.Add(new PowerUpStep(node, box, null, Directions.None));
    }

    private static void Take(Node holder, Directions direction, List<PowerUpStep> steps)
    {
        if (FindRecord(holder, direction) is not { } record) return;
        Remove(holder, record, direction);
        steps.Add(new PowerUpStep(holder, null, record, direction));
    }

    private bool IsCell(int x, int y) => x >= 0 && y >= 0 && x < Grid.width - 1 && y < Grid.height - 1;

    private bool HasBox(int x, int y) => IsCell(x, y) && Grid.GetNodeWithoutCoord(x, y)!.InBox is not null;

    // ---- helpers ----

    private void CleanAround(Node node, List<BoxChange> changes)
    {
        int x = node.X, y = node.Y;
        Visit(x - 1, y);
        Visit(x + 1, y);
        Visit(x, y - 1);
        Visit(x, y + 1);
        if (Grid.GetNodeWithoutCoord(x, y + 1) is null) return;
        Visit(x + 1, y + 1);
        Visit(x, y + 2);

        void Visit(int cx, int cy)
        {
            if (Grid.GetNodeWithoutCoord(cx, cy) is not { } cell) return;
            if (cell.InBox is null || IsClosed(cx, cy)) return;
            ClearOther(cell, changes);
        }
    }

    private void ClearOther(Node node, List<BoxChange> changes)
    {
        switch (Variant)
        {
            case VariantOnly:
                if (node.InBox is { } box) changes.Add(new BoxChange(node, box, false, []));
                node.InBox = null;
                break;
            case VariantWithNeighbours:
            {
                // Every break takes sides shared with further boxes, so this spreads until no box that lost a
                // side remains; it ends because each step removes a box.
                if (Break(node, false) is { } broken) changes.Add(broken);
                for (var i = 0; i < Grid.width - 1; i++)
                    if (Grid.GetNodeWithoutCoord(i, node.Y) is { } cell) CleanAround(cell, changes);
                for (var j = 0; j < Grid.height - 1; j++)
                    if (Grid.GetNodeWithoutCoord(node.X, j) is { } cell) CleanAround(cell, changes);
                break;
            }
        }
    }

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
    /// go, and a side along it goes unless the cell beyond still holds a box. Both halves of a side get one verdict.
    /// </summary>
    private bool SideGoes(int x, int y, Side side, bool isColumn)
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
        return Grid.GetNodeWithoutCoord(ax, ay)?.InBox is null;
    }

    private bool Holds(int x, int y, Directions direction)
        => Grid.GetNodeWithoutCoord(x, y) is { } n && n.UsedDirectionsList.Contains(direction);

    private static DirectionObject? FindRecord(Node node, Directions direction)
    {
        foreach (var record in node.DirectionObject)
            if (record.Direction == direction) return record;
        return null;
    }

    // The record goes with every other record of its piece at that node; the direction set is kept in step here.
    private static void Remove(Node holder, DirectionObject record, Directions direction)
    {
        holder.DeleteDirectionObject(record);
        holder.UsedDirectionsList.Remove(direction);
    }
}
