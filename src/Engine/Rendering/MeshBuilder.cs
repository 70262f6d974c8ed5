using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Collects triangles for a procedural mesh: boxes, quads, cylinders, copies of other meshes.
/// Texture coordinates are in metres unless a scale is given, so tiling textures keep their size.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<ushort> indices = new();

    public int VertexCount => vertices.Count;
    public bool IsEmpty => indices.Count == 0;

    /// <summary>Colour written with the following vertices (the material colour multiplies it).</summary>
    public Color Tint { get; set; } = Color.White;

    public void Clear()
    {
        vertices.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        indices.Clear();
    }

    private ushort Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        if (vertices.Count >= ushort.MaxValue) throw new InvalidOperationException("mesh has more than 65,535 vertices; split it");
        vertices.Add(p);
        normals.Add(n);
        uvs.Add(uv);
        colors.Add(Tint);
        return (ushort)(vertices.Count - 1);
    }

    /// <summary>A quad a-b-c-d, counter-clockwise when seen from the side its normal points to.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvC)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, d - a));
        var i0 = Vertex(a, n, uvA);
        var i1 = Vertex(b, n, new Vector2(uvC.X, uvA.Y));
        var i2 = Vertex(c, n, uvC);
        var i3 = Vertex(d, n, new Vector2(uvA.X, uvC.Y));
        indices.Add(i0); indices.Add(i1); indices.Add(i2);
        indices.Add(i0); indices.Add(i2); indices.Add(i3);
    }

    /// <summary>A quad with its own texture coordinate at each corner.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, d - a));
        var i0 = Vertex(a, n, uvA);
        var i1 = Vertex(b, n, uvB);
        var i2 = Vertex(c, n, uvC);
        var i3 = Vertex(d, n, uvD);
        indices.Add(i0); indices.Add(i1); indices.Add(i2);
        indices.Add(i0); indices.Add(i2); indices.Add(i3);
    }

    /// <summary>A triangle textured from above: texture coordinates are x and z times <paramref name="uvScale"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, float uvScale = 1f)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        indices.Add(Vertex(a, n, new Vector2(a.X, a.Z) * uvScale));
        indices.Add(Vertex(b, n, new Vector2(b.X, b.Z) * uvScale));
        indices.Add(Vertex(c, n, new Vector2(c.X, c.Z) * uvScale));
    }

    /// <summary>A flat rectangle on the ground (facing up) from <paramref name="min"/> to <paramref name="max"/> in x/z.</summary>
    public void Ground(Vector2 min, Vector2 max, float y, float uvScale = 1f)
    {
        // Texture coordinates follow x and z, so tiles keep their size and shape on long strips.
        Quad(new Vector3(min.X, y, min.Y), new Vector3(min.X, y, max.Y), new Vector3(max.X, y, max.Y), new Vector3(max.X, y, min.Y),
            new Vector2(min.X, min.Y) * uvScale, new Vector2(min.X, max.Y) * uvScale, new Vector2(max.X, max.Y) * uvScale, new Vector2(max.X, min.Y) * uvScale);
    }

    /// <summary>
    /// An oriented box. Side faces map u along the face and v up, in metres times <paramref name="uvScale"/>;
    /// <paramref name="faces"/> can leave out the bottom (and others) that nobody sees.
    /// </summary>
    public void Box(Vector3 center, Vector3 size, Quaternion rotation, float uvScale = 1f, BoxFaces faces = BoxFaces.AllButBottom)
    {
        var h = size * 0.5f;
        var ax = Vector3.Transform(new Vector3(h.X, 0, 0), rotation);
        var ay = Vector3.Transform(new Vector3(0, h.Y, 0), rotation);
        var az = Vector3.Transform(new Vector3(0, 0, h.Z), rotation);
        Vector3 P(float x, float y, float z) => center + ax * x + ay * y + az * z;
        var sx = size.X * uvScale;
        var sy = size.Y * uvScale;
        var sz = size.Z * uvScale;
        if ((faces & BoxFaces.Front) != 0) Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), new Vector2(0, sy), new Vector2(sx, 0));
        if ((faces & BoxFaces.Back) != 0) Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), new Vector2(0, sy), new Vector2(sx, 0));
        if ((faces & BoxFaces.Right) != 0) Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), new Vector2(0, sy), new Vector2(sz, 0));
        if ((faces & BoxFaces.Left) != 0) Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), new Vector2(0, sy), new Vector2(sz, 0));
        if ((faces & BoxFaces.Top) != 0) Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), new Vector2(0, 0), new Vector2(sx, sz));
        if ((faces & BoxFaces.Bottom) != 0) Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), new Vector2(0, 0), new Vector2(sx, sz));
    }

    public void Box(Vector3 center, Vector3 size, float uvScale = 1f, BoxFaces faces = BoxFaces.AllButBottom) =>
        Box(center, size, Quaternion.Identity, uvScale, faces);

    /// <summary>A cylinder along <paramref name="axis"/> (unit) with caps.</summary>
    public void Cylinder(Vector3 center, Vector3 axis, float radius, float length, int segments = 12, bool caps = true)
    {
        var a = Vector3.Normalize(axis);
        var t = MathF.Abs(a.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, a)) : Vector3.UnitX;
        var b = Vector3.Cross(a, t);
        var h = a * (length * 0.5f);
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            var r0 = (t * MathF.Cos(a0) + b * MathF.Sin(a0)) * radius;
            var r1 = (t * MathF.Cos(a1) + b * MathF.Sin(a1)) * radius;
            var n0 = Vector3.Normalize(r0);
            var n1 = Vector3.Normalize(r1);
            var i0 = Vertex(center - h + r0, n0, new Vector2(i / (float)segments, 0));
            var i1 = Vertex(center - h + r1, n1, new Vector2((i + 1) / (float)segments, 0));
            var i2 = Vertex(center + h + r1, n1, new Vector2((i + 1) / (float)segments, 1));
            var i3 = Vertex(center + h + r0, n0, new Vector2(i / (float)segments, 1));
            indices.Add(i0); indices.Add(i1); indices.Add(i2);
            indices.Add(i0); indices.Add(i2); indices.Add(i3);
            if (!caps) continue;
            var c0 = Vertex(center + h, a, new Vector2(0.5f, 0.5f));
            var c1 = Vertex(center + h + r0, a, new Vector2(0.5f, 0.5f));
            var c2 = Vertex(center + h + r1, a, new Vector2(0.5f, 0.5f));
            indices.Add(c0); indices.Add(c1); indices.Add(c2);
            var d0 = Vertex(center - h, -a, new Vector2(0.5f, 0.5f));
            var d1 = Vertex(center - h + r0, -a, new Vector2(0.5f, 0.5f));
            var d2 = Vertex(center - h + r1, -a, new Vector2(0.5f, 0.5f));
            indices.Add(d0); indices.Add(d2); indices.Add(d1);
        }
    }

    /// <summary>A low-poly ball of <paramref name="rings"/> from pole to pole and <paramref name="segments"/> round, for tree crowns and heads.</summary>
    public void Ball(Vector3 center, Vector3 radii, int rings = 6, int segments = 8)
    {
        var start = (ushort)vertices.Count;
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var th = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                Vertex(center + n * radii, Vector3.Normalize(n / radii), new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                var i0 = (ushort)(start + r * (segments + 1) + s);
                var i1 = (ushort)(i0 + segments + 1);
                // The rings at the poles are points: their quads are single triangles.
                if (r > 0) { indices.Add(i0); indices.Add((ushort)(i0 + 1)); indices.Add(i1); }
                if (r < rings - 1) { indices.Add((ushort)(i0 + 1)); indices.Add((ushort)(i1 + 1)); indices.Add(i1); }
            }
    }

    /// <summary>Appends another mesh moved by <paramref name="transform"/>; its vertex colours are kept and tinted.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        if (vertices.Count + mesh.Vertices.Length > ushort.MaxValue) throw new InvalidOperationException("mesh has more than 65,535 vertices; split it");
        var start = vertices.Count;
        var k = tint ?? Color.White;
        if (transform.IsIdentity && tint is null && mesh.Normals.Length == mesh.Vertices.Length && mesh.UVs.Length == mesh.Vertices.Length &&
            mesh.Colors is { } same && same.Length == mesh.Vertices.Length)
        {
            // Already in place (the city's merged geometry): copied as it is.
            vertices.AddRange(mesh.Vertices);
            normals.AddRange(mesh.Normals);
            uvs.AddRange(mesh.UVs);
            colors.AddRange(same);
            foreach (var idx in mesh.Indices) indices.Add((ushort)(idx + start));
            return;
        }
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            vertices.Add(Vector3.Transform(mesh.Vertices[i], transform));
            normals.Add(i < mesh.Normals.Length ? Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], transform)) : Vector3.UnitY);
            uvs.Add(i < mesh.UVs.Length ? mesh.UVs[i] : Vector2.Zero);
            var c = mesh.Colors is { } cs && i < cs.Length ? cs[i] : Color.White;
            colors.Add(new Color(c.R * k.R, c.G * k.G, c.B * k.B, c.A * k.A));
        }
        foreach (var idx in mesh.Indices) indices.Add((ushort)(idx + start));
    }

    // What has been collected so far, for an upload straight from here (no copy in between).
    internal ReadOnlySpan<Vector3> Vertices => CollectionsMarshal.AsSpan(vertices);
    internal ReadOnlySpan<Vector3> Normals => CollectionsMarshal.AsSpan(normals);
    internal ReadOnlySpan<Vector2> UVs => CollectionsMarshal.AsSpan(uvs);
    internal ReadOnlySpan<Color> Colors => CollectionsMarshal.AsSpan(colors);
    internal ReadOnlySpan<ushort> Indices => CollectionsMarshal.AsSpan(indices);

    public Mesh Build(string name = "mesh")
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            UVs = uvs.ToArray(),
            Colors = colors.ToArray(),
            Indices = indices.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}

[Flags]
public enum BoxFaces
{
    Front = 1,
    Back = 2,
    Left = 4,
    Right = 8,
    Top = 16,
    Bottom = 32,
    Sides = Front | Back | Left | Right,
    AllButBottom = Sides | Top,
    All = AllButBottom | Bottom,
}
