/*
 * Verifies that an orthographic Camera converts consistently between screen pixels, viewport
 * fractions and world units. Each test boots a harness with a known screen size, places a camera
 * away from the origin, and compares results with values worked out by hand or by converting back.
 * The last test changes the window and the camera position midway, so a conversion that kept old
 * values would fail.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Testing;
using Xunit;

namespace Quadrille.Engine.Tests.Rendering;

public sealed class CameraTests
{
    private static Camera MovedCamera(GameHarness h)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        // An off-centre position with different x and y exposes a conversion that forgets the
        // offset or swaps the axes.
        camera.Transform.Position = new Vector3(3f, -2f, -10f);
        camera.OrthographicSize = 6f;
        return camera;
    }

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(800f, 600f)]
    [InlineData(400f, 300f)]
    [InlineData(123.5f, 456.25f)]
    [InlineData(-50f, 700f)] // off screen still converts
    public void Screen_world_and_viewport_points_round_trip_for_a_moved_camera_on_a_wide_screen(float sx, float sy)
    {
        using var h = GameHarness.Boot(install: _ => { }, screenWidth: 800, screenHeight: 600);
        var camera = MovedCamera(h);
        var screen = new Vector2(sx, sy);

        var world = camera.ScreenToWorldPoint(screen, z: 4f);
        Assert.Equal(4f, world.Z);
        Near(screen, camera.WorldToScreenPoint(world));

        var viewport = camera.ScreenToViewportPoint(screen);
        Near(screen, camera.ViewportToScreenPoint(viewport));
        // Viewport values run from 0 to 1, so the default tolerance of 0.001 would let through
        // nearly a pixel across 800. A tighter one is used here.
        Near(viewport, camera.WorldToViewportPoint(world), 1e-5f);
        Near(world.ToVector2(), camera.ViewportToWorldPoint(viewport).ToVector2());
    }

    [Fact]
    public void The_corners_and_centre_of_the_screen_map_to_the_visible_world_rect()
    {
        using var h = GameHarness.Boot(install: _ => { }, screenWidth: 800, screenHeight: 600);
        var camera = MovedCamera(h);
        // OrthographicSize is half the visible height, and the width follows from the aspect
        // ratio: 6 × 800 / 600 = 8. The visible rect is therefore x from -5 to 11 and y from -8 to
        // 4.
        var halfWidth = 6f * 800f / 600f;

        var rect = camera.VisibleWorldRect;
        Near(new Vector2(3f - halfWidth, -2f - 6f), rect.Min);
        Near(new Vector2(3f + halfWidth, -2f + 6f), rect.Max);
        Assert.Equal(12f, rect.Height, 4);
        Assert.Equal(2f * halfWidth, rect.Width, 4);

        // Screen y runs down from the top-left; viewport and world y run up.
        Near(new Vector2(rect.Min.X, rect.Max.Y), camera.ScreenToWorldPoint(Vector2.Zero).ToVector2());
        Near(new Vector2(rect.Max.X, rect.Min.Y), camera.ScreenToWorldPoint(new Vector2(800f, 600f)).ToVector2());
        Near(new Vector2(3f, -2f), camera.ScreenToWorldPoint(new Vector2(400f, 300f)).ToVector2());
        Near(new Vector2(0f, 1f), camera.ScreenToViewportPoint(Vector2.Zero), 1e-6f);
        Near(new Vector2(800f, 0f), camera.ViewportToScreenPoint(Vector2.One));
        Assert.True(camera.IsVisible(new Vector2(3f, -2f)));
        // The upper edge is at y = 4, so this point lies just above the view.
        Assert.False(camera.IsVisible(new Vector2(3f, 4.5f)));
    }

    [Fact]
    public void The_conversions_follow_a_resized_window_and_a_moving_camera()
    {
        using var h = GameHarness.Boot(install: _ => { }, screenWidth: 800, screenHeight: 600);
        var camera = MovedCamera(h);
        var before = camera.ScreenToWorldPoint(new Vector2(800f, 0f));

        h.World.Screen.SetSize(600, 1200);
        var after = camera.ScreenToWorldPoint(new Vector2(600f, 0f));
        // The window is now half as wide as it is high, so the half width is 6 × 0.5 = 3 and the
        // right edge moves from 11 to 6. The top edge stays at 4, because the height in world
        // units does not depend on the window.
        Assert.Equal(3f + 6f * 0.5f, after.X, 4);
        Assert.Equal(4f, after.Y, 4);
        Assert.NotEqual(before.X, after.X);

        camera.Transform.Position += new Vector3(1f, 1f, 0f);
        Near(new Vector2(4f, -1f), camera.VisibleWorldRect.Center);
        // The camera's own position always lands in the middle of the screen, here half of 600 by
        // 1200.
        Near(new Vector2(300f, 600f), camera.WorldToScreenPoint(new Vector3(4f, -1f, 0f)));
    }
}
