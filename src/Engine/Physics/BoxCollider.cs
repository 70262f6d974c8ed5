/*
 * Builds a box from Size times the world scale, each side at least 0.001, and compares Center and
 * Size with remembered copies so that an edit leads to a rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Engine.Core;

namespace Engine.Physics;

public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    [NotCopied] private Vector3 builtCenter, builtSize;

    internal override Vector3 LocalCenter => Center;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) =>
        new BoxShape(PhysicsMath.Positive(Vector3.Abs(Size * scale)));

    internal override bool SizeChanged() => builtCenter != Center || builtSize != Size;

    internal override void RememberSize()
    {
        builtCenter = Center;
        builtSize = Size;
    }
}
