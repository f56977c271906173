using System.Globalization;
using System.Numerics;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game.Managers.LevelSystem;

/// <summary>
/// Whether a run snapshot can be the run of the board being loaded. A snapshot recorded on another board (the level
/// number changed under it, a foreign file) has shapes between nodes or hanging off the edge, or gems outside the
/// cells; such a run is dropped rather than put on the wrong board.
/// </summary>
public static class SavedRunFit
{
    /// <summary>How far, as a share of a cell, a recorded position may lie from its node (float noise, nothing more).</summary>
    public const float NodeTolerance = 0.05f;

    /// <summary>What in the snapshot's own lists cannot lie on this board, or none.</summary>
    public static string? Misfit(LevelSaveStruct snapshot, Grid grid)
    {
        var shapes = snapshot.TagsList?.Count ?? 0;
        // Every recorded shape keeps at least one standing stick, and no two sticks share an edge.
        var edges = 2 * grid.width * grid.height - grid.width - grid.height;
        if (shapes > edges) return $"{shapes} shapes for a board of {edges} edges";
        var poses = snapshot.TagsPoses ?? [];
        for (var i = 0; i < Math.Min(shapes, poses.Count); i++)
            if (NodeAt(poses[i], grid) is null)
                return $"shape {i} ({snapshot.TagsList![i]}) lies at {Point(poses[i])}, which is on no node";
        foreach (var gem in snapshot.CollectItemPositionDatas)
            if (gem.NodeInx.x >= grid.width - 1 || gem.NodeInx.y >= grid.height - 1)
                return $"a gem lies on cell ({gem.NodeInx.x}, {gem.NodeInx.y}), which the board does not have";
        return null;
    }

    /// <summary>Whether a rebuilt shape at its recorded position keeps every standing stick on the board, or why not.</summary>
    public static string? Misfit(Movable shape, int index, Grid grid)
    {
        if (NodeAt(shape.Transform.Position, grid) is not { } anchor)
            return $"shape {index} ({shape.PoolTag}) lies at {Point(shape.Transform.Position)}, which is on no node";
        foreach (var line in shape.Positions)
        {
            if (line.piece.IsFall) continue;
            if (grid.GetNodeWithoutCoord(anchor.X + line.x, anchor.Y + line.y) is null)
                return $"shape {index} ({shape.PoolTag}) at node ({anchor.X}, {anchor.Y}) reaches off the board";
        }
        return null;
    }

    private static Node? NodeAt(Vector3 position, Grid grid)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return null;
        if (grid.GetNode(position.X, position.Y) is not { } node) return null;
        var tolerance = NodeTolerance * grid.CellSize;
        return MathF.Abs(node.XPos - position.X) <= tolerance && MathF.Abs(node.YPos - position.Y) <= tolerance ? node : null;
    }

    private static string Point(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:0.##}, {p.Y:0.##}");
}
