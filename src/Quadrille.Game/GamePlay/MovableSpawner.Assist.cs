using Quadrille.Engine.Diagnostics;
using Quadrille.Game.Content;
using Quadrille.Game.GridSystem;

namespace Quadrille.Game.GamePlay;

// The line-completion assist: on a copy of the board, which shapes would fill the fullest row or column.
public partial class MovableSpawner
{
    /// <summary>The least number of occupied edges of a row or column of cells for the assist to take it.</summary>
    public const int RecommendForBlastCount = 10;

    /// <summary>How many shapes the assist lays at most while it fills a line.</summary>
    public const int MaxBlastRounds = 20;

    /// <summary>At most this many shapes closing the line keep the after-clear board.</summary>
    public const int MaxShapesForAfterClearBoard = 2;

    /// <summary>The shapes the assist may offer, in the order they are tried (set in the scene).</summary>
    public List<string> movableTagsForBlastAlgo = [];

    /// <summary>The board as it will be once the assist's line has cleared; from the last assist that completed one.</summary>
    protected Grid? _copyGridForBlastAlgo;

    // The board the assist works on, kept between runs; never the after-clear board it keeps.
    private Grid? _blastWorkBoard;

    // Whether the last run of the assist completed its line, so that the after-clear board belongs to this board.
    private bool _blastLineCompleted;

    // Kept from deal to deal: the assist runs on most deals of a full board.
    private readonly List<Movable> _blastCandidates = [];
    private readonly List<Node> _blastCorners = [];
    private BoardRules? _blastRules;

    public Grid? CopyGridForBlastAlgo => _copyGridForBlastAlgo;

    /// <summary>The names that would close the fullest line, largest shapes first; none when no line has 10 edges.</summary>
    public List<string>? GetBlastSpawns()
    {
        _blastLineCompleted = false;
        if (Board is not { } board) return null;
        // Worked on a kept copy: the other kept one may be the after-clear board of an earlier run, which stands as it
        // was unless this run completes a line.
        var gridCopy = _blastWorkBoard = board.CopyInto(_blastWorkBoard);
        var where = 0;
        var isVertical = true;
        var open = GetBlastLine(gridCopy, ref isVertical, ref where);
        if (open is null) return null;

        var candidates = _blastCandidates;
        candidates.Clear();
        foreach (var name in movableTagsForBlastAlgo)
        {
            if (Probe(name) is { } probe) candidates.Add(probe);
            else Log.Warning($"The assist's shape \"{name}\" has no template");
        }
        // The square closes a cell by itself and is never dealt; a list that names it twice must not let it in.
        candidates.RemoveAll(c => c.PoolTag == ShapeTemplates.SquareName);
        var names = Calculate(where, open, candidates, gridCopy, isVertical);
        // A probe written onto the copy would hold it, and with it every shape of the board as it was, until its next use.
        foreach (var probe in candidates) probe.ForgetAnchor();
        candidates.Clear();
        return names;
    }

    /// <summary>
    /// The open cells of the row or column of cells with the most occupied edges (at least 10): the last of equal
    /// columns, the last of equal rows, and a row over a column on a tie. None when no line qualifies.
    /// </summary>
    public List<Node>? GetBlastLine(Grid gridCopy, ref bool isVertical, ref int where)
    {
        var lines = RulesFor(gridCopy);
        // The open cells are listed only for the line chosen, not for every line that led on the way.
        var bestColumn = 0;
        var column = -1;
        for (var c = 0; c < gridCopy.width - 1; c++)
        {
            var count = lines.CheckVerticalCount(gridCopy.GetNodeWithoutCoord(c, 0)!);
            if (count < bestColumn) continue;
            where = column = c;
            if (count >= RecommendForBlastCount) bestColumn = count;
        }

        var bestRow = 0;
        var row = -1;
        for (var r = 0; r < gridCopy.height - 1; r++)
        {
            var count = lines.CheckHorizontalCount(gridCopy.GetNodeWithoutCoord(0, r)!);
            if (count < bestRow) continue;
            row = r;
            if (count >= RecommendForBlastCount) bestRow = count;
        }

        isVertical = bestRow < bestColumn;
        if (bestRow >= bestColumn)
        {
            if (bestRow < RecommendForBlastCount) return null;
            Log.Info("Horiz");
            where = row;
            return row < 0 ? null : lines.CheckHorizontalNodeCount(gridCopy.GetNodeWithoutCoord(0, row)!);
        }
        Log.Info("vert");
        return column < 0 ? null : lines.CheckVerticalNodeCount(gridCopy.GetNodeWithoutCoord(column, 0)!);
    }

    /// <summary>
    /// Lays shapes on the two node lines that bound the chosen line until its cells are closed (at most 20). When one
    /// or two shapes close it, the line is cleared on the copy and the copy is kept as the after-clear board.
    /// </summary>
    public List<string> Calculate(int where, List<Node> count, List<Movable> movables, Grid grid, bool isVertical)
    {
        grid.Lock();
        if (isVertical)
        {
            for (var y = 0; y < grid.height; y++)
            {
                Unlock(grid, where, y);
                Unlock(grid, where + 1, y);
            }
        }
        else
        {
            for (var x = 0; x < grid.width; x++)
            {
                Unlock(grid, x, where);
                Unlock(grid, x, where + 1);
            }
        }

        var result = new List<string>();
        for (var round = 0; round < MaxBlastRounds; round++)
        {
            var corners = EmptyBlastCorners(grid, count);
            if (corners.Count == 0) break;
            // Nothing fitting leaves the copy as it is, so the later rounds could find nothing either.
            if (ReturnPlaceble(corners, movables, grid) is not { } chosen) break;
            result.Add(chosen.PoolTag);
        }
        var open = EmptyBlastCorners(grid, count).Count > 0;
        _blastCorners.Clear();
        if (open || result.Count > MaxShapesForAfterClearBoard) return result;

        var rules = RulesFor(grid);
        if (isVertical) rules.DeleteVertical(where);
        else rules.DeleteHorizontal(where);
        grid.UnLock();
        if (Board is { } board)
            foreach (var node in board.AllNodes()) node.DeleteColor();
        // The boards trade places: the next run works on the one this after-clear board replaces.
        _blastWorkBoard = ReferenceEquals(grid, _blastWorkBoard) ? _copyGridForBlastAlgo : _blastWorkBoard;
        _copyGridForBlastAlgo = grid;
        _blastLineCompleted = true;
        return result;
    }

    /// <summary>
    /// The half-edges the open cells still miss, by corner node in the order first met: per cell top-left Down and
    /// Right, bottom-left Right and Up, bottom-right Up and Left, top-right Left and Down.
    /// </summary>
    public OrderedDictionary<Node, List<Directions>> GetEmptyBlastNodes(Grid grid, List<Node> count)
    {
        var missing = new OrderedDictionary<Node, List<Directions>>();
        foreach (var cell in count)
            for (var i = 0; i < CellHalves.Length; i++)
            {
                if (!MissingHalf(grid, cell, i, out var corner, out var direction)) continue;
                if (!missing.TryGetValue(corner, out var list)) missing.Add(corner, list = []);
                list.Add(direction);
            }
        return missing;
    }

    /// <summary>The corner nodes of <see cref="GetEmptyBlastNodes"/> in the same order, into a kept list.</summary>
    private List<Node> EmptyBlastCorners(Grid grid, List<Node> count)
    {
        var corners = _blastCorners;
        corners.Clear();
        foreach (var cell in count)
            for (var i = 0; i < CellHalves.Length; i++)
                if (MissingHalf(grid, cell, i, out var corner, out _) && !corners.Contains(corner)) corners.Add(corner);
        return corners;
    }

    // The halves of a cell's sides in the order the assist reads them, from the cell's key node; never changed.
    private static readonly (int Dx, int Dy, Directions Direction)[] CellHalves =
    [
        (0, 0, Directions.Down), (0, 0, Directions.Right), (0, 1, Directions.Right), (0, 1, Directions.Up),
        (1, 1, Directions.Up), (1, 1, Directions.Left), (1, 0, Directions.Left), (1, 0, Directions.Down),
    ];

    private static bool MissingHalf(Grid grid, Node cell, int half, out Node corner, out Directions direction)
    {
        var (dx, dy, d) = CellHalves[half];
        direction = d;
        corner = grid.GetNodeWithoutCoord(cell.X + dx, cell.Y + dy)!;
        return corner is not null && !corner.UsedDirectionsList.Contains(d);
    }

    // The rules read nothing but their grid; the assist asks of its same kept boards deal after deal.
    private BoardRules RulesFor(Grid grid) => _blastRules is { } rules && ReferenceEquals(rules.Grid, grid) ? rules : _blastRules = new BoardRules(grid);

    /// <summary>
    /// The largest candidate that fits with one of the nodes as anchor (the first met among equals), written onto the
    /// grid; none when nothing fits.
    /// </summary>
    public Movable? ReturnPlaceble(List<Node> nodes, List<Movable> movables, Grid grid)
    {
        Movable? chosen = null;
        Node? at = null;
        foreach (var node in nodes)
            foreach (var movable in movables)
            {
                if (movable.CanBePlaced(node, grid) is null) continue;
                if (chosen is not null && movable.Positions.Count <= chosen.Positions.Count) continue;
                chosen = movable;
                at = node;
            }
        if (chosen is null || at is null) return null;

        chosen.SetNodeValues(grid, at);
        Log.Warning($"Blast:{at.X} : {at.Y} : {chosen.PoolTag}");
        // Writing on the copy coloured the real pins it shares.
        if (Board is { } board) chosen.DeleteNodeColors(board);
        return chosen;
    }

    private static void Unlock(Grid grid, int x, int y)
    {
        if (grid.GetNodeWithoutCoord(x, y) is { } node) node.IsAvailable = true;
    }
}
