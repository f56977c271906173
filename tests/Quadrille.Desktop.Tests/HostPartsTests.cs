/*
 * Checks four host helpers by calling them directly with made-up input: the key table, the
 * world-to-screen mapping, the frame timer and the font search. The key table is held against the
 * engine's enum and the mapping against the engine camera, so a change to one side alone fails
 * here. The timer gets invented times instead of measured ones, which makes its report text exact.
 * Font tests that need files write one-byte dummies into a temporary folder of their own.
 */
using System.Numerics;
using Quadrille.Desktop.Host;
using Quadrille.Desktop.Rendering;
using Quadrille.Engine.Core;
using Quadrille.Engine.Input;
using Quadrille.Engine.Rendering;
using Quadrille.Desktop.Tests.Support;
using Xunit;

namespace Quadrille.Desktop.Tests;

public sealed class KeyMapTests
{
    [Fact]
    public void Every_engine_key_is_fed_from_exactly_one_distinct_window_key()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

        // Sorting keeps duplicates, so a key missing from the table and a key listed twice both
        // fail. The next line catches one window key feeding two engine keys, which would shrink
        // the distinct count.
        Assert.Equal(keys.Order(), KeyMap.Pairs.Select(p => p.Key).Order());
        Assert.Equal(KeyMap.Pairs.Count, KeyMap.Pairs.Select(p => p.Raylib).Distinct().Count());
    }

    [Theory]
    [InlineData(Key.A, Raylib_cs.KeyboardKey.A)]
    [InlineData(Key.Z, Raylib_cs.KeyboardKey.Z)]
    [InlineData(Key.Digit0, Raylib_cs.KeyboardKey.Zero)]
    [InlineData(Key.Digit9, Raylib_cs.KeyboardKey.Nine)]
    [InlineData(Key.F12, Raylib_cs.KeyboardKey.F12)]
    [InlineData(Key.Backquote, Raylib_cs.KeyboardKey.Grave)]
    [InlineData(Key.LeftArrow, Raylib_cs.KeyboardKey.Left)]
    public void Keys_map_to_the_key_of_the_same_meaning(Key key, Raylib_cs.KeyboardKey expected)
        => Assert.Equal(expected, KeyMap.Pairs.Single(p => p.Key == key).Raylib);
}

public sealed class WorldViewTests
{
    /// <summary>
    /// The second case moves the camera off the origin, as a mapping that ignored its position
    /// could still pass the first.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 8f, 0f, 0f)]
    [InlineData(1080, 1200, 5f, 2f, -3f)]
    public void The_drawing_mapping_agrees_with_the_engine_camera(int width, int height, float size, float camX, float camY)
    {
        using var temp = new TempFolder();
        // Declared after the folder, so it is disposed first, while its data directory still
        // exists.
        using var world = new World(new WorldOptions { Seed = 1, DataDirectory = temp.Path, ScreenWidth = width, ScreenHeight = height });
        var holder = new GameObject("Camera");
        holder.Transform.Position = new Vector3(camX, camY, -10);
        var camera = holder.AddComponent<Camera>();
        camera.OrthographicSize = size;
        world.Step(1f / 60);

        var view = new WorldView(camera.Transform.Position, size, width, height);
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(1.5f, -2.25f, 0), new Vector3(-4, 7, 3) })
        {
            var expected = camera.WorldToScreenPoint(p);
            var actual = view.ToScreen(p);
            Assert.InRange(Vector2.Distance(expected, actual), 0f, 1e-3f);
        }
    }
}

public sealed class FrameTimerTests
{
    [Fact]
    public void The_report_leaves_out_the_warm_up_and_sums_update_and_draw()
    {
        var timer = new FrameTimer();
        for (var i = 0; i < FrameTimer.WarmUpFrames; i++) timer.Record(100, 100);
        for (var i = 0; i < 20; i++) timer.Record(1, i == 5 ? 9 : 2);

        var report = timer.Report();

        Assert.Contains("over 20 frames (first 10 left out)", report);
        // Nineteen frames of 1 + 2 ms and one of 1 + 9 sum to 67, and 67 / 20 = 3.35. One slow
        // frame in twenty leaves the 95th percentile at 3 and shows only in the maximum.
        Assert.Contains("mean 3.350 ms, 95th percentile 3.000 ms, max 10.000 ms", report);
        Assert.Contains("draw mean 2.350 max 9.000", report);
        Assert.EndsWith("never playable", report);
    }

    [Fact]
    public void The_worst_frame_a_player_feels_is_counted_from_the_first_playable_frame_with_its_collections()
    {
        var timer = new FrameTimer();
        for (var i = 0; i < 30; i++)
        {
            // A slow loading frame before play must not count; the slow frame in play had a collection.
            timer.Record(i switch { 15 => 50, 26 => 5, _ => 1 }, 1, gen0Collections: i is 12 or 26 ? 1 : 0);
            // Called after index 20 is recorded, so the mark falls on that frame, which the report
            // counts from one as 21.
            if (i == 20) timer.MarkPlayable();
        }
        // A repeated mark must not move the first; if it did, the slow frame at index 26 would
        // fall before play and out of the maximum.
        timer.MarkPlayable();
        timer.Record(1, 1);

        var report = timer.Report();

        // Index 26 costs 5 + 1 = 6 ms and prints as frame 27. The collections at 12 and 26 both
        // come after the warm-up, but only the second is in play.
        Assert.Contains("gen0 collections 2; from the first playable frame (21): max update+draw 6.000 ms at frame 27 (a collection in it), gen0 collections 1", report);
    }

    [Fact]
    public void A_timer_that_keeps_no_record_tells_the_last_frame_and_the_first_playable_without_growing()
    {
        var timer = new FrameTimer(keepEveryFrame: false);
        timer.Record(1, 1);
        timer.MarkPlayable();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100_000; i++) timer.Record(i, 2 * i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(100_001, timer.Count);
        Assert.Equal(0, timer.FirstPlayable);
        Assert.Equal((99_999d, 199_998d), (timer.LastUpdateMs, timer.LastDrawMs));
        Assert.Equal("frame time: 100001 frames, their times not kept", timer.Report());
    }
}

public sealed class FontFinderTests
{
    [Fact]
    public void Fontconfig_is_asked_first()
    {
        using var temp = new TempFolder();
        var file = temp.File("Chosen.ttf");
        // A single zero byte is no valid font, so the answer has to be accepted without parsing
        // the file.
        File.WriteAllBytes(file, [0]);

        Assert.Equal(file, FontFinder.Find(bold: true, () => file));
    }

    [Fact]
    public void A_fontconfig_answer_that_is_not_a_font_file_is_passed_over()
    {
        var found = FontFinder.Find(bold: false, () => "/no/such/font.ttf");

        Assert.NotEqual("/no/such/font.ttf", found);
        // What the fallback finds depends on the machine, and null is a valid result.
        if (found is not null) Assert.True(File.Exists(found));
    }

    [Fact]
    public void A_folder_scan_prefers_an_upright_bold_face()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.File("sub"));
        // The winner sits in a subfolder with an upper-case extension, so the scan must recurse
        // and ignore case there; the oblique bold must lose to it.
        foreach (var name in new[] { "Face-Regular.ttf", "Face-BoldOblique.ttf", "sub/Face-Bold.TTF", "notes.txt" })
            File.WriteAllBytes(temp.File(name), [0]);

        Assert.Equal(temp.File("sub/Face-Bold.TTF"), FontFinder.ScanFolders([temp.Path]));
    }

    [Fact]
    public void A_folder_scan_without_bold_takes_any_truetype_face_and_none_gives_null()
    {
        using var temp = new TempFolder();
        // An empty folder and one that does not exist both count as no font, without an exception.
        Assert.Null(FontFinder.ScanFolders([temp.Path, temp.File("missing")]));

        File.WriteAllBytes(temp.File("Face-Regular.ttf"), [0]);
        Assert.Equal(temp.File("Face-Regular.ttf"), FontFinder.ScanFolders([temp.Path]));
    }
}
