using System.Numerics;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Content;

/// <summary>One edge of a shape: H(a,b) runs from node (a,b) to (a+1,b), V(a,b) from (a,b) to (a,b+1).</summary>
public readonly record struct ShapeEdge(bool Horizontal, int A, int B)
{
    public Vector2Int Start => new(A, B);
    public Vector2Int End => Horizontal ? new(A + 1, B) : new(A, B + 1);

    /// <summary>The edge as held at each end: the start holds Right or Down, the end Left or Up.</summary>
    public (Vector2Int Node, Directions Direction) StartHalf => (Start, Horizontal ? Directions.Right : Directions.Down);
    public (Vector2Int Node, Directions Direction) EndHalf => (End, Horizontal ? Directions.Left : Directions.Up);

    public override string ToString() => $"{(Horizontal ? 'H' : 'V')}({A},{B})";
}

/// <summary>A shape as the template file describes it.</summary>
public sealed record ShapeDefinition(
    string Name,
    IReadOnlyList<ShapeEdge> Edges,
    IReadOnlyList<Vector2Int> Joints,
    float SlotScale,
    Vector2 SlotOffset,
    int Line)
{
    /// <summary>Every node an edge touches, in the order the edges first reach them.</summary>
    public IEnumerable<Vector2Int> Nodes => Edges.SelectMany(e => new[] { e.Start, e.End }).Distinct();
}
