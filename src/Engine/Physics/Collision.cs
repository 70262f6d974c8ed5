using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A contact between two colliders, reported once when it begins. The engine reuses one
/// instance for every report: read it inside the callback, do not keep it.
/// </summary>
public sealed class Collision
{
    internal Collision()
    {
    }

    /// <summary>A contact made by hand, for <see cref="PhysicsEvents.CollisionEnter"/>.</summary>
    public Collision(Collider collider, Vector3 normal, float impulse, Vector3 point = default, Vector3 relativeVelocity = default)
    {
        Collider = collider;
        Normal = normal;
        Impulse = impulse;
        Point = point;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>World point of the first contact.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Unit normal pointing from the other collider towards the receiver.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Total normal impulse of the contact over its first step, in N·s.</summary>
    public float Impulse { get; internal set; }

    /// <summary>Velocity of the receiver relative to the other body as the contact began.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
