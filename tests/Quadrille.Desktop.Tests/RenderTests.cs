/*
 * Draws small in-memory worlds through the engine's frame renderer into a hidden window and
 * compares chosen pixels, or the extent of a colour, with positions worked out by hand. A test
 * fills the constructor's world, often through PixelCanvas, Element and Solid, calls Render
 * (RenderWith for the debug console) and examines the image with Rgb, IsBlack or Extent. The
 * window, sprite atlas and text renderer are static and opened once by Window.Require, which has
 * to run before any drawing. The allocation test stands apart: it boots the whole game, keeps one
 * renderer and measures bytes, not pixels.
 */
using Microsoft.Extensions.DependencyInjection;
using System.Numerics;
using Quadrille.Desktop.Rendering;
using Quadrille.Desktop.Tests.Support;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.UI;
using Raylib_cs;
using Xunit;
using Color = Quadrille.Engine.Core.Color;
using Image = Quadrille.Engine.UI.Image;
using Transform = Quadrille.Engine.Core.Transform;

namespace Quadrille.Desktop.Tests;

/// <summary>
/// The drawing code on a hidden window in this process: each test builds a small world, draws one frame through the
/// program's own renderer and reads the pixels back.
/// </summary>
public sealed class RenderTests : IDisposable
{
    /// <summary>
    /// The expected pixels below are worked out from this size: the centre is (270, 480), and a
    /// camera with an orthographic size of 8 shows 16 units over 960 rows, which is 60 pixels per
    /// unit. Changing either number moves them all.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;
    private static readonly Color Black = new(0, 0, 0);

    private readonly TempFolder _temp = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so objects left in one test's
    /// world do not show up in the next.
    /// </summary>
    private readonly World _world;

    public RenderTests()
    {
        _world = new World(new WorldOptions { Seed = 3, DataDirectory = _temp.Path, ScreenWidth = Width, ScreenHeight = Height });
    }

    public void Dispose()
    {
        // The world goes first because its data directory lies inside the temporary folder.
        _world.Dispose();
        _temp.Dispose();
    }

    /// <summary>
    /// The window and its drawing resources are shared by the tests in this process and are not
    /// closed between them, unlike the world, which is made anew for each test.
    /// </summary>
    private static class Window
    {
        /// <summary>
        /// Set before the attempt, not after it, so a window that failed to open is not tried
        /// again: later tests go straight to the assertion on Atlas and fail with the same message.
        /// </summary>
        private static bool _tried;
        public static SpriteAtlas? Atlas;
        public static TextRenderer? Text;

        public static void Require()
        {
            // Skip.If throws, so without a display nothing below runs and the test is reported as
            // skipped, not failed.
            Skip.If(!DesktopProgram.HasDisplay, DesktopProgram.NoDisplayReason);
            if (!_tried)
            {
                _tried = true;
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                // Raylib reads the hidden flag while it creates the window, so it has to be set
                // before InitWindow.
                Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
                Raylib.InitWindow(Width, Height, "render tests");
                // The atlas and the text renderer are made only once the window is ready, since
                // textures need its graphics context. A null Atlas therefore doubles as the sign
                // that opening failed.
                if (Raylib.IsWindowReady())
                {
                    Atlas = new SpriteAtlas();
                    Text = new TextRenderer(FontFinder.Find(bold: false), FontFinder.Find(bold: true));
                }
            }
            Assert.True(Atlas is not null, "the hidden window did not open");
        }
    }

    /// <summary>Steps once and draws the frame; the pixels come back top row first.</summary>
    private RgbaImage Render()
    {
        // Comes before the step so that a machine without a display skips here, and so that Atlas
        // and Text are set by the time they are used below.
        Window.Require();
        _world.Step(1f / 60);
        using var frame = new FrameRenderer(Window.Atlas!, Window.Text!);
        Raylib.BeginDrawing();
        frame.Draw(_world, Width, Height);
        // Read before EndDrawing: that call swaps the buffers, after which the frame just drawn
        // can no longer be relied on to be in the one being read.
        var (width, height, pixels) = ScreenshotWriter.Read();
        Raylib.EndDrawing();
        return new RgbaImage(width, height, pixels);
    }

    /// <summary>A canvas where one unit is one pixel, with a black camera behind it.</summary>
    private Transform PixelCanvas(int sortingOrder = 0)
    {
        // A second canvas in the same test finds the first one's camera, or a camera the test made
        // itself, and leaves its settings alone.
        if (_world.Rendering.MainCamera is null)
        {
            var cam = new GameObject("Camera");
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>().BackgroundColor = Black;
        }
        var canvas = new GameObject("Canvas " + sortingOrder).AddComponent<Canvas>();
        // With a constant pixel size the canvas is not scaled to the window, so sizes and offsets
        // given to Element can be compared with screen pixels directly.
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.SortingOrder = sortingOrder;
        return canvas.Transform;
    }

    /// <summary>An element centred at a point given in pixels from the screen's top-left.</summary>
    private static T Element<T>(Transform parent, float centerX, float centerY, float width, float height) where T : Component, new()
    {
        // The anchors sit at the parent's middle and canvas y runs upwards, so the point is turned
        // into an offset from the centre with y flipped: (320, 430) becomes (50, 50). Screen
        // coordinates therefore hold only under a parent that is itself centred on the screen, as
        // a canvas is, or the gem that carries its mark.
        var obj = new GameObject(typeof(T).Name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(centerX - Width / 2f, Height / 2f - centerY);
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// The white sprite takes the tint unchanged, so the pixels can be compared with the exact
    /// colour passed in.
    /// </summary>
    private static Image Solid(Transform parent, float x, float y, float w, float h, Color color)
    {
        var image = Element<Image>(parent, x, y, w, h);
        image.Sprite = new Sprite("white");
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Allows a little above zero on the 0 to 255 scale, so slight blending or rounding does not
    /// count as something drawn.
    /// </summary>
    private static bool IsBlack(RgbaImage image, int x, int y) => image.Brightness(x, y) < 8f;

    /// <summary>
    /// The red square covers x 170 to 370 and y 380 to 580, the blue one x 220 to 320 and y 430 to
    /// 530. The centre lies in both and shows who wins, (200, 420) lies in red alone, and x 160 is
    /// 10 pixels outside both.
    /// </summary>
    [SkippableFact]
    public void Images_draw_in_their_rect_and_later_canvases_draw_on_top()
    {
        // Made first but sorted higher, so drawn last.
        var top = PixelCanvas(sortingOrder: 5);
        var bottom = PixelCanvas(sortingOrder: 1);
        Solid(top, 270, 480, 200, 200, Color.Red);
        Solid(bottom, 270, 480, 100, 100, Color.Blue);

        var image = Render();

        Assert.Equal((255, 0, 0), Rgb(image, 270, 480));
        Assert.Equal((255, 0, 0), Rgb(image, 200, 420));
        Assert.True(IsBlack(image, 160, 480));
    }

    /// <summary>
    /// White at half alpha over black gives 255 × 0.5 = 127.5, and the range allows about 8 either
    /// way. The group sits on the panel's own object, so this also covers a group acting on the
    /// graphic beside it.
    /// </summary>
    [SkippableFact]
    public void A_canvas_group_fades_everything_under_it()
    {
        var canvas = PixelCanvas();
        var panel = Solid(canvas, 270, 480, 200, 200, Color.White);
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;

        var image = Render();

        Assert.InRange(image.Brightness(270, 480), 120f, 136f);
    }

    /// <summary>
    /// The bar runs from x 70 to 470, so a quarter of its 400 pixels ends at x 170. The samples at
    /// 160 and 180 stand 10 pixels either side of that edge, and the one at 80 shows that the fill
    /// starts from the left.
    /// </summary>
    [SkippableFact]
    public void A_horizontal_fill_draws_only_its_share()
    {
        var bar = Solid(PixelCanvas(), 270, 480, 400, 40, Color.Green);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.25f;

        var image = Render();

        Assert.Equal((0, 255, 0), Rgb(image, 80, 480));
        Assert.Equal((0, 255, 0), Rgb(image, 160, 480));
        Assert.True(IsBlack(image, 180, 480));
        Assert.True(IsBlack(image, 400, 480));
    }

    /// <summary>
    /// The dial covers x 170 to 370 and y 380 to 580. The point (365, 385) is about 134 pixels from
    /// the centre, beyond a circle of radius 100, so it is lit only if the sweep cuts the full
    /// square and not a disc.
    /// </summary>
    [SkippableFact]
    public void A_radial_fill_from_the_top_sweeps_clockwise()
    {
        var dial = Solid(PixelCanvas(), 270, 480, 200, 200, Color.White);
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        dial.FillOrigin = FillOrigin.RadialTop;
        dial.FillAmount = 0.25f;

        var image = Render();

        // A quarter clockwise from twelve o'clock: the top-right quarter only, corner included.
        Assert.True(image.Brightness(320, 430) > 250f);
        Assert.True(image.Brightness(365, 385) > 250f);
        Assert.True(IsBlack(image, 220, 430));
        Assert.True(IsBlack(image, 320, 530));
    }

    [SkippableFact]
    public void A_spotlight_dims_the_screen_except_in_its_holes()
    {
        var canvas = PixelCanvas();
        Solid(canvas, 270, 480, Width, Height, Color.White);
        var mask = Element<SpotlightMask>(canvas, 270, 480, Width, Height);
        // Hole positions are offsets from the mask's centre with y upwards, so the rectangle at
        // (0, 300) lands around pixel (270, 180).
        mask.Holes.Add(SpotlightHole.Circle(new Vector2(0, 0), 80));
        mask.Holes.Add(SpotlightHole.Rectangle(new Vector2(0, 300), new Vector2(200, 60)));

        var image = Render();

        Assert.True(image.Brightness(270, 480) > 250f, "the round hole is clear");
        Assert.True(image.Brightness(270, 180) > 250f, "the square hole is clear");
        // The cover is black at 85%: white shows through at 15%.
        Assert.InRange(image.Brightness(30, 900), 30f, 48f);
        // 75 pixels off on both axes is about 106 from the centre: outside a circle of radius 80,
        // yet inside a square reaching 80 each way. This sample proves the hole is round. White at
        // 15% is 255 × 0.15, about 38, which sits inside the range.
        Assert.InRange(image.Brightness(270 + 75, 480 + 75), 30f, 48f);
    }

    [SkippableFact]
    public void A_cut_out_image_cuts_its_own_rounded_shape_out_of_the_cover_with_the_corners_it_is_sliced_with()
    {
        var canvas = PixelCanvas();
        Solid(canvas, 270, 480, Width, Height, Color.White);
        // An opaque cover, unlike the mask's own default, so covered pixels come out fully black
        // and IsBlack can tell them from the white behind.
        Element<SpotlightMask>(canvas, 270, 480, Width, Height).Color = new Color(0f, 0f, 0f, 1f);
        // The hole is on a second canvas sorted above the one with the cover, so the cut has to
        // work across canvases. Its rect covers x 120 to 420 and y 380 to 580.
        var hole = Element<CutoutImage>(PixelCanvas(sortingOrder: 1), 270, 480, 300, 200);
        hole.Sprite = new Sprite(Game.Content.ThemeContent.PanelSpriteId);
        hole.Type = ImageType.Sliced;
        // The same 40 is given for all four sides. The samples at (270, 384) and (124, 480) are 4
        // pixels inside the edges, while (122, 382) and (418, 578) are 2 pixels inside opposite
        // corners, where only the rounding keeps the cover in place.
        hole.SliceBorder = new Vector4(40f);

        var image = Render();

        Assert.True(image.Brightness(270, 480) > 250f, "the middle of the hole is clear");
        Assert.True(image.Brightness(270, 384) > 250f, "the middle of its top edge is clear");
        Assert.True(image.Brightness(124, 480) > 250f, "the middle of its left edge is clear");
        // The panel's rounded corners: the quad's own corners stay under the cover, and so does all beyond the hole.
        Assert.True(IsBlack(image, 122, 382), "the top left corner is rounded off");
        Assert.True(IsBlack(image, 418, 578), "the bottom right corner is rounded off");
        Assert.True(IsBlack(image, 270, 370));
        Assert.True(IsBlack(image, 110, 480));
    }

    /// <summary>
    /// The runs are told apart by colour alone: pure red pixels belong to the first and near-white
    /// ones to the second, while softened letter edges match neither filter. The second run is set
    /// at 80 against the label's 40, and the check asks for 1.6 times the height instead of the
    /// full 2 to leave room for letter shapes.
    /// </summary>
    [SkippableFact]
    public void Rich_text_colours_and_sizes_its_runs()
    {
        var label = Element<Label>(PixelCanvas(), 270, 480, 500, 200);
        label.Text = "<color=#FF0000>RED</color> <size=200%>WW</size>";
        label.FontSize = 40f;
        label.Color = Color.White;

        var image = Render();

        var red = Extent(image, (r, g, b) => r > 200 && g < 60 && b < 60);
        var white = Extent(image, (r, g, b) => r > 200 && g > 200 && b > 200);
        Assert.True(red.Count > 100, "no red run");
        Assert.True(white.Count > 200, "no white run");
        Assert.True(red.MaxX < white.MinX, "the red run comes first");
        Assert.True(white.Height > red.Height * 1.6f, $"the sized run is {white.Height} tall against {red.Height}");
        // Baselines line up: both runs end on the same row, give or take the letters' own shapes.
        Assert.InRange(white.MaxY - red.MaxY, -3, 3);
    }

    /// <summary>
    /// Draws the same label three times in one world, so a layout kept from an earlier frame and
    /// not renewed would show up as an unchanged extent. Three words with two gaps are more than
    /// three times as wide as one, which clears the 2.5 asked for.
    /// </summary>
    [SkippableFact]
    public void A_label_is_laid_out_again_when_its_text_or_its_width_changes()
    {
        var label = Element<Label>(PixelCanvas(), 270, 480, 500, 200);
        label.FontSize = 40f;
        label.Text = "WW";
        var shortText = Extent(Render(), (r, g, b) => r > 200 && g > 200 && b > 200);

        label.Text = "WW WW WW";
        var longText = Extent(Render(), (r, g, b) => r > 200 && g > 200 && b > 200);
        Assert.True(longText.Width > shortText.Width * 2.5f, $"{longText.Width} px wide after the change, {shortText.Width} before");

        // Too narrow for the line now: it wraps onto more lines.
        label.RectTransform.SizeDelta = new Vector2(90f, 200f);
        var wrapped = Extent(Render(), (r, g, b) => r > 200 && g > 200 && b > 200);
        Assert.True(wrapped.Height > longText.Height * 1.8f, $"{wrapped.Height} px tall in the narrow rect, {longText.Height} in the wide one");
    }

    /// <summary>
    /// The number in the tag is an index into the label's Sprites. At a font size of 60 the white
    /// sprite should be a 60 by 60 block, give or take 2 pixels, centred near x 270 as the label
    /// is.
    /// </summary>
    [SkippableFact]
    public void Inline_sprites_sit_in_the_line_at_the_text_height()
    {
        var label = Element<Label>(PixelCanvas(), 270, 480, 500, 200);
        label.Text = "<sprite=0>";
        label.Sprites.Add(new Sprite("white"));
        label.FontSize = 60f;

        var image = Render();

        var block = Extent(image, (r, g, b) => r > 250 && g > 250 && b > 250);
        Assert.InRange(block.Width, 58, 62);
        Assert.InRange(block.Height, 58, 62);
        Assert.InRange((block.MinX + block.MaxX) / 2, 265, 275);
    }

    /// <summary>
    /// The game scene stepped and drawn whole through the program's renderer, frame after frame, makes no garbage
    /// once it has settled: at rest, and with a shape held still over the board. A count of bytes on this thread, not
    /// a timing: garbage per frame is what makes the collections that stall a drag.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_settled_frame_of_the_game_scene_drawn_whole_allocates_nothing(bool holdingAShape)
    {
        Window.Require();
        // Started as the program starts it, its own sounds first, so the music plays as in a player's window.
        using var h = Quadrille.Testing.GameHarness.Boot(Game.GameBootstrap.LoadingSceneName, screenWidth: Width, screenHeight: Height, install: world =>
        {
            Audio.SynthesisedClips.Register(world.Audio);
            Game.GameBootstrap.Install(world);
            world.AppServices.GetRequiredService<Game.Managers.SceneController>().StartScene = Quadrille.Testing.GameHarness.GameSceneName;
        });
        Assert.True(h.RunUntil(h.IsInPlay));
        // Makes sure a voice is sounding, so the audio work belongs to the frames being measured.
        Assert.NotEqual(0, h.World.Audio.PlayingVoiceCount);
        // One renderer serves all the frames here, where Render makes a new one per call, because
        // a renderer built per frame would itself be garbage.
        using var frame = new FrameRenderer(Window.Atlas!, Window.Text!);
        // Leaves out the pixel read-back that Render does, since that hands back a fresh array of
        // pixels and would drown the count.
        void StepAndDraw()
        {
            h.Frame();
            Raylib.BeginDrawing();
            frame.Draw(h.World, Width, Height);
            Raylib.EndDrawing();
        }
        var player = new Quadrille.Testing.PointerPlayer(h);
        Assert.True(player.WaitForOffer());
        var wobble = Vector2.Zero;
        if (holdingAShape)
        {
            // Finds a shape from the offer together with a board node it can be dropped on, so the
            // hold below is over a valid place.
            Assert.True(player.TryFindMove(out var shape, out var node));
            var grab = h.ToScreen(shape.boxCollider is { } area ? new Vector3(area.WorldCenter, 0f) : shape.Transform.Position);
            h.PointerDown(grab);
            // Read after the press, so that any shift the press itself gives the shape is taken
            // into account in the distance to the node.
            var lifted = shape.Transform.Position;
            // The shape travels XMultiplier times as far as the finger, so the distance still to
            // go is divided by it. Were the multiplier 1.5, a shape 3 units short of the node
            // would need the finger to move 2. The target takes the shape's own z, so the
            // difference has no depth part.
            var finger = h.ToWorld(grab) + (new Vector3(node.XPos, node.YPos, lifted.Z) - lifted) / Quadrille.Game.GamePlay.Movable.XMultiplier;
            h.DragTo(h.ToScreen(finger with { Z = 0f }), 0.2f);
            // Proves that the drag ended over the intended node; otherwise the held case would
            // measure some other state.
            Assert.Same(node, shape.LastCheckedNode);
            // The pointer's resting place, around which both loops below move it by one pixel.
            wobble = h.World.Input.FedPointerPosition;
        }
        // Settling: the offer's entry, first-use caches, and the runtime's own first calls.
        for (var i = 0; i < 240; i++)
        {
            // The same movement as in the measured loop, so what it sets off has already run
            // before counting starts.
            if (holdingAShape) h.World.Input.FeedPointerPosition(wobble + new Vector2(i % 2, 0f));
            StepAndDraw();
        }

        // The runtime's counter only grows and covers this thread alone, so the cost of the loop
        // is the difference of two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            // A finger never holds perfectly still: a pixel to and fro, within the same node.
            if (holdingAShape) h.World.Input.FeedPointerPosition(wobble + new Vector2(i % 2, 0f));
            StepAndDraw();
        }
        // Taken before the assertion, so whatever the assertion allocates is not counted. The sum
        // over 120 frames has to be exactly zero: even one small object in one frame fails the
        // test.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The box is 2 units wide, 120 pixels, so a sample 70 to the side of its centre is 10 pixels
    /// clear of it. The particle is 1 unit, 60 pixels, so 40 to the side is likewise 10 clear.
    /// </summary>
    [SkippableFact]
    public void World_sprites_and_particles_draw_through_the_camera()
    {
        var cam = new GameObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 8f;
        camera.BackgroundColor = Black;
        var box = new GameObject("Box").AddComponent<SpriteRenderer>();
        box.Sprite = new Sprite("white", 2f, 2f);
        box.Color = Color.Red;
        box.Transform.Position = new Vector3(2, 2, 0);
        var system = new GameObject("Burst").AddComponent<ParticleSystem>();
        system.Transform.Position = new Vector3(-2, -2, 0);
        system.Sprite = new Sprite("white");
        system.StartColor = Color.Blue;
        // With no speed and no emission over time, the single particle from Emit stays where it
        // was born through the step that Render takes.
        system.StartSpeed = 0f;
        system.StartSize = 1f;
        system.RateOverTime = 0f;
        system.Shape = ParticleSystemShapeType.Point;
        system.Emit(1);

        var image = Render();

        // 60 pixels per unit: (2, 2) is 120 px right of and above the centre.
        Assert.Equal((255, 0, 0), Rgb(image, 270 + 120, 480 - 120));
        Assert.True(IsBlack(image, 270 + 120 + 70, 480 - 120));
        Assert.Equal((0, 0, 255), Rgb(image, 270 - 120, 480 + 120));
        Assert.True(IsBlack(image, 270 - 120 + 40, 480 + 120));
    }

    /// <summary>
    /// Each layer is smaller than the one under it, so a ring of each stays visible along the row
    /// through the centre: white to 15 pixels, blue to 60, green to 90, red to 120. The samples at
    /// 0, 40, 75 and 105 fall one in each ring.
    /// </summary>
    [SkippableFact]
    public void A_camera_canvas_draws_between_world_sprites_by_sorting_order_and_under_every_overlay()
    {
        var cam = new GameObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 8f;
        camera.BackgroundColor = Black;
        Square(4f, Color.Red, -40);
        Square(2f, Color.Blue, -30);
        // The order of -35 falls between the squares' -40 and -30. It counts against world sprites
        // only because the next line takes the canvas out of overlay mode.
        var behind = PixelCanvas(sortingOrder: -35);
        behind.GameObject.GetComponent<Canvas>()!.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        var wallpaper = Element<RawImage>(behind, 270, 480, 180, 180);
        wallpaper.Texture = new Sprite("white");
        wallpaper.Color = Color.Green;
        // An overlay ordered lower still goes over the world.
        Solid(PixelCanvas(sortingOrder: -100), 270, 480, 30, 30, Color.White);

        var image = Render();

        // 60 pixels per unit: the red square reaches 120 px from the centre, the blue one 60.
        Assert.Equal((255, 255, 255), Rgb(image, 270, 480));
        Assert.Equal((0, 0, 255), Rgb(image, 270 + 40, 480));
        Assert.Equal((0, 255, 0), Rgb(image, 270 + 75, 480));
        Assert.Equal((255, 0, 0), Rgb(image, 270 + 105, 480));

        static void Square(float size, Color color, int order)
        {
            var sprite = new GameObject("Square " + order).AddComponent<SpriteRenderer>();
            sprite.Sprite = new Sprite("white", size, size);
            sprite.Color = color;
            sprite.SortingOrder = order;
        }
    }

    /// <summary>
    /// The box is tinted pure green, so red and blue above 100 at its centre can come only from the
    /// shine. At location 0 the band is away from the middle, at 0.5 it crosses it, and the green
    /// check holds in both cases to show that the box was drawn at all.
    /// </summary>
    [SkippableTheory]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    public void A_box_material_sweeps_its_shine_across_the_box(float location, bool lit)
    {
        Skip.If(!DesktopProgram.HasDisplay, DesktopProgram.NoDisplayReason);
        var cam = new GameObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().BackgroundColor = Black;
        var box = new GameObject("Box").AddComponent<SpriteRenderer>();
        box.Sprite = new Sprite("box", 4f, 4f);
        box.Color = new Color(0f, 0.5f, 0f);
        box.Material = new Engine.Rendering.Material("BoxShine", "Shine");
        box.Material.SetFloat("_ShineLocation", location);

        var image = Render();

        var (r, g, b) = Rgb(image, 270, 480);
        Assert.Equal(lit, r > 100 && b > 100);
        Assert.True(g >= 100, "the box itself is drawn");
    }

    /// <summary>
    /// The gem covers x 225 to 315 and y 435 to 525, and its tint is (232, 57, 79). The two facet
    /// samples lie 11 pixels inside the top and bottom edges, and the last check looks 5 pixels
    /// outside the left and bottom ones.
    /// </summary>
    [SkippableFact]
    public void A_gem_takes_its_tint_with_a_lit_top_a_shaded_bottom_and_its_mark_on_top()
    {
        var canvas = PixelCanvas();
        var ruby = Color.FromBytes(0xE8, 0x39, 0x4F);
        var gem = Element<Image>(canvas, 270, 480, 90, 90);
        gem.Sprite = new Sprite("gem_square");
        gem.Color = ruby;
        // A child of the gem, placed at the same screen point, so its offset is zero and it sits
        // at the gem's middle.
        var mark = Element<Image>(gem.Transform, 270, 480, 43, 43);
        mark.Sprite = new Sprite("gem_mark_ring");
        mark.Color = Color.White;

        var image = Render();

        var (tr, tg, tb) = Rgb(image, 270, 446);
        var (br, bg, bb) = Rgb(image, 270, 514);
        Assert.True(tr > 200 && tg < 80 && tb < 100, $"top facet ({tr}, {tg}, {tb}) is not ruby");
        Assert.True(br < tr - 40 && br > 90 && bg < 60, $"lower facet ({br}, {bg}, {bb}) against the top's red {tr}");
        // The ring's band, white over the table; its middle shows the gem.
        Assert.True(image.Brightness(270 - 15, 480) > 200f, "no mark");
        Assert.True(Rgb(image, 270, 480).Item1 > 150 && Rgb(image, 270, 480).Item2 < 90, "the ring is not open");
        Assert.True(IsBlack(image, 270 - 50, 480) && IsBlack(image, 270, 480 + 50), "the gem spills out of its rect");
    }

    [SkippableFact]
    public void The_debug_console_lists_its_options_under_their_groups_when_open()
    {
        var console = new Engine.Platform.DesktopDebugConsole();
        console.AddOption("Win the level", "Level", () => { });
        console.AddOption("Add coins", "Economy", () => { });
        // Called only for its black camera, which gives the closed console a background that
        // IsBlack can recognise.
        PixelCanvas();

        var closed = RenderWith(console);
        console.Open();
        var open = RenderWith(console);

        Assert.True(IsBlack(closed, 270, 200));
        // Two option rows, lighter than the panel, one under each group header.
        var rows = Enumerable.Range(0, Height).Count(y => open.Brightness(400, y) > 47f && open.Brightness(400, y) < 65f);
        Assert.InRange(rows, 2 * 40, 2 * 48);
        Assert.True(Extent(open, (r, g, b) => r > 200 && g > 200 && b > 200).Count > 300, "no option labels");
    }

    /// <summary>
    /// Does what Render does, with the overlay drawn after the world and before the pixels are
    /// read, so the console lies on top and is part of the image.
    /// </summary>
    private RgbaImage RenderWith(Engine.Platform.IDebugConsole console)
    {
        Window.Require();
        _world.Step(1f / 60);
        using var frame = new FrameRenderer(Window.Atlas!, Window.Text!);
        var overlay = new Host.DebugOverlay(Window.Atlas!, Window.Text!);
        Raylib.BeginDrawing();
        frame.Draw(_world, Width, Height);
        overlay.Draw(console, Width, Height);
        var (width, height, pixels) = ScreenshotWriter.Read();
        Raylib.EndDrawing();
        return new RgbaImage(width, height, pixels);
    }

    /// <summary>
    /// Drops the alpha, so a pixel can be compared with a plain tuple of three.
    /// </summary>
    private static (int, int, int) Rgb(RgbaImage image, int x, int y)
    {
        var (r, g, b, _) = image.At(x, y);
        return (r, g, b);
    }

    /// <summary>
    /// Both ends are inclusive, hence the added one: columns 240 to 299 are 60 wide. When nothing
    /// matched, Count is 0 and the width and height come out negative, so Count tells whether the
    /// rest means anything.
    /// </summary>
    private sealed record Box(int MinX, int MinY, int MaxX, int MaxY, int Count)
    {
        public int Width => MaxX - MinX + 1;
        public int Height => MaxY - MinY + 1;
    }

    /// <summary>
    /// Finds the smallest rectangle around all pixels that satisfy the filter, wherever they are in
    /// the image, so one stray match far away widens it.
    /// </summary>
    private static Box Extent(RgbaImage image, Func<byte, byte, byte, bool> match)
    {
        // The minimums start above and the maximums below any real coordinate, so the first match
        // sets all four.
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1, count = 0;
        for (var y = 0; y < image.Height; y++)
        for (var x = 0; x < image.Width; x++)
        {
            var (r, g, b, _) = image.At(x, y);
            if (!match(r, g, b)) continue;
            count++;
            minX = Math.Min(minX, x);
            minY = Math.Min(minY, y);
            maxX = Math.Max(maxX, x);
            maxY = Math.Max(maxY, y);
        }
        return new Box(minX, minY, maxX, maxY, count);
    }
}
