using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>One merged piece of static geometry: one material, one cell of the ground, in world space.</summary>
public sealed record StaticBatch(Material Material, Mesh Mesh, Vector3 Center, float Radius);

/// <summary>
/// Merges static renderers by material and by square cell of the ground, in world space, so that the
/// city costs a few dozen draw calls and whole cells drop out past the far clip. No batch exceeds
/// the 65,535 vertices that 16-bit indices can address.
/// </summary>
public static class StaticBatcher
{
    public const float CellSize = 64f;
    public const int MaxVertices = ushort.MaxValue;

    public static List<StaticBatch> Build(IReadOnlyList<MeshRenderer> renderers, float cellSize = CellSize)
    {
        var groups = new Dictionary<(Material, int, int), List<MeshBuilder>>();
        foreach (var r in renderers)
        {
            if (r.Mesh is not { } mesh || r.Material is not { } material || mesh.Vertices.Length == 0) continue;
            var world = r.Transform.WorldMatrix;
            var c = Vector3.Transform(mesh.BoundsCenter, world);
            var key = (material, (int)MathF.Floor(c.X / cellSize), (int)MathF.Floor(c.Z / cellSize));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshBuilder> { new() };
            if (mesh.Vertices.Length > MaxVertices) throw new InvalidOperationException($"mesh '{mesh.Name}' has more than {MaxVertices} vertices");
            if (list[^1].VertexCount + mesh.Vertices.Length > MaxVertices) list.Add(new MeshBuilder());
            list[^1].Append(mesh, world);
        }
        var batches = new List<StaticBatch>();
        foreach (var ((material, _, _), list) in groups)
            foreach (var b in list)
            {
                if (b.IsEmpty) continue;
                var mesh = b.Build("batch " + material.Name);
                var center = mesh.BoundsCenter;
                batches.Add(new StaticBatch(material, mesh, center, (mesh.BoundsMax - center).Length()));
            }
        return batches;
    }
}
