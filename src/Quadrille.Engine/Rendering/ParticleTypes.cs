using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Random;

namespace Quadrille.Engine.Rendering;

/// <summary>Where an emitter gives birth to particles and which way they set off (the emitter's local +y is "up").</summary>
public enum ParticleSystemShapeType
{
    /// <summary>At the emitter, in any direction of the plane.</summary>
    Point,

    /// <summary>Inside a circle of <see cref="ParticleSystem.ShapeRadius"/>, moving outward from its centre.</summary>
    Circle,

    /// <summary>From a base of <see cref="ParticleSystem.ShapeRadius"/> either side of the emitter, spreading up to <see cref="ParticleSystem.ShapeAngle"/> degrees from up.</summary>
    Cone,

    /// <summary>Inside a box of <see cref="ParticleSystem.ShapeBoxSize"/>, moving up.</summary>
    Box,

    /// <summary>Along a line of <see cref="ParticleSystem.ShapeLength"/> on the local x axis, moving up.</summary>
    Edge,
}

public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles live in the emitter's space and follow it when it moves.</summary>
    Local,

    /// <summary>Particles stay where they were born when the emitter moves.</summary>
    World,
}

/// <summary>What the system does once it has stopped and its last particle died.</summary>
public enum ParticleSystemStopAction
{
    None,
    Disable,
    Destroy,
    Callback,
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>A value drawn uniformly between two bounds (both included), or a constant when they are equal.</summary>
public readonly record struct MinMaxFloat(float Min, float Max)
{
    public static implicit operator MinMaxFloat(float constant) => new(constant, constant);

    public bool IsConstant => Min == Max;

    // A constant takes no draw, so setting a range somewhere does not shift every other random draw.
    public float Evaluate(Rng random) => Min == Max ? Min : random.Range(Min, Max);

    public override string ToString() => IsConstant ? Min.ToString(System.Globalization.CultureInfo.InvariantCulture) : $"{Min}..{Max}";
}

/// <summary>
/// One live particle. <see cref="Position"/> and <see cref="Velocity"/> are in the system's simulation space
/// (see <see cref="ParticleSystem.WorldPosition"/>); <see cref="Color"/> and <see cref="Size"/> already include the
/// over-lifetime multipliers.
/// </summary>
public struct Particle
{
    public Vector3 Position { get; internal set; }
    public Vector3 Velocity { get; internal set; }
    public Color StartColor { get; internal set; }
    public Color Color { get; internal set; }
    public float StartSize { get; internal set; }
    public float Size { get; internal set; }

    /// <summary>Degrees about z, counter-clockwise.</summary>
    public float Rotation { get; internal set; }

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity { get; internal set; }

    public float Age { get; internal set; }
    public float Lifetime { get; internal set; }

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
