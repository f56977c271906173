using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Resources;
using Quadrille.Engine.UI;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.UI.MissionTargetUI;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Scenes.Parts;

/// <summary>What <see cref="ScoreSetup.Build"/> put into a game scene.</summary>
public sealed record ScoreParts(
    ScoreUIController? ScoreUI,
    CollectTargetMissionUIController? GemPanel,
    ComboController Combo,
    CollectTargetSpawner? GemSpawner,
    CollectTargetItemAnimationController? GemFlight,
    LevelSaveManager LevelSave);

/// <summary>
/// Builds the score side of a game scene: the score header with the gem panel in it, the combo and "excellent"
/// displays, the floating numbers, the gems (board, flight, bursts) with their pools, the gem spawner and the run
/// snapshot. Positions are canvas units of the 1080×1920 reference, y up.
/// </summary>
public static class ScoreSetup
{
    // ---- layout of the header, measured down from the top of the portrait column ----
    // Row one: settings and level on the left, the combo badge in the middle, the coins on the right. Under it the
    // score, "TARGET" with the target and the progress bar, or in a gem level the gem panel. All of it ends above
    // the highest board top of the size table (310 units down at the phone shape).
    public const float TopRowY = 64f;
    public const float TopRowHeight = 88f;
    public const float ScoreY = 166f;
    public const float ScoreWidth = 460f;
    public const float ScoreHeight = 100f;
    public const float ScoreFontSize = 104f;
    public const float TargetY = 244f;
    public const float TargetFontSize = 38f;
    public const float TargetHeight = 46f;
    public const float BarY = 284f;
    public const float BarWidth = 520f;
    public const float BarHeight = 18f;
    public const float GemPanelY = 200f;
    public const float GemPanelWidth = 900f;
    public const float GemPanelHeight = 168f;
    public const float GemCaptionWidth = 220f;
    public const float GemEntryWidth = 200f;
    public const float GemEntryHeight = 130f;
    public const float GemCountFontSize = 64f;
    public const float GemEntrySpacing = 14f;

    /// <summary>The lowest point of the header, for the layout tests and the board.</summary>
    public const float HeaderBottom = BarY + BarHeight / 2f;

    public const string TargetCaption = "TARGET";
    public const string GemCaption = "COLLECT";
    public const string HeaderColumnName = "HeaderColumn";

    // ---- combo displays ----
    // In the middle of the top row: never over the board, and never over the score whatever its digits.
    public const float ComboWidth = 340f;
    public const float ComboHeight = TopRowHeight;
    public static readonly Vector2 ExcellentAnchor = new(0.5f, 0.6f);
    public const float ComboFontSize = 64f;
    public const float ComboCaptionFontSize = 38f;
    public const float ExcellentFontSize = 110f;
    public const string ComboCaption = "COMBO";
    public const string ExcellentText = "Excellent!";

    // ---- floating numbers ----
    public const int NumberCanvasOrder = 20;
    public const float NumberFontSize = 76f;

    // ---- board gems ----
    public const int GemSortingOrder = -4;
    public const float GemMarkDepth = -0.01f;

    // ---- pools ----
    public const int NumberEffectPoolSize = 6;
    public const int NumberEffectPoolMax = 12;
    public const int BoardGemPoolSize = 8;
    public const int BoardGemPoolMax = 16;
    public const int FlyingGemPoolSize = 4;
    public const int FlyingGemPoolMax = 8;
    public const int BurstPoolSize = 3;
    public const int BurstPoolMax = 6;
    public const int BurstSparkCount = 8;
    public const float BurstSize = 160f;
    public const float BurstSparkSize = 26f;

    public static readonly Color ScoreColor = ThemeContent.White;
    public static readonly Color CaptionColor = Color.FromBytes(0x8C, 0x95, 0xB5);
    public static readonly Color TrackColor = Color.FromBytes(0x33, 0x3A, 0x58);
    public static readonly Color BarColor = ThemeContent.Green;
    public static readonly Color PanelColor = Color.FromBytes(0x1E, 0x23, 0x38);
    public static readonly Color ComboColor = ThemeContent.Gold;
    public static readonly Color ExcellentColor = ThemeContent.Gold;

    /// <summary>The arrival bursts of the three gem families.</summary>
    public static readonly IReadOnlyList<Color> ReachColors = [ThemeContent.Gold, ThemeContent.Cyan, ThemeContent.Pink];

    public const string PanelSpriteId = "panel";
    /// <summary>The burst's flash and sparks are soft spots and dots, which every host draws.</summary>
    public const string FlashSpriteId = "particle";
    public const string SparkSpriteId = "circle";

    public static string ReachPoolTag(int family) => string.Format(CollectTargetItemAnimationController.ReachPoolTagFormat, family);

    /// <summary>
    /// Everything at once. <paramref name="gameCanvas"/> holds the header and the flights; the pools go into
    /// <paramref name="pooler"/> (before it wakes). <paramref name="missionHeader"/> false leaves out the mission score
    /// header and the gems (the endless scene has its own score display).
    /// </summary>
    public static ScoreParts Build(Canvas gameCanvas, ObjectPooler pooler, bool missionHeader = true)
    {
        RegisterContent(gameCanvas.World.Resources);
        AddPools(pooler, missionHeader);
        var column = HeaderColumn(gameCanvas);
        var combo = BuildComboDisplay(column.Transform);
        var levelSave = BuildLevelSaveManager();
        if (!missionHeader) return new ScoreParts(null, null, combo, null, null, levelSave);

        var scoreUI = BuildScoreHeader(column.Transform);
        return new ScoreParts(scoreUI, scoreUI.collectTargetMissionUIController, combo, BuildGemSpawner(), BuildGemFlight(gameCanvas), levelSave);
    }

    /// <summary>The portrait column of the game canvas that the header is laid out in; made on first use.</summary>
    public static RectTransform HeaderColumn(Canvas gameCanvas)
        => gameCanvas.Transform.Find(HeaderColumnName)?.GameObject.GetComponent<RectTransform>()
           ?? ScreenLook.Column(gameCanvas.Transform, HeaderColumnName);

    /// <summary>The fifteen gem looks under their resource paths, unless they are there already.</summary>
    public static void RegisterContent(ResourceRegistry resources)
    {
        if (!resources.Contains(GemLooks.ResourcePath(CollectItemType.Gem01))) GemLooks.Register(resources);
    }

    public static void AddPools(ObjectPooler pooler, bool gems = true)
    {
        pooler.pools.Add(new Pool { Tag = WinController.NumberEffect, Prefab = NumberEffectTemplate, InitialSize = NumberEffectPoolSize, MaxSize = NumberEffectPoolMax });
        if (!gems) return;
        pooler.pools.Add(new Pool { Tag = CollectTargetSpawner.CollectTargetItemPoolTag, Prefab = BoardGemTemplate, InitialSize = BoardGemPoolSize, MaxSize = BoardGemPoolMax });
        pooler.pools.Add(new Pool { Tag = CollectTargetItemAnimationController.FlyingItemPoolTag, Prefab = FlyingGemTemplate, InitialSize = FlyingGemPoolSize, MaxSize = FlyingGemPoolMax });
        pooler.pools.Add(new Pool { Tag = CollectTargetItemAnimationController.CollectStartPoolTag, Prefab = CollectStartEffectTemplate, InitialSize = BurstPoolSize, MaxSize = BurstPoolMax });
        for (var family = 1; family <= ReachColors.Count; family++)
            pooler.pools.Add(new Pool { Tag = ReachPoolTag(family), Prefab = ReachEffectTemplate(family), InitialSize = BurstPoolSize, MaxSize = BurstPoolMax });
    }

    // ---- the header ----

    /// <summary>
    /// The score header under the header column: the score counting up, "TARGET" and the target, the progress bar,
    /// and in their place in a gem level the gem panel, its caption inside it on the entries' middle line. The panel
    /// is a child, as the score display expects.
    /// </summary>
    public static ScoreUIController BuildScoreHeader(Transform column)
    {
        var header = UiFactory.Stretched(column, "ScoreHeader");
        var controller = header.GameObject.AddComponent<ScoreUIController>();

        var scoreUI = UiFactory.Stretched(header.Transform, "ScoreUI");
        controller.scoreText = UiFactory.Label(ScreenLook.FromTop(scoreUI.Transform, "Score", ScoreY, new Vector2(ScoreWidth, ScoreHeight)),
            "0", ScoreFontSize, ScoreColor, bold: true);
        // "TARGET" ends just left of the middle and the number starts just right of it.
        UiFactory.Label(ScreenLook.FromTop(scoreUI.Transform, "TargetCaption", TargetY, new Vector2(300f, TargetHeight), -158f),
            TargetCaption, TargetFontSize, CaptionColor, alignment: TextAlignment.Right);
        controller.targetText = UiFactory.Label(ScreenLook.FromTop(scoreUI.Transform, "Target", TargetY, new Vector2(300f, TargetHeight), 158f),
            "0", TargetFontSize, CaptionColor, bold: true, alignment: TextAlignment.Left);
        controller.slider = ProgressBar(scoreUI.Transform);

        var gemUI = UiFactory.Stretched(header.Transform, "CollectTargetUI");
        var panelBack = ScreenLook.FromTop(gemUI.Transform, "Panel", GemPanelY, new Vector2(GemPanelWidth, GemPanelHeight));
        UiFactory.Image(panelBack, PanelSpriteId, PanelColor);
        UiFactory.Label(UiFactory.Element(panelBack.Transform, "Caption", new Vector2(0f, 0.5f), new Vector2(GemCaptionWidth, 60f),
            new Vector2(30f + GemCaptionWidth / 2f, 0f)), GemCaption, TargetFontSize, CaptionColor, bold: true, alignment: TextAlignment.Left);
        var row = UiFactory.Element(panelBack.Transform, "Entries", new Vector2(0.5f),
            new Vector2(GemPanelWidth - GemCaptionWidth - 60f, GemEntryHeight), new Vector2((GemCaptionWidth + 30f) / 2f, 0f));
        var layout = row.GameObject.AddComponent<LayoutGroup>();
        layout.Axis = LayoutAxis.Horizontal;
        layout.Spacing = GemEntrySpacing;
        gemUI.GameObject.SetActive(false);

        var panel = header.GameObject.AddComponent<CollectTargetMissionUIController>();
        panel.scoreUI = scoreUI.GameObject;
        panel.collectTargetUI = gemUI.GameObject;
        panel.entryParent = row.Transform;
        panel.collectTargetItemPrefab = PanelEntryTemplate;
        controller.collectTargetMissionUIController = panel;
        return controller;
    }

    private static Slider ProgressBar(Transform parent)
    {
        var bar = ScreenLook.FromTop(parent, "Progress", BarY, new Vector2(BarWidth, BarHeight));
        UiFactory.Image(bar, PanelSpriteId, TrackColor);
        var fill = UiFactory.Image(UiFactory.Stretched(bar.Transform, "Fill"), PanelSpriteId, BarColor);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.Transition = SelectableTransition.None;
        slider.FillRect = fill.RectTransform;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        return slider;
    }

    /// <summary>One gem goal in the panel: the gem and, beside it, how many remain.</summary>
    public static readonly Prefab PanelEntryTemplate = new("CollectTargetItemEntry", parent =>
    {
        var obj = new GameObject("CollectTargetItemEntry", parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(GemEntryWidth, GemEntryHeight);
        var item = obj.AddComponent<CollectTargetItem>();
        (item.iconForUI, item.markForUI) = UiGem(obj.Transform, new Vector2(-48f, 0f));
        item.txtTargetAmount = UiFactory.Label(UiFactory.Element(obj.Transform, "Amount", new Vector2(0.5f), new Vector2(100f, 90f), new Vector2(55f, 0f)),
            "0", GemCountFontSize, ScoreColor, bold: true, alignment: TextAlignment.Left);
        return obj;
    });

    private static (Image Icon, Image Mark) UiGem(Transform parent, Vector2 at)
    {
        var icon = UiFactory.Image(UiFactory.Element(parent, "Icon", new Vector2(0.5f), new Vector2(GemLooks.UISize), at), GemLooks.RoundCutSpriteId, Color.White);
        icon.PreserveAspect = true;
        var mark = UiFactory.Image(UiFactory.Element(icon.Transform, "Mark", new Vector2(0.5f), new Vector2(GemLooks.UIMarkSize)), GemLooks.StarMarkSpriteId, Color.White);
        return (icon, mark);
    }

    // ---- combo ----

    /// <summary>The combo count and the "excellent" praise, both hidden until the combo service shows them.</summary>
    public static ComboController BuildComboDisplay(Transform column)
    {
        var holder = UiFactory.Stretched(column, "Combo");
        var combo = holder.GameObject.AddComponent<ComboController>();

        var comboParent = ScreenLook.FromTop(holder.Transform, "ComboDisplay", TopRowY, new Vector2(ComboWidth, ComboHeight));
        UiFactory.Image(comboParent, PanelSpriteId, PanelColor.WithAlpha(0.92f));
        // Caption ending left of the middle, count starting right of it, with a gap between.
        UiFactory.Label(UiFactory.Element(comboParent.Transform, "Caption", new Vector2(0.5f), new Vector2(180f, 60f), new Vector2(-45f, 0f)),
            ComboCaption, ComboCaptionFontSize, CaptionColor, bold: true, alignment: TextAlignment.Right);
        combo.comboTextMesh = UiFactory.Label(UiFactory.Element(comboParent.Transform, "Count", new Vector2(0.5f), new Vector2(110f, 80f), new Vector2(115f, 0f)),
            "2", ComboFontSize, ComboColor, bold: true, alignment: TextAlignment.Left);
        Animate(comboParent);
        combo.comboParent = comboParent.GameObject;

        var excellent = UiFactory.Element(holder.Transform, "ExcellentDisplay", ExcellentAnchor, new Vector2(800f, 160f));
        UiFactory.Label(excellent, ExcellentText, ExcellentFontSize, ExcellentColor, bold: true);
        Animate(excellent);
        combo.excellentParent = excellent.GameObject;
        return combo;
    }

    private static void Animate(RectTransform display)
    {
        var animation = display.GameObject.AddComponent<ComboDisplayAnimation>();
        animation.group = display.GameObject.AddComponent<CanvasGroup>();
        display.GameObject.SetActive(false);
    }

    // ---- floating numbers ----

    /// <summary>A "+N" on a canvas of its own, so it floats over the board wherever the pool keeps it.</summary>
    public static readonly Prefab NumberEffectTemplate = new(WinController.NumberEffect, parent =>
    {
        var obj = new GameObject(WinController.NumberEffect, parent);
        var canvas = obj.AddComponent<Canvas>();
        UiFactory.Expanding(canvas);
        canvas.SortingOrder = NumberCanvasOrder;
        var effect = obj.AddComponent<NumberEffect>();
        effect.text = UiFactory.Label(UiFactory.Element(obj.Transform, "Text", new Vector2(0.5f), new Vector2(420f, 120f)),
            "+0", NumberFontSize, ScoreColor, bold: true);
        effect.text.GameObject.SetActive(false);
        return obj;
    });

    // ---- gems ----

    /// <summary>A gem lying on a boxed cell: its cut, with the mark over it.</summary>
    public static readonly Prefab BoardGemTemplate = new(CollectTargetSpawner.CollectTargetItemPoolTag, parent =>
    {
        var obj = new GameObject(CollectTargetSpawner.CollectTargetItemPoolTag, parent);
        var item = obj.AddComponent<CollectTargetItem>();
        item.iconFor3D = new GameObject("Icon", obj.Transform).AddComponent<SpriteRenderer>();
        item.iconFor3D.SortingOrder = GemSortingOrder;
        var mark = new GameObject("Mark", obj.Transform);
        mark.Transform.LocalPosition = new Vector3(0f, 0f, GemMarkDepth);
        item.markFor3D = mark.AddComponent<SpriteRenderer>();
        item.markFor3D.SortingOrder = GemSortingOrder;
        return obj;
    });

    /// <summary>A gem flying over the canvas.</summary>
    public static readonly Prefab FlyingGemTemplate = new(CollectTargetItemAnimationController.FlyingItemPoolTag, parent =>
    {
        var obj = new GameObject(CollectTargetItemAnimationController.FlyingItemPoolTag, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(GemLooks.UISize);
        var item = obj.AddComponent<CollectTargetItem>();
        (item.iconForUI, item.markForUI) = UiGem(obj.Transform, Vector2.Zero);
        item.txtTargetAmount = UiFactory.Label(UiFactory.Element(obj.Transform, "Amount", new Vector2(0.5f), new Vector2(100f, 60f)), "", 40f, ScoreColor);
        return obj;
    });

    public static readonly Prefab CollectStartEffectTemplate = BurstTemplate(CollectTargetItemAnimationController.CollectStartPoolTag, ThemeContent.White);

    public static Prefab ReachEffectTemplate(int family) => BurstTemplate(ReachPoolTag(family), ReachColors[(family - 1) % ReachColors.Count]);

    private static Prefab BurstTemplate(string name, Color color) => new(name, parent =>
    {
        var obj = new GameObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(BurstSize);
        var burst = obj.AddComponent<GemBurstEffect>();
        burst.ring = UiFactory.Image(UiFactory.Element(obj.Transform, "Flash", new Vector2(0.5f), new Vector2(BurstSize)), FlashSpriteId, color);
        for (var i = 0; i < BurstSparkCount; i++)
            burst.sparks.Add(UiFactory.Image(UiFactory.Element(obj.Transform, "Spark", new Vector2(0.5f), new Vector2(BurstSparkSize)), SparkSpriteId, color));
        return obj;
    });

    /// <summary>The gem flights, on the game canvas.</summary>
    public static CollectTargetItemAnimationController BuildGemFlight(Canvas gameCanvas)
    {
        var flight = new GameObject(nameof(CollectTargetItemAnimationController)).AddComponent<CollectTargetItemAnimationController>();
        flight.gameCanvas = gameCanvas;
        return flight;
    }

    public static CollectTargetSpawner BuildGemSpawner() => new GameObject(nameof(CollectTargetSpawner)).AddComponent<CollectTargetSpawner>();

    public static LevelSaveManager BuildLevelSaveManager() => new GameObject(nameof(LevelSaveManager)).AddComponent<LevelSaveManager>();
}
