using Quadrille.Game.Utility;

namespace Quadrille.Game.SaveSystem;

/// <summary>A gem lying on the board: its kind as a number (Gem01 = 0) and the node that holds it.</summary>
public sealed class CollectItemPositionSaveData
{
    public int CollectItemType;
    public Vector2Int NodeInx;
}
