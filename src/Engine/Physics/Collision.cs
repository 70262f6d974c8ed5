using System.Numerics;

namespace Engine;

/// <summary>A contact between two colliders, reported once when it begins.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public float Impulse { get; internal set; }
}
