/*
 * Measures the screens at several window sizes and checks that parts stay inside the window and,
 * for the play layout, apart from one another. Everything is first reduced to a rectangle in
 * screen pixels: UI parts report their own, sprites go through the camera in WorldRect, and Union
 * joins pieces that belong together. Inside and Overlap then give the verdict, the first with half
 * a pixel of slack and the second with none. HeaderRects picks the score or the gem header by what
 * is active, so one test serves both kinds of level.
 */
using System.Numerics;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.UI;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.Scenes.Parts;
using Quadrille.Game.UI;
using Quadrille.Game.UI.MainMenu;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Screens;

/// <summary>
/// The header, the board, the slots and the combo badge laid out together for the window's shape: read from the UI
/// model and the camera, in screen pixels, they stay in the window and never overlap.
/// </summary>
public class ScreenLayoutTests
{
    /// <summary>The phone shape, a wide window and a small one.</summary>
    public static readonly (int Width, int Height)[] Windows = [(540, 960), (1280, 720), (400, 700)];

    /// <summary>One level of every board size in the tables (4x5, 5x5, 5x6, 6x6, 6x7, 7x7), and a gem level.</summary>
    public static readonly int[] Levels = [0, 3, 4, 7, 11, 17, 22];

    /// <summary>
    /// Crosses the windows with the levels, 3 × 7 = 21 cases. The levels are saved indexes counting
    /// from zero, so index 22 is reported as level 23 in a failure message.
    /// </summary>
    public static TheoryData<int, int, int> Cases()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, hgt) in Windows)
        foreach (var level in Levels) data.Add(w, hgt, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Header_board_slots_and_badge_stay_in_the_window_and_apart(int width, int height, int savedLevel)
    {
        using var h = ScreenSession.ToGame(s => s.Level = savedLevel, width: width, height: height);
        // The shapes must be on offer before they are measured, or there would be no slots to
        // check.
        Assert.True(new PointerPlayer(h).WaitForOffer());
        var window = new Rect(0, 0, width, height);

        var header = HeaderRects(h);
        var board = WorldRect(h, h.Find<BackgroundController>().bgRenderer!);
        // A slot's rectangle is the union of its visible sprites only, since a hidden one could
        // make the shape look larger than it is. A shape with no visible sprite fails here,
        // because Union cannot take an empty list.
        var slots = h.Find<MovableSpawner>().CurrentMovables
            .Select((m, i) => (Name: $"slot {i}", Rect: Union(m.GetComponentsInChildren<SpriteRenderer>().Where(r => r.IsVisible).Select(r => WorldRect(h, r)))))
            .ToList();
        Assert.Equal(3, slots.Count);

        var everything = header.Append((Name: "board", Rect: board)).Concat(slots).ToList();
        foreach (var (name, r) in everything) Assert.True(Inside(window, r), $"{name} {r} leaves the {width}x{height} window");
        // Starting j after i compares each pair once and never a part with itself. With the score
        // header there are 7 header parts, the board and 3 slots, so 11 rectangles and 55 pairs.
        for (var i = 0; i < everything.Count; i++)
        for (var j = i + 1; j < everything.Count; j++)
            Assert.False(Overlap(everything[i].Rect, everything[j].Rect),
                $"{everything[i].Name} {everything[i].Rect} overlaps {everything[j].Name} {everything[j].Rect} at {width}x{height}, level {savedLevel + 1}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(400, 700)]
    public void Five_digit_scores_fit_their_place_beside_the_combo_badge(int width, int height)
    {
        using var h = ScreenSession.ToGame(width: width, height: height);
        var score = h.Find<ScoreUIController>().scoreText!;
        // Set straight on the label, so no such score has to be played; 8 stands for a wide digit.
        score.Text = "88888";
        // A bold digit is at most 0.72 of the font size wide (DejaVu Sans Bold: 0.696).
        var textWidth = 5 * 0.72f * score.FontSize * score.PixelsPerUnit;
        // Five digits need 3.6 times the font size: at size 50 and one pixel per unit that is 180
        // px, which the label's rectangle must hold.
        Assert.True(textWidth <= score.GetScreenRect().Width, $"{textWidth} px of digits in {score.GetScreenRect().Width} px");
        var badge = h.Find<ComboController>().comboParent!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.False(Overlap(score.GetScreenRect(), badge));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(400, 700)]
    public void The_gem_header_keeps_its_caption_and_gems_on_one_line_inside_its_panel(int width, int height)
    {
        // Index 4 is level 5, which collects gems; the two checks below make sure of it, so a
        // change in the level table shows up here first.
        using var h = ScreenSession.ToGame(s => s.Level = 4, width: width, height: height);
        var header = h.Find<ScoreUIController>().collectTargetMissionUIController!;
        Assert.True(header.collectTargetUI!.ActiveInHierarchy);
        Assert.False(header.scoreUI!.ActiveInHierarchy);
        var panel = header.collectTargetUI.Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        // Single throws unless exactly one label carries the caption, so a second label with the
        // same text would break the test.
        var caption = header.collectTargetUI.GetComponentsInChildren<Label>().Single(l => l.Text == ScoreSetup.GemCaption).GetScreenRect();
        Assert.True(Inside(panel, caption), $"COLLECT {caption} is not in its panel {panel}");
        h.Frame();
        foreach (var entry in header.SpawnedTargetItems.Keys)
        {
            var r = entry.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(Inside(panel, r), $"a gem {r} is not in its panel {panel}");
            // The centres are compared to one decimal place, which is what keeps the gems on the
            // caption's line.
            Assert.Equal(caption.Center.Y, r.Center.Y, 1);
            Assert.False(Overlap(caption, r));
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(400, 700)]
    [InlineData(1080, 1920)]
    public void Every_screen_lies_inside_the_window(int width, int height)
    {
        // One session walks through all the screens in turn, so each step must leave the game
        // where the next one can start.
        using var h = ScreenSession.ToLevelScreen(width: width, height: height);
        AssertInside(h, "level screen");
        h.PressKey(Engine.Input.Key.Escape);
        AssertInside(h, "main screen");
        h.PressKey(Engine.Input.Key.Enter);
        h.Seconds(0.2f);
        ScreenSession.Play(h);
        ScreenSession.Press(h, h.Find<GamePlayScreen>().settingsButton);
        AssertInside(h, "settings");
        // Closes the settings panel again, so that the win comes up over the plain play screen.
        h.PressKey(Engine.Input.Key.Escape);
        h.Resolve<Game.Managers.GameManager>().Win();
        Assert.True(h.RunUntil(() => h.Find<WinScreen>().winGroup!.GameObject.ActiveInHierarchy, 3f));
        h.Seconds(0.6f);
        AssertInside(h, "win screen");

        ScreenSession.Press(h, h.Find<WinScreen>().button);
        Assert.True(h.ReachLevelScreen());
        ScreenSession.Play(h);
        h.PressKey(Engine.Input.Key.F);
        // The card fades in some time after the screen opens, so full opacity is awaited and not
        // just IsShown.
        Assert.True(h.RunUntil(() => h.Find<LostScreen>().failGroup!.Alpha >= 1f, 3f));
        AssertInside(h, "lost screen");
    }

    private static void AssertInside(GameHarness h, string screen)
    {
        var window = new Rect(0, 0, h.World.Screen.Width, h.World.Screen.Height);
        // Takes whatever the canvases list at the moment of the call, so the screen named in the
        // message must already be open.
        foreach (var g in h.World.Canvases.InDrawOrder())
            Assert.True(Inside(window, g.GetScreenRect()), $"{screen}: {g.Name} {g.GetScreenRect()} leaves the window");
    }

    private static List<(string Name, Rect Rect)> HeaderRects(GameHarness h)
    {
        var play = h.Find<GamePlayScreen>();
        var score = h.Find<ScoreUIController>();
        var rects = new List<(string Name, Rect Rect)>
        {
            ("settings", play.settingsButton!.TargetGraphic!.GetScreenRect()),
            ("level", play.levelText!.GetScreenRect()),
            ("coins", h.Find<MoneyUI>().GetComponent<RectTransform>()!.GetScreenRect()),
            ("combo badge", h.Find<ComboController>().comboParent!.GetComponent<RectTransform>()!.GetScreenRect()),
        };
        // Only the active header is measured; the hidden one lies in the same area and would give
        // false overlaps.
        if (score.collectTargetMissionUIController!.collectTargetUI!.ActiveInHierarchy)
            rects.Add(("gem panel", score.collectTargetMissionUIController.collectTargetUI.Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!.GetScreenRect()));
        else
        {
            rects.Add(("score", score.scoreText!.GetScreenRect()));
            // The target number and its caption count as one part, so lying close to each other is
            // not reported as an overlap.
            rects.Add(("target", Union([score.targetText!.GetScreenRect(), score.targetText.Transform.Parent!.Find("TargetCaption")!.GameObject.GetComponent<Label>()!.GetScreenRect()])));
            rects.Add(("progress bar", score.slider!.GetComponent<RectTransform>()!.GetScreenRect()));
        }
        return rects;
    }

    /// <summary>
    /// Projects the sprite's four corners and takes the smallest and largest x and y, so the result
    /// does not depend on the order of the corners or on which way the screen's y axis runs.
    /// Corners at (10,40), (10,20), (30,40) and (30,20) give the rectangle from (10,20) to (30,40).
    /// </summary>
    private static Rect WorldRect(GameHarness h, SpriteRenderer renderer)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        renderer.GetWorldCorners(corners);
        // The points go into a list because a span cannot be used with the LINQ calls below.
        var points = new List<Vector2>();
        foreach (var c in corners) points.Add(h.ToScreen(c));
        return Rect.FromMinMax(new Vector2(points.Min(p => p.X), points.Min(p => p.Y)), new Vector2(points.Max(p => p.X), points.Max(p => p.Y)));
    }

    /// <summary>
    /// Gives the smallest rectangle around all of them: (0,0)-(10,10) and (20,5)-(30,15) become
    /// (0,0)-(30,15). The input is listed once, as it is read four times, and an empty one throws
    /// in Min.
    /// </summary>
    private static Rect Union(IEnumerable<Rect> rects)
    {
        var list = rects.ToList();
        return Rect.FromMinMax(new Vector2(list.Min(r => r.X), list.Min(r => r.Y)), new Vector2(list.Max(r => r.XMax), list.Max(r => r.YMax)));
    }

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding: in a 540 px window a right edge at
    /// 540.4 passes and one at 540.6 fails.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner)
        => inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// The comparisons are strict, so parts that only share an edge, one ending at x = 100 and the
    /// next starting there, do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
