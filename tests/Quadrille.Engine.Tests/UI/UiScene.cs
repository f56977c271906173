/*
 * Gives UI tests a world without a window, together with builders for canvases, rects, images and
 * buttons, and pointer helpers that feed input and then advance frames. A test creates the scene,
 * adds a canvas, hangs elements under it and drives them with Press, Release or Tap. Disposing the
 * scene shuts the world down and removes its data directory. VectorAssert compares the resulting
 * positions and rects within a tolerance.
 */
using Xunit;
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.UI;

namespace Quadrille.Engine.Tests.UI;

/// <summary>A headless world with a screen of a chosen size, and builders for UI elements in it.</summary>
internal sealed class UiScene : IDisposable
{
    private readonly string _dir;

    public UiScene(int width = 540, int height = 960)
    {
        // The GUID gives each scene its own directory, so tests running side by side do not share
        // data.
        _dir = Path.Combine(Path.GetTempPath(), "quadrille-ui-" + Guid.NewGuid().ToString("N"));
        World = new World(new WorldOptions { Seed = 1, DataDirectory = _dir, ScreenWidth = width, ScreenHeight = height });
    }

    public World World { get; }

    public Canvas AddCanvas(string name = "Canvas", int sortingOrder = 0, float match = 0.5f)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.MatchWidthOrHeight = match;
        return canvas;
    }

    public static RectTransform Rect(string name, Component parent, Vector2 size, Vector2? anchoredPosition = null)
    {
        var rt = new GameObject(name, parent.Transform).AddComponent<RectTransform>();
        rt.SizeDelta = size;
        // Without a position the component keeps its default, rather than being set to zero here.
        if (anchoredPosition is { } p) rt.AnchoredPosition = p;
        return rt;
    }

    public static Image Image(string name, Component parent, Vector2 size, Vector2? anchoredPosition = null)
        => Rect(name, parent, size, anchoredPosition).GameObject.AddComponent<Image>();

    /// <summary>
    /// The button sits on the same GameObject as its image, so both share one RectTransform.
    /// </summary>
    public static Button Button(string name, Component parent, Vector2 size, Vector2? anchoredPosition = null)
    {
        var image = Image(name, parent, size, anchoredPosition);
        return image.GameObject.AddComponent<Button>();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(1f / 60f);
    }

    public void MoveTo(Vector2 screen)
    {
        World.Input.FeedPointerPosition(screen);
        Step();
    }

    public void Press(Vector2 screen)
    {
        // Position and button state are both fed before the frame runs, so that frame sees the
        // press at this point.
        World.Input.FeedPointerPosition(screen);
        World.Input.FeedPointerButton(true);
        Step();
    }

    public void Release(Vector2 screen)
    {
        World.Input.FeedPointerPosition(screen);
        World.Input.FeedPointerButton(false);
        Step();
    }

    /// <summary>
    /// Press and release fall in separate frames, so one tap advances the world by two.
    /// </summary>
    public void Tap(Vector2 screen)
    {
        Press(screen);
        Release(screen);
    }

    public void Dispose()
    {
        // The world goes first, so it has finished with its directory before that is deleted. An
        // IOException from the delete is swallowed so that leftover files do not fail a test;
        // other exceptions still surface.
        World.Dispose();
        try
        {
            if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

internal static class VectorAssert
{
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
    }

    /// <summary>
    /// Each component is held to the tolerance on its own, unlike the vector overload, which limits
    /// the total distance.
    /// </summary>
    public static void Near(Rect expected, Rect actual, float tolerance = 1e-3f)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"Expected {expected}, got {actual}.");
    }
}
