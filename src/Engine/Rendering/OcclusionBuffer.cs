using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A small depth picture of the solid boxes near the camera (a city's building walls), drawn on the
/// CPU each frame, against which the renderer tests what lies behind them: a batch whose box is
/// behind an occluder at every texel it covers is not drawn. In a street the near walls fill the
/// sides of the view, and the blocks behind them were a good part of every frame's draw calls.
/// Texels are sampled at their centres, as a rasteriser does; occluders are shrunk by
/// <see cref="Margin"/> so that what shows in a gap between two walls is not lost to that.
/// </summary>
public sealed class OcclusionBuffer
{
    public const int Width = 192;
    public const int Height = 108;

    /// <summary>Metres taken off each side and the top of an occluder before it is drawn.</summary>
    public const float Margin = 0.3f;

    // 1 / view distance (clip w) of the nearest occluder at each texel; 0 where there is none.
    private readonly float[] inverseDepth = new float[Width * Height];
    private readonly Vector4[] clip = new Vector4[8];
    private readonly Vector4[] scratch = new Vector4[4];
    private Matrix4x4 viewProjection;
    private Vector3 eye;
    private float near;

    /// <summary>Occluders drawn since <see cref="Begin"/>.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Starts a frame's picture for a row-vector view-projection matrix (System.Numerics
    /// convention, as <see cref="Frustum.FromViewProjection"/>) whose clip w is the distance along
    /// the view, seen from <paramref name="eyePosition"/>, with its near clip distance.
    /// </summary>
    public void Begin(Matrix4x4 viewProj, Vector3 eyePosition, float nearClip)
    {
        viewProjection = viewProj;
        eye = eyePosition;
        near = MathF.Max(1e-3f, nearClip);
        Array.Clear(inverseDepth);
        Count = 0;
    }

    // The two triangles of each face of a box, as corner indices (bit 0: +x, bit 1: +y, bit 2: +z):
    // -x, +x, -y, +y, -z, +z.
    private static readonly byte[] Faces =
    [
        0, 2, 6, 0, 6, 4, 1, 5, 7, 1, 7, 3,
        0, 4, 5, 0, 5, 1, 2, 3, 7, 2, 7, 6,
        0, 1, 3, 0, 3, 2, 4, 6, 7, 4, 7, 5,
    ];

    /// <summary>
    /// Draws a solid box of <paramref name="size"/> centred on the origin of <paramref name="world"/>,
    /// less the margin at its sides and top (its bottom is on the ground, where nothing shows). Only
    /// the faces towards the eye are drawn: they are the nearest; a box round the eye is left out.
    /// </summary>
    public void AddBox(Matrix4x4 world, Vector3 size)
    {
        var h = new Vector3(size.X * 0.5f - Margin, size.Y * 0.5f, size.Z * 0.5f - Margin);
        if (h.X <= 0f || h.Z <= 0f || size.Y <= Margin || !Matrix4x4.Invert(world, out var toLocal)) return;
        var lowY = -h.Y;
        var highY = h.Y - Margin;
        var e = Vector3.Transform(eye, toLocal);
        var inside = e.X > -h.X && e.X < h.X && e.Y > lowY && e.Y < highY && e.Z > -h.Z && e.Z < h.Z;
        if (inside) return;
        var toClip = world * viewProjection;
        for (var i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? lowY : highY, (i & 4) == 0 ? -h.Z : h.Z);
            clip[i] = Vector4.Transform(new Vector4(p, 1f), toClip);
        }
        Face(0, e.X < -h.X);
        Face(1, e.X > h.X);
        Face(2, e.Y < lowY);
        Face(3, e.Y > highY);
        Face(4, e.Z < -h.Z);
        Face(5, e.Z > h.Z);
        Count++;
    }

    private void Face(int face, bool towardsEye)
    {
        if (!towardsEye) return;
        var f = face * 6;
        Triangle(clip[Faces[f]], clip[Faces[f + 1]], clip[Faces[f + 2]]);
        Triangle(clip[Faces[f + 3]], clip[Faces[f + 4]], clip[Faces[f + 5]]);
    }

    /// <summary>
    /// True when the world-space box from <paramref name="min"/> to <paramref name="max"/> lies
    /// behind drawn occluders at every texel it covers. A box reaching the near clip, or with no
    /// texel inside the picture, is never hidden: the frustum decides about it.
    /// </summary>
    public bool Hides(Vector3 min, Vector3 max)
    {
        if (Count == 0) return false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, nearest = float.MaxValue;
        for (var i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var c = Vector4.Transform(new Vector4(p, 1f), viewProjection);
            if (c.W < near) return false;
            var (sx, sy) = ToTexels(c);
            x0 = MathF.Min(x0, sx);
            x1 = MathF.Max(x1, sx);
            y0 = MathF.Min(y0, sy);
            y1 = MathF.Max(y1, sy);
            nearest = MathF.Min(nearest, c.W);
        }
        // Every texel the box's outline touches.
        var tx0 = Math.Max(0, (int)MathF.Floor(x0));
        var tx1 = Math.Min(Width - 1, (int)MathF.Floor(x1));
        var ty0 = Math.Max(0, (int)MathF.Floor(y0));
        var ty1 = Math.Min(Height - 1, (int)MathF.Floor(y1));
        if (tx0 > tx1 || ty0 > ty1) return false;
        // Hidden where an occluder is nearer than the box's nearest corner.
        var limit = 1f / nearest;
        for (var y = ty0; y <= ty1; y++)
        {
            var row = y * Width;
            for (var x = tx0; x <= tx1; x++)
                if (!(inverseDepth[row + x] > limit)) return false;
        }
        return true;
    }

    private static (float X, float Y) ToTexels(Vector4 c)
    {
        var inv = 1f / c.W;
        return ((c.X * inv * 0.5f + 0.5f) * Width, (0.5f - c.Y * inv * 0.5f) * Height);
    }

    /// <summary>One triangle in clip space, cut at the near clip, then filled.</summary>
    private void Triangle(Vector4 a, Vector4 b, Vector4 c)
    {
        if (a.W >= near && b.W >= near && c.W >= near)
        {
            Fill(a, b, c);
            return;
        }
        if (a.W < near && b.W < near && c.W < near) return;
        ReadOnlySpan<Vector4> poly = [a, b, c];
        var n = 0;
        for (var i = 0; i < 3; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % 3];
            var pIn = p.W >= near;
            var qIn = q.W >= near;
            if (pIn) scratch[n++] = p;
            if (pIn != qIn) scratch[n++] = Vector4.Lerp(p, q, (near - p.W) / (q.W - p.W));
        }
        for (var i = 1; i + 1 < n; i++) Fill(scratch[0], scratch[i], scratch[i + 1]);
    }

    /// <summary>Fills the texels whose centres the triangle covers, keeping the nearest occluder.</summary>
    private void Fill(Vector4 a, Vector4 b, Vector4 c)
    {
        var (ax, ay) = ToTexels(a);
        var (bx, by) = ToTexels(b);
        var (cx, cy) = ToTexels(c);
        var area = (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);
        if (MathF.Abs(area) < 1e-6f) return;
        var ia = 1f / a.W;
        var ib = 1f / b.W;
        var ic = 1f / c.W;
        if (area < 0f)
        {
            (bx, by, cx, cy) = (cx, cy, bx, by);
            (ib, ic) = (ic, ib);
            area = -area;
        }
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(ax, MathF.Min(bx, cx))));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(ax, MathF.Max(bx, cx))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(ay, MathF.Min(by, cy))));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(ay, MathF.Max(by, cy))));
        if (x0 > x1 || y0 > y1) return;
        // Edge functions and 1/w (linear across the screen) at the first texel centre, and their
        // steps along a row and down a column.
        float E0(float px, float py) => (cx - bx) * (py - by) - (cy - by) * (px - bx);
        float E1(float px, float py) => (ax - cx) * (py - cy) - (ay - cy) * (px - cx);
        float E2(float px, float py) => (bx - ax) * (py - ay) - (by - ay) * (px - ax);
        var sx = x0 + 0.5f;
        var sy = y0 + 0.5f;
        float r0 = E0(sx, sy), r1 = E1(sx, sy), r2 = E2(sx, sy);
        float dx0 = -(cy - by), dx1 = -(ay - cy), dx2 = -(by - ay);
        float dy0 = cx - bx, dy1 = ax - cx, dy2 = bx - ax;
        var inv = 1f / area;
        // 1/w at the first texel centre of a row, and its step along the row.
        var dd = (dx0 * ia + dx1 * ib + dx2 * ic) * inv;
        for (var y = y0; y <= y1; y++, r0 += dy0, r1 += dy1, r2 += dy2)
        {
            // The texels of this row inside all three edges, found from the edges themselves.
            int lo = x0, hi = x1;
            if (!Span(r0, dx0, x0, ref lo, ref hi) || !Span(r1, dx1, x0, ref lo, ref hi) || !Span(r2, dx2, x0, ref lo, ref hi)) continue;
            var k = lo - x0;
            var d = (((r0 + dx0 * k) * ia) + ((r1 + dx1 * k) * ib) + ((r2 + dx2 * k) * ic)) * inv;
            var row = y * Width;
            for (var x = lo; x <= hi; x++, d += dd)
                if (d > inverseDepth[row + x]) inverseDepth[row + x] = d;
        }
    }

    /// <summary>
    /// Narrows <paramref name="lo"/>..<paramref name="hi"/> to the texels where an edge function,
    /// <paramref name="w"/> at texel <paramref name="first"/> and growing by <paramref name="step"/>
    /// a texel, is not negative; false when nothing is left.
    /// </summary>
    private static bool Span(float w, float step, int first, ref int lo, ref int hi)
    {
        if (step != 0f)
        {
            var t = Math.Clamp(-w / step, -1e6f, 1e6f);
            if (step > 0f) lo = Math.Max(lo, first + (int)MathF.Ceiling(t));
            else hi = Math.Min(hi, first + (int)MathF.Floor(t));
        }
        else if (w < 0f) return false;
        return lo <= hi;
    }
}
