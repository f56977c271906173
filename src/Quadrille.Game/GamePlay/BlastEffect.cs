/*
 * Answers the two signals of a clear with pooled particles in the current theme colour. A
 * BlastEffectSignal plays one row or column effect and shakes the camera; a CubeBreak bursts a
 * single box. The A/B value of the SceneController decides between them: with the neighbour
 * variant boxes burst singly and line effects play only for direct explosions, otherwise only the
 * line effects play.
 */
using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tweening;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Utility;

namespace Quadrille.Game.GamePlay;

/// <summary>The particles of a clear and the camera shake that goes with a cleared line.</summary>
public sealed class BlastEffect : Component, IInjectable
{
    public const string FullLineColumnPoolTag = "FullLineParticleColumn";
    public const string FullLineRowPoolTag = "FullLineParticleRow";
    public const string NatBlastPoolTag = "NatBlast";

    public const float LineParticleAlpha = 0.1f;
    public const float ShakeDuration = 0.25f;
    public const float ShakeStrength = 0.2f;
    public const int ShakeVibrato = 25;
    public const float ShakeRandomness = 90f;

    /// <summary>
    /// From a node's position to the middle of its cell, which lies right of and below the node: a
    /// node at (3, 5) gives (3.5, 4.5).
    /// </summary>
    private static readonly Vector2 CellCentreOffset = new(0.5f, -0.5f);

    private SceneController _sceneController = null!;

    public void Inject(IServiceProvider services)
    {
        var bus = services.GetRequiredService<SignalBus>();
        // Set before the listeners are added, since both handlers read it without a null check.
        _sceneController = services.GetRequiredService<SceneController>();
        Listen<BlastEffectSignal>(bus, Blast);
        Listen<CubeBreak>(bus, CubeBreak);
    }

    public void CubeBreak(CubeBreak cubeBreak)
    {
        if (_sceneController.ABValue != LineChecker.VariantWithNeighbours) return;
        var obj = ObjectPooler.instance.Spawn(NatBlastPoolTag, CellCentre(cubeBreak.Node));
        obj?.GetComponent<NatBlastController>()?.Colorize(ThemeColorController.instance.CurrentColor);
    }

    public void Blast(BlastEffectSignal signal)
    {
        // With the spreading variant the breaking boxes burst one by one instead.
        if (!signal.DirectExplode && _sceneController.ABValue == LineChecker.VariantWithNeighbours) return;
        var tag = signal.IsColumn ? FullLineColumnPoolTag : FullLineRowPoolTag;
        var obj = ObjectPooler.instance.Spawn(tag, CellCentre(signal.Node));
        // The particle system sits on the first child of the pooled object. If the pool gives
        // nothing or the child has no system, the particles are skipped but the camera still
        // shakes.
        if (obj is not null && obj.Transform.ChildCount > 0
            && obj.Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>() is { } particles)
        {
            // The theme colour's own alpha is replaced, so the line effect stays faint in every
            // theme.
            particles.StartColor = ThemeColorController.instance.CurrentColor with { A = LineParticleAlpha };
            particles.Play();
        }
        ShakeCamera();
    }

    public void ShakeCamera()
    {
        if (World.Rendering.MainCamera is not { } camera) return;
        // A shake over a running one would leave the camera off its rest position.
        if (Tweens.IsTweening(camera.Transform)) return;
        camera.Transform.ShakePosition(ShakeDuration, ShakeStrength, ShakeVibrato, ShakeRandomness, snapping: false, fadeOut: true)
            .SetEase(Ease.InSine);
    }

    private static Vector3 CellCentre(Node node) => new(node.XPos + CellCentreOffset.X, node.YPos + CellCentreOffset.Y, 0f);
}
