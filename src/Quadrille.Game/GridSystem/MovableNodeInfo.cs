using Quadrille.Engine.Rendering;
using Quadrille.Game.Utility;

namespace Quadrille.Game.GridSystem;

/// <summary>One joint of a shape: its node offset from the anchor and the sprite drawn where its segments meet.</summary>
public sealed class MovableNodeInfo
{
    public Vector2Int Node;
    public SpriteRenderer Connection;

    public MovableNodeInfo(Vector2Int node, SpriteRenderer connection)
    {
        Node = node;
        Connection = connection;
    }
}
