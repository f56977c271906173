/*
 * Builds the UI objects around a scene's board and wires them into the components that run them;
 * it reacts to no input itself. Build calls one private builder per screen, and each returns its
 * component with its fields filled in. The header goes on the canvas passed in, while the coins
 * and the target popup make canvases of their own, as do settings, win and lost through
 * CardScreen. Nothing is kept between calls: the static members are only sizes, positions,
 * captions and sorting orders. For a mission, the score header must already be under the game
 * canvas, because the popup looks up its target number there.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Input;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.UI;
using Quadrille.Game.UI;

namespace Quadrille.Game.Scenes.Parts;

/// <summary>What <see cref="ScreensSetup.Build"/> put into a game scene.</summary>
public sealed record ScreenParts(
    GamePlayScreen GamePlay,
    MoneyUI Money,
    SettingsPanel Settings,
    WinScreen? Win,
    LostScreen Lost,
    TargetScorePopUp? TargetPopUp);

/// <summary>
/// The screens of a game scene around the board: the header's settings button, level and coins, the settings panel,
/// the win and lost screens and the level-start target popup. Each lives in the portrait column of its own canvas,
/// stacked by sorting order.
/// </summary>
public static class ScreensSetup
{
    /// <summary>
    /// The orders rise in one ladder, and a higher canvas is drawn over a lower one: popup 30, lost
    /// 40, win 50, coins 52, coin particles 55, settings 60. Changing one value means checking its
    /// neighbours on both sides.
    /// </summary>
    public const int TargetPopUpSortingOrder = 30;
    public const int LostSortingOrder = 40;

    /// <summary>Kept for the revive offer, which opens on a loss over the lost screen.</summary>
    public const int ReviveOfferSortingOrder = 45;

    public const int WinSortingOrder = 50;

    /// <summary>The coins stay above the end screens, so the won coins are seen flying into the counter.</summary>
    public const int MoneySortingOrder = 52;
    /// <summary>
    /// Between the coin counter at 52 and the settings at 60, so flying coins pass over the counter
    /// and the end screens but stay under an open settings panel.
    /// </summary>
    public const int CoinParticleSortingOrder = 55;
    public const int SettingsSortingOrder = 60;

    // ---- header row ----
    public const float GearSize = 88f;
    /// <summary>
    /// The x values in this row are centres measured from the column's left edge. Here that is a
    /// margin of 24 plus half the button, 24 + 44 = 68, so the gear covers 24 to 112.
    /// </summary>
    public const float GearX = 24f + GearSize / 2f;
    public static readonly Vector2 LevelPillSize = new(210f, ScoreSetup.TopRowHeight);
    /// <summary>
    /// Left edge 124 plus half of the 210 width gives 229, so the pill covers 124 to 334 and starts
    /// 12 after the gear. The 105 is written out by hand and must follow LevelPillSize.
    /// </summary>
    public const float LevelPillX = 124f + 105f;
    public const float LevelFontSize = 44f;
    public static readonly Vector2 CoinPillSize = new(260f, ScoreSetup.TopRowHeight);
    /// <summary>
    /// Also measured from the left, so the column width comes in: the pill's right edge ends 24
    /// short of the column's right side. The 130 is half of CoinPillSize's width and must change
    /// with it.
    /// </summary>
    public const float CoinPillX = ScreenLook.ColumnWidth - 24f - 130f;

    // ---- cards ----
    public static readonly Vector2 WinCardSize = new(880f, 980f);
    public static readonly Vector2 LostCardSize = new(880f, 860f);
    public static readonly Vector2 SettingsCardSize = new(860f, 1300f);
    public static readonly Vector2 CardButtonSize = new(560f, 160f);
    public const float TitleFontSize = 76f;
    public const float BigNumberFontSize = 140f;
    public const float CaptionFontSize = 40f;

    public const string WinTitle = "LEVEL COMPLETE!";
    public const string LostTitle = "OUT OF MOVES";
    public const string ScoreCaption = "SCORE";
    public const string BestCaption = "BEST";
    public const string LostHint = "No shape on offer fits the board.";
    public const string NextCaption = "NEXT";
    public const string RetryCaption = "TRY AGAIN";
    public const string SettingsTitle = "SETTINGS";
    public const string SoundCaption = "Sound";
    public const string MusicCaption = "Music";
    public const string HapticsCaption = "Vibration";
    public const string BackgroundPauseCaption = "Pause When Away";
    public const string HomeCaption = "HOME";
    public const string ReplayCaption = "REPLAY";
    public const string CollectCaption = "COLLECT";

    /// <summary>
    /// Everything at once. <paramref name="mission"/> false leaves out what only mission levels have: the level in the
    /// header, the win screen and the target popup.
    /// </summary>
    public static ScreenParts Build(Canvas gameCanvas, bool mission = true)
    {
        var header = ScoreSetup.HeaderColumn(gameCanvas);
        // The score column is found or made by ScoreSetup, and the settings button and level pill
        // are put in it so that they share the row at TopRowY with the coins.
        var gamePlay = BuildHeader(header.Transform, mission);
        var money = BuildMoney();
        var settings = BuildSettings();
        // Null outside missions, as is the popup below, so callers must check both before use.
        var win = mission ? BuildWin() : null;
        var lost = BuildLost();
        var popUp = mission ? BuildTargetPopUp(gameCanvas) : null;
        return new ScreenParts(gamePlay, money, settings, win, lost, popUp);
    }

    // ---- header ----

    private static GamePlayScreen BuildHeader(Transform column, bool mission)
    {
        var holder = UiFactory.Stretched(column, nameof(GamePlayScreen));
        var screen = holder.GameObject.AddComponent<GamePlayScreen>();
        // Escape is bound here and also to the panel's Close button, so the one key serves both
        // ends of the settings panel.
        screen.settingsButton = ScreenLook.IconButton(holder.Transform, "SettingsButton", new Vector2(0f, 1f), GearSize,
            new Vector2(GearX, -ScoreSetup.TopRowY), ScreenLook.GearSpriteId, ScreenLook.Quiet, Key.Escape);
        // Without a mission, levelText is left unassigned, so code that writes the level has to
        // allow for that.
        if (mission)
            screen.levelText = ScreenLook.TextPill(holder.Transform, "Level", new Vector2(0f, 1f), LevelPillSize,
                new Vector2(LevelPillX, -ScoreSetup.TopRowY), "", LevelFontSize, ScreenLook.Text);
        return screen;
    }

    private static MoneyUI BuildMoney()
    {
        // The counter has its own canvas because a canvas has one sorting order: in the header it
        // would share the game canvas's order and could not stand above the win screen.
        var canvas = UiFactory.Canvas("MoneyCanvas", MoneySortingOrder);
        var column = ScreenLook.Column(canvas.Transform);
        return ScreenLook.CoinPill(column.Transform, new Vector2(0f, 1f), CoinPillSize, new Vector2(CoinPillX, -ScoreSetup.TopRowY),
            CoinParticleSortingOrder);
    }

    /// <summary>
    /// A screen on a canvas of its own: the component on a stretched root, under it the object that is shown and
    /// hidden, which dims the board and holds a card in the portrait column.
    /// </summary>
    private static (T Screen, RectTransform Shown, RectTransform Card) CardScreen<T>(string canvasName, int sortingOrder,
        string shownName, string cardName, Vector2 cardSize, Vector2 cardPosition) where T : Component, new()
    {
        var canvas = UiFactory.Canvas(canvasName, sortingOrder);
        var root = UiFactory.Stretched(canvas.Transform, typeof(T).Name);
        // The component goes on the root and not on the shown object, so hiding the screen does
        // not switch off the component that has to show it again.
        var component = root.GameObject.AddComponent<T>();
        var shown = UiFactory.Stretched(root.Transform, shownName);
        // Added before the column, so the dimmer comes ahead of the card among the children and
        // the card is laid over it.
        ScreenLook.Dimmer(shown.Transform);
        var column = ScreenLook.Column(shown.Transform);
        var card = ScreenLook.Card(column.Transform, cardName, new Vector2(0.5f), cardSize, cardPosition);
        return (component, shown, card);
    }

    // ---- settings ----

    private static SettingsPanel BuildSettings()
    {
        var (settings, panel, card) = CardScreen<SettingsPanel>("SettingsCanvas", SettingsSortingOrder, "Panel", "Card", SettingsCardSize, new Vector2(0f, 40f));
        settings.panel = panel.GameObject;
        // Leaves 70 free on each side of the card: 860 - 140 = 720, used by the switch rows and
        // the colour wheel alike.
        var width = SettingsCardSize.X - 140f;

        UiFactory.Label(ScreenLook.FromTop(card.Transform, "Title", 110f, new Vector2(600f, 100f)), SettingsTitle, TitleFontSize, ScreenLook.Text, bold: true);
        settings.close = ScreenLook.IconButton(card.Transform, "Close", new Vector2(1f, 1f), 96f, new Vector2(-78f, -78f),
            ScreenLook.CloseSpriteId, ScreenLook.Quiet, Key.Escape);
        // A second key for the same button: Enter closes the panel as well as Escape.
        ScreenLook.AddKey(settings.close, Key.Enter);

        // The four rows step down by 150, from 280 to 730, and the colour wheel follows at 915. A
        // new row means moving the wheel and checking the room left above the buttons at the
        // card's foot.
        settings.sound = ScreenLook.SwitchRow(card.Transform, "Sound", SoundCaption, 280f, width);
        settings.music = ScreenLook.SwitchRow(card.Transform, "Music", MusicCaption, 430f, width);
        settings.taptic = ScreenLook.SwitchRow(card.Transform, "Taptic", HapticsCaption, 580f, width);
        settings.backgroundPause = ScreenLook.SwitchRow(card.Transform, "BackgroundPause", BackgroundPauseCaption, 730f, width);
        ColorWheelSetup.Build(card.Transform, 915f, width);
        // Knob positions and sprites for on and off are stored once on the panel, not per row, so
        // all four switches must share the same look and travel.
        settings.onX = ScreenLook.KnobOnX;
        settings.offX = ScreenLook.KnobOffX;
        settings.onSprite = new Sprite(ScreenLook.SwitchOnSpriteId);
        settings.offSprite = new Sprite(ScreenLook.SwitchOffSpriteId);

        // Narrower than CardButtonSize so that two fit side by side: centred at -175 and 175, they
        // cover -335 to -15 and 15 to 335, with a gap of 30.
        var buttonSize = new Vector2(320f, 150f);
        settings.homeButton = ScreenLook.BigButton(card.Transform, "Home", new Vector2(0.5f, 0f), buttonSize, new Vector2(-175f, 150f),
            HomeCaption, ScreenLook.Secondary, 56f);
        settings.replay = ScreenLook.BigButton(card.Transform, "Replay", new Vector2(0.5f, 0f), buttonSize, new Vector2(175f, 150f),
            ReplayCaption, ScreenLook.Primary, 56f);
        return settings;
    }

    // ---- end screens ----

    private static WinScreen BuildWin()
    {
        var (win, screen, card) = CardScreen<WinScreen>("WinCanvas", WinSortingOrder, "Screen", "Card", WinCardSize, new Vector2(0f, 20f));
        win.screen = screen.GameObject;

        Confetti(card.Transform);
        // Anchored to the card's top edge and centred 20 below it, so with a height of 240 the
        // stars stand 100 above the card.
        var stars = UiFactory.Element(card.Transform, "Stars", new Vector2(0.5f, 1f), new Vector2(640f, 240f), new Vector2(0f, -20f));
        var pop = stars.GameObject.AddComponent<PopInOnShow>();
        // The middle star comes last because it is the largest and overlaps its neighbours: it
        // reaches 115 to each side, while the side stars begin at 105. This is also their order in
        // pop.items.
        foreach (var (x, y, size) in new[] { (-190f, -20f, 170f), (190f, -20f, 170f), (0f, 10f, 230f) })
        {
            var star = UiFactory.Image(UiFactory.Element(stars.Transform, "Star", new Vector2(0.5f), new Vector2(size), new Vector2(x, y)),
                ScreenLook.StarSpriteId, ScreenLook.Gold);
            pop.items.Add(star.Transform);
        }
        UiFactory.Label(ScreenLook.FromTop(card.Transform, "Title", 230f, new Vector2(820f, 100f)), WinTitle, TitleFontSize, ScreenLook.Text, bold: true);

        var moneyGroup = ScreenLook.FromTop(card.Transform, "MoneyGroup", 350f, new Vector2(300f, 100f));
        UiFactory.Image(moneyGroup, Content.ThemeContent.PanelSpriteId, ScreenLook.Well);
        UiFactory.Image(UiFactory.Element(moneyGroup.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(66f), new Vector2(62f, 0f)),
            ScreenLook.CoinSpriteId, ScreenLook.Gold);
        UiFactory.Label(UiFactory.Element(moneyGroup.Transform, "Plus", new Vector2(0.5f), new Vector2(60f, 90f), new Vector2(-10f, 0f)),
            "+", 54f, ScreenLook.Gold, bold: true);
        // Left aligned, so the amount starts at the same place beside the plus sign however many
        // digits it has.
        win.moneyText = UiFactory.Label(UiFactory.Element(moneyGroup.Transform, "Amount", new Vector2(0.5f), new Vector2(150f, 90f), new Vector2(80f, 0f)),
            "0", 54f, ScreenLook.Gold, bold: true, alignment: TextAlignment.Left);
        win.moneyGroup = moneyGroup.GameObject;

        // The CanvasGroup covers only what is put under this object: the score caption, the score
        // and Next. Title, stars and coins hang directly on the card and are not affected by it.
        var group = UiFactory.Stretched(card.Transform, "WinGroup");
        win.winGroup = group.GameObject.AddComponent<CanvasGroup>();
        UiFactory.Label(ScreenLook.FromTop(group.Transform, "ScoreCaption", 480f, new Vector2(400f, 60f)), ScoreCaption, CaptionFontSize, ScreenLook.Mist, bold: true);
        win.scoreText = UiFactory.Label(ScreenLook.FromTop(group.Transform, "Score", 590f, new Vector2(700f, 160f)), "0", BigNumberFontSize, ScreenLook.Text, bold: true);
        win.button = ScreenLook.BigButton(group.Transform, "Next", new Vector2(0.5f, 0f), CardButtonSize, new Vector2(0f, 150f),
            NextCaption, ScreenLook.Primary, 68f, Key.Enter);
        return win;
    }

    public const int ConfettiCount = 36;
    public static readonly Vector2 ConfettiSize = new(18f, 34f);

    /// <summary>Confetti thrown up from the top of the win card.</summary>
    private static void Confetti(Transform card) => Confetti(card, new Vector2(0.5f, 1f), new Vector2(0f, -60f));

    /// <summary>Confetti thrown up from a point of <paramref name="parent"/> each time it is shown.</summary>
    public static ConfettiBurst Confetti(Transform parent, Vector2 anchor, Vector2 position)
    {
        // The pieces hang under this holder, so the anchor and position given decide where the
        // burst starts. The win card's overload uses the middle of its top edge, 60 down, and
        // ignores the returned burst.
        var holder = UiFactory.Element(parent, "Confetti", anchor, new Vector2(440f, 40f), position);
        var burst = holder.GameObject.AddComponent<ConfettiBurst>();
        burst.colors.AddRange([Content.ThemeContent.Green, ScreenLook.Gold, Content.ThemeContent.Pink, Content.ThemeContent.Cyan,
            Color.FromBytes(0x9B, 0x7B, 0xF0)]);
        // All the pieces are made up front, so a burst needs no new objects. They start white and
        // switched off, while the colours are kept separately in burst.colors.
        for (var i = 0; i < ConfettiCount; i++)
        {
            var piece = UiFactory.Image(UiFactory.Element(holder.Transform, "Piece", new Vector2(0.5f), ConfettiSize), ScreenLook.ButtonSpriteId, Color.White);
            piece.GameObject.SetActive(false);
            burst.pieces.Add(piece);
        }
        return burst;
    }

    // The revive offer, when it lands, opens on the same OnLost on a canvas at ReviveOfferSortingOrder, over this
    // screen; its Revive and ReviveClicked hide this screen, and turning it down leaves this screen to restart from.
    private static LostScreen BuildLost()
    {
        var (lost, screen, card) = CardScreen<LostScreen>("LostCanvas", LostSortingOrder, "Screen", "FailGroup", LostCardSize, new Vector2(0f, 20f));
        lost.screen = screen.GameObject;
        // Here the group is on the card itself, so unlike on the win screen it takes in the title,
        // the scores and the button together.
        lost.failGroup = card.GameObject.AddComponent<CanvasGroup>();

        UiFactory.Label(ScreenLook.FromTop(card.Transform, "Title", 120f, new Vector2(820f, 100f)), LostTitle, TitleFontSize, ScreenLook.Coral, bold: true);
        UiFactory.Label(ScreenLook.FromTop(card.Transform, "ScoreCaption", 250f, new Vector2(400f, 60f)), ScoreCaption, CaptionFontSize, ScreenLook.Mist, bold: true);
        lost.scoreText = UiFactory.Label(ScreenLook.FromTop(card.Transform, "Score", 360f, new Vector2(700f, 160f)), "0", BigNumberFontSize, ScreenLook.Text, bold: true);

        var best = ScreenLook.FromTop(card.Transform, "Best", 500f, new Vector2(440f, 90f));
        UiFactory.Image(best, Content.ThemeContent.PanelSpriteId, ScreenLook.Well);
        // The caption is right aligned and ends 10 left of the row's middle; the amount is left
        // aligned and starts 10 right of it. The pair therefore stays close together at any number
        // of digits.
        UiFactory.Label(UiFactory.Element(best.Transform, "Caption", new Vector2(0.5f), new Vector2(180f, 80f), new Vector2(-100f, 0f)),
            BestCaption, CaptionFontSize, ScreenLook.Mist, bold: true, alignment: TextAlignment.Right);
        lost.bestScoreText = UiFactory.Label(UiFactory.Element(best.Transform, "Amount", new Vector2(0.5f), new Vector2(220f, 80f), new Vector2(120f, 0f)),
            "0", 52f, ScreenLook.Gold, bold: true, alignment: TextAlignment.Left);
        lost.bestScoreRow = best.GameObject;
        // Placed at the same height as the Best row, 500, so the two overlap if both are active.
        // Each is handed over as an object of its own, so that either can be switched off.
        lost.missionHint = UiFactory.Label(ScreenLook.FromTop(card.Transform, "Hint", 500f, new Vector2(760f, 70f)), LostHint, CaptionFontSize,
            ScreenLook.Mist).GameObject;

        lost.loseButton = ScreenLook.BigButton(card.Transform, "Retry", new Vector2(0.5f, 0f), CardButtonSize, new Vector2(0f, 140f),
            RetryCaption, ScreenLook.Primary, 64f, Key.Enter);
        // Switches off only the shown part; the LostScreen component's own object stays active
        // above it.
        screen.GameObject.SetActive(false);
        return lost;
    }

    // ---- level start ----

    public const float PopUpBandHeight = 420f;
    /// <summary>
    /// A share of the parent's height from the bottom, so the band sits a little above the middle.
    /// </summary>
    public const float PopUpY = 0.56f;

    /// <summary>
    /// The search at the end includes inactive objects. If the canvas holds no ScoreUIController,
    /// or its targetText is not set, scoreTargetTransform is null and nothing is thrown.
    /// </summary>
    private static TargetScorePopUp BuildTargetPopUp(Canvas gameCanvas)
    {
        var canvas = UiFactory.Canvas("TargetPopUpCanvas", TargetPopUpSortingOrder);
        var root = UiFactory.Stretched(canvas.Transform, nameof(TargetScorePopUp));
        var popUp = root.GameObject.AddComponent<TargetScorePopUp>();
        var panel = Band(root.Transform, "Panel", PopUpY);
        popUp.panel = panel.GameObject;

        // Same height as the panel and centred in it, so it covers the panel exactly. Being a
        // separate child, it can be animated without moving the goals.
        var band = Band(panel.Transform, "PanelBg", 0.5f);
        UiFactory.Image(band, ScreenLook.WhiteSpriteId, ScreenLook.Night.WithAlpha(0.86f));
        popUp.panelBg = band;

        // The score goal and the gem goal below both fill the whole panel, with captions and
        // contents at the same heights, so they overlap unless one is hidden. That is why each
        // root object is handed to the popup.
        var score = CaptionedGoal(panel.Transform, "TargetScore", ScoreSetup.TargetCaption);
        var bg = UiFactory.Element(score.Transform, "TargetScoreBg", new Vector2(0.5f), new Vector2(460f, 170f), new Vector2(0f, -40f));
        UiFactory.Image(bg, Content.ThemeContent.PanelSpriteId, ScreenLook.Pill);
        popUp.targetScore = UiFactory.Label(UiFactory.Stretched(bg.Transform, "Amount"), "0", 120f, ScreenLook.Gold, bold: true);
        popUp.targetScoreBg = bg;
        popUp.targetScoreObj = score.GameObject;

        var gems = CaptionedGoal(panel.Transform, "CollectTargets", CollectCaption);
        // Left empty here: itemParent and targetItemPrefab give the popup what it needs to fill
        // the row, and the layout spaces the entries 40 apart.
        var row = UiFactory.Element(gems.Transform, "Items", new Vector2(0.5f), new Vector2(800f, ScoreSetup.GemEntryHeight), new Vector2(0f, -40f));
        var layout = row.GameObject.AddComponent<LayoutGroup>();
        layout.Axis = LayoutAxis.Horizontal;
        layout.Spacing = 40f;
        popUp.collectTargetsObj = gems.GameObject;
        popUp.itemParent = row.Transform;
        popUp.targetItemPrefab = ScoreSetup.PanelEntryTemplate;

        // The header's target number, where the target flies to.
        popUp.scoreTargetTransform = gameCanvas.GetComponentInChildren<GamePlay.ScoreUIController>(includeInactive: true)?.targetText?.Transform;
        return popUp;
    }

    /// <summary>A band the width of its parent, <see cref="PopUpBandHeight"/> high, centred at a height of the parent.</summary>
    private static RectTransform Band(Transform parent, string name, float y)
    {
        var band = UiFactory.Element(parent, name, new Vector2(0.5f, y), new Vector2(0f, PopUpBandHeight));
        // Spreading the anchors from 0 to 1 makes the width follow the parent. SizeDelta adds to
        // the anchored span, so 0 means exactly that width, while the equal y anchors leave 420 as
        // the full height. In a parent 1920 high, y 0.56 puts the centre at 1075.2 and the band
        // from 865.2 to 1285.2.
        band.AnchorMin = new Vector2(0f, y);
        band.AnchorMax = new Vector2(1f, y);
        band.SizeDelta = new Vector2(0f, PopUpBandHeight);
        return band;
    }

    /// <summary>One of the popup's two goals (score or gems), filling the band under its caption.</summary>
    private static RectTransform CaptionedGoal(Transform panel, string name, string caption)
    {
        var goal = UiFactory.Stretched(panel, name);
        // Raised 110 so that the content, centred 40 below the middle, fits beneath: the caption's
        // box ends at 75 and the score's 170 high background reaches up to 45.
        UiFactory.Label(UiFactory.Element(goal.Transform, "Caption", new Vector2(0.5f), new Vector2(500f, 70f), new Vector2(0f, 110f)),
            caption, 52f, ScreenLook.Mist, bold: true);
        return goal;
    }
}
