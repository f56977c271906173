using System.Numerics;
using Quadrille.Game.GridSystem;

namespace Quadrille.Game.GamePlay.PowerUps;

/// <summary>
/// Where a booster's tap on the board lands: the node nearest the point, its neighbours in the same row and column
/// that lie nearer the point (left and upper on a tie), and the centre of the cell between them.
/// </summary>
public readonly record struct BoardTap(Node Node, Node? Horizontal, Node? Vertical, Vector3 Centre)
{
    /// <summary>The tap at a world point, or none off the board.</summary>
    public static BoardTap? At(Grid grid, float x, float y)
    {
        if (grid.GetNode(x, y) is not { } node) return null;
        var h = grid.GetNearestToNodeHorizontal(x, y);
        var v = grid.GetNearestToNodeVertical(x, y);
        var centre = new Vector3(((h ?? node).XPos + node.XPos) / 2f, (node.YPos + (v ?? node).YPos) / 2f, 0f);
        return new BoardTap(node, h, v, centre);
    }

    /// <summary>The key node of the cell the tap is in: the smaller of the node's and its neighbours' coordinates.</summary>
    public Node Cell(Grid grid)
    {
        var x = Horizontal is { } h ? Math.Min(Node.X, h.X) : Node.X;
        var y = Vertical is { } v ? Math.Min(Node.Y, v.Y) : Node.Y;
        return grid.GetNodeWithoutCoord(x, y) ?? Node;
    }
}
