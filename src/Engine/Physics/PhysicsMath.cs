using System.Numerics;

namespace Engine.Physics;

internal static class PhysicsMath
{
    private const float MinSize = 1e-3f;

    public static float Positive(float v) => float.IsFinite(v) && v > MinSize ? v : MinSize;

    public static Vector3 Positive(Vector3 v) => new(Positive(v.X), Positive(v.Y), Positive(v.Z));

    /// <summary>Lengths of the world matrix's axes: the object's scale as seen in the world.</summary>
    public static Vector3 LossyScale(in Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        new Vector3(m.M21, m.M22, m.M23).Length(),
        new Vector3(m.M31, m.M32, m.M33).Length());
}
