using System.Numerics;
using Jitter2.Collision.Shapes;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Base of every collider. A trigger reports overlaps and gives no collision response.
/// The collider belongs to the nearest enabled <see cref="Rigidbody"/> on its object or a parent;
/// without one it is static. Size changes are picked up at the next physics step; moving a child
/// collider relative to its body needs a disable and enable to take effect.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger;

    [NotCopied] internal ColliderShape? Shape;
    [NotCopied] internal Rigidbody? Body;
    [NotCopied] internal Jitter2.Dynamics.RigidBody? StaticBody;
    // Kept while the collider is out of the world, so that switching it off and on again
    // (a trigger that comes and goes, say) reuses its shape and static body instead of allocating.
    [NotCopied] internal ColliderShape? SpareShape;
    [NotCopied] internal Jitter2.Dynamics.RigidBody? SpareStatic;
    [NotCopied] internal int Id;
    [NotCopied] internal bool Dirty;
    [NotCopied] internal int PairCount;
    [NotCopied] internal int BuiltVersion;
    [NotCopied] internal int ListIndex = -1;
    [NotCopied] internal int TriggerIndex = -1;
    [NotCopied] private bool builtTrigger;
    [NotCopied] private Vector3 builtScale;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body;

    /// <summary>True while the collider takes part in the simulation.</summary>
    public bool IsInWorld => Shape is not null;

    /// <summary>World-space bounds as the physics world last saw them.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Shape is null) return (Transform.Position, Transform.Position);
            var b = Shape.WorldBoundingBox;
            return (b.Min, b.Max);
        }
    }

    /// <summary>The offset of the shape's centre in the object's own space.</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>Makes the primitive in the object's own frame, sizes already multiplied by the scale.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    /// <summary>True when the public size fields differ from what the shape was built with.</summary>
    internal abstract bool SizeChanged();

    internal abstract void RememberSize();

    internal void RememberBuild(Vector3 scale)
    {
        builtTrigger = IsTrigger;
        builtScale = scale;
        BuiltVersion = Transform.Version;
        RememberSize();
    }

    internal bool NeedsRebuild() => builtTrigger != IsTrigger || SizeChanged();

    internal bool ScaleChanged(Vector3 scale) => Vector3.DistanceSquared(scale, builtScale) > 1e-8f;

    protected override void OnEnable() => Runtime.Physics.MarkDirty(this);
    protected override void OnDisable() => Runtime.Physics.MarkDirty(this);
    protected override void OnTransformParentChanged()
    {
        if (GameObject.Runtime is { } rt) rt.Physics.MarkDirty(this);
    }

    protected override void OnDestroy()
    {
        if (GameObject.Runtime is { } rt) rt.Physics.MarkDirty(this);
    }
}
