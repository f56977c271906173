/*
 * Checks how the camera and the movable pieces are framed for a board size and a screen shape.
 * SizeController turns the screen's width-to-height ratio into a parameter from 0 to 1 and uses it
 * to pick a value between the two ends stored for the board size. Make builds the component inside
 * a loaded scene on a screen of the given size, and the tests then query it directly. The last
 * test covers a board size that the table lacks.
 */
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.Managers;
using Quadrille.Game.Tests.Support;

namespace Quadrille.Game.Tests.Managers;

public class SizeControllerTests
{
    private const float Tolerance = 1e-4f;

    private static SizeController Make(TestWorld t, int screenWidth, int screenHeight)
    {
        // The screen size is set before the scene loads, so the component never sees another
        // shape.
        t.World.Screen.SetSize(screenWidth, screenHeight);
        SizeController? sizes = null;
        // The variable is filled by the scene's build callback, so LoadScene has to have run it
        // before the return below.
        t.LoadScene("Project", _ => sizes = new GameObject("SizeController").AddComponent<SizeController>());
        return sizes!;
    }

    [Theory]
    [InlineData(540, 960, 0f)] // 9:16
    [InlineData(1080, 1080, 0f)] // wider than 9:16
    [InlineData(515, 1000, 0.5f)]
    [InlineData(470, 1000, 1f)]
    [InlineData(400, 1000, 1f)] // narrower than the tall end
    public void The_screen_shape_parameter_runs_from_nine_by_sixteen_to_the_tall_end(int width, int height, float t)
    {
        using var world = new TestWorld();
        // A straight line from ratio 0.56 to 0.47 fits the rows: 515 / 1000 gives (0.56 - 0.515) /
        // 0.09 = 0.5. Ratios outside it, such as 1.0 and 0.4, are held at 0 and 1.
        Assert.Equal(t, Make(world, width, height).CalculateTimeValueForLerp(), Tolerance);
    }

    [Theory]
    [InlineData(540, 960, 5.8f, -6.2f, 1.0f)]
    [InlineData(515, 1000, 6.25f, -5.95f, 1.0f)]
    [InlineData(470, 1000, 6.7f, -5.7f, 1.0f)]
    public void A_six_by_six_board_is_framed_as_in_the_examples(int width, int height, float size, float y, float offset)
    {
        using var world = new TestWorld();
        var sizes = Make(world, width, height);

        // The middle row is halfway between the outer two: (5.8 + 6.7) / 2 = 6.25 for the size and
        // (-6.2 - 5.7) / 2 = -5.95 for the height.
        Assert.Equal(size, sizes.GetCameraSize(6, 6), Tolerance);
        Assert.Equal(y, sizes.GetCameraYPosition(6, 6), Tolerance);
        Assert.Equal(offset, sizes.GetMovableOffset(6, 6), Tolerance);
    }

    [Fact]
    public void The_table_holds_the_six_board_sizes_in_order()
    {
        using var world = new TestWorld();
        var sizes = Make(world, 540, 960);

        Assert.Equal([(4, 5), (5, 5), (5, 6), (6, 6), (6, 7), (7, 7)], sizes.Sizes.Keys);
        var fiveBySix = sizes.GetSizeData(5, 6);
        Assert.Equal(new System.Numerics.Vector2(5.5f, 5.6f), fiveBySix.CameraSizeRange);
        Assert.Equal(new System.Numerics.Vector2(-0.8f, -1.0f), fiveBySix.CameraYPositionRange);
        Assert.Equal(new System.Numerics.Vector2(1.0f, 1.3f), fiveBySix.MovableOffsetRange);
        Assert.Equal(new System.Numerics.Vector2(0.55f, 0.5f), sizes.GetSizeData(4, 5).CameraYPositionRange);
        // A pair holds two ends and not a minimum and a maximum, so it may run downwards, as 6.4
        // to 6.3 does here.
        Assert.Equal(new System.Numerics.Vector2(6.4f, 6.3f), sizes.GetSizeData(6, 7).CameraSizeRange);
    }

    [Fact]
    public void A_board_size_missing_from_the_table_takes_the_nearest_one_with_a_warning()
    {
        using var world = new TestWorld();
        var sizes = Make(world, 540, 960);

        Assert.Equal(sizes.GetSizeData(7, 7), sizes.GetSizeData(8, 8));
        Assert.Equal(6.7f, sizes.GetCameraSize(8, 8), Tolerance);
        sizes.GetCameraSize(8, 8);

        // The missing size was looked up three times above, yet one warning is expected: it is
        // given once for the size and not once per lookup.
        Assert.Single(world.LogCapture.Messages(LogLevel.Warning), m => m.Contains("8x8"));
    }
}
