/*
 * Builds the opening scene in one pass: a camera, a canvas with logo, title and progress bar, then
 * the objects that do the work. Build creates the widgets and stores references to them in a
 * LoadingCover, so the cover gets its parts without searching for them. A SaveController is
 * created next and handed to the scene's injection, and the LoadingSceneLoader comes last because
 * it takes the finished cover, the error label and the loaded tables. Nothing here advances the
 * bar or changes scene; Build only sets the starting state.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.UI;
using Quadrille.Engine.Resources;
using Quadrille.Game.Content;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.UI;

namespace Quadrille.Game.Scenes;

/// <summary>The first scene: the game's name over its loading cover while content and the save are read.</summary>
public sealed class LoadingSceneBuilder : ISceneBuilder
{
    /// <summary>
    /// Lengths in canvas units that depend on one another: a stick is as long as the cell side
    /// (180), and a pin (44) is wider than a stick is thick (26), so it spans the stick ends where
    /// they meet.
    /// </summary>
    private const float LogoCell = 180f;
    private const float StickThickness = 26f;
    private const float PinSize = 44f;

    public string Name => GameBootstrap.LoadingSceneName;

    public void Build(SceneBuildContext context)
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 8f;
        camera.BackgroundColor = LoadingPalette.Night;

        var canvas = UiFactory.Canvas("LoadingCanvas");
        var root = canvas.Transform;
        UiFactory.Image(UiFactory.Stretched(root, "Background"), ThemeContent.BackgroundSpriteId, LoadingPalette.Dusk);

        var content = UiFactory.Stretched(root, "Content");
        // Two nested groups reach the cover: this one holds the logo, texts and bar, while the one
        // added to the canvas object below also takes in the background. Moving a widget out of
        // Content changes which group affects it.
        var group = content.GameObject.AddComponent<CanvasGroup>();

        var logo = UiFactory.Element(content.Transform, "Logo", new Vector2(0.5f, 0.62f), new Vector2(LogoCell));
        var cover = content.GameObject.AddComponent<LoadingCover>();
        cover.group = group;
        cover.screen = canvas.GameObject.AddComponent<CanvasGroup>();
        // The box is 0.84 of the cell, 151.2 units for a cell of 180, so it stays a little inside
        // the outline drawn by the sticks.
        cover.box = UiFactory.Image(UiFactory.Element(logo.Transform, "Box", new Vector2(0.5f), new Vector2(LogoCell * 0.84f)),
            ThemeContent.BoxSpriteId, ThemeContent.Green);
        // Sticks in the order they are drawn: top, right, bottom, left.
        cover.sticks =
        [
            Stick(logo, "Top", new Vector2(0.5f, 1f), horizontal: true),
            Stick(logo, "Right", new Vector2(1f, 0.5f), horizontal: false),
            Stick(logo, "Bottom", new Vector2(0.5f, 0f), horizontal: true),
            Stick(logo, "Left", new Vector2(0f, 0.5f), horizontal: false),
        ];
        foreach (var corner in new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) })
            UiFactory.Image(UiFactory.Element(logo.Transform, "Pin", corner, new Vector2(PinSize)), ThemeContent.PinSpriteId, ThemeContent.White);

        cover.title = UiFactory.Label(UiFactory.Element(content.Transform, "Title", new Vector2(0.5f, 0.42f), new Vector2(1000, 200)),
            GameInfo.Title, 150f, ThemeContent.White, bold: true);
        // Shares the title's anchor at 0.42 of the height and is set apart only by its offset of
        // −130, so the two lines keep their distance when the canvas height changes. The status
        // line hangs from the bar at −60 in the same way.
        UiFactory.Label(UiFactory.Element(content.Transform, "Tagline", new Vector2(0.5f, 0.42f), new Vector2(1000, 80), new Vector2(0, -130)),
            "draw the edges · close the squares", 44f, LoadingPalette.Mist);

        var bar = UiFactory.Element(content.Transform, "LoadingBar", new Vector2(0.5f, 0.2f), new Vector2(560, 22));
        UiFactory.Image(bar, "panel", LoadingPalette.Track);
        // The fill is stretched over the whole track, and progress is shown through FillAmount
        // instead of by resizing it; 0 starts it empty.
        cover.barFill = UiFactory.Image(UiFactory.Stretched(bar.Transform, "Fill"), "panel", ThemeContent.Green);
        cover.barFill.Type = ImageType.Filled;
        cover.barFill.FillMethod = FillMethod.Horizontal;
        cover.barFill.FillAmount = 0f;
        cover.status = UiFactory.Label(UiFactory.Element(content.Transform, "Status", new Vector2(0.5f, 0.2f), new Vector2(700, 60), new Vector2(0, -60)),
            "Loading…", 36f, LoadingPalette.Mist);

        // The save file is read by its controller, which then outlives this scene.
        var save = new GameObject(nameof(SaveController)).AddComponent<SaveController>();
        context.Install(new LoadingSceneInjection { saveController = save });

        var resources = context.World.Resources;
        // Apart from the cover, which outlives the scene for its fade.
        var loader = new GameObject(nameof(LoadingSceneLoader)).AddComponent<LoadingSceneLoader>();
        // The tables are loaded while the scene is being built, and the loader receives the
        // results as fields. Build does not inspect them.
        loader.missionMode = resources.Load<TextAsset>(LevelContent.MissionModePath);
        loader.levelInfo = resources.Load<TextAsset>(LevelContent.LevelInfoPath);
        loader.infinite = resources.Load<TextAsset>(LevelContent.InfinitePath);
        loader.hardLevel = resources.Load<TextAsset>(LevelContent.HardLevelPath);
        loader.shapes = resources.Load<IReadOnlyList<ShapeDefinition>>(ShapeTemplates.DefinitionsPath);
        var error = UiFactory.Label(UiFactory.Element(content.Transform, "TableError", new Vector2(0.5f, 0.1f), new Vector2(1000, 200)),
            "", 34f, LoadingPalette.Alarm);
        // Starts hidden and empty; the loader holds the reference it needs to fill in and show the
        // message.
        error.GameObject.SetActive(false);
        loader.errorText = error;
        loader.cover = cover;
    }

    /// <summary>
    /// Makes one side of the logo. The anchor picks the edge midpoint, with y = 1 at the top, and
    /// the flag must agree with it: a horizontal stick measures 180 × 26, a vertical one 26 × 180,
    /// each with its matching sprite.
    /// </summary>
    private static Image Stick(RectTransform logo, string name, Vector2 anchor, bool horizontal)
    {
        var size = horizontal ? new Vector2(LogoCell, StickThickness) : new Vector2(StickThickness, LogoCell);
        return UiFactory.Image(UiFactory.Element(logo.Transform, name, anchor, size),
            horizontal ? ThemeContent.StickHorizontalSpriteId : ThemeContent.StickVerticalSpriteId, ThemeContent.Green);
    }
}

/// <summary>The colours of the loading screen, darker than the board so the title stands out.</summary>
public static class LoadingPalette
{
    /// <summary>
    /// Clears the camera behind the canvas, whose background image is tinted with Dusk.
    /// </summary>
    public static readonly Color Night = Color.FromBytes(0x12, 0x15, 0x22);
    public static readonly Color Dusk = Color.FromBytes(0x1C, 0x21, 0x36);
    public static readonly Color Mist = Color.FromBytes(0x8C, 0x95, 0xB5);
    public static readonly Color Track = Color.FromBytes(0x2A, 0x30, 0x4A);
    public static readonly Color Alarm = Color.FromBytes(0xFF, 0x7A, 0x7A);
}
