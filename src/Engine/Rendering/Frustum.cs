/*
 * Takes six inward-facing planes from a view-projection matrix and rejects a sphere that lies
 * wholly behind any of them.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>The six planes of a view volume, for culling spheres.</summary>
public struct Frustum
{
    private Vector4 p0, p1, p2, p3, p4, p5;

    /// <summary>Planes of a row-vector view-projection matrix (System.Numerics convention, clip z in −w…w).</summary>
    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        // Clip coordinates are dot products with the columns, so x >= -w becomes dot(c4 + c1,
        // point) >= 0.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            p0 = Norm(c4 + c1), p1 = Norm(c4 - c1),
            p2 = Norm(c4 + c2), p3 = Norm(c4 - c2),
            p4 = Norm(c4 + c3), p5 = Norm(c4 - c3),
        };
    }

    /// <summary>
    /// W is divided too, so Outside gets true distances to compare with the radius.
    /// </summary>
    private static Vector4 Norm(Vector4 p) => p / new Vector3(p.X, p.Y, p.Z).Length();

    private static bool Outside(Vector4 p, Vector3 c, float r) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r;

    /// <summary>
    /// A sphere outside near a corner may still pass, when no single plane rejects it.
    /// </summary>
    public readonly bool Intersects(Vector3 center, float radius) =>
        !(Outside(p0, center, radius) || Outside(p1, center, radius) || Outside(p2, center, radius) ||
          Outside(p3, center, radius) || Outside(p4, center, radius) || Outside(p5, center, radius));
}
