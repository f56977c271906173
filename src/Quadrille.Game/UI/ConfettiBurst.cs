using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.UI;

namespace Quadrille.Game.UI;

/// <summary>
/// Paper strips thrown up over a screen each time it is shown: they spread, turn, fall and fade. The strips are its
/// own images; the throw comes from the world's generator, so a seeded run throws the same.
/// </summary>
public sealed class ConfettiBurst : Component
{
    public const float LifeSeconds = 2.4f;
    public const float Gravity = 1500f;
    public const float MinSpeed = 500f;
    public const float MaxSpeed = 1000f;
    public const float Spread = 0.6f;
    public const float SpawnHalfWidth = 200f;

    /// <summary>Paper falls no faster than this, so the strips flutter down over the card rather than drop away.</summary>
    public const float FallSpeed = 320f;

    /// <summary>The strips, made by the scene; switched off while resting.</summary>
    public List<Image> pieces = [];

    /// <summary>Colours the strips are tinted with, one each in turn.</summary>
    public List<Color> colors = [];

    private readonly List<(Vector2 Velocity, float Spin)> _motion = [];
    private float _age = LifeSeconds;

    public bool IsFlying => _age < LifeSeconds;

    protected override void OnEnable()
    {
        var random = World.Random;
        _motion.Clear();
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            // Up and out, a little either side of straight up.
            var angle = MathF.PI / 2f + random.Range(-Spread, Spread);
            var speed = random.Range(MinSpeed, MaxSpeed);
            _motion.Add((new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed, random.Range(-540f, 540f)));
            piece.RectTransform.AnchoredPosition = new Vector2(random.Range(-SpawnHalfWidth, SpawnHalfWidth), random.Range(-20f, 20f));
            piece.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, random.Range(0f, MathF.Tau));
            if (colors.Count > 0) piece.Color = colors[i % colors.Count];
            piece.GameObject.SetActive(true);
        }
        _age = 0f;
    }

    protected override void Update()
    {
        if (!IsFlying) return;
        var dt = World.Clock.DeltaTime;
        _age += dt;
        var fade = Math.Clamp((LifeSeconds - _age) / (LifeSeconds * 0.4f), 0f, 1f);
        for (var i = 0; i < pieces.Count; i++)
        {
            var (velocity, spin) = _motion[i];
            velocity.Y = MathF.Max(velocity.Y - Gravity * dt, -FallSpeed);
            // Paper: the air slows it sideways, so it drifts down instead of arcing like a stone.
            velocity.X *= 1f - MathF.Min(1f, 1.6f * dt);
            _motion[i] = (velocity, spin);
            var piece = pieces[i];
            piece.RectTransform.AnchoredPosition += velocity * dt;
            piece.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spin * dt * MathF.PI / 180f);
            piece.Color = piece.Color.WithAlpha(fade);
            if (_age >= LifeSeconds) piece.GameObject.SetActive(false);
        }
    }
}
