using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.UI;
using Quadrille.Game.Scenes;

namespace Quadrille.Game.UI;

/// <summary>
/// Draws a particle system placed in screen pixels as images on a canvas, so its particles show over the menus and
/// the header, which the world's particles draw under. The images are made once and reused.
/// </summary>
public sealed class CanvasParticleView : Component
{
    /// <summary>The system: at a screen position, simulating in its own space, one local unit to the pixel (set in the scene).</summary>
    public ParticleSystem? source;

    /// <summary>An element anchored at its canvas's centre; the particles are its children.</summary>
    public RectTransform? holder;

    public string spriteId = "particle";

    private readonly List<Image> _images = [];

    public int ShownCount { get; private set; }

    protected override void LateUpdate()
    {
        if (source is null || holder?.RootCanvas is not { } canvas) return;
        var origin = source.Transform.Position;
        var particles = source.Particles;
        var scale = MathF.Max(canvas.ScaleFactor, 1e-4f);
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var particle = ref particles[i];
            var image = ImageAt(i);
            // Local y grows upward, screen y downward.
            var screen = new Vector2(origin.X + particle.Position.X, origin.Y - particle.Position.Y);
            image.RectTransform.AnchoredPosition = canvas.ScreenToCanvasPoint(screen);
            image.RectTransform.SizeDelta = new Vector2(particle.Size / scale);
            image.Transform.LocalEulerZ = particle.Rotation;
            image.Color = particle.Color;
            image.GameObject.SetActive(true);
        }
        for (var i = particles.Length; i < ShownCount; i++) _images[i].GameObject.SetActive(false);
        ShownCount = particles.Length;
    }

    private Image ImageAt(int index)
    {
        while (_images.Count <= index)
        {
            _images.Add(UiFactory.Image(UiFactory.Element(holder!.Transform, "Particle", new Vector2(0.5f), Vector2.Zero), spriteId, Color.White));
        }
        return _images[index];
    }
}
