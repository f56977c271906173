using Quadrille.Engine.Core;

namespace Quadrille.Game.GamePlay;

/// <summary>A shape made of edge segments, offered in a slot and placed on the board.</summary>
public sealed class Movable : Component
{
    public string poolTag = "";

    public string PoolTag => poolTag;
}
