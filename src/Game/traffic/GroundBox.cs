using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Game.Traffic;

/// <summary>
/// An oriented box in the ground plane (height is ignored): a car, the bus, a stop line or a
/// keep-clear area as the traffic tests path points against it.
/// </summary>
internal struct GroundBox
{
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisZ;
    public float HalfX;
    public float HalfZ;

    /// <summary>The scene object the box was taken from; a stop line counts only while it is shown.</summary>
    public GameObject? Owner;

    public readonly bool Contains(Vector3 p, float growX, float growZ)
    {
        var d = p - Center;
        return MathF.Abs(Vector3.Dot(d, AxisX)) <= HalfX + growX && MathF.Abs(Vector3.Dot(d, AxisZ)) <= HalfZ + growZ;
    }

    /// <summary>Whether a car heading along <paramref name="dir"/> crosses the box rather than running along it.</summary>
    public readonly bool Crossed(Vector3 dir)
    {
        if (MathF.Abs(HalfX - HalfZ) < 0.25f) return true;
        var thin = HalfX < HalfZ ? AxisX : AxisZ;
        return MathF.Abs(Vector3.Dot(dir, thin)) > 0.5f;
    }

    /// <summary>A box turned with <paramref name="t"/> about the vertical (its tilt ignored), centred on <paramref name="center"/>.</summary>
    public static GroundBox Facing(Transform t, Vector3 center, float halfX, float halfZ)
    {
        var fwd = t.Forward;
        fwd.Y = 0f;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        return new GroundBox
        {
            Center = center,
            AxisZ = fwd,
            AxisX = new Vector3(fwd.Z, 0f, -fwd.X),
            HalfX = halfX,
            HalfZ = halfZ,
        };
    }

    /// <summary>A rectangle centred on <paramref name="centre"/>, heading <paramref name="yaw"/> degrees; half sizes across and along.</summary>
    public static GroundBox Heading(Vector3 centre, float yaw, Vector2 halfSize)
    {
        var rad = yaw * MathUtil.Deg2Rad;
        var along = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
        return new GroundBox
        {
            Center = centre,
            AxisZ = along,
            AxisX = new Vector3(along.Z, 0f, -along.X),
            HalfX = MathF.Abs(halfSize.X),
            HalfZ = MathF.Abs(halfSize.Y),
        };
    }

    /// <summary>The ground-plane box of a collider, or of an object with a default size.</summary>
    public static GroundBox Of(GameObject obj, BoxCollider? box, Vector3 defaultHalf)
    {
        var t = obj.Transform;
        var centre = box?.Center ?? Vector3.Zero;
        var half = box is null ? defaultHalf : box.Size / 2f;
        var m = t.WorldMatrix;
        var x = Vector3.TransformNormal(Vector3.UnitX, m);
        var z = Vector3.TransformNormal(Vector3.UnitZ, m);
        var sx = new Vector2(x.X, x.Z).Length();
        var sz = new Vector2(z.X, z.Z).Length();
        return new GroundBox
        {
            Center = t.TransformPoint(centre),
            AxisX = sx > 1e-6f ? new Vector3(x.X, 0f, x.Z) / sx : Vector3.UnitX,
            AxisZ = sz > 1e-6f ? new Vector3(z.X, 0f, z.Z) / sz : Vector3.UnitZ,
            HalfX = MathF.Abs(half.X) * sx,
            HalfZ = MathF.Abs(half.Z) * sz,
            Owner = obj,
        };
    }

    /// <summary>
    /// One box per box collider of <paramref name="obj"/> and its children (shown or not); an
    /// object without any is one box of <paramref name="defaultHalf"/> at its position.
    /// </summary>
    public static void AddVolumes(GameObject obj, List<GroundBox> into, Vector3 defaultHalf)
    {
        var colliders = new List<BoxCollider>();
        obj.GetComponentsInChildren(colliders, includeInactive: true);
        if (colliders.Count == 0) into.Add(Of(obj, null, defaultHalf));
        foreach (var c in colliders) into.Add(Of(c.GameObject, c, defaultHalf));
    }

    /// <summary>
    /// The bounds of the solid box colliders under <paramref name="root"/>, in its own frame:
    /// false (and nothing set) when it has none.
    /// </summary>
    public static bool MeasureSolid(Transform root, out Vector3 centre, out Vector3 halfExtents)
    {
        var boxes = new List<BoxCollider>();
        root.GameObject.GetComponentsInChildren(boxes, includeInactive: true);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var b in boxes)
        {
            if (b.IsTrigger) continue;
            var h = b.Size / 2f;
            for (var corner = 0; corner < 8; corner++)
            {
                var local = b.Center + new Vector3((corner & 1) == 0 ? -h.X : h.X, (corner & 2) == 0 ? -h.Y : h.Y, (corner & 4) == 0 ? -h.Z : h.Z);
                var inRoot = root.InverseTransformPoint(b.Transform.TransformPoint(local));
                min = Vector3.Min(min, inRoot);
                max = Vector3.Max(max, inRoot);
            }
        }
        centre = (min + max) / 2f;
        halfExtents = (max - min) / 2f;
        return min.X <= max.X;
    }

    /// <summary>Squared distance in the ground plane.</summary>
    public static float FlatDistance2(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
