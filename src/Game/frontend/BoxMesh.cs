/*
 * Builds one cube mesh in code and hands it to coloured box objects. Build runs at the first read
 * of Unit, and the result is kept in a static field, so boxes made by Add share that one mesh and
 * differ only in transform and material. Changing the mesh's data therefore changes them all.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A unit box mesh (centred, 1 m sides) for the showroom's stand-in models and floor.</summary>
public static class BoxMesh
{
    private static Mesh? unit;

    public static Mesh Unit => unit ??= Build();

    private static Mesh Build()
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var idx = new List<ushort>();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // The helper axis must not be parallel to the normal, or the cross product would be
            // zero and the face would collapse; hence X for the top and bottom, Y for the sides.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var b = (ushort)verts.Count;
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                // For normal +X, u is Y and v is Z, so corner (-1, 1) becomes (0.5, -0.5, 0.5).
                verts.Add((n + u * su + v * sv) * 0.5f);
                normals.Add(n);
                uvs.Add(new Vector2((su + 1) / 2, (sv + 1) / 2));
            }
            // Corners are not shared between faces, as each needs its own normal: the second face
            // starts at b = 4 and adds 4, 5, 6 and 4, 6, 7.
            idx.AddRange([b, (ushort)(b + 1), (ushort)(b + 2), b, (ushort)(b + 2), (ushort)(b + 3)]);
        }
        return new Mesh
        {
            Name = "box",
            Vertices = verts.ToArray(),
            Normals = normals.ToArray(),
            UVs = uvs.ToArray(),
            Indices = idx.ToArray(),
            BoundsMin = new Vector3(-0.5f),
            BoundsMax = new Vector3(0.5f),
        };
    }

    /// <summary>A child box of the given size, centre and colour.</summary>
    public static GameObject Add(Transform parent, string name, Vector3 centre, Vector3 size, Color color, float emission = 0f)
    {
        var go = new GameObject(name, null, parent);
        go.Transform.LocalPosition = centre;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Unit;
        r.Material = new Material { Name = name, Color = color, Emission = emission };
        return go;
    }
}
