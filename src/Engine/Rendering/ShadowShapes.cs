using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Flat shadow outlines on the ground, worked out on the CPU.</summary>
public static class ShadowShapes
{
    /// <summary>
    /// The outline on the plane y = <paramref name="groundY"/> of an oriented box lit from
    /// <paramref name="sunDirection"/> (pointing from the sun): the convex hull of its eight projected
    /// corners, anticlockwise seen from above. Writes up to 8 points and returns their number.
    /// </summary>
    public static int CastOutline(Matrix4x4 world, Vector3 boundsMin, Vector3 boundsMax, Vector3 sunDirection, float groundY, Span<Vector2> hull)
    {
        Span<Vector2> pts = stackalloc Vector2[8];
        var k = sunDirection.Y < -0.05f ? 1f / -sunDirection.Y : 20f;
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? boundsMin.X : boundsMax.X, (i & 2) == 0 ? boundsMin.Y : boundsMax.Y, (i & 4) == 0 ? boundsMin.Z : boundsMax.Z);
            var w = Vector3.Transform(local, world);
            var h = MathF.Max(0f, w.Y - groundY);
            pts[i] = new Vector2(w.X + sunDirection.X * h * k, w.Z + sunDirection.Z * h * k);
        }
        return ConvexHull(pts, hull);
    }

    /// <summary>Monotone-chain convex hull; the points are sorted in place.</summary>
    public static int ConvexHull(Span<Vector2> pts, Span<Vector2> hull)
    {
        // Insertion sort: at most eight points.
        for (var i = 1; i < pts.Length; i++)
        {
            var v = pts[i];
            var j = i - 1;
            while (j >= 0 && (pts[j].X > v.X || pts[j].X == v.X && pts[j].Y > v.Y)) { pts[j + 1] = pts[j]; j--; }
            pts[j + 1] = v;
        }
        Span<Vector2> tmp = stackalloc Vector2[pts.Length * 2];
        var n = 0;
        for (var i = 0; i < pts.Length; i++)
        {
            while (n >= 2 && Cross(tmp[n - 2], tmp[n - 1], pts[i]) <= 0f) n--;
            tmp[n++] = pts[i];
        }
        for (int i = pts.Length - 2, lower = n + 1; i >= 0; i--)
        {
            while (n >= lower && Cross(tmp[n - 2], tmp[n - 1], pts[i]) <= 0f) n--;
            tmp[n++] = pts[i];
        }
        n = Math.Max(0, n - 1);
        n = Math.Min(n, hull.Length);
        tmp[..n].CopyTo(hull);
        return n;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
