using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;

namespace Quadrille.Game.UI;

/// <summary>
/// Coins on a canvas: played at a point, it sends out coins at its rate for a short while; each coin bursts away from
/// the point, then flies to the target and reports its arrival. The coins are the emitter's own images, reused.
/// Draws come from the world's generator, so a seeded run flies the same coins.
/// </summary>
public sealed class CoinParticleEmitter : Component
{
    public const float EmitSeconds = 0.4f;
    public const float BurstSeconds = 0.3f;
    public const float FlightSeconds = 0.55f;
    public const float BurstRadius = 170f;
    public const float MinScale = 0.8f;
    public const float MaxScale = 1.15f;

    /// <summary>The coin images, switched off while not flying (made by the scene).</summary>
    public List<Image> coins = [];

    /// <summary>Where the coins fly to.</summary>
    public RectTransform? target;

    /// <summary>Called once per coin that reaches the target.</summary>
    public Action? onParticleReached;

    private readonly List<Flight> _flights = [];
    private float _emitLeft;
    private float _emitted;
    private int _emitCount;
    private int _sent;
    private Vector3 _origin;

    /// <summary>Coins per second of the latest play.</summary>
    public float Rate { get; private set; }

    /// <summary>How often the emitter was played, so a test can see it.</summary>
    public int PlayCount { get; private set; }

    public int FlyingCount => _flights.Count;

    public bool IsEmitting => _emitLeft > 0f;

    protected override void Awake()
    {
        foreach (var coin in coins) coin.GameObject.SetActive(false);
    }

    /// <summary>Starts sending coins from a point in UI world space (screen pixels, y up).</summary>
    public void Play(Vector3 origin, float rate)
    {
        _origin = origin;
        Rate = rate;
        _emitLeft = EmitSeconds;
        _emitted = 0f;
        // Whole coins: a rate of 50 sends 20 over the emission, whatever the frame times add up to.
        _emitCount = (int)MathF.Round(rate * EmitSeconds);
        _sent = 0;
        PlayCount++;
    }

    protected override void Update()
    {
        var dt = World.Clock.DeltaTime;
        if (_emitLeft > 0f)
        {
            var step = MathF.Min(dt, _emitLeft);
            _emitLeft -= step;
            _emitted += Rate * step;
            var due = _emitLeft <= 0f ? _emitCount : Math.Min(_emitCount, (int)MathF.Floor(_emitted + 0.001f));
            for (; _sent < due; _sent++) Emit();
        }

        for (var i = _flights.Count - 1; i >= 0; i--)
        {
            var f = _flights[i];
            f.Age += dt;
            if (f.Age >= BurstSeconds + FlightSeconds)
            {
                _flights.RemoveAt(i);
                f.Coin.GameObject.SetActive(false);
                onParticleReached?.Invoke();
                continue;
            }
            f.Coin.Transform.Position = PositionOf(f);
        }
    }

    private void Emit()
    {
        var coin = FreeCoin();
        if (coin is null) return;
        var random = World.Random;
        var angle = random.Range(0f, MathF.PI * 2f);
        var distance = random.Range(BurstRadius * 0.35f, BurstRadius) * CanvasScale();
        var scale = random.Range(MinScale, MaxScale);
        var flight = new Flight(coin, _origin + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * distance);
        coin.Transform.LocalScale = new Vector3(scale, scale, 1f);
        coin.Transform.Position = _origin;
        coin.GameObject.SetActive(true);
        _flights.Add(flight);
    }

    private Vector3 PositionOf(Flight f)
    {
        if (f.Age < BurstSeconds)
            return Vector3.Lerp(_origin, f.Scatter, Eases.Evaluate(Ease.OutCubic, f.Age / BurstSeconds));
        var to = target?.Transform.Position ?? _origin;
        var t = (f.Age - BurstSeconds) / FlightSeconds;
        return Vector3.Lerp(f.Scatter, to, Eases.Evaluate(Ease.InQuad, t));
    }

    private Image? FreeCoin()
    {
        foreach (var coin in coins)
            if (!coin.GameObject.ActiveSelf) return coin;
        return null;
    }

    // The burst is laid out in canvas units; UI world space is screen pixels.
    private float CanvasScale() => Transform.LossyScale.X is var s and > 0f ? s : 1f;

    private sealed class Flight(Image coin, Vector3 scatter)
    {
        public Image Coin { get; } = coin;
        public Vector3 Scatter { get; } = scatter;
        public float Age { get; set; }
    }
}
