/*
 * Carries one ray hit as values fixed at construction, while the body and transform are looked up
 * through the collider on each read.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>The nearest hit of a ray cast.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
    /// <summary>
    /// A default hit has a null collider, so this and Transform throw on it.
    /// </summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Transform Transform => Collider.Transform;
}
