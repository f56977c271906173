using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Game.Content;
using Quadrille.Game.UI;

namespace Quadrille.Game.Scenes.Parts;

/// <summary>
/// What every playable scene and the menu carry besides their own screens: the developer options of the debug
/// console and the sparkle under the player's finger, on a canvas above everything but the loading cover.
/// </summary>
public static class PresentationSetup
{
    public const int SparkleSortingOrder = 90;
    public const string SparkleSpriteId = "star";

    // The sparkle, in screen pixels: a quick burst of little stars that fly out, spin and fade.
    public const int SparkleCount = 9;
    public const float SparkleSeconds = 0.25f;
    public static readonly MinMaxFloat SparkleLifetime = new(0.3f, 0.55f);
    public static readonly MinMaxFloat SparkleSpeed = new(90f, 260f);
    public static readonly MinMaxFloat SparkleSize = new(10f, 24f);
    public static readonly MinMaxFloat SparkleSpin = new(-360f, 360f);
    public const float SparkleRadius = 6f;
    public const float SparkleEndSize = 0.25f;

    public static readonly Color SparkleColor = ThemeContent.White;
    public static readonly Color SparkleColor2 = ThemeContent.Gold;

    public static void Build()
    {
        new GameObject(nameof(DebugOptionsButton)).AddComponent<DebugOptionsButton>();
        BuildSparkle();
    }

    public static TouchEffectSpawner BuildSparkle()
    {
        var system = BoardPrefabs.OneBurst(new GameObject("TouchEffect"), SparkleCount, SparkleSpeed, SparkleLifetime, SparkleSize,
            SparkleRadius, SparkleEndSize);
        // In screen pixels about the finger, drawn by the canvas view below rather than among the world's sprites.
        system.SimulationSpace = ParticleSystemSimulationSpace.Local;
        system.DrawnOnCanvas = true;
        system.Duration = SparkleSeconds;
        system.RotationSpeed = SparkleSpin;
        system.StartColor = SparkleColor;
        system.StartColor2 = SparkleColor2;
        system.Sprite = new Sprite(SparkleSpriteId);

        var canvas = UiFactory.Canvas("TouchEffectCanvas", SparkleSortingOrder);
        var view = canvas.GameObject.AddComponent<CanvasParticleView>();
        view.source = system;
        view.holder = UiFactory.Stretched(canvas.Transform, "Sparkles");
        view.spriteId = SparkleSpriteId;

        var spawner = canvas.GameObject.AddComponent<TouchEffectSpawner>();
        spawner.touchEffectParticle = system;
        return spawner;
    }
}
