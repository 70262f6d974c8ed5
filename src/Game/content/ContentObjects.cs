using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Content;

/// <summary>Small helpers the builders share for making child objects, renderers, markers and colliders.</summary>
internal static class ContentObjects
{
    /// <summary>A child object; it joins the parent's scene, or stays part of a template when the parent is one.</summary>
    public static GameObject Child(GameObject parent, string name, Vector3 localPosition, float yaw = 0f)
    {
        var go = new GameObject(name, null, parent.Transform);
        go.Transform.LocalPosition = localPosition;
        if (yaw != 0f) go.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, yaw, 0f));
        return go;
    }

    public static MeshRenderer Render(GameObject go, Mesh? mesh, Material material, bool isStatic = false, bool shadows = true)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.IsStatic = isStatic;
        r.CastShadows = shadows;
        return r;
    }

    /// <summary>A child object carrying a mesh; handy for parts that move (wheels, doors, limbs).</summary>
    public static GameObject Part(GameObject parent, string name, Vector3 localPosition, Mesh mesh, Material material, bool shadows = false)
    {
        var go = Child(parent, name, localPosition);
        Render(go, mesh, material, false, shadows);
        return go;
    }

    public static Transform Marker(GameObject parent, string name, Vector3 localPosition, float yaw = 0f) =>
        Child(parent, name, localPosition, yaw).Transform;

    public static BoxCollider Box(GameObject go, Vector3 center, Vector3 size, bool trigger = false)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Center = center;
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static Mesh BoxMesh(Vector3 size, Color tint, Vector3 center = default)
    {
        var b = new MeshBuilder { Tint = tint };
        b.Box(center, size, 1f, BoxFaces.All);
        return b.Build("box");
    }
}

/// <summary>
/// Builders for static geometry, one per material and city cell, each kept below the 16-bit index limit.
/// The renderer merges and culls these per cell.
/// </summary>
internal sealed class MaterialBatches
{
    private const int VertexBudget = 60000;
    private const float BandCellSize = 32f;
    private readonly float cellSize;
    private readonly Dictionary<(Material, int, int, int, Band), List<MeshBuilder>> batches = new();

    /// <summary>
    /// Which distances from the camera a batch is drawn at: always, only nearer than a distance, or
    /// only beyond it (the cheap stand-in for what is drawn nearer), up to <see cref="Until"/>.
    /// </summary>
    public readonly record struct Band(float Distance, bool Far, float Until = float.PositiveInfinity)
    {
        public static Band Always => new(float.PositiveInfinity, false);

        public static Band NearerThan(float distance) => new(distance, false);

        public static Band Beyond(float distance) => new(distance, true);

        /// <summary>A stand-in from one distance to another, where a coarser one (or nothing) takes over.</summary>
        public static Band Between(float from, float until) => new(from, true, until);
    }

    public MaterialBatches(float cellSize) => this.cellSize = cellSize;

    /// <param name="minDetail">Lowest quality detail level that still draws this geometry (small props: 1 or more).</param>
    /// <param name="band">Distances it is drawn at; <see cref="Band.Always"/> when not given.</param>
    public MeshBuilder For(Material material, Vector3 position, int vertices = 400, int minDetail = 0, Band? band = null)
    {
        var b0 = band ?? Band.Always;
        // What swaps with distance comes in small cells, so that the swap happens near its distance.
        var size = float.IsFinite(b0.Distance) ? MathF.Min(cellSize, BandCellSize) : cellSize;
        var key = (material, (int)MathF.Floor(position.X / size), (int)MathF.Floor(position.Z / size), minDetail, b0);
        if (!batches.TryGetValue(key, out var list)) batches[key] = list = new List<MeshBuilder> { new() };
        var b = list[^1];
        if (b.VertexCount + vertices > VertexBudget)
        {
            b = new MeshBuilder();
            list.Add(b);
        }
        return b;
    }

    private readonly List<Vector3> shadowFeet = new();
    private readonly List<Vector2> shadowSizes = new();

    /// <summary>A round shadow for something merged into a batch, which the renderer cannot see on its own.</summary>
    public void AddShadow(Vector3 foot, float radius, float height)
    {
        shadowFeet.Add(foot);
        shadowSizes.Add(new Vector2(radius, height));
    }

    private readonly List<BoundingSphere> crowns = new();

    /// <summary>A tree crown merged into a batch, for the camera to keep out of.</summary>
    public void AddCrown(BoundingSphere crown) => crowns.Add(crown);

    public BoundingSphere[] TakeCrowns()
    {
        var result = crowns.ToArray();
        crowns.Clear();
        return result;
    }

    public (Vector3[] Feet, Vector2[] Sizes) TakeShadows()
    {
        var result = (shadowFeet.ToArray(), shadowSizes.ToArray());
        shadowFeet.Clear();
        shadowSizes.Clear();
        return result;
    }

    public int Flush(Scene scene, GameObject root)
    {
        var count = 0;
        foreach (var ((material, cx, cz, detail, band), list) in batches)
            foreach (var b in list)
            {
                if (b.IsEmpty) continue;
                var go = scene.CreateObject($"{material.Name} {cx},{cz}", root.Transform);
                var mesh = b.Build(material.Name);
                var r = ContentObjects.Render(go, band.Far ? null : mesh, material, isStatic: true);
                r.MinDetail = detail;
                r.FarDistance = band.Distance;
                r.CullDistance = band.Until;
                if (band.Far) r.FarMesh = mesh;
                count++;
            }
        batches.Clear();
        return count;
    }
}
