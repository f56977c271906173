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
public sealed record EndlessParts(InfiniteScoreUIController ScoreUI, CoinSpawnSystem Coins);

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

    // ---- pools ----
    // Both are given back after use, so they keep room to grow: a pool made full from the start hands out in rotation,
    // even objects still in use.
    /// <summary>One pickup lies on the board at a time.</summary>
    public const int PickupPoolSize = 1;
    public const int PickupPoolMax = 2;

    public static readonly Color CoinColor = ThemeContent.Gold;

    /// <summary>Everything at once; the pools go into <paramref name="pooler"/> before it wakes.</summary>
    public static EndlessParts Build(Canvas gameCanvas, ObjectPooler pooler)
    {
        AddPools(pooler);
        var scoreUI = BuildScoreHeader(gameCanvas.Transform);
        // The coins a pickup pays fly to the scene's coin counter, as every other coin gain does.
        var coins = new GameObject(nameof(CoinSpawnSystem)).AddComponent<CoinSpawnSystem>();
        return new EndlessParts(scoreUI, coins);
    }

    public static void AddPools(ObjectPooler pooler)
    {
        pooler.pools.Add(new Pool { Tag = CoinSpawnSystem.CoinRewardItemPoolTag, Prefab = CoinRewardItem, InitialSize = PickupPoolSize, MaxSize = PickupPoolMax });
    }

    /// <summary>The score in the header's middle, where a mission shows its score, with the best score under it.</summary>
    public static InfiniteScoreUIController BuildScoreHeader(Transform canvas)
    {
        // Laid out down from the canvas top as the mission header is: the score on its line, the best where the target goes.
        var height = ScoreSetup.TargetY + ScoreSetup.TargetHeight;
        var header = UiFactory.Element(canvas, "InfiniteScoreHeader", new Vector2(0.5f, 1f),
            new Vector2(ScoreSetup.GemPanelWidth, height), new Vector2(0f, -height / 2f));
        var controller = header.GameObject.AddComponent<InfiniteScoreUIController>();
        controller.scoreText = UiFactory.Label(UiFactory.Element(header.Transform, "Score", new Vector2(0.5f, 1f),
                new Vector2(ScoreSetup.ScoreWidth, ScoreSetup.ScoreHeight), new Vector2(0f, -ScoreSetup.ScoreY)),
            "0", ScoreSetup.ScoreFontSize, ScoreSetup.ScoreColor, bold: true);
        UiFactory.Label(UiFactory.Element(header.Transform, "BestCaption", new Vector2(0.5f, 1f), new Vector2(300f, ScoreSetup.TargetHeight),
                new Vector2(-158f, -ScoreSetup.TargetY)),
            BestCaption, ScoreSetup.TargetFontSize, ScoreSetup.CaptionColor, alignment: TextAlignment.Right);
        controller.bestScoreText = UiFactory.Label(UiFactory.Element(header.Transform, "Best", new Vector2(0.5f, 1f), new Vector2(300f, ScoreSetup.TargetHeight),
                new Vector2(158f, -ScoreSetup.TargetY)),
            "0", ScoreSetup.TargetFontSize, CoinColor, bold: true, alignment: TextAlignment.Left);
        return controller;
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
}
