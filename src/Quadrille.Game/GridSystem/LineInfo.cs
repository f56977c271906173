using Quadrille.Game.GamePlay;

namespace Quadrille.Game.GridSystem;

/// <summary>One half-edge of a shape: its offset from the anchor node, its direction and the piece that draws it.</summary>
public sealed class LineInfo
{
    public int x;
    public int y;
    public Directions direction;
    public Piece piece;

    public LineInfo(int x, int y, Directions direction, Piece piece)
    {
        this.x = x;
        this.y = y;
        this.direction = direction;
        this.piece = piece;
    }

    private DirectionObject? _record;

    /// <summary>
    /// The board's record of this half-edge: one object kept for every writing, on the board and on its copies (the
    /// copies share their records with the board anyway), made again only if the half-edge has been changed since.
    /// </summary>
    public DirectionObject Record
        => _record is { } record && record.Direction == direction && ReferenceEquals(record.Piece, piece)
            ? record
            : _record = new DirectionObject(direction, piece);

    /// <summary>The same four values; the piece is shared.</summary>
    public LineInfo DeepCopy() => new(x, y, direction, piece);

    public override string ToString() => $"({x}, {y}) {direction}";
}
