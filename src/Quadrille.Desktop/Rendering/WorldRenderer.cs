using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;

namespace Quadrille.Desktop.Rendering;

/// <summary>Draws the world's sprites through the main orthographic camera, in the engine's drawing order.</summary>
internal sealed class WorldRenderer
{
    private readonly SpriteAtlas _atlas;

    public WorldRenderer(SpriteAtlas atlas) => _atlas = atlas;

    public void Draw(World world, int screenWidth, int screenHeight)
    {
        var camera = world.Rendering.MainCamera;
        if (camera is null) return;
        var view = new WorldView(camera.Transform.Position, camera.OrthographicSize, screenWidth, screenHeight);
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var sprite in world.Rendering.InDrawOrder())
        {
            sprite.GetWorldCorners(corners);
            var tint = sprite.Material is { } material ? sprite.Color * material.Color : sprite.Color;
            QuadDrawer.Draw(_atlas.Get(sprite.Sprite?.Id), view.ToScreen(corners[0]), view.ToScreen(corners[1]), view.ToScreen(corners[3]),
                tint, sprite.FlipX, sprite.FlipY);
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
        _pixelsPerUnit = screenHeight / (2f * MathF.Max(orthographicSize, 1e-4f));
        _halfWidth = screenWidth / 2f;
        _halfHeight = screenHeight / 2f;
    }

    public float PixelsPerUnit => _pixelsPerUnit;

    public Vector2 ToScreen(Vector3 world)
        => new(_halfWidth + (world.X - _center.X) * _pixelsPerUnit, _halfHeight - (world.Y - _center.Y) * _pixelsPerUnit);
}
