using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Utility;

namespace Quadrille.LevelLab.Bots;

/// <summary>What a simulated drop did.</summary>
internal readonly record struct SimOutcome(int Boxes, int Lines, int Gems, double Points);

/// <summary>
/// A copy of the board for a bot to try drops on. The drop is the shape's own write (<see cref="Movable.SetNodeValues"/>,
/// as the spawner's fit test does on its test board) and what follows is the board's rules
/// (<see cref="BoardRules"/>): the cells around the shape's nodes that close get a box, then the full rows and columns
/// through them clear together. The frames between those steps are left out, so a clear never happens between
/// two node checks of one drop here; the game decides what really happens.
/// </summary>
internal sealed class BoardSim
{
    /// <summary>What a gem is worth to a bot, against the points of the score.</summary>
    public const double GemValue = 150;

    private readonly InBox _marker;
    private readonly IReadOnlyCollection<Vector2Int> _gems;
    private readonly string _variant;
    // Gems this copy's clears took: they are gone from here on.
    private readonly List<Vector2Int> _taken;

    public BoardSim(Grid board, IReadOnlyCollection<Vector2Int> gems, string variant = BoardRules.VariantNoNeighbours)
        : this(board, gems, variant, new InBox(), [])
    {
    }

    private BoardSim(Grid board, IReadOnlyCollection<Vector2Int> gems, string variant, InBox marker, List<Vector2Int> taken)
    {
        Grid = board.DeepCopy();
        // A copy shares the pins of the board it came from; a bot's tries must not colour them.
        foreach (var node in Grid.AllNodes()) node.GridVisual = null;
        _gems = gems;
        _variant = variant;
        // Stands for the box of a cell closed on this copy: the rules only ask whether a cell has one.
        _marker = marker;
        _taken = taken;
    }

    public Grid Grid { get; }

    public BoardSim Clone() => new(Grid, _gems, _variant, _marker, [.. _taken]);

    /// <summary>The anchors where the shape fits, row by row from the top left.</summary>
    public IEnumerable<(int X, int Y)> Fits(Movable shape)
    {
        for (var y = 0; y < Grid.height; y++)
        for (var x = 0; x < Grid.width; x++)
            if (shape.CanBePlaced(Grid.GetNodeWithoutCoord(x, y)!, Grid) is not null)
                yield return (x, y);
    }

    public bool FitsAnywhere(Movable shape)
    {
        for (var x = 0; x < Grid.width; x++)
        for (var y = 0; y < Grid.height; y++)
            if (shape.CanBePlaced(Grid.GetNodeWithoutCoord(x, y)!, Grid) is not null)
                return true;
        return false;
    }

    /// <summary>How many anchors the shape fits at, counting no further than the cap.</summary>
    public int CountFits(Movable shape, int cap)
    {
        var n = 0;
        for (var x = 0; x < Grid.width; x++)
        for (var y = 0; y < Grid.height; y++)
            if (shape.CanBePlaced(Grid.GetNodeWithoutCoord(x, y)!, Grid) is not null && ++n >= cap)
                return n;
        return n;
    }

    /// <summary>Drops the shape with its anchor at (x, y), where it must fit, and plays out the boxes and lines.</summary>
    public SimOutcome Place(Movable shape, int x, int y)
    {
        var anchor = Grid.GetNodeWithoutCoord(x, y)!;
        shape.SetNodeValues(Grid, anchor);
        var rules = new BoardRules(Grid, _variant);
        var boxes = new List<Node>(4);
        var nodes = 0;
        Node? previous = null;
        foreach (var line in shape.Positions)
        {
            var target = Grid.GetNodeWithoutCoord(x + line.x, y + line.y);
            if (target is null || ReferenceEquals(target, previous)) continue;
            previous = target;
            nodes++;
            var found = rules.CheckNode(target);
            if (found.Locked) continue;
            if (found.Own is { } own) Close(own);
            foreach (var cell in rules.ClosedNeighbours(target)) Close(cell);
        }

        var rows = new List<int>(2);
        var columns = new List<int>(2);
        foreach (var box in boxes)
        {
            Full(box);
            foreach (var other in rules.NeighbourLineNodes(box)) Full(other);
        }
        var gems = 0;
        if (rows.Count + columns.Count > 0)
        {
            var clear = rules.ClearLines(rows, columns);
            if (_gems.Count > 0)
                foreach (var cell in clear.Cleared)
                {
                    if (!_gems.Contains(cell) || _taken.Contains(cell)) continue;
                    _taken.Add(cell);
                    gems++;
                }
        }
        var linePoints = WinController.FullLineCubeScore * (rows.Count * Grid.width + columns.Count * Grid.height);
        var points = nodes + WinController.FullCubeScore * boxes.Count + linePoints + GemValue * gems;
        return new SimOutcome(boxes.Count, rows.Count + columns.Count, gems, points);

        void Close(Node cell)
        {
            if (cell.InBox is not null) return;
            cell.InBox = _marker;
            boxes.Add(cell);
        }

        void Full(Node cell)
        {
            if (!rows.Contains(cell.Y) && rules.CheckHorizontal(cell)) rows.Add(cell.Y);
            if (!columns.Contains(cell.X) && rules.CheckVertical(cell)) columns.Add(cell.X);
        }
    }

    /// <summary>
    /// How near the rows and columns of cells are to clearing: each line adds the square of its share of closed
    /// cells times what clearing it scores, so one nearly full line counts more than two half full ones.
    /// </summary>
    public double LinePotential()
    {
        int cellsWide = Grid.width - 1, cellsHigh = Grid.height - 1;
        Span<int> rowClosed = stackalloc int[cellsHigh];
        Span<int> columnClosed = stackalloc int[cellsWide];
        for (var cx = 0; cx < cellsWide; cx++)
        for (var cy = 0; cy < cellsHigh; cy++)
        {
            var node = Grid.GetNodeWithoutCoord(cx, cy)!;
            if (node.InBox is null) continue;
            rowClosed[cy]++;
            columnClosed[cx]++;
        }
        double total = 0;
        for (var r = 0; r < cellsHigh; r++)
        {
            var share = rowClosed[r] / (double)cellsWide;
            total += share * share * WinController.FullLineCubeScore * Grid.width;
        }
        for (var c = 0; c < cellsWide; c++)
        {
            var share = columnClosed[c] / (double)cellsHigh;
            total += share * share * WinController.FullLineCubeScore * Grid.height;
        }
        return total;
    }

    /// <summary>
    /// How near the gems still on the board are to being taken: for each, the square of the closed share of the
    /// fuller of its row and column, times what a gem is worth.
    /// </summary>
    public double GemLinePotential()
    {
        if (_gems.Count == 0) return 0;
        int cellsWide = Grid.width - 1, cellsHigh = Grid.height - 1;
        double total = 0;
        foreach (var gem in _gems)
        {
            if (_taken.Contains(gem)) continue;
            var row = 0;
            for (var cx = 0; cx < cellsWide; cx++)
                if (Grid.GetNodeWithoutCoord(cx, gem.y)?.InBox is not null) row++;
            var column = 0;
            for (var cy = 0; cy < cellsHigh; cy++)
                if (Grid.GetNodeWithoutCoord(gem.x, cy)?.InBox is not null) column++;
            var best = Math.Max(row / (double)cellsWide, column / (double)cellsHigh);
            total += best * best;
        }
        return total * GemValue;
    }
}
