using System.Numerics;
using Jitter2.Collision.Shapes;
using Engine.Core;

namespace Engine.Physics;

/// <summary>A capsule along the local Y axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;

    [NotCopied] private Vector3 builtCenter;
    [NotCopied] private float builtRadius, builtHeight;

    internal override Vector3 LocalCenter => Center;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var r = PhysicsMath.Positive(Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        var h = Height * MathF.Abs(scale.Y);
        // The straight part between the caps; a capsule shorter than its caps is a sphere.
        var length = MathF.Max(h - 2f * r, 0f);
        return length <= 1e-4f ? new SphereShape(r) : new CapsuleShape(r, length);
    }

    internal override bool SizeChanged() => builtCenter != Center || builtRadius != Radius || builtHeight != Height;

    internal override void RememberSize()
    {
        builtCenter = Center;
        builtRadius = Radius;
        builtHeight = Height;
    }
}
