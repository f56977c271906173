using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Game.Utility;

namespace Quadrille.Game.GridSystem;

/// <summary>The board: a width × height array of nodes, indexed [x, y], rows going down the screen as Y grows.</summary>
public sealed class Grid
{
    private readonly int _width;
    private readonly int _height;
    private readonly float _cellSize;
    private readonly Vector3 _originPos;
    private readonly Node[,] _gridArray;

    public Grid(int width, int height, float cellSize, Vector3 originPos, Func<Grid, float, float, int, int, Node> createGridObject)
        : this(width, height, cellSize, originPos)
    {
        for (var x = 0; x < width; x++)
            for (var y = 0; y < height; y++)
                _gridArray[x, y] = createGridObject(this, originPos.X + cellSize * x, originPos.Y - cellSize * y, x, y);
    }

    private Grid(int width, int height, float cellSize, Vector3 originPos)
    {
        _width = width;
        _height = height;
        _cellSize = cellSize;
        _originPos = originPos;
        _gridArray = new Node[width, height];
    }

    public int width => _width;
    public int height => _height;
    public float CellSize => _cellSize;
    public Vector3 OriginPos => _originPos;

    public Vector3 GetWorldPosition(int x, int y) => new(_cellSize * x + _originPos.X, _originPos.Y - _cellSize * y, 0f);

    /// <summary>The node nearest a world point, halves rounding to the even neighbour; none off the board.</summary>
    public Node? GetNode(float worldX, float worldY)
    {
        var (x, y) = Snap(worldX, worldY);
        return GetNodeWithoutCoord(x, y);
    }

    public Node? GetNodeWithoutCoord(int x, int y)
        => x < 0 || y < 0 || x >= _width || y >= _height ? null : _gridArray[x, y];

    /// <summary>Cell key nodes, column by column, that hold a box (or none), skipping the excluded indexes.</summary>
    public List<Node> GetNodesByFillState(bool getFilledOnes, List<Vector2Int>? excludeNodesIndexes)
    {
        var result = new List<Node>();
        for (var x = 0; x < _width - 1; x++)
            for (var y = 0; y < _height - 1; y++)
            {
                if (excludeNodesIndexes is not null && excludeNodesIndexes.Contains(new Vector2Int(x, y))) continue;
                var node = _gridArray[x, y];
                if ((node.InBox is not null) == getFilledOnes) result.Add(node);
            }
        return result;
    }

    public List<Node> GetAllFilledNodes(List<Vector2Int>? excludeNodesIndexes) => GetNodesByFillState(true, excludeNodesIndexes);

    public List<Node> GetAllNotFilledNodes(List<Vector2Int>? excludeNodesIndexes) => GetNodesByFillState(false, excludeNodesIndexes);

    /// <summary>The left or right neighbour of the node under the point, whichever is nearer the point (left on a tie).</summary>
    public Node? GetNearestToNodeHorizontal(float worldX, float worldY)
    {
        var primary = GetNode(worldX, worldY);
        return primary is null ? null : Nearest(primary.GetNeighbourList().Where(n => n.Y == primary.Y), worldX, worldY);
    }

    /// <summary>The upper or lower neighbour of the node under the point, whichever is nearer the point (upper on a tie).</summary>
    public Node? GetNearestToNodeVertical(float worldX, float worldY)
    {
        var primary = GetNode(worldX, worldY);
        return primary is null ? null : Nearest(primary.GetNeighbourList().Where(n => n.X == primary.X), worldX, worldY);
    }

    /// <summary>A board to simulate on: new nodes and half-edge sets, the same pins, boxes and records.</summary>
    public Grid DeepCopy()
    {
        var copy = new Grid(_width, _height, _cellSize, _originPos);
        for (var x = 0; x < _width; x++)
            for (var y = 0; y < _height; y++)
                copy._gridArray[x, y] = _gridArray[x, y].DeepCopy(copy);
        return copy;
    }

    /// <summary>
    /// The same board as <see cref="DeepCopy"/> gives, written over <paramref name="kept"/> when that is an earlier copy
    /// of a board of this shape: its nodes and half-edge sets are reset in place rather than made anew, which is most of
    /// what a preview rebuild or a deal would otherwise allocate. A new copy when there is none to reuse.
    /// </summary>
    public Grid CopyInto(Grid? kept)
    {
        if (kept is null || ReferenceEquals(kept, this) || kept._width != _width || kept._height != _height
            || kept._cellSize != _cellSize || kept._originPos != _originPos)
            return DeepCopy();
        for (var x = 0; x < _width; x++)
            for (var y = 0; y < _height; y++)
                kept._gridArray[x, y].ResetFrom(_gridArray[x, y]);
        return kept;
    }

    /// <summary>Occupied half-edges over the whole board (every edge counts at both its ends).</summary>
    public int HalfEdgeCount()
    {
        var count = 0;
        foreach (var node in _gridArray) count += node.DirectionObject.Count;
        return count;
    }

    public void Lock() => SetAvailable(false);

    public void UnLock() => SetAvailable(true);

    /// <summary>Every node, column by column.</summary>
    public IEnumerable<Node> AllNodes()
    {
        for (var x = 0; x < _width; x++)
            for (var y = 0; y < _height; y++)
                yield return _gridArray[x, y];
    }

    private void SetAvailable(bool value)
    {
        foreach (var node in _gridArray) node.IsAvailable = value;
    }

    private (int X, int Y) Snap(float worldX, float worldY)
    {
        var fx = (worldX - _originPos.X) / _cellSize;
        var fy = (_originPos.Y - worldY) / _cellSize;
        return (MathUtil.RoundToInt(fx), MathUtil.RoundToInt(fy));
    }

    private static Node? Nearest(IEnumerable<Node> candidates, float worldX, float worldY)
    {
        Node? best = null;
        var bestDistance = float.MaxValue;
        var point = new Vector2(worldX, worldY);
        foreach (var n in candidates)
        {
            var d = Vector2.Distance(point, new Vector2(n.XPos, n.YPos));
            if (best is not null && d >= bestDistance) continue;
            best = n;
            bestDistance = d;
        }
        return best;
    }
}
