/*
 * Builds the menu's whole object tree and hands the widgets to the two components that run it,
 * MainScreen and ChallengeScreen. Both screens lie in the same stretched area of one column, so
 * they occupy the same space. The coin counter has a canvas and column of its own, sorted above
 * them. The installer is added last, once the screens and the counter exist. Captions that depend
 * on progress, such as the level number and the goal, are created empty here.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Input;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.UI;
using Quadrille.Game.Content;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Scenes.Parts;
using Quadrille.Game.UI;
using Quadrille.Game.UI.MainMenu;

namespace Quadrille.Game.Scenes;

/// <summary>
/// The main menu: the mode choice with the game's name, and the level screen with the next level, its goal and its
/// board, both under the coin counter. Positions are measured down from the top of the portrait column.
/// </summary>
public sealed class MainMenuSceneBuilder : ISceneBuilder
{
    /// <summary>
    /// The three orders stack upwards: the screens at 0, the coin counter at 10 and its coin
    /// particles at 20. Keep them in this sequence, or the counter or its particles end up behind
    /// the menu.
    /// </summary>
    public const int MenuSortingOrder = 0;
    public const int MoneySortingOrder = 10;
    public const int CoinParticleSortingOrder = 20;

    public const string Tagline = "draw the edges · close the squares";
    public const string PlayCaption = "PLAY";
    public const string EndlessCaption = "ENDLESS";
    public const string MissionCaption = "MISSION";
    public const string HardCaption = "HARD";

    /// <summary>
    /// Shared by the main screen's play button and both play buttons of the level screen; the
    /// endless button takes only its width. A change here therefore affects both screens.
    /// </summary>
    public static readonly Vector2 MainButtonSize = new(680f, 190f);
    public const float LogoCell = 250f;
    public const float LogoStick = 34f;
    public const float LogoPin = 58f;
    public const float PreviewSize = 500f;
    /// <summary>
    /// Nodes along one side of the largest board the preview can show. It fixes the number of
    /// widgets made: 7 row lines, 7 column lines and 7 × 7 = 49 pins.
    /// </summary>
    public const int PreviewMaxNodes = 7;

    public string Name => SceneController.MainMenuSceneName;

    public void Build(SceneBuildContext context)
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>().BackgroundColor = ScreenLook.Night;

        var canvas = UiFactory.Canvas("MenuCanvas", MenuSortingOrder);
        UiFactory.Image(UiFactory.Stretched(canvas.Transform, "Background"), ThemeContent.BackgroundSpriteId, ScreenLook.Backdrop);
        var column = ScreenLook.Column(canvas.Transform);

        var screens = UiFactory.Stretched(column.Transform, "Screens");
        BuildMainScreen(screens.Transform);
        BuildChallengeScreen(screens.Transform);

        // The counter gets its own canvas so that it stays above whichever screen is showing. A
        // second column built by the same helper keeps it in line with the menu's column.
        var moneyCanvas = UiFactory.Canvas("MoneyCanvas", MoneySortingOrder);
        ScreenLook.CoinPill(ScreenLook.Column(moneyCanvas.Transform).Transform, new Vector2(0f, 1f), ScreensSetup.CoinPillSize,
            new Vector2(ScreensSetup.CoinPillX, -ScoreSetup.TopRowY), CoinParticleSortingOrder);

        PresentationSetup.Build();
        context.Install(new MainMenuInstaller());
    }

    /// <summary>
    /// The component sits on the holder and is given the panel beneath it as a separate object, so
    /// the panel can be switched off without deactivating the object that carries the component.
    /// </summary>
    private static void BuildMainScreen(Transform parent)
    {
        var holder = UiFactory.Stretched(parent, nameof(MainScreen));
        var main = holder.GameObject.AddComponent<MainScreen>();
        var screen = UiFactory.Stretched(holder.Transform, "MainScreenPanel");
        main.mainScreen = screen.GameObject;

        Logo(screen.Transform, 560f);
        UiFactory.Label(ScreenLook.FromTop(screen.Transform, "Title", 850f, new Vector2(1000f, 190f)), GameInfo.Title.ToUpperInvariant(), 150f,
            ScreenLook.Text, bold: true);
        UiFactory.Label(ScreenLook.FromTop(screen.Transform, "Tagline", 950f, new Vector2(1000f, 70f)), Tagline, 44f, ScreenLook.Mist);

        // FromTop takes the distance down as a positive number, while the button helper takes an
        // offset with y pointing up, hence the minus. The button at −1210 and its caption at 1345
        // are thus 135 units apart and have to be moved together.
        main.challengeButton = ScreenLook.BigButton(screen.Transform, "ChallengeButton", new Vector2(0.5f, 1f), MainButtonSize,
            new Vector2(0f, -1210f), PlayCaption, ScreenLook.Primary, 84f, Key.Enter);
        main.challengeCaption = UiFactory.Label(ScreenLook.FromTop(screen.Transform, "ChallengeCaption", 1345f, new Vector2(700f, 60f)), "", 42f,
            ScreenLook.Mist, bold: true);
        main.infiniteButton = ScreenLook.BigButton(screen.Transform, "InfiniteButton", new Vector2(0.5f, 1f), new Vector2(MainButtonSize.X, 170f),
            new Vector2(0f, -1500f), EndlessCaption, ScreenLook.Secondary, 70f);
        // Only the endless button carries this component; the play button above it does not.
        main.infiniteButton.GameObject.AddComponent<DimWhenDisabled>();
        main.infiniteCaption = UiFactory.Label(ScreenLook.FromTop(screen.Transform, "InfiniteCaption", 1630f, new Vector2(700f, 60f)), "", 40f,
            ScreenLook.Mist);
    }

    /// <summary>
    /// Follows the main screen's split into holder and panel. The ordinary and hard play buttons
    /// are both built here, and the hard one starts switched off.
    /// </summary>
    private static void BuildChallengeScreen(Transform parent)
    {
        var holder = UiFactory.Stretched(parent, nameof(ChallengeScreen));
        var challenge = holder.GameObject.AddComponent<ChallengeScreen>();
        var screen = UiFactory.Stretched(holder.Transform, "ChallengeScreenPanel");
        challenge.challengeScreen = screen.GameObject;

        // Placed with the same TopRowY as the coin counter, which keeps the two on one row
        // although they belong to different canvases.
        challenge.homeButton = ScreenLook.IconButton(screen.Transform, "HomeButton", new Vector2(0f, 1f), ScreensSetup.GearSize,
            new Vector2(ScreensSetup.GearX, -ScoreSetup.TopRowY), ScreenLook.HomeSpriteId, ScreenLook.Quiet, Key.Escape);

        UiFactory.Label(ScreenLook.FromTop(screen.Transform, "Mission", 330f, new Vector2(500f, 70f)), MissionCaption, 48f, ScreenLook.Mist, bold: true);
        // The second text is the number's soft shadow.
        challenge.levelText2 = UiFactory.Label(ScreenLook.FromTop(screen.Transform, "LevelShadow", 472f, new Vector2(1000f, 220f), 0f), "",
            170f, ScreenLook.Night.WithAlpha(0.55f), bold: true);
        // Built with the shadow's box and text size but 12 units higher (460 against 472), which
        // leaves the shadow showing below the digits. Both labels need the same text, so a change
        // to one applies to the other.
        challenge.levelText = UiFactory.Label(ScreenLook.FromTop(screen.Transform, "Level", 460f, new Vector2(1000f, 220f)), "", 170f,
            ScreenLook.Text, bold: true);

        // The card is 60 units larger than the grid centred inside it: 560 against 500, a margin
        // of 30 on each side.
        var preview = ScreenLook.FromTop(screen.Transform, "BoardPreview", 880f, new Vector2(PreviewSize + 60f));
        UiFactory.Image(preview, ThemeContent.PanelSpriteId, ScreenLook.CardColor);
        challenge.boardPreview = Preview(preview.Transform);

        var goal = ScreenLook.FromTop(screen.Transform, "Goal", 1235f, new Vector2(520f, 100f));
        UiFactory.Image(goal, ThemeContent.PanelSpriteId, ScreenLook.Pill);
        challenge.goalText = UiFactory.Label(UiFactory.Stretched(goal.Transform, "Text"), "", 46f, ScreenLook.Gold, bold: true);
        // The component receives the pill as well as its text, so the goal can be hidden with its
        // background instead of leaving an empty pill.
        challenge.goal = goal.GameObject;

        challenge.playButton = ScreenLook.BigButton(screen.Transform, "PlayButton", new Vector2(0.5f, 1f), MainButtonSize,
            new Vector2(0f, -1460f), PlayCaption, ScreenLook.Primary, 84f, Key.Enter);

        // Stretched over the panel so that offsets inside it count from the same top edge. The
        // hard button at −1460 therefore lies exactly where the ordinary one does, and one switch
        // on this parent shows or hides the button and its badge together.
        var hard = UiFactory.Stretched(screen.Transform, "PlayButtonHardParent");
        ScreenLook.TextPill(hard.Transform, "HardBadge", new Vector2(0.5f, 1f), new Vector2(200f, 70f), new Vector2(0f, -250f), HardCaption, 40f,
            ScreenLook.Text, ScreenLook.Coral);
        challenge.playButtonHard = ScreenLook.BigButton(hard.Transform, "PlayButtonHard", new Vector2(0.5f, 1f), MainButtonSize,
            new Vector2(0f, -1460f), PlayCaption, ScreenLook.Hard, 84f, Key.Enter);
        challenge.playButtonHardParent = hard.GameObject;
        hard.GameObject.SetActive(false);
    }

    /// <summary>
    /// Creates a fixed stock of lines and pins and returns the component that holds them. They are
    /// stacked in the middle of the grid, the lines only 1 × 1, so spacing and stretching them for
    /// a particular board is left to that component.
    /// </summary>
    private static BoardPreview Preview(Transform parent)
    {
        var area = UiFactory.Element(parent, "Grid", new Vector2(0.5f), new Vector2(PreviewSize));
        var preview = area.GameObject.AddComponent<BoardPreview>();
        var line = ThemeContent.PinDefault.WithAlpha(0.55f);
        for (var i = 0; i < PreviewMaxNodes; i++)
        {
            preview.horizontalLines.Add(UiFactory.Image(UiFactory.Element(area.Transform, "Row", new Vector2(0.5f), Vector2.One), ThemeContent.RoadSpriteId, line));
            preview.verticalLines.Add(UiFactory.Image(UiFactory.Element(area.Transform, "Column", new Vector2(0.5f), Vector2.One), ThemeContent.RoadSpriteId, line));
        }
        // One pin for each crossing of the row and column lines, added as a flat list with no
        // position attached.
        for (var i = 0; i < PreviewMaxNodes * PreviewMaxNodes; i++)
            preview.pins.Add(UiFactory.Image(UiFactory.Element(area.Transform, "Pin", new Vector2(0.5f), new Vector2(30f)), ThemeContent.PinSpriteId,
                ThemeContent.PinDefault));
        return preview;
    }

    /// <summary>The game's mark: one closed square, its four sticks and its pins.</summary>
    private static void Logo(Transform parent, float y)
    {
        // The box is 0.8 of the cell, 200 units for a cell of 250. Each pair in the loop below
        // joins an edge midpoint to the direction of its stick, so the top and bottom edges get
        // 250 × 34 and the sides 34 × 250.
        var logo = ScreenLook.FromTop(parent, "Logo", y, new Vector2(LogoCell));
        UiFactory.Image(UiFactory.Element(logo.Transform, "Box", new Vector2(0.5f), new Vector2(LogoCell * 0.8f)), ThemeContent.BoxSpriteId,
            ThemeContent.Green.WithAlpha(0.75f));
        foreach (var (anchor, horizontal) in new[] { (new Vector2(0.5f, 1f), true), (new Vector2(1f, 0.5f), false), (new Vector2(0.5f, 0f), true), (new Vector2(0f, 0.5f), false) })
        {
            var size = horizontal ? new Vector2(LogoCell, LogoStick) : new Vector2(LogoStick, LogoCell);
            UiFactory.Image(UiFactory.Element(logo.Transform, "Stick", anchor, size),
                horizontal ? ThemeContent.StickHorizontalSpriteId : ThemeContent.StickVerticalSpriteId, ThemeContent.Green);
        }
        foreach (var corner in new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) })
            UiFactory.Image(UiFactory.Element(logo.Transform, "Pin", corner, new Vector2(LogoPin)), ScreenLook.KnobSpriteId, ThemeContent.White);
    }
}
