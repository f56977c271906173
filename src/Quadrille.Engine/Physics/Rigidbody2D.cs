using System.Numerics;
using Quadrille.Engine.Core;

namespace Quadrille.Engine.Physics;

/// <summary>
/// A body the physics world moves. Bodies never collide with one another: the game only needs segments that fall
/// away and spin, so there is no contact solver. A dynamic body rotates about its centre of mass (the centre of the
/// box collider on the same object, or the object's position), writing the object's world position and z rotation.
/// </summary>
public sealed class Rigidbody2D : Component
{
    // A 1×1 box is assumed when no box collider gives the shape.
    private const float DefaultInertiaPerMass = 1f / 6f;
    private const float MinimumMass = 1e-4f;

    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _mass = 1f;
    private Vector2 _force;
    private float _torque;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            _bodyType = value;
            if (value == RigidbodyType2D.Static)
            {
                _velocity = Vector2.Zero;
                _angularVelocity = 0f;
            }
            if (value != RigidbodyType2D.Dynamic) ClearForces();
        }
    }

    /// <summary>World units per second. Ignored (stays zero) while the body is static.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set { if (_bodyType != RigidbodyType2D.Static) _velocity = value; }
    }

    /// <summary>Degrees per second, counter-clockwise positive. Ignored (stays zero) while the body is static.</summary>
    public float AngularVelocity
    {
        get => _angularVelocity;
        set { if (_bodyType != RigidbodyType2D.Static) _angularVelocity = value; }
    }

    public float Mass
    {
        get => _mass;
        set => _mass = MathF.Max(value, MinimumMass);
    }

    public float GravityScale { get; set; } = 1f;

    /// <summary>Slows the velocity by a factor 1 / (1 + drag·dt) each step.</summary>
    public float LinearDrag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Keeps the body from turning; torques are then dropped.</summary>
    public bool FreezeRotation { get; set; }

    public bool IsStatic => _bodyType == RigidbodyType2D.Static;
    public bool IsDynamic => _bodyType == RigidbodyType2D.Dynamic;

    /// <summary>The force gathered since the last step, applied during the next one.</summary>
    public Vector2 PendingForce => _force;
    public float PendingTorque => _torque;

    public Vector2 Position => Transform.Position.ToVector2();
    public float Rotation => Transform.EulerZ;

    /// <summary>Moment of inertia about the centre of mass: the box collider's, or a 1×1 box's.</summary>
    public float Inertia
    {
        get
        {
            if (GameObject.GetComponent<BoxCollider2D>() is { } box)
            {
                var size = box.WorldSize;
                var inertia = _mass * (size.X * size.X + size.Y * size.Y) / 12f;
                // A box scaled to nothing would spin infinitely fast from any torque.
                return MathF.Max(inertia, _mass * 1e-4f);
            }
            return _mass * DefaultInertiaPerMass;
        }
    }

    /// <summary>The point the body turns about, in world space.</summary>
    public Vector2 WorldCenterOfMass
        => GameObject.GetComponent<BoxCollider2D>() is { } box ? box.WorldCenter : Transform.Position.ToVector2();

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) _velocity += force / _mass;
        else _force += force;
    }

    /// <summary>A force at a world point: pushes the body and turns it by the lever arm from the centre of mass.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        AddForce(force, mode);
        var arm = position - WorldCenterOfMass;
        AddTorque(arm.X * force.Y - arm.Y * force.X, mode);
    }

    /// <summary>A torque in newton-metres, counter-clockwise positive; the spin it gives is in degrees per second.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != RigidbodyType2D.Dynamic || FreezeRotation) return;
        if (mode == ForceMode2D.Impulse) _angularVelocity += torque / Inertia * MathUtil.Rad2Deg;
        else _torque += torque;
    }

    public void ClearForces()
    {
        _force = Vector2.Zero;
        _torque = 0f;
    }

    protected override void OnEnable() => World.Physics.Add(this);
    protected override void OnDisable() => World.Physics.Remove(this);

    /// <summary>One physics step of <paramref name="deltaTime"/> seconds cut into equal sub-steps.</summary>
    internal void Integrate(float deltaTime, int subSteps, Vector2 gravity)
    {
        if (_bodyType == RigidbodyType2D.Static)
        {
            ClearForces();
            return;
        }

        var transform = Transform;
        var position3 = transform.Position;
        var angle = transform.EulerZ;
        // Turn about the centre of mass: keep the pivot's offset from it fixed in the body's own frame.
        var center = WorldCenterOfMass;
        var pivotFromCenter = Rotate(position3.ToVector2() - center, -angle);

        var startCenter = center;
        var startAngle = angle;
        if (_bodyType == RigidbodyType2D.Kinematic)
        {
            center += _velocity * deltaTime;
            if (!FreezeRotation) angle += _angularVelocity * deltaTime;
        }
        else
        {
            var h = deltaTime / subSteps;
            var acceleration = gravity * GravityScale + _force / _mass;
            var angularAcceleration = FreezeRotation ? 0f : _torque / Inertia * MathUtil.Rad2Deg;
            var linearDamping = 1f / (1f + LinearDrag * h);
            var angularDamping = 1f / (1f + AngularDrag * h);
            if (FreezeRotation) _angularVelocity = 0f;
            for (var i = 0; i < subSteps; i++)
            {
                // Semi-implicit Euler: the new velocity moves the body.
                _velocity = (_velocity + acceleration * h) * linearDamping;
                center += _velocity * h;
                _angularVelocity = (_angularVelocity + angularAcceleration * h) * angularDamping;
                angle += _angularVelocity * h;
            }
            ClearForces();
        }

        if (center == startCenter && angle == startAngle) return;
        if (angle != startAngle) transform.EulerZ = angle;
        var pivot = center + Rotate(pivotFromCenter, angle);
        transform.Position = new Vector3(pivot.X, pivot.Y, position3.Z);
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        var (sin, cos) = MathF.SinCos(degrees * MathUtil.Deg2Rad);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
