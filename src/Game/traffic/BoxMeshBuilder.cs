/*
 * Collects boxes through Add into parallel vertex lists and copies them into one Mesh in Build.
 * Each box adds 24 vertices and 36 indices. Build does not clear the lists, so boxes added later
 * join the earlier ones in the next mesh.
 */
using System.Numerics;
using Engine;

namespace Game.Traffic;

/// <summary>Merges axis-aligned boxes into one flat-shaded mesh with a colour per box (multiplied with the material's).</summary>
internal sealed class BoxMeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    /// <summary>
    /// Indices are 16-bit, so one builder holds at most 2730 boxes (65520 vertices).
    /// </summary>
    private readonly List<ushort> indices = new();
    private readonly List<Color> colors = new();

    private static readonly Vector3[] FaceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    public void Add(Vector3 center, Vector3 half) => Add(center, half, Color.White);

    /// <summary>
    /// Takes half extents, not full sizes. Faces share no vertices, which keeps each normal flat.
    /// </summary>
    public void Add(Vector3 center, Vector3 half, Color color)
    {
        foreach (var n in FaceNormals)
        {
            // Two axes spanning the face, ordered so the triangles wind counter-clockwise seen from outside.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var start = (ushort)vertices.Count;
            for (var i = 0; i < 4; i++)
            {
                // The corners run (-,-), (+,-), (+,+), (-,+) around the face.
                var su = i is 1 or 2 ? 1f : -1f;
                var sv = i >= 2 ? 1f : -1f;
                // For the +X face, corner 0 is center + (1, -1, -1) * half.
                vertices.Add(center + (n + u * su + v * sv) * half);
                normals.Add(n);
                colors.Add(color);
                uvs.Add(new Vector2((su + 1f) / 2f, (sv + 1f) / 2f));
            }
            // Two triangles, 0-1-2 and 0-2-3, share the diagonal.
            indices.Add(start);
            indices.Add((ushort)(start + 1));
            indices.Add((ushort)(start + 2));
            indices.Add(start);
            indices.Add((ushort)(start + 2));
            indices.Add((ushort)(start + 3));
        }
    }

    public Mesh Build(string name)
    {
        // Starts inverted so the first vertex replaces both; with no boxes the bounds stay that
        // way.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in vertices)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Mesh
        {
            Name = name,
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            UVs = uvs.ToArray(),
            Colors = colors.ToArray(),
            Indices = indices.ToArray(),
            BoundsMin = min,
            BoundsMax = max,
        };
    }
}
