using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.UI;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay.CoinRewardForInfinite;
using Quadrille.Game.UI;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Scenes.Parts;

/// <summary>What <see cref="EndlessSetup.Build"/> put into the endless scene.</summary>
public sealed record EndlessParts(InfiniteScoreUIController ScoreUI, CoinSpawnSystem Coins, CoinFlight CoinFlight);

/// <summary>
/// The endless scene's own pieces: the score header with the best score, the coin pill with its flying coins, and the
/// coin pickups of the board with their pools. Positions are canvas units of the 1080×1920 reference, y up.
/// </summary>
public static class EndlessSetup
{
    public const string CoinSpriteId = "coin";
    public const string BestCaption = "BEST";

    // ---- the pickup on the board ----
    /// <summary>Over boxes, glows and gems; under the landing outline and the loose shapes.</summary>
    public const int PickupSortingOrder = -2;
    public const int PickupHaloSortingOrder = -4;
    public const float PickupSize = 0.56f;
    public const float PickupHaloSize = 1.05f;
    public const float PickupHaloAlpha = 0.35f;

    // ---- the coin pill, top left where a mission shows its level ----
    public static readonly Vector2 CoinPillAnchor = new(0.17f, 0.955f);
    public static readonly Vector2 CoinPillSize = new(250f, 96f);
    public const float CoinPillPadding = 16f;
    public const float CoinIconSize = 66f;
    public const float CoinAmountWidth = 150f;
    public const float CoinAmountFontSize = 48f;
    public const float FlyingCoinSize = 58f;

    // ---- pools ----
    // Both are given back after use, so they keep room to grow: a pool made full from the start hands out in rotation,
    // even objects still in use.
    /// <summary>One pickup lies on the board at a time.</summary>
    public const int PickupPoolSize = 1;
    public const int PickupPoolMax = 2;
    public const int FlyingCoinPoolSize = CoinFlight.MaxFlyingCoins;
    public const int FlyingCoinPoolMax = CoinFlight.MaxFlyingCoins * 2;

    public static readonly Color CoinColor = ThemeContent.Gold;

    /// <summary>Everything at once; the pools go into <paramref name="pooler"/> before it wakes.</summary>
    public static EndlessParts Build(Canvas gameCanvas, ObjectPooler pooler)
    {
        AddPools(pooler);
        var scoreUI = BuildScoreHeader(gameCanvas.Transform);
        var flight = BuildCoinPill(gameCanvas);
        var coins = new GameObject(nameof(CoinSpawnSystem)).AddComponent<CoinSpawnSystem>();
        return new EndlessParts(scoreUI, coins, flight);
    }

    public static void AddPools(ObjectPooler pooler)
    {
        pooler.pools.Add(new Pool { Tag = CoinSpawnSystem.CoinRewardItemPoolTag, Prefab = CoinRewardItem, InitialSize = PickupPoolSize, MaxSize = PickupPoolMax });
        pooler.pools.Add(new Pool { Tag = CoinFlight.FlyingCoinPoolTag, Prefab = FlyingCoin, InitialSize = FlyingCoinPoolSize, MaxSize = FlyingCoinPoolMax });
    }

    /// <summary>The score in the header's middle, where a mission shows its score, with the best score under it.</summary>
    public static InfiniteScoreUIController BuildScoreHeader(Transform canvas)
    {
        var header = UiFactory.Element(canvas, "InfiniteScoreHeader", new Vector2(0.5f, 1f),
            new Vector2(ScoreSetup.HeaderWidth, ScoreSetup.HeaderHeight), new Vector2(0f, -(ScoreSetup.HeaderTop + ScoreSetup.HeaderHeight / 2f)));
        var controller = header.GameObject.AddComponent<InfiniteScoreUIController>();
        controller.scoreText = UiFactory.Label(UiFactory.Element(header.Transform, "Score", new Vector2(0.5f, 1f), new Vector2(800f, 140f), new Vector2(0f, -70f)),
            "0", ScoreSetup.ScoreFontSize, ScoreSetup.ScoreColor, bold: true);
        UiFactory.Label(UiFactory.Element(header.Transform, "BestCaption", new Vector2(0.5f, 1f), new Vector2(300f, 56f), new Vector2(-158f, -162f)),
            BestCaption, ScoreSetup.TargetFontSize, ScoreSetup.CaptionColor, alignment: TextAlignment.Right);
        controller.bestScoreText = UiFactory.Label(UiFactory.Element(header.Transform, "Best", new Vector2(0.5f, 1f), new Vector2(300f, 56f), new Vector2(158f, -162f)),
            "0", ScoreSetup.TargetFontSize, CoinColor, bold: true, alignment: TextAlignment.Left);
        return controller;
    }

    /// <summary>The coins: a pill with the coin picture, which the flying coins make for, and the amount beside it.</summary>
    public static CoinFlight BuildCoinPill(Canvas gameCanvas)
    {
        var pill = UiFactory.Element(gameCanvas.Transform, "Coins", CoinPillAnchor, CoinPillSize);
        UiFactory.Image(pill, ScoreSetup.PanelSpriteId, ScoreSetup.PanelColor);
        // The picture at the pill's left end, the amount starting a padding to its right.
        var iconX = CoinPillPadding + CoinIconSize / 2f;
        var icon = UiFactory.Element(pill.Transform, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(CoinIconSize), new Vector2(iconX, 0f));
        UiFactory.Image(icon, CoinSpriteId, CoinColor);
        var amountX = 2f * CoinPillPadding + CoinIconSize + CoinAmountWidth / 2f;
        var amount = UiFactory.Label(UiFactory.Element(pill.Transform, "Amount", new Vector2(0f, 0.5f), new Vector2(CoinAmountWidth, 80f), new Vector2(amountX, 0f)),
            "0", CoinAmountFontSize, ScoreSetup.ScoreColor, bold: true, alignment: TextAlignment.Left);
        var flight = pill.GameObject.AddComponent<CoinFlight>();
        flight.gameCanvas = gameCanvas;
        flight.target = icon;
        flight.amountText = amount;
        return flight;
    }

    /// <summary>The pickup: a coin over a soft warm halo, centred on its cell.</summary>
    public static readonly Prefab CoinRewardItem = new(CoinSpawnSystem.CoinRewardItemPoolTag, parent =>
    {
        var root = new GameObject(CoinSpawnSystem.CoinRewardItemPoolTag, parent);
        var halo = new GameObject("Halo", root.Transform).AddComponent<SpriteRenderer>();
        halo.Sprite = new Sprite(ScoreSetup.FlashSpriteId, PickupHaloSize, PickupHaloSize);
        halo.Color = CoinColor.WithAlpha(PickupHaloAlpha);
        halo.SortingOrder = PickupHaloSortingOrder;
        var coin = new GameObject("Coin", root.Transform).AddComponent<SpriteRenderer>();
        coin.Sprite = new Sprite(CoinSpriteId, PickupSize, PickupSize);
        coin.Color = CoinColor;
        coin.SortingOrder = PickupSortingOrder;
        return root;
    });

    /// <summary>One coin flying over the canvas to the pill.</summary>
    public static readonly Prefab FlyingCoin = new(CoinFlight.FlyingCoinPoolTag, parent =>
    {
        var obj = new GameObject(CoinFlight.FlyingCoinPoolTag, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(FlyingCoinSize);
        UiFactory.Image(rect, CoinSpriteId, CoinColor);
        return obj;
    });
}
