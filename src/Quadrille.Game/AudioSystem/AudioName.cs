namespace Quadrille.Game.AudioSystem;

/// <summary>The sound catalogue. The values are stored in scene data, so they never change.</summary>
public enum AudioName
{
    None = -1,
    Pick = 0,
    Drop = 1,
    Fill = 2,
    Fail = 3,
    Excellent = 4,
    CompletedRow = 5,
    HomeReplay = 6,
    InfiniteMode = 7,
    Button = 8,
    Win = 9,
    Bomb = 10,
    HVExplode = 11,
    Button2 = 12,
    PurchaseCompleted = 13,
    CoinCollectStart = 14,
    CoinCollectReached = 15,
    CollectItemStart = 16,
    CollectItemReached = 17,
}
