namespace Quadrille.Game.SaveSystem;

/// <summary>How many items of one booster the player holds, keyed by the booster's tag.</summary>
public sealed class InventoryData
{
    public string itemTag = "";
    public int availableCount;
}
