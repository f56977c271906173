/*
 * Turns the world's renderers into screen-space quads. Draw builds one WorldView from the main
 * camera and the screen size, then walks the renderers in the engine's order, so later ones paint
 * over earlier ones. Sprites and particle systems each get their style from the atlas, project
 * three corners through the view and hand them to QuadDrawer. A sprite whose material carries the
 * shine location is drawn a second time under the shine shader, which is given the dither shader
 * on both Begin and End.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;

namespace Quadrille.Desktop.Rendering;

/// <summary>
/// Draws the world through the main orthographic camera: sprites and particle systems interleaved in the engine's
/// drawing order.
/// </summary>
internal sealed class WorldRenderer
{
    /// <summary>Particles draw as this soft spot unless their system names a sprite.</summary>
    public const string DefaultParticleSprite = "particle";

    private readonly SpriteAtlas _atlas;
    private readonly ShineShader _shine;
    private readonly DitherShader _dither;

    public WorldRenderer(SpriteAtlas atlas, ShineShader shine, DitherShader dither)
    {
        _atlas = atlas;
        _shine = shine;
        _dither = dither;
    }

    /// <param name="beforeRenderer">Called with each renderer's sorting order before it is drawn (camera canvases go in there).</param>
    public void Draw(World world, int screenWidth, int screenHeight, Action<int>? beforeRenderer = null)
    {
        var camera = world.Rendering.MainCamera;
        // With no main camera nothing is drawn, and beforeRenderer is not called either.
        if (camera is null) return;
        var view = new WorldView(camera.Transform.Position, camera.OrthographicSize, screenWidth, screenHeight);
        // One buffer, overwritten by each sprite; a stackalloc inside the loop would take more
        // stack on every pass until Draw returns.
        Span<Vector3> corners = stackalloc Vector3[4];
        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        var renderers = world.Rendering.RenderersInDrawOrder();
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            // Runs once per renderer, not once per sorting order, so the callback sees the same
            // order again when renderers share it.
            beforeRenderer?.Invoke(renderer.SortingOrder);
            switch (renderer)
            {
                case SpriteRenderer sprite:
                    DrawSprite(sprite, view, corners);
                    break;
                case ParticleSystem particles:
                    DrawParticles(particles, view);
                    break;
            }
        }
    }

    private void DrawSprite(SpriteRenderer sprite, in WorldView view, Span<Vector3> corners)
    {
        sprite.GetWorldCorners(corners);
        var tint = sprite.Material is { } material ? sprite.Color * material.Color : sprite.Color;
        var style = _atlas.Get(sprite.Sprite?.Id);
        // Three corners fix the quad, so corners[2] is not needed. The lengths of its two screen
        // edges then size the border, whatever the sprite's rotation.
        Vector2 bl = view.ToScreen(corners[0]), br = view.ToScreen(corners[1]), tl = view.ToScreen(corners[3]);
        var border = style.BorderPixels(Vector2.Distance(bl, br), Vector2.Distance(bl, tl), view.PixelsPerUnit, onCanvas: false);
        QuadDrawer.Draw(style, bl, br, tl, tint, new Vector4(border), flipX: sprite.FlipX, flipY: sprite.FlipY);
        if (sprite.Material is { } shiny && shiny.HasFloat(ShineShader.LocationParameter)
            && _shine.Begin(shiny.GetFloat(ShineShader.LocationParameter), _dither))
        {
            // White keeps the sprite's tint out of the shine, while the tint's alpha lets it fade
            // with the sprite.
            QuadDrawer.Draw(style, bl, br, tl, Color.White with { A = tint.A }, new Vector4(border), flipX: sprite.FlipX, flipY: sprite.FlipY);
            ShineShader.End(_dither);
        }
    }

    private void DrawParticles(ParticleSystem system, in WorldView view)
    {
        var style = _atlas.Get(system.Sprite?.Id ?? DefaultParticleSprite);
        var materialTint = system.Material?.Color ?? Color.White;
        foreach (ref readonly var particle in system.Particles)
        {
            var color = particle.Color * materialTint;
            if (color.A <= 0f) continue;
            var size = system.WorldSize(particle);
            if (size <= 0f) continue;
            var center = system.WorldPosition(particle);
            var radians = system.WorldRotation(particle) * (MathF.PI / 180f);
            var half = size * 0.5f;
            var x = new Vector3(MathF.Cos(radians), MathF.Sin(radians), 0f) * half;
            // The half-width axis turned a quarter turn, which keeps the quad square. Size 2 at 90
            // degrees gives x = (0, 1) and y = (-1, 0), so the first corner lies at center + (1,
            // -1).
            var y = new Vector3(-x.Y, x.X, 0f);
            QuadDrawer.Draw(style, view.ToScreen(center - x - y), view.ToScreen(center + x - y), view.ToScreen(center - x + y), color);
        }
    }
}

/// <summary>The camera's mapping from world units to screen pixels (y down), as the engine's camera defines it.</summary>
internal readonly struct WorldView
{
    private readonly Vector2 _center;
    private readonly float _pixelsPerUnit;
    private readonly float _halfWidth;
    private readonly float _halfHeight;

    public WorldView(Vector3 cameraPosition, float orthographicSize, int screenWidth, int screenHeight)
    {
        _center = new Vector2(cameraPosition.X, cameraPosition.Y);
        // The orthographic size is half the visible height: 1080 pixels at size 5 give 108 pixels
        // per unit. The floor keeps a zero or negative size from dividing by zero or flipping the
        // picture.
        _pixelsPerUnit = screenHeight / (2f * MathF.Max(orthographicSize, 1e-4f));
        _halfWidth = screenWidth / 2f;
        _halfHeight = screenHeight / 2f;
    }

    public float PixelsPerUnit => _pixelsPerUnit;

    /// <summary>
    /// Y is subtracted because world y points up. At 1920x1080, size 5 and the camera at the
    /// origin, (1, 2) lands on (1068, 324).
    /// </summary>
    public Vector2 ToScreen(Vector3 world)
        => new(_halfWidth + (world.X - _center.X) * _pixelsPerUnit, _halfHeight - (world.Y - _center.Y) * _pixelsPerUnit);
}
