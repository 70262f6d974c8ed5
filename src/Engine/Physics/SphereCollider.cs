/*
 * Supplies the physics sphere for a body and keeps the centre and radius last recorded, so
 * SizeChanged can report later edits.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Engine.Core;

namespace Engine.Physics;

public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;

    [NotCopied] private Vector3 builtCenter;
    [NotCopied] private float builtRadius;

    internal override Vector3 LocalCenter => Center;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        // A sphere cannot stretch per axis, so the largest absolute scale wins: radius 0.5 at
        // scale (1, -3, 2) gives 1.5.
        var s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return new SphereShape(PhysicsMath.Positive(Radius * s));
    }

    internal override bool SizeChanged() => builtCenter != Center || builtRadius != Radius;

    internal override void RememberSize()
    {
        builtCenter = Center;
        builtRadius = Radius;
    }
}
