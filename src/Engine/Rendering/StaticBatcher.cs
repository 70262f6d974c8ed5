using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// One merged piece of static geometry: one material, one cell of the ground, in world space. It is
/// drawn while the camera's distance from <see cref="LodCenter"/> (the middle of what the cell
/// holds, on the ground) is at least <see cref="From"/> and below <see cref="To"/>.
/// </summary>
public sealed record StaticBatch(Material Material, Mesh Mesh, Vector3 Center, float Radius, Vector2 LodCenter, float From, float To)
{
    public StaticBatch(Material material, Mesh mesh, Vector3 center, float radius)
        : this(material, mesh, center, radius, new Vector2(center.X, center.Z), 0f, float.PositiveInfinity) { }
}

/// <summary>
/// Merges static renderers by material and by square cell of the ground, in world space, so that the
/// city costs a few dozen draw calls and whole cells drop out past the far clip. No batch exceeds
/// the 65,535 vertices that 16-bit indices can address. A cell whose renderers have far or cull
/// distances gets one version for each stretch between those distances, measured from the cell's
/// middle, with whatever is drawn there: a renderer's mesh nearer than its far distance, its far
/// mesh from there on, neither past its cull distance (what has neither distance is in every
/// version). So the swaps cost no draw call, only the memory of what the versions hold. Where a
/// material has few vertices over a region of <see cref="RegionCells"/>² cells (glow strips,
/// pavement, facades), and none of them swaps, its cells there go in one batch: a draw call costs
/// a software renderer more than a few hundred vertices do.
/// </summary>
public static class StaticBatcher
{
    public const float CellSize = 64f;
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>Cells a side of a region whose sparse cells of a material are merged.</summary>
    public const int RegionCells = 3;

    /// <summary>Vertices of a material over a region up to which its cells there are merged.</summary>
    public const int SparseVertices = 8000;

    private sealed class Group
    {
        public readonly List<(MeshRenderer Renderer, Matrix4x4 World)> Members = new();
        public Vector3 Min = new(float.MaxValue), Max = new(float.MinValue);

        /// <summary>The finite far and cull distances of the members: where the cell's versions swap.</summary>
        public readonly SortedSet<float> Swaps = new();
    }

    /// <summary>The batches as meshes of their own.</summary>
    public static List<StaticBatch> Build(IReadOnlyList<MeshRenderer> renderers, float cellSize = CellSize)
    {
        var batches = new List<StaticBatch>();
        Build(renderers, new MeshBuilder(), (material, b, lod, from, to) =>
        {
            var mesh = b.Build("batch " + material.Name);
            var center = mesh.BoundsCenter;
            batches.Add(new StaticBatch(material, mesh, center, (mesh.BoundsMax - center).Length(), lod, from, to));
        }, cellSize);
        return batches;
    }

    /// <summary>What a batch holds as it is handed out: the builder is reused for the next one.</summary>
    public delegate void BatchReady(Material material, MeshBuilder geometry, Vector2 lodCenter, float from, float to);

    /// <summary>
    /// Hands each batch out as it is filled, in one builder that is cleared for the next: the
    /// renderer uploads from it, so building the city's batches leaves no copies behind.
    /// </summary>
    public static void Build(IReadOnlyList<MeshRenderer> renderers, MeshBuilder scratch, BatchReady ready, float cellSize = CellSize)
    {
        var groups = new Dictionary<(Material, int, int), Group>();
        foreach (var r in renderers)
        {
            if (r.Material is not { } material) continue;
            var placed = Near(r) ?? Far(r);
            if (placed is null) continue;
            var world = r.Transform.WorldMatrix;
            var c = Vector3.Transform(placed.BoundsCenter, world);
            var key = (material, (int)MathF.Floor(c.X / cellSize), (int)MathF.Floor(c.Z / cellSize));
            if (!groups.TryGetValue(key, out var group)) groups[key] = group = new Group();
            group.Members.Add((r, world));
            group.Min = Vector3.Min(group.Min, c);
            group.Max = Vector3.Max(group.Max, c);
            if (float.IsFinite(r.FarDistance)) group.Swaps.Add(r.FarDistance);
            if (float.IsFinite(r.CullDistance)) group.Swaps.Add(r.CullDistance);
        }
        foreach (var (material, group) in MergeSparse(groups))
        {
            var mid = (group.Min + group.Max) * 0.5f;
            var lod = new Vector2(mid.X, mid.Z);
            var from = 0f;
            foreach (var to in group.Swaps)
            {
                if (to <= from) continue;
                Emit(material, group, lod, from, to, scratch, ready);
                from = to;
            }
            Emit(material, group, lod, from, float.PositiveInfinity, scratch, ready);
        }
    }

    /// <summary>The cells' groups, with the sparse cells of each material and region put together.</summary>
    private static List<(Material, Group)> MergeSparse(Dictionary<(Material, int, int), Group> cells)
    {
        var regions = new Dictionary<(Material, int, int), (List<Group> Cells, int Vertices)>();
        foreach (var ((material, cx, cz), group) in cells)
        {
            if (group.Swaps.Count > 0) continue;
            var key = (material, (int)MathF.Floor(cx / (float)RegionCells), (int)MathF.Floor(cz / (float)RegionCells));
            if (!regions.TryGetValue(key, out var region)) region = (new List<Group>(), 0);
            region.Cells.Add(group);
            foreach (var (r, _) in group.Members) region.Vertices += Near(r)!.Vertices.Length;
            regions[key] = region;
        }
        var merged = new HashSet<Group>(ReferenceEqualityComparer.Instance);
        var result = new List<(Material, Group)>();
        foreach (var ((material, _, _), (list, vertices)) in regions)
        {
            if (list.Count < 2 || vertices > SparseVertices) continue;
            var one = new Group();
            foreach (var g in list)
            {
                one.Members.AddRange(g.Members);
                one.Min = Vector3.Min(one.Min, g.Min);
                one.Max = Vector3.Max(one.Max, g.Max);
                merged.Add(g);
            }
            result.Add((material, one));
        }
        foreach (var ((material, _, _), group) in cells)
            if (!merged.Contains(group)) result.Add((material, group));
        return result;
    }

    private static Mesh? Near(MeshRenderer r) => r.Mesh is { Vertices.Length: > 0 } m ? m : null;

    private static Mesh? Far(MeshRenderer r) =>
        !float.IsFinite(r.FarDistance) ? Near(r) : r.FarMesh is { Vertices.Length: > 0 } f ? f : null;

    /// <summary>What a renderer shows from <paramref name="from"/> on, up to the cell's next swap.</summary>
    private static Mesh? At(MeshRenderer r, float from) =>
        from >= r.CullDistance ? null : from < r.FarDistance ? Near(r) : Far(r);

    /// <summary>The cell's version for one stretch of distance; nothing when nothing is drawn there.</summary>
    private static void Emit(Material material, Group group, Vector2 lod, float from, float to, MeshBuilder b, BatchReady ready)
    {
        b.Clear();
        foreach (var (r, world) in group.Members)
        {
            if (At(r, from) is not { } mesh) continue;
            if (mesh.Vertices.Length > MaxVertices) throw new InvalidOperationException($"mesh '{mesh.Name}' has more than {MaxVertices} vertices");
            if (b.VertexCount + mesh.Vertices.Length > MaxVertices)
            {
                ready(material, b, lod, from, to);
                b.Clear();
            }
            b.Append(mesh, world);
        }
        if (!b.IsEmpty) ready(material, b, lod, from, to);
        b.Clear();
    }
}
