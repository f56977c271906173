using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Random;

namespace Quadrille.Engine.Rendering;

/// <summary>
/// An emitter simulated by the engine (so a test can see it played and a seed repeats it); the host only draws
/// <see cref="Particles"/>. Draws come from <see cref="World.Random"/>. Sizes, shapes and speeds are in the emitter's
/// local units, so scaling the emitter scales its effect.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private const float MinimumDuration = 0.01f;
    private const int MaxCyclesPerStep = 64;

    private Particle[] _particles = [];
    private int _count;
    private ParticleBurst[] _bursts = [];
    private int _burstCount;
    private int _nextBurst;
    private float _time;
    private float _rateAccumulator;
    private int _maxParticles = 1000;

    // A play session runs from Play until the system comes to rest (emission over and the last particle dead).
    private bool _active;
    private bool _playing;
    private bool _emitting;
    private bool _paused;

    // Play on awake waits for the next update, so settings made right after AddComponent or SetActive apply.
    private bool _playOnAwakePending;

    // ---- Main settings

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    /// <summary>Plays every time the system is switched on (at its next update, unless played before).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds between Play and the start of emission.</summary>
    public float StartDelay { get; set; }

    public MinMaxFloat StartLifetime { get; set; } = 5f;
    public MinMaxFloat StartSpeed { get; set; } = 5f;
    public MinMaxFloat StartSize { get; set; } = 1f;

    /// <summary>Degrees.</summary>
    public MinMaxFloat StartRotation { get; set; } = 0f;

    /// <summary>Degrees per second each particle turns.</summary>
    public MinMaxFloat RotationSpeed { get; set; } = 0f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle's colour is a random mix between <see cref="StartColor"/> and this.</summary>
    public Color? StartColor2 { get; set; }

    /// <summary>Multiplies the physics world's gravity.</summary>
    public float GravityModifier { get; set; }

    public ParticleSystemSimulationSpace SimulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;

    /// <summary>Particles beyond this many are not born.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(0, value);
    }

    public ParticleSystemStopAction StopAction { get; set; } = ParticleSystemStopAction.None;

    /// <summary>Runs on the unscaled clock, so a paused game still shows the effect.</summary>
    public bool UseUnscaledTime { get; set; }

    // ---- Emission

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Bursts of each cycle; changes take effect at the next Play or cycle.</summary>
    public List<ParticleBurst> Bursts { get; } = [];

    // ---- Shape

    public ParticleSystemShapeType Shape { get; set; } = ParticleSystemShapeType.Cone;
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>The cone's spread either side of up, in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public Vector2 ShapeBoxSize { get; set; } = Vector2.One;
    public float ShapeLength { get; set; } = 1f;

    // ---- Over lifetime (multipliers from birth to death)

    public Color ColorOverLifetimeStart { get; set; } = Color.White;
    public Color ColorOverLifetimeEnd { get; set; } = Color.White;
    public float SizeOverLifetimeStart { get; set; } = 1f;
    public float SizeOverLifetimeEnd { get; set; } = 1f;

    // ---- Look

    public Sprite? Sprite { get; set; }
    public Material? Material { get; set; }

    // ---- State

    /// <summary>Raised when a played system comes to rest: stopped or past its duration, with its last particle dead.</summary>
    public event Action<ParticleSystem>? Stopped;

    /// <summary>How often the system was played while switched on (play on awake included), so tests can see it played.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Seconds into the current cycle (negative during the start delay).</summary>
    public float PlaybackTime => _time;

    /// <summary>Playing and not paused; stays true after a non-looping cycle until its last particle dies.</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsEmitting => _emitting && !_paused;
    public bool IsPaused => _paused;
    public bool IsStopped => !_playing && !_paused;

    /// <summary>Has live particles or will make more.</summary>
    public bool IsAlive => _playing || _count > 0;

    public int ParticleCount => _count;

    /// <summary>The live particles, oldest first. Valid until the system next changes.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>A canvas draws this system (its place is in screen pixels), so the world's drawing leaves it out.</summary>
    public bool DrawnOnCanvas { get; set; }

    public override bool IsVisible => _count > 0 && IsActiveAndEnabled && !DrawnOnCanvas;

    // ---- Control

    /// <summary>Starts emitting from the beginning of a cycle; resumes a paused system; does nothing while emitting.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        _playOnAwakePending = false;
        PlayCount++;
        if (_paused)
        {
            _paused = false;
            if (_emitting) return;
        }
        if (_emitting) return;
        _active = true;
        _playing = true;
        _emitting = true;
        _time = -MathF.Max(0f, StartDelay);
        _rateAccumulator = 0f;
        PrepareBursts();
        if (_time >= 0f) EmitBursts(0f);
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _playing = false;
        _paused = false;
        if (clear) _count = 0;
    }

    /// <summary>Removes every live particle; emission goes on.</summary>
    public void Clear() => _count = 0;

    public void Pause()
    {
        if (_active || _count > 0) _paused = true;
    }

    /// <summary>Clears and plays from the start, even while emitting.</summary>
    public void Restart()
    {
        _emitting = false;
        _paused = false;
        _count = 0;
        Play();
    }

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (count > 0) EmitNow(count);
    }

    /// <summary>Advances the system by the given seconds at once (a pre-warm, or a test).</summary>
    public void Simulate(float seconds) => Advance(seconds);

    /// <summary>A particle's position in world space, whatever the simulation space.</summary>
    public Vector3 WorldPosition(in Particle particle)
        => SimulationSpace == ParticleSystemSimulationSpace.World ? particle.Position : Transform.TransformPoint(particle.Position);

    /// <summary>A particle's size in world units (local-space particles follow the emitter's current scale).</summary>
    public float WorldSize(in Particle particle)
        => SimulationSpace == ParticleSystemSimulationSpace.World ? particle.Size : particle.Size * UniformScale();

    /// <summary>A particle's rotation in world space, degrees.</summary>
    public float WorldRotation(in Particle particle)
        => SimulationSpace == ParticleSystemSimulationSpace.World ? particle.Rotation : particle.Rotation + Transform.EulerZ;

    // ---- Lifecycle

    protected override void OnEnable()
    {
        base.OnEnable();
        // Already played (by a scene builder, before the scene woke): that was the play.
        _playOnAwakePending = !_active;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A switched-off effect starts afresh when it is switched on again (pooled effects rely on it).
        _count = 0;
        _active = _playing = _emitting = _paused = _playOnAwakePending = false;
    }

    protected override void Update()
    {
        if (_playOnAwakePending)
        {
            _playOnAwakePending = false;
            if (PlayOnAwake)
            {
                // Born this frame: the first step comes with the next one.
                Play();
                return;
            }
        }
        if (!_active && _count == 0) return;
        if (_paused) return;
        Advance(UseUnscaledTime ? World.Clock.UnscaledDeltaTime : World.Clock.DeltaTime);
    }

    // ---- Simulation

    private void Advance(float dt)
    {
        if (dt > 0f)
        {
            AgeParticles(dt);
            if (_emitting) AdvanceEmission(dt);
        }
        if (_active && !_emitting && _count == 0) ComeToRest();
    }

    private void AgeParticles(float dt)
    {
        if (_count == 0) return;
        var gravity = (World.Physics.Gravity * GravityModifier).ToVector3();
        if (SimulationSpace == ParticleSystemSimulationSpace.Local && gravity != Vector3.Zero)
            gravity = Vector3.TransformNormal(gravity, Transform.WorldToLocal);
        var step = gravity * dt;

        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            ref var p = ref _particles[read];
            var age = p.Age + dt;
            if (age >= p.Lifetime) continue;
            p.Age = age;
            p.Velocity += step;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            ApplyOverLifetime(ref p);
            if (write != read) _particles[write] = p;
            write++;
        }
        _count = write;
    }

    private void AdvanceEmission(float dt)
    {
        var duration = MathF.Max(Duration, MinimumDuration);
        var previous = _time;
        _time += dt;
        for (var cycle = 0; ; cycle++)
        {
            var from = MathF.Max(previous, 0f);
            var to = MathF.Min(_time, duration);
            if (to > from) EmitRate(to - from);
            if (_time >= 0f) EmitBursts(to);
            if (_time < duration) return;
            if (!Looping)
            {
                _time = duration;
                _emitting = false;
                return;
            }
            _time -= duration;
            previous = 0f;
            PrepareBursts();
            if (cycle >= MaxCyclesPerStep)
            {
                // A frame many cycles long: skip ahead rather than emit every missed cycle.
                _time %= duration;
                return;
            }
        }
    }

    private void EmitRate(float seconds)
    {
        if (RateOverTime <= 0f) return;
        _rateAccumulator += RateOverTime * seconds;
        var n = (int)_rateAccumulator;
        if (n <= 0) return;
        _rateAccumulator -= n;
        EmitNow(n);
    }

    private void PrepareBursts()
    {
        _nextBurst = 0;
        _burstCount = Bursts.Count;
        if (_bursts.Length < _burstCount) _bursts = new ParticleBurst[_burstCount];
        Bursts.CopyTo(_bursts);
        Array.Sort(_bursts, 0, _burstCount, BurstOrder.Instance);
    }

    private void EmitBursts(float upTo)
    {
        while (_nextBurst < _burstCount && _bursts[_nextBurst].Time <= upTo)
        {
            EmitNow(_bursts[_nextBurst].Count);
            _nextBurst++;
        }
    }

    private void EmitNow(int requested)
    {
        var n = Math.Min(requested, _maxParticles - _count);
        if (n <= 0) return;
        EnsureCapacity(_count + n);

        var random = World.Random;
        var world = SimulationSpace == ParticleSystemSimulationSpace.World;
        var toWorld = world ? Transform.LocalToWorld : Matrix4x4.Identity;
        var sizeScale = world ? UniformScale() : 1f;
        for (var i = 0; i < n; i++)
        {
            var lifetime = StartLifetime.Evaluate(random);
            var speed = StartSpeed.Evaluate(random);
            var size = StartSize.Evaluate(random);
            var rotation = StartRotation.Evaluate(random);
            var spin = RotationSpeed.Evaluate(random);
            var color = StartColor2 is { } second ? Color.Lerp(StartColor, second, random.Value) : StartColor;
            SampleShape(random, out var position, out var direction);
            if (lifetime <= 0f) continue;

            var localPosition = position.ToVector3();
            var localVelocity = (direction * speed).ToVector3();
            var p = new Particle
            {
                Position = world ? Vector3.Transform(localPosition, toWorld) : localPosition,
                Velocity = world ? Vector3.TransformNormal(localVelocity, toWorld) : localVelocity,
                StartColor = color,
                StartSize = size * sizeScale,
                Rotation = rotation,
                AngularVelocity = spin,
                Lifetime = lifetime,
            };
            ApplyOverLifetime(ref p);
            _particles[_count++] = p;
        }
    }

    private void SampleShape(Rng random, out Vector2 position, out Vector2 direction)
    {
        switch (Shape)
        {
            case ParticleSystemShapeType.Circle:
            {
                position = random.InsideUnitCircle() * ShapeRadius;
                direction = position.LengthSquared() > 1e-12f ? Vector2.Normalize(position) : Vector2.UnitY;
                if (ShapeRadius < 0f) direction = -direction;
                return;
            }
            case ParticleSystemShapeType.Cone:
            {
                float angle;
                if (ShapeRadius > 0f)
                {
                    // Particles lean outward in proportion to how far from the middle of the base they start.
                    var x = random.Range(-ShapeRadius, ShapeRadius);
                    position = new Vector2(x, 0f);
                    angle = ShapeAngle * (x / ShapeRadius);
                }
                else
                {
                    position = Vector2.Zero;
                    angle = random.Range(-ShapeAngle, ShapeAngle);
                }
                var (sin, cos) = MathF.SinCos(angle * MathUtil.Deg2Rad);
                direction = new Vector2(sin, cos);
                return;
            }
            case ParticleSystemShapeType.Box:
            {
                var half = ShapeBoxSize * 0.5f;
                position = new Vector2(random.Range(-half.X, half.X), random.Range(-half.Y, half.Y));
                direction = Vector2.UnitY;
                return;
            }
            case ParticleSystemShapeType.Edge:
            {
                var half = ShapeLength * 0.5f;
                position = new Vector2(random.Range(-half, half), 0f);
                direction = Vector2.UnitY;
                return;
            }
            default:
            {
                position = Vector2.Zero;
                var (sin, cos) = MathF.SinCos(random.Range(0f, MathF.Tau));
                direction = new Vector2(cos, sin);
                return;
            }
        }
    }

    private void ApplyOverLifetime(ref Particle p)
    {
        var t = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
        p.Color = p.StartColor * Color.LerpUnclamped(ColorOverLifetimeStart, ColorOverLifetimeEnd, t);
        p.Size = p.StartSize * MathUtil.LerpUnclamped(SizeOverLifetimeStart, SizeOverLifetimeEnd, t);
    }

    private void ComeToRest()
    {
        _active = _playing = _emitting = _paused = false;
        Stopped?.Invoke(this);
        switch (StopAction)
        {
            case ParticleSystemStopAction.Disable:
                GameObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                GameObject.Destroy(GameObject);
                break;
        }
    }

    private void EnsureCapacity(int needed)
    {
        if (_particles.Length >= needed) return;
        var size = Math.Max(needed, Math.Max(16, _particles.Length * 2));
        Array.Resize(ref _particles, Math.Min(size, Math.Max(needed, _maxParticles)));
    }

    private float UniformScale()
    {
        var s = Transform.LossyScale;
        return (MathF.Abs(s.X) + MathF.Abs(s.Y)) * 0.5f;
    }

    private sealed class BurstOrder : IComparer<ParticleBurst>
    {
        public static readonly BurstOrder Instance = new();
        public int Compare(ParticleBurst a, ParticleBurst b) => a.Time.CompareTo(b.Time);
    }
}
