using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.UI;

namespace Quadrille.Game.GamePlay.PowerUps;

/// <summary>
/// Keeps the booster row in the band between the offered shapes and the bottom of the window, whatever the window's
/// shape: it reads where the spawner's slots are on screen, and narrows the row when the window is too narrow for it.
/// </summary>
public sealed class PowerUpRowPlacement : Component
{
    /// <summary>How far below its slot a waiting shape can reach, in world units before the slots are scaled.</summary>
    public const float SlotReach = 0.8f;

    /// <summary>Room kept free at each side of the row and under it, in canvas units.</summary>
    public const float Margin = 24f;

    public RectTransform? row;
    /// <summary>The scene's shape supply; found in the scene when not set.</summary>
    public MovableSpawner? spawner;
    public Canvas? canvas;

    /// <summary>The row's size in canvas units at scale 1 (set by the scene).</summary>
    public Vector2 rowSize = new(880f, 200f);

    protected override void LateUpdate() => Place();

    public void Place()
    {
        if (row is null || canvas is null) return;
        var size = canvas.Size;
        var widthScale = Math.Min(1f, (size.X - 2f * Margin) / rowSize.X);
        var scale = Math.Max(widthScale, 0.1f);
        if (Math.Abs(row.Transform.LocalScale.X - scale) > 1e-4f) row.Transform.LocalScale = new Vector3(scale, scale, 1f);

        var half = rowSize.Y * scale / 2f;
        var lowest = -size.Y / 2f + Margin + half;
        var y = lowest;
        if (SlotsBottom() is { } slots)
        {
            // Midway between the slots' reach and the bottom edge, never lower than the row fits.
            var bottomEdge = -size.Y / 2f;
            y = Math.Max((slots + bottomEdge) / 2f, lowest);
            y = Math.Min(y, Math.Max(slots - half, lowest));
        }
        var target = new Vector2(0f, y);
        if (Vector2.DistanceSquared(row.AnchoredPosition, target) > 0.01f) row.AnchoredPosition = target;
    }

    /// <summary>The lowest point a waiting shape reaches, in the canvas's units (centre origin, y up); none before the first deal.</summary>
    private float? SlotsBottom()
    {
        spawner ??= GameObject.Scene?.FindObjectOfType<MovableSpawner>();
        if (spawner is null || spawner.IsDestroyed || spawner.AllMovables.Count == 0 || spawner.positions.Count == 0) return null;
        if (World.Rendering.MainCamera is not { } camera || canvas is null) return null;
        // A loop, not Min: this runs every frame, and Min over the list would box its enumerator.
        var lowest = float.MaxValue;
        foreach (var slot in spawner.positions) lowest = MathF.Min(lowest, slot.Position.Y);
        var reach = SlotReach * spawner.Transform.LossyScale.Y;
        var screen = camera.WorldToScreenPoint(new Vector3(spawner.Transform.Position.X, lowest - reach, 0f));
        return canvas.ScreenToCanvasPoint(screen).Y;
    }
}
