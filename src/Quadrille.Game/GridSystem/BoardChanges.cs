using Quadrille.Game.GamePlay;
using Quadrille.Game.Utility;

namespace Quadrille.Game.GridSystem;

// What the board rules report back: the board has already changed; these say what to show for it.

/// <summary>A half-edge taken off the board. Its piece falls, pushed towards the centre of the cell keyed by <see cref="At"/>.</summary>
public readonly record struct FallingRecord(Node At, DirectionObject Record);

/// <summary>
/// A box taken out of its cell. A broken box lost its sides with it (those in <see cref="Falling"/>); a box that
/// only closed ("VHonly" beside a cleared line) kept them, and nothing falls.
/// </summary>
public sealed record BoxChange(Node Node, InBox Box, bool Broken, IReadOnlyList<FallingRecord> Falling);

/// <summary>One cleared row or column, with its boxes in the order they broke.</summary>
/// <param name="Last">The key node of the line's last cell, where its effect starts (none on a board without cells).</param>
public sealed record ClearedLine(bool IsColumn, int Index, Node? Last, IReadOnlyList<BoxChange> Broken);

/// <summary>
/// A line clear as it happened on the board: the lines, rows first, each with its broken boxes; then what the
/// variant value did to the boxes beside them; and the cleared cells (rows first, then columns, so a cell where a
/// row and a column cross is listed twice).
/// </summary>
public sealed record LineClear(IReadOnlyList<ClearedLine> Lines, IReadOnlyList<BoxChange> Neighbours, IReadOnlyList<Vector2Int> Cleared)
{
    /// <summary>Every box taken out, in the order a clear shows them.</summary>
    public IEnumerable<BoxChange> Changes => Lines.SelectMany(l => l.Broken).Concat(Neighbours);
}

/// <summary>What the check of one node of a placed shape finds in the cell it keys.</summary>
/// <param name="Locked">The cell is closed but the node is locked: the check ends there, without a word.</param>
/// <param name="Own">The cell's key node, when the cell is closed.</param>
public sealed record NodeCheck(bool Locked, Node? Own);

/// <summary>Every box of the board broken (a revive): how many stood, and every box taken out, in order.</summary>
public sealed record BoardClear(int BoxesBroken, IReadOnlyList<BoxChange> Changes);

/// <summary>
/// One thing a booster took off the board: the box of the cell keyed by <see cref="Node"/>, or the half-edge
/// <see cref="Record"/> held there in <see cref="Direction"/>.
/// </summary>
public readonly record struct PowerUpStep(Node Node, InBox? Box, DirectionObject? Record, Directions Direction)
{
    public bool IsBox => Box is not null;
}

/// <summary>What the bomb or the row and column blast took, in the order it went.</summary>
public sealed record PowerUpClear(IReadOnlyList<PowerUpStep> Steps)
{
    public IEnumerable<PowerUpStep> Boxes => Steps.Where(s => s.IsBox);

    public IEnumerable<PowerUpStep> HalfEdges => Steps.Where(s => !s.IsBox);
}
