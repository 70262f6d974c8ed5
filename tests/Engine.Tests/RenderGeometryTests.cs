using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests;

public class RenderGeometryTests
{
    private static MeshRenderer StaticBox(Scene s, Vector3 at, Material m, int boxes = 1)
    {
        var b = new MeshBuilder();
        for (var i = 0; i < boxes; i++) b.Box(new Vector3(0f, i, 0f), Vector3.One);
        var go = s.CreateObject("box");
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = b.Build();
        r.Material = m;
        r.IsStatic = true;
        return r;
    }

    [Fact]
    public void Batcher_MergesByMaterialAndCell_InWorldSpace()
    {
        var a = new Material { Name = "a" };
        var b = new Material { Name = "b" };
        var list = new List<MeshRenderer>();
        using var world = HeadlessRun.OneScene(s =>
        {
            list.Add(StaticBox(s, new Vector3(1, 0, 1), a));
            list.Add(StaticBox(s, new Vector3(10, 0, 5), a));
            list.Add(StaticBox(s, new Vector3(10, 0, 5), b));
            list.Add(StaticBox(s, new Vector3(200, 0, 5), a));
        });
        var batches = StaticBatcher.Build(list);
        Assert.Equal(3, batches.Count);
        var merged = batches.Single(x => x.Material == a && x.Mesh.Vertices.Length == 40);
        Assert.Equal(new Vector3(0.5f, -0.5f, 0.5f), merged.Mesh.BoundsMin);
        Assert.Equal(new Vector3(10.5f, 0.5f, 5.5f), merged.Mesh.BoundsMax);
        Assert.Contains(batches, x => x.Material == a && x.Center.X > 199f);
    }

    [Fact]
    public void Batcher_SplitsBatches_BelowSixteenBitIndices()
    {
        var m = new Material();
        var list = new List<MeshRenderer>();
        // 2,000 boxes of 20 vertices each in one cell: 40,000 vertices per renderer group of 100.
        using var world = HeadlessRun.OneScene(s =>
        {
            for (var i = 0; i < 20; i++) list.Add(StaticBox(s, new Vector3(i * 0.5f, 0, 0), m, boxes: 400));
        });
        var batches = StaticBatcher.Build(list);
        Assert.True(batches.Count >= 3);
        Assert.All(batches, x => Assert.True(x.Mesh.Vertices.Length <= ushort.MaxValue));
        Assert.Equal(20 * 400 * 20, batches.Sum(x => x.Mesh.Vertices.Length));
        Assert.All(batches, x => Assert.All(x.Mesh.Indices, i => Assert.True(i < x.Mesh.Vertices.Length)));
    }

    [Fact]
    public void Batcher_FarDistance_NearAndFarVersionsOfTheCellSwapAtOnePoint()
    {
        var m = new Material();
        var list = new List<MeshRenderer>();
        using var world = HeadlessRun.OneScene(s =>
        {
            // A kerb that is always drawn, a tree with a cheaper stand-in, a prop that goes far off.
            list.Add(StaticBox(s, new Vector3(5, 0, 5), m));
            var tree = StaticBox(s, new Vector3(20, 0, 10), m, boxes: 3);
            tree.FarDistance = 150f;
            tree.FarMesh = tree.Mesh;
            tree.Mesh = StaticBox(s, Vector3.Zero, m, boxes: 6).Mesh;
            list.Add(tree);
            var prop = StaticBox(s, new Vector3(30, 0, 30), m, boxes: 2);
            prop.FarDistance = 150f;
            list.Add(prop);
            // Only a far version, from a builder that keeps the stand-ins apart.
            var standIn = StaticBox(s, new Vector3(40, 0, 20), m);
            standIn.FarMesh = standIn.Mesh;
            standIn.Mesh = null;
            standIn.FarDistance = 150f;
            list.Add(standIn);
        });
        var batches = StaticBatcher.Build(list);
        Assert.Equal(2, batches.Count);
        var near = batches.Single(b => b.From == 0f);
        var far = batches.Single(b => b.From > 0f);
        Assert.Equal((150f, float.PositiveInfinity), (far.From, far.To));
        Assert.Equal(150f, near.To);
        Assert.Equal(near.LodCenter, far.LodCenter);
        // Boxes of 20 vertices: near = kerb + tree + prop, far = kerb + tree's stand-in + the far-only one.
        Assert.Equal((1 + 6 + 2) * 20, near.Mesh.Vertices.Length);
        Assert.Equal((1 + 3 + 1) * 20, far.Mesh.Vertices.Length);
    }

    [Fact]
    public void Batcher_FarAndCullDistances_GiveTheCellOneVersionAStretch()
    {
        var m = new Material();
        var list = new List<MeshRenderer>();
        using var world = HeadlessRun.OneScene(s =>
        {
            // A kerb always drawn, a stand-in from 150 to 250 m, a coarser one from 250 m on.
            list.Add(StaticBox(s, new Vector3(5, 0, 5), m));
            var mid = StaticBox(s, new Vector3(20, 0, 10), m, boxes: 3);
            (mid.FarMesh, mid.Mesh, mid.FarDistance, mid.CullDistance) = (mid.Mesh, null, 150f, 250f);
            list.Add(mid);
            var farthest = StaticBox(s, new Vector3(22, 0, 12), m, boxes: 2);
            (farthest.FarMesh, farthest.Mesh, farthest.FarDistance) = (farthest.Mesh, null, 250f);
            list.Add(farthest);
        });
        var batches = StaticBatcher.Build(list)
            .Select(b => (b.From, b.To, Boxes: b.Mesh.Vertices.Length / 20)).OrderBy(b => b.From).ToList();
        // One draw call a cell at every distance; the kerb is in each version.
        Assert.Equal([(0f, 150f, 1), (150f, 250f, 1 + 3), (250f, float.PositiveInfinity, 1 + 2)], batches);
    }

    /// <summary>
    /// Boxes of one material in five cells of one region (three a side) and one in the next region;
    /// the boxes of one cell may carry a far version.
    /// </summary>
    [Theory]
    [InlineData(1, false, 2)]       // few vertices: the region's cells in one batch, the next region's apart
    [InlineData(100, false, 6)]     // 100 boxes a cell, 10,000 vertices in the region: every cell on its own
    [InlineData(1, true, 4)]        // the cell that swaps keeps its near and far batches; the rest merge
    public void Batcher_MergesTheSparseCellsOfARegion_AndKeepsEveryVertex(int boxes, bool oneSwaps, int expected)
    {
        var m = new Material { Name = "glow" };
        var list = new List<MeshRenderer>();
        var size = StaticBatcher.CellSize;
        using var world = HeadlessRun.OneScene(s =>
        {
            foreach (var (cx, cz) in new[] { (0, 0), (1, 0), (2, 0), (0, 2), (2, 2), (3, 0) })
            {
                var r = StaticBox(s, new Vector3(cx * size + 10f, 0f, cz * size + 10f), m, boxes);
                if (oneSwaps && (cx, cz) == (1, 0))
                {
                    r.FarDistance = 150f;
                    r.FarMesh = r.Mesh;
                }
                list.Add(r);
            }
        });
        var batches = StaticBatcher.Build(list);
        Assert.Equal(expected, batches.Count);
        var farCopies = oneSwaps ? 1 : 0;
        Assert.Equal((6 + farCopies) * boxes * 20, batches.Sum(b => b.Mesh.Vertices.Length));
        // The merged batch holds the region's cells that do not swap, and is drawn at every distance.
        var merged = boxes == 1 ? batches.Single(b => b.Mesh.Vertices.Length == (oneSwaps ? 4 : 5) * 20) : null;
        if (merged is not null) Assert.Equal((0f, float.PositiveInfinity), (merged.From, merged.To));
    }

    [Theory]
    [InlineData(0f, 0f, 50f, 1f, true)]
    [InlineData(0f, 0f, -50f, 1f, false)]
    [InlineData(0f, 0f, 250f, 1f, false)]
    [InlineData(0f, 0f, 250f, 60f, true)]
    [InlineData(200f, 0f, 50f, 1f, false)]
    [InlineData(20f, 0f, 50f, 1f, true)]
    public void Frustum_CullsSpheresOutsideTheView(float x, float y, float z, float r, bool visible)
    {
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(60f * MathUtil.Deg2Rad, 16f / 9f, 0.3f, 200f);
        var f = Frustum.FromViewProjection(view * proj);
        Assert.Equal(visible, f.Intersects(new Vector3(x, y, z), r));
    }

    [Fact]
    public void CastOutline_OfAnUprightBox_StretchesAwayFromTheSun()
    {
        Span<Vector2> hull = stackalloc Vector2[8];
        var sun = Vector3.Normalize(new Vector3(1f, -1f, 0f));
        var n = ShadowShapes.CastOutline(Matrix4x4.Identity, new Vector3(-1, 0, -1), new Vector3(1, 2, 1), sun, 0f, hull);
        Assert.Equal(4, n);
        var xs = hull[..n].ToArray().Select(p => p.X).ToArray();
        Assert.Equal(-1f, xs.Min(), 3);
        Assert.Equal(3f, xs.Max(), 3);
        // Anticlockwise seen from above (x right, z up in the plane).
        var area = 0f;
        for (var i = 0; i < n; i++) area += hull[i].X * hull[(i + 1) % n].Y - hull[(i + 1) % n].X * hull[i].Y;
        Assert.True(area > 0f);
        Assert.Equal(8f, area * 0.5f, 3);
    }

    [Fact]
    public void MeshBuilder_BoxCylinderAndBall_FacesPointOutwardsWithNoEmptyTriangles()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(2, 4, 6), 1f, BoxFaces.All);
        b.Cylinder(new Vector3(10, 0, 0), Vector3.UnitY, 1f, 2f, 8);
        b.Ball(new Vector3(20, 0, 0), new Vector3(1f), 3, 6);
        var mesh = b.Build();
        var ballArea = 0f;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var p0 = mesh.Vertices[mesh.Indices[i]];
            var p1 = mesh.Vertices[mesh.Indices[i + 1]];
            var p2 = mesh.Vertices[mesh.Indices[i + 2]];
            var n = Vector3.Cross(p1 - p0, p2 - p0);
            // A triangle with no area costs the renderer as much as one that shows.
            Assert.True(n.Length() > 1e-5f, $"triangle {i / 3} has no area");
            var centre = p0.X > 15f ? new Vector3(20, 0, 0) : p0.X > 5f ? new Vector3(10, 0, 0) : Vector3.Zero;
            Assert.True(Vector3.Dot(n, (p0 + p1 + p2) / 3f - centre) > 0f, $"triangle {i / 3} faces inwards");
            if (p0.X > 15f) ballArea += n.Length() * 0.5f;
        }
        // Closed: the pole caps are there, as single triangles (3 rings of 6: 24 triangles).
        Assert.Equal(24, mesh.Indices.Length / 3 - 12 - 8 * 4);
        Assert.InRange(ballArea, 0.5f * 4f * MathF.PI, 4f * MathF.PI);
    }

    [Fact]
    public void Ground_LongStrip_TextureFollowsPositionAndFacesUp()
    {
        var b = new MeshBuilder();
        b.Ground(new Vector2(0f, 0f), new Vector2(4f, 80f), 0.1f, 0.5f);
        var mesh = b.Build();
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            Assert.Equal(new Vector2(mesh.Vertices[i].X, mesh.Vertices[i].Z) * 0.5f, mesh.UVs[i]);
            Assert.Equal(Vector3.UnitY, mesh.Normals[i]);
        }
    }

    [Fact]
    public void QualityLevels_SixLevels_RiseInDrawDistanceAndDetail()
    {
        Assert.Equal(6, QualitySettings.Levels.Length);
        for (var i = 1; i < 6; i++)
        {
            Assert.True(QualitySettings.Levels[i].DrawDistance > QualitySettings.Levels[i - 1].DrawDistance);
            Assert.True(QualitySettings.Levels[i].Detail > QualitySettings.Levels[i - 1].Detail);
            Assert.True(QualitySettings.Levels[i].Shadows >= QualitySettings.Levels[i - 1].Shadows);
        }
        Assert.Equal(ShadowQuality.None, QualitySettings.Levels[0].Shadows);
        var q = new QualitySettings { Level = 9 };
        Assert.Equal(5, q.Level);
        Assert.Same(QualitySettings.Levels[5], q.Current);
    }
}
