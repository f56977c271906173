namespace Quadrille.Engine.Physics;

/// <summary>How the physics world treats a body.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, forces and its velocity.</summary>
    Dynamic,

    /// <summary>Moved only by the velocity it is given; gravity and forces do not touch it.</summary>
    Kinematic,

    /// <summary>Never moved by the physics world; its velocities are always zero.</summary>
    Static,
}

public enum ForceMode2D
{
    /// <summary>A force in newtons, acting over the whole of the next physics step.</summary>
    Force,

    /// <summary>An instant change of momentum (newton-seconds), seen in the velocity at once.</summary>
    Impulse,
}
