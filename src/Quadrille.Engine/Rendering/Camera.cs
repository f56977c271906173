using System.Numerics;
using Quadrille.Engine.Core;

namespace Quadrille.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z: a smaller z is nearer the viewer and drawn on top. Screen points are pixels from the top-left corner with y downward
/// (as the window reports the pointer); viewport points run 0..1 from the bottom-left.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.09f, 0.1f, 0.14f);
    public bool IsMain { get; set; } = true;

    public float Aspect => World.Screen.Aspect;
    public float HalfWidth => OrthographicSize * Aspect;

    public Vector2 WorldToViewportPoint(Vector3 world)
    {
        var p = Transform.Position;
        return new Vector2((world.X - p.X) / (2f * HalfWidth) + 0.5f, (world.Y - p.Y) / (2f * OrthographicSize) + 0.5f);
    }

    public Vector3 ViewportToWorldPoint(Vector2 viewport, float z = 0f)
    {
        var p = Transform.Position;
        return new Vector3(p.X + (viewport.X - 0.5f) * 2f * HalfWidth, p.Y + (viewport.Y - 0.5f) * 2f * OrthographicSize, z);
    }

    public Vector2 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector2 screen, float z = 0f) => ViewportToWorldPoint(ScreenToViewportPoint(screen), z);

    /// <summary>Pixels (top-left origin, y down) to viewport (bottom-left origin, 0..1).</summary>
    public Vector2 ScreenToViewportPoint(Vector2 screen)
        => new(screen.X / World.Screen.Width, 1f - screen.Y / World.Screen.Height);

    public Vector2 ViewportToScreenPoint(Vector2 viewport)
        => new(viewport.X * World.Screen.Width, (1f - viewport.Y) * World.Screen.Height);

    /// <summary>The part of the world the camera shows, following its position (a shake included).</summary>
    public WorldRect VisibleWorldRect
    {
        get
        {
            var p = Transform.Position.ToVector2();
            var half = new Vector2(HalfWidth, OrthographicSize);
            return new WorldRect(p - half, p + half);
        }
    }

    public bool IsVisible(Vector2 worldPoint) => VisibleWorldRect.Contains(worldPoint);

    /// <summary>World units per screen pixel.</summary>
    public float WorldPerPixel => 2f * OrthographicSize / World.Screen.Height;

    protected override void OnEnable() => World.Rendering.AddCamera(this);
    protected override void OnDisable() => World.Rendering.RemoveCamera(this);
}
