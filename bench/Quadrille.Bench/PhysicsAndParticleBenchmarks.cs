using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quadrille.Engine.Core;
using Quadrille.Engine.Physics;
using Quadrille.Engine.Rendering;

namespace Quadrille.Bench;

/// <summary>
/// The engine's per-frame cost of effects and falling segments: many live emitters, a line's worth of falling
/// bodies, a pointer ray cast over a full board of colliders, and the host's draw-order sort with particles in it.
/// </summary>
[MemoryDiagnoser]
public class PhysicsAndParticleBenchmarks
{
    private World _world = null!;
    private BenchWorld _bench = null!;

    [Params(100)]
    public int Emitters { get; set; }

    [Params(200)]
    public int Bodies { get; set; }

    [Params(400)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchWorld();
        _world = _bench.World;
        _world.Physics.Gravity = Vector2.Zero; // keep the bodies in place across millions of frames
        for (var i = 0; i < Emitters; i++)
        {
            var ps = new GameObject($"fx{i}").AddComponent<ParticleSystem>();
            ps.Transform.Position = new Vector3(i % 10, i / 10, 0f);
            ps.SimulationSpace = i % 2 == 0 ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
            ps.StartLifetime = new MinMaxFloat(0.5f, 1f);
            ps.StartSpeed = new MinMaxFloat(1f, 2f);
            ps.GravityModifier = 0.3f;
            ps.RateOverTime = 30f;
            ps.SortingOrder = i % 5;
            ps.Bursts.Add(new ParticleBurst(0f, 20));
        }
        for (var i = 0; i < Bodies; i++)
        {
            var body = new GameObject($"piece{i}").AddComponent<Rigidbody2D>();
            body.GameObject.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 0.15f);
            body.AngularVelocity = 90f;
        }
        for (var i = 0; i < Colliders; i++)
        {
            var go = new GameObject($"box{i}");
            go.Transform.Position = new Vector3(i % 20 * 0.5f, i / 20 * 0.5f, -(i % 3));
            go.Transform.LocalEulerZ = i % 4 * 22.5f;
            go.AddComponent<BoxCollider2D>().Size = new Vector2(2.3f, 2.3f);
        }
        for (var i = 0; i < 60; i++) _world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bench.Dispose();
    }

    [Benchmark]
    public void StepFrame() => _world.Step(1f / 60f);

    [Benchmark]
    public Collider2D? PointerRaycast() => _world.Physics.Raycast(new Vector2(4.1f, 3.3f), Vector2.Zero, 25f).Collider;

    [Benchmark]
    public int SortRenderersForDrawing() => _world.Rendering.RenderersInDrawOrder().Count;
}
