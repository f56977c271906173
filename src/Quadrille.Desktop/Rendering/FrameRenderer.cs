using Quadrille.Engine.Core;
using Raylib_cs;
using Color = Quadrille.Engine.Core.Color;

namespace Quadrille.Desktop.Rendering;

/// <summary>One frame's picture: the camera's background, the world, then the canvases on top.</summary>
internal sealed class FrameRenderer : IDisposable
{
    /// <summary>Behind everything when the scene has no camera.</summary>
    public static readonly Color DefaultBackground = new(0.09f, 0.1f, 0.14f);

    private readonly WorldRenderer _world;
    private readonly UiRenderer _ui;
    private readonly DitherShader _dither = new();
    private readonly ShineShader _shine = new();

    public FrameRenderer(SpriteAtlas atlas, TextRenderer text)
    {
        _world = new WorldRenderer(atlas, _shine, _dither);
        _ui = new UiRenderer(atlas, text);
        _drawCameraCanvases = _ui.DrawCameraCanvasesBelow;
    }

    // Made once: the world's drawing calls it before every renderer.
    private readonly Action<int> _drawCameraCanvases;

    /// <summary>Draws between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world, int width, int height)
    {
        // 2D quads may be mirrored by a negative scale; nothing here wants back faces culled.
        Rlgl.DisableBackfaceCulling();
        var background = world.Rendering.MainCamera?.BackgroundColor ?? DefaultBackground;
        Raylib.ClearBackground(TextRenderer.ToRaylib(background with { A = 1f }));
        _dither.Begin();
        _ui.BeginFrame(world, width, height);
        _world.Draw(world, width, height, _drawCameraCanvases);
        _ui.DrawRest();
        _dither.End();
    }

    public void Dispose()
    {
        _ui.Dispose();
        _dither.Dispose();
        _shine.Dispose();
    }
}
