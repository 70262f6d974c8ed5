using System.Numerics;

namespace Engine;

/// <summary>A simulated body; colliders on its object and children belong to it.</summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1f;
    public bool UseGravity = true;
    public bool IsKinematic;

    /// <summary>Holds the body where it stands (no motion, no forces) while set.</summary>
    public bool Frozen;

    public float LinearDamping = 0.05f;
    public float AngularDamping = 0.05f;

    [NotCopied] private Vector3 velocity;
    [NotCopied] private Vector3 angularVelocity;

    public Vector3 Velocity { get => velocity; set => velocity = value; }
    public Vector3 AngularVelocity { get => angularVelocity; set => angularVelocity = value; }
}
