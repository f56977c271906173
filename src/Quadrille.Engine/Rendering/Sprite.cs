using System.Numerics;

namespace Quadrille.Engine.Rendering;

/// <summary>
/// A picture by id. The host draws each id from a procedural drawing or texture made at start-up;
/// <see cref="Size"/> is its size in world units at scale 1, <see cref="Pivot"/> the point at the transform (0..1).
/// </summary>
public sealed record Sprite(string Id, Vector2 Size, Vector2 Pivot)
{
    public Sprite(string id, float width = 1f, float height = 1f) : this(id, new Vector2(width, height), new Vector2(0.5f, 0.5f))
    {
    }

    public override string ToString() => Id;
}
