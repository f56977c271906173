namespace Quadrille.Game.Managers.LevelSystem;

/// <summary>The endless mode's draw weights, one row per deal-count threshold.</summary>
public sealed class InfiniteModeData
{
    /// <summary>The endless board is always 6 by 6 nodes.</summary>
    public const int BoardSize = 6;

    public InfiniteModeData(OrderedDictionary<int, OrderedDictionary<string, int>> probability)
    {
        Probability = probability;
    }

    public InfiniteModeData() : this(new OrderedDictionary<int, OrderedDictionary<string, int>>())
    {
    }

    public int Width { get; } = BoardSize;
    public int Height { get; } = BoardSize;

    /// <summary>
    /// Deal-count threshold to shape weights. Rows stay in table order: the supply looks them up in that
    /// order, so sorting them would change which row a deal uses.
    /// </summary>
    public OrderedDictionary<int, OrderedDictionary<string, int>> Probability { get; }
}
