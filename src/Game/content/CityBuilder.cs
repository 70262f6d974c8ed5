/*
 * Turns a CityLayout into scene objects, colliders and batched meshes, and hands them back as a
 * CityParts. Build lays the streets, then walks the blocks: pavement first, then a park or
 * buildings, then kerbside furniture, with the signals after the last block. Two things are
 * threaded through these steps: a MaterialBatches, which collects triangles, shadows and tree
 * crowns, and a seeded GameRandom, whose order of draws decides how things look. Batched triangles
 * reach the scene only at Flush, so whatever adds them has to run earlier, while colliders are put
 * on child objects at once.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game.Content;

/// <summary>
/// Builds the city: streets with lane markings and crossings, pavements with kerbs, blocks of
/// buildings with windows, trees, street lights, traffic lights at the four-way junctions and a park.
/// The look is fixed by the layout and a seed, so every level drives through the same city.
/// </summary>
public static class CityBuilder
{
    /// <summary>
    /// Another value gives other building sizes, kinds and tints, other trees and another spread of
    /// trees in the park. Streets, pavements and signals stay as they are, since they take no
    /// random numbers.
    /// </summary>
    private const int Seed = 7321;

    /// <summary>
    /// A null layout means CityLayout.Default, and a null keepClear means that nothing is kept
    /// clear. The markers only reach Furniture, so they hold back trees and lamps along the kerbs
    /// but move no building and no tree on the park's lawns.
    /// </summary>
    public static CityParts Build(Scene scene, CityLayout? layout = null, IEnumerable<LevelMarker>? keepClear = null)
    {
        layout ??= CityLayout.Default;
        var roads = RoadGraph.Build(layout);
        var root = scene.CreateObject("City");
        var staticRoot = ContentObjects.Child(root, "Static Geometry", Vector3.Zero);
        var colliders = ContentObjects.Child(root, "Colliders", Vector3.Zero);
        var batches = new MaterialBatches(layout.Spacing);
        // One generator serves the blocks in loop order. An extra, missing or moved draw in any
        // helper shifts the numbers that all later draws get, so even a small change to one
        // building alters the blocks after it.
        var rnd = new GameRandom(Seed);
        var clear = keepClear?.Select(m => m.Position).ToList() ?? new List<Vector3>();

        var ground = ContentObjects.Child(colliders, "Ground", Vector3.Zero);
        var far = layout.Extent * 0.5f + 400f;
        // The box is 1 high and centred at -0.5, so its top lies at exactly y = 0, level with the
        // asphalt. It is centred on the world origin and reaches 400 past half the city's extent
        // on each side.
        ContentObjects.Box(ground, new Vector3(0f, -0.5f, 0f), new Vector3(far * 2f, 1f, far * 2f));

        Streets(layout, roads, batches);
        var buildings = new List<GameObject>();
        var lights = new List<GameObject>();
        GameObject? park = null;
        var n = layout.GridCount;
        var ring = layout.OuterRing;
        // Indices 0 to n - 2 are the blocks between streets, while -1 and n - 1 are the ring
        // outside the outermost streets. With n = 4 the loops visit -1 to 3, which is 25 cells, of
        // which 9 are inner blocks, 12 are ring blocks and 4 are corners.
        for (var bz = -1; bz < n; bz++)
            for (var bx = -1; bx < n; bx++)
            {
                // A block runs from the near edge of one street to the near edge of the next,
                // hence half a road is taken off at each junction. A side without a street ends at
                // the outer ring instead.
                var x0 = bx < 0 ? layout.Origin - ring : layout.Junction(bx, 0).X + layout.HalfRoad;
                var x1 = bx >= n - 1 ? layout.Origin + layout.Extent + ring : layout.Junction(bx + 1, 0).X - layout.HalfRoad;
                var z0 = bz < 0 ? layout.Origin - ring : layout.Junction(0, bz).Z + layout.HalfRoad;
                var z1 = bz >= n - 1 ? layout.Origin + layout.Extent + ring : layout.Junction(0, bz + 1).Z - layout.HalfRoad;
                var outer = bx < 0 || bz < 0 || bx >= n - 1 || bz >= n - 1;
                // The four cells diagonally outside the grid touch no street, only the outermost
                // junction, so they get neither pavement nor buildings.
                if (bx < 0 && bz < 0 || bx < 0 && bz >= n - 1 || bx >= n - 1 && bz < 0 || bx >= n - 1 && bz >= n - 1) continue;
                var isPark = (bx, bz) == layout.ParkBlock;
                var block = ContentObjects.Child(colliders, $"Block {bx},{bz}", Vector3.Zero);
                // Pavement goes first and spans the whole block. The steps after it inset
                // themselves by the pavement width from the same x0, x1, z0 and z1.
                Pavement(layout, batches, block, x0, x1, z0, z1, isPark);
                if (isPark) park = Park(scene, root, layout, batches, block, x0, x1, z0, z1, rnd);
                else Buildings(scene, layout, batches, block, buildings, x0, x1, z0, z1, outer, bx, bz, rnd);
                Furniture(scene, layout, batches, block, lights, x0, x1, z0, z1, clear, rnd, isPark);
            }
        // Grass fields beyond the city edge, hidden in the fog at low draw distances.
        var g = batches.For(ContentMaterials.Grass, new Vector3(-9999f, 0f, -9999f));
        // Half the side of the square that the city and its ring fill, measured from the world
        // origin. The strips below are built symmetrically round the origin, so they only meet the
        // ring blocks if the layout is centred there too.
        var e = layout.Extent * 0.5f + ring;
        g.Tint = new Color(0.85f, 0.9f, 0.8f);
        // The first two strips take the full width from -far to far, and the other two only fill
        // the gaps between -e and e. The four therefore share edges but never overlap.
        g.Ground(new Vector2(-far, -far), new Vector2(far, -e), 0.02f, 0.25f);
        g.Ground(new Vector2(-far, e), new Vector2(far, far), 0.02f, 0.25f);
        g.Ground(new Vector2(-far, -e), new Vector2(-e, e), 0.02f, 0.25f);
        g.Ground(new Vector2(e, -e), new Vector2(far, e), 0.02f, 0.25f);
        // Under everything, so that the ends of the streets at the city edge have ground too.
        var under = batches.For(ContentMaterials.Asphalt, new Vector3(-9999f, 0f, 9999f));
        under.Tint = new Color(0.8f, 0.8f, 0.8f);
        // At -0.03 it stays below both sets of street asphalt, at 0 and -0.002, and so shows only
        // where no street piece covers it.
        under.Ground(new Vector2(-e, -e), new Vector2(e, e), -0.03f, 0.25f);
        // Signals adds poles and housings to the batches, so it has to come before Flush. It runs
        // after the block loop and draws no random numbers.
        var signals = Signals(scene, root, roads, batches);
        batches.Flush(scene, staticRoot);
        var shadows = root.AddComponent<ShadowBlobs>();
        (shadows.Feet, shadows.Sizes) = batches.TakeShadows();
        // If the layout's park block is never visited, for instance because it lies outside the
        // grid or on a skipped corner, the root stands in for the park and callers still get an
        // object.
        return new CityParts(root, roads, signals, buildings, lights, park ?? root, batches.TakeCrowns());
    }

    private static void Streets(CityLayout layout, RoadGraph roads, MaterialBatches batches)
    {
        var hr = layout.HalfRoad;
        // Asphalt under every street, cut into cells so that culling can drop the far ones.
        for (var i = 0; i < layout.GridCount; i++)
        {
            // Centre line of street i. The same value serves the street along X at this Z and the
            // street along Z at this X, because the grid is square and has the same origin on both
            // axes.
            var c = layout.Origin + i * layout.Spacing;
            for (var k = 0; k < layout.GridCount - 1; k++)
            {
                // A piece reaches from the outer edge of junction k to the far edge of junction k
                // + 1, so the junction squares are covered too. With a spacing of 100 and a half
                // road of 8, the first piece runs from 8 before the origin to 108 after it.
                var a = layout.Origin + k * layout.Spacing - hr;
                var b = a + layout.Spacing + 2 * hr;
                var ax = batches.For(ContentMaterials.Asphalt, new Vector3((a + b) * 0.5f, 0f, c));
                ax.Ground(new Vector2(a, c - hr), new Vector2(b, c + hr), 0f, 0.25f);
                var az = batches.For(ContentMaterials.Asphalt, new Vector3(c, 0f, (a + b) * 0.5f));
                // The streets along Z lie 0.002 lower. At a junction both directions cover the
                // same square, and at equal heights the two surfaces would flicker against each
                // other.
                az.Ground(new Vector2(c - hr, a), new Vector2(c + hr, b), -0.002f, 0.25f);
            }
        }
        var white = new Color(0.95f, 0.95f, 0.92f);
        foreach (var lane in roads.Lanes)
        {
            var right = CityLayout.RightOf(lane.Direction);
            var paint = batches.For(ContentMaterials.Paint, lane.Start, 2000);
            paint.Tint = white;
            // Dashed centre line, painted once per street (by the lane heading +X or +Z).
            if (lane.Direction.X > 0.5f || lane.Direction.Z > 0.5f)
            {
                var left = -right * (layout.LaneWidth * 0.5f);
                // Each dash is 4 long with a gap of 5, and one that would reach the end of the
                // lane is left out. A lane of length 30 gets dashes at 2 to 6, 11 to 15 and 20 to
                // 24; the next would end at 33.
                for (var d = 2f; d + 4f < lane.Length; d += 9f)
                    Stripe(paint, lane.PointAt(d) + left, lane.PointAt(d + 4f) + left, 0.2f, 0.012f);
            }
            // Stop line and the crossing in front of the junction.
            var stop = lane.End;
            // The line is 0.4 wide and centred 0.2 beyond the lane's end, so its near edge falls
            // exactly on lane.End. At 0.013 it lies above the other paint, whose heights of 0.011
            // and 0.012 keep overlapping stripes from sharing a plane.
            Stripe(paint, stop - right * (layout.LaneWidth * 0.5f) + lane.Direction * 0.2f, stop + right * (layout.LaneWidth * 0.5f - 0.1f) + lane.Direction * 0.2f, 0.4f, 0.013f);
            var zebra = stop + lane.Direction * (layout.StopLineGap * 0.5f + 0.3f);
            // The bars are 0.5 wide at a pitch of 1, starting 0.3 in from the lane's left edge. A
            // lane 4 wide gets bars at -1.7, -0.7, 0.3 and 1.3. Each lane paints only its own
            // width, so the lanes together make up a crossing.
            for (var s = -layout.LaneWidth * 0.5f + 0.3f; s < layout.LaneWidth * 0.5f; s += 1.0f)
            {
                var p = zebra + right * s;
                Stripe(paint, p - lane.Direction * 1.2f, p + lane.Direction * 1.2f, 0.5f, 0.012f);
            }
            // Edge line along the kerb.
            Stripe(paint, lane.Start + right * (layout.LaneWidth * 0.5f - 0.25f), lane.End + right * (layout.LaneWidth * 0.5f - 0.25f), 0.12f, 0.011f);
        }
    }

    /// <summary>A flat paint stripe from a to b on the road.</summary>
    internal static void Stripe(MeshBuilder b, Vector3 a, Vector3 c, float width, float y)
    {
        var d = c - a;
        d.Y = 0f;
        // Ends less than a millimetre apart on the ground give no stripe. Without this test
        // Normalize would divide by zero and put NaN corners into the shared mesh.
        if (d.LengthSquared() < 1e-6f) return;
        var side = CityLayout.RightOf(Vector3.Normalize(d)) * (width * 0.5f);
        var up = new Vector3(0f, y, 0f);
        var p0 = new Vector3(a.X, 0f, a.Z) + up;
        var p1 = new Vector3(c.X, 0f, c.Z) + up;
        b.Quad(p0 - side, p1 - side, p1 + side, p0 + side, Vector2.Zero, Vector2.One);
    }

    /// <summary>
    /// A raised block of pavement with rounded corners, so that long buses can swing round them.
    /// The rounded corners carry no collider: a wheel that clips one rides over a low kerb.
    /// </summary>
    private static void Pavement(CityLayout layout, MaterialBatches batches, GameObject block, float x0, float x1, float z0, float z1, bool grassTop)
    {
        var h = layout.KerbHeight;
        var r = layout.CornerRadius;
        var center = new Vector3((x0 + x1) * 0.5f, h * 0.5f, (z0 + z1) * 0.5f);
        var kerb = batches.For(ContentMaterials.Plain, center, 800);
        kerb.Tint = new Color(0.62f, 0.62f, 0.6f);
        var top = batches.For(ContentMaterials.Paving, center, 400);
        top.Tint = Color.White;
        var stones = batches.For(ContentMaterials.Plain, center, 800);
        stones.Tint = new Color(0.78f, 0.77f, 0.74f);
        const float w = 0.3f;
        // Top: a cross of two rectangles and a quarter disc in each corner.
        top.Ground(new Vector2(x0 + r, z0), new Vector2(x1 - r, z1), h, 0.5f);
        top.Ground(new Vector2(x0, z0 + r), new Vector2(x0 + r, z1 - r), h, 0.5f);
        top.Ground(new Vector2(x1 - r, z0 + r), new Vector2(x1, z1 - r), h, 0.5f);
        // Straight kerbs and their kerbstones.
        Side(new Vector3(x1 - r, 0f, z0), new Vector3(x0 + r, 0f, z0));
        Side(new Vector3(x0 + r, 0f, z1), new Vector3(x1 - r, 0f, z1));
        Side(new Vector3(x0, 0f, z0 + r), new Vector3(x0, 0f, z1 - r));
        Side(new Vector3(x1, 0f, z1 - r), new Vector3(x1, 0f, z0 + r));
        // The angle is measured from +X towards +Z, and each start angle selects the quarter that
        // points out of the block. Starting at PI, the arc goes from -X to -Z, which fits the
        // corner at x0, z0.
        Corner(new Vector2(x0 + r, z0 + r), MathF.PI);
        Corner(new Vector2(x1 - r, z0 + r), 1.5f * MathF.PI);
        Corner(new Vector2(x1 - r, z1 - r), 0f);
        Corner(new Vector2(x0 + r, z1 - r), 0.5f * MathF.PI);
        if (grassTop)
        {
            var p = layout.PavementWidth;
            var grass = batches.For(ContentMaterials.Grass, center);
            grass.Tint = Color.White;
            // Lies 0.01 above the paving, which continues underneath it, and leaves a border of
            // one pavement width.
            grass.Ground(new Vector2(x0 + p, z0 + p), new Vector2(x1 - p, z1 - p), h + 0.01f, 0.25f);
        }
        // The two boxes form the same cross as the paving: one is shortened by 2r in X, the other
        // by 2r in Z. What neither covers is the r by r square at each corner.
        ContentObjects.Box(block, center, new Vector3(x1 - x0 - 2f * r, h, z1 - z0));
        ContentObjects.Box(block, center, new Vector3(x1 - x0, h, z1 - z0 - 2f * r));
        return;

        // A kerb face from a to b, walked with the block on the right, facing the road.
        void Side(Vector3 a, Vector3 b)
        {
            var up = new Vector3(0f, h, 0f);
            kerb.Quad(a, b, b + up, a + up, Vector2.Zero, Vector2.One);
            var inward = CityLayout.RightOf(Vector3.Normalize(b - a)) * w;
            var lift = up + new Vector3(0f, 0.005f, 0f);
            // The kerbstones lie on top of the paving as a strip 0.3 wide, lifted by 0.005 so that
            // they win over the paving below.
            stones.Quad(a + lift, b + lift, b + lift + inward, a + lift + inward, Vector2.Zero, Vector2.One);
        }

        // Quarter disc of pavement round centre c, from angle a0 through a quarter turn (anticlockwise seen from above).
        void Corner(Vector2 c, float a0)
        {
            const int steps = 6;
            var cy = new Vector3(c.X, h, c.Y);
            for (var i = 0; i < steps; i++)
            {
                // Six steps of 15 degrees make up the quarter turn. Each step adds a wedge of
                // paving, a piece of kerb face and a piece of kerbstone.
                var t0 = a0 + i * MathF.PI * 0.5f / steps;
                var t1 = a0 + (i + 1) * MathF.PI * 0.5f / steps;
                var p0 = new Vector3(c.X + MathF.Cos(t0) * r, 0f, c.Y + MathF.Sin(t0) * r);
                var p1 = new Vector3(c.X + MathF.Cos(t1) * r, 0f, c.Y + MathF.Sin(t1) * r);
                var up = new Vector3(0f, h, 0f);
                top.Triangle(cy, p1 + up, p0 + up, 0.5f);
                kerb.Quad(p1, p0, p0 + up, p1 + up, Vector2.Zero, Vector2.One);
                // Moves the arc point towards the centre by the width of a kerbstone. With r = 3
                // the factor is 0.9, so the inner edge lies at radius 2.7 and joins the 0.3 wide
                // strips of the straight sides.
                var s0 = cy + (p0 + up - cy) * ((r - w) / r);
                var s1 = cy + (p1 + up - cy) * ((r - w) / r);
                var lift = new Vector3(0f, 0.005f, 0f);
                stones.Quad(p0 + up + lift, s0 + lift, s1 + lift, p1 + up + lift, Vector2.Zero, Vector2.One);
            }
        }
    }

    private enum Kind { Office, Flats, Shops }

    private static readonly Color[] WallTints =
    [
        new(0.93f, 0.88f, 0.78f), new(0.78f, 0.55f, 0.45f), new(0.72f, 0.74f, 0.78f), new(0.95f, 0.95f, 0.92f),
        new(0.66f, 0.44f, 0.36f), new(0.85f, 0.78f, 0.62f), new(0.6f, 0.66f, 0.72f), new(0.9f, 0.82f, 0.7f),
    ];

    private static void Buildings(Scene scene, CityLayout layout, MaterialBatches batches, GameObject block, List<GameObject> list,
        float x0, float x1, float z0, float z1, bool outer, int bx, int bz, GameRandom rnd)
    {
        var p = layout.PavementWidth;
        x0 += p; x1 -= p; z0 += p; z1 -= p;
        var cx = (layout.GridCount - 2) * 0.5f;
        // Is 1 for the middle block and falls to 0 with the distance in blocks, counted along both
        // axes. With four streets each way the centre is block 1,1: block 0,1 gets 0.67, block
        // -1,1 gets 0.33 and block -1,0 gets 0.
        var centrality = 1f - MathF.Min(1f, (MathF.Abs(bx - cx) + MathF.Abs(bz - cx)) / (layout.GridCount - 1));
        // Rows along the four sides; the north and south rows take the corners.
        var depthN = rnd.Range(14f, 22f);
        var depthS = rnd.Range(14f, 22f);
        // The start point and direction of each row keep the street on the left, as Row requires,
        // since it finds the way into the block from the right of dir.
        Row(new Vector3(x0, 0, z1), Vector3.UnitX, x1 - x0, depthN);
        Row(new Vector3(x1, 0, z0), -Vector3.UnitX, x1 - x0, depthS);
        // What remains between the north and south rows, less a gap of 0.5 at either end. In a
        // block 70 deep with rows of 18 and 16 that is 35. At 8 or less the side rows are dropped.
        var zSpan = z1 - z0 - depthN - depthS - 1f;
        if (zSpan > 8f)
        {
            Row(new Vector3(x1, 0, z1 - depthN - 0.5f), -Vector3.UnitZ, zSpan, rnd.Range(12f, 18f));
            Row(new Vector3(x0, 0, z0 + depthS + 0.5f), Vector3.UnitZ, zSpan, rnd.Range(12f, 18f));
        }
        return;

        // A row of buildings whose fronts stand on the line from start along dir, backs away from the street.
        void Row(Vector3 start, Vector3 dir, float length, float depth)
        {
            // The street is to the left of dir; the block's courtyard to the right.
            var inward = CityLayout.RightOf(dir);
            var s = 0f;
            while (s < length - 6f)
            {
                var w = MathF.Min(rnd.Range(11f, 24f), length - s);
                // A remainder under 8 is too narrow for a building of its own, so this one absorbs
                // it. With 30 left and a draw of 24, the 6 that would remain make the width 30.
                // Widths thus stay below 32, and a row is always filled to its end.
                if (length - s - w < 8f) w = length - s;
                // A quarter are shops. A second draw then picks offices with a chance of 0.3 at
                // the edge, rising to 0.8 in the middle. Overall that is about 60 per cent offices
                // and 15 per cent flats at the centre, against 22 and 53 where centrality is 0.
                var kind = rnd.Value < 0.25f ? Kind.Shops : rnd.Value < 0.3f + centrality * 0.5f ? Kind.Office : Kind.Flats;
                var height = kind switch
                {
                    Kind.Office => rnd.Range(18f, 30f) + centrality * 26f,
                    Kind.Shops => rnd.Range(7f, 14f),
                    _ => rnd.Range(10f, 22f),
                };
                if (outer) height *= 0.8f;
                // The variation can only make a building shallower: a positive offset is cut back
                // to the depth of the row, so backs do not grow into the courtyard by it.
                var d = MathF.Min(depth, kind == Kind.Shops ? depth : depth + rnd.Range(-2f, 2f));
                var setback = kind == Kind.Office ? rnd.Range(0f, 1.5f) : 0f;
                // Centre of the footprint at ground level. The street front is kept on the row's
                // line, or behind it by the setback, whatever the depth turns out to be.
                var c = start + dir * (s + w * 0.5f) + inward * (setback + d * 0.5f);
                // The width is cut by 0.4, which leaves a narrow gap between neighbours so that
                // their side walls do not coincide.
                list.Add(Building(scene, batches, block, c, new Vector3(w - 0.4f, height, d), dir, kind, rnd));
                s += w;
            }
        }
    }

    private static GameObject Building(Scene scene, MaterialBatches batches, GameObject block, Vector3 c, Vector3 size, Vector3 along, Kind kind, GameRandom rnd)
    {
        // Local +X runs along the street, local +Z faces it.
        var yaw = CityLayout.YawOf(new Vector3(-along.Z, 0f, along.X));
        var rot = MathUtil.FromEulerDegrees(new Vector3(0f, yaw, 0f));
        // The object sits at half the building's height so that its collider can be centred on it.
        // The mesh parts do not use this object; they are placed in world space from c, which
        // stays at ground level.
        var go = ContentObjects.Child(block, kind + " building", c + new Vector3(0f, size.Y * 0.5f, 0f), yaw);
        // Kept because size.Y is cut down to the lower body further on when there is a tower,
        // while the occluder still has to be placed relative to the object's origin at half the
        // full height.
        var fullHeight = size.Y;
        ContentObjects.Box(go, Vector3.Zero, size);
        var tint = WallTints[rnd.Range(0, WallTints.Length)];
        const float storey = 1f / 3.2f;
        var baseY = 0f;
        if (kind == Kind.Office)
        {
            // Glass lobby under a stone band.
            var lobby = batches.For(ContentMaterials.Shops, c);
            lobby.Tint = new Color(0.55f, 0.55f, 0.58f);
            lobby.Box(c + new Vector3(0f, 2.4f, 0f), new Vector3(size.X, 4.8f, size.Z), rot, 1f / 4.8f, BoxFaces.Sides);
            var band = batches.For(ContentMaterials.Plain, c);
            band.Tint = new Color(0.8f, 0.78f, 0.74f);
            band.Box(c + new Vector3(0f, 5.0f, 0f), new Vector3(size.X + 0.3f, 0.4f, size.Z + 0.3f), rot, 1f, BoxFaces.All);
            // baseY is where the upper walls begin. Here that is the top of the band, which spans
            // 4.8 to 5.2; it is 4.2 above a shop front and 0 for flats without one.
            baseY = 5.2f;
        }
        else if (kind == Kind.Shops || kind == Kind.Flats && rnd.Value < 0.5f)
        {
            var shop = batches.For(ContentMaterials.Shops, c);
            shop.Tint = Darker(tint, 0.9f);
            shop.Box(c + new Vector3(0f, 2.1f, 0f), new Vector3(size.X, 4.2f, size.Z), rot, 1f / 4.2f, BoxFaces.Sides);
            baseY = 4.2f;
            // Awning over the shop windows.
            var awning = batches.For(ContentMaterials.Plain, c);
            awning.Tint = AwningTints[rnd.Range(0, AwningTints.Length)];
            var front = Vector3.Transform(new Vector3(0f, 0f, size.Z * 0.5f + 0.7f), rot);
            awning.Box(c + front + new Vector3(0f, 3.6f, 0f), new Vector3(size.X * 0.9f, 0.15f, 1.4f), rot);
        }
        // Tall offices step back into a narrower tower for their top floors.
        var tower = kind == Kind.Office && size.Y > 32f && size.X > 14f && size.Z > 12f ? size.Y * rnd.Range(0.3f, 0.45f) : 0f;
        if (tower > 0f)
        {
            var top = new Vector3(size.X * 0.7f, tower, size.Z * 0.7f);
            var towerBase = size.Y - tower;
            var tw = batches.For(ContentMaterials.Office, c);
            tw.Tint = Office[rnd.Range(0, Office.Length)];
            tw.Box(c + new Vector3(0f, towerBase + tower * 0.5f, 0f), top, rot, 1f / 3.2f, BoxFaces.Sides);
            var tr = batches.For(ContentMaterials.Plain, c);
            tr.Tint = new Color(0.4f, 0.4f, 0.42f);
            tr.Box(c + new Vector3(0f, size.Y + 0.05f, 0f), new Vector3(top.X, 0.1f, top.Z), rot, 1f, BoxFaces.Top);
            tr.Tint = new Color(0.75f, 0.75f, 0.78f);
            tr.Box(c + new Vector3(0f, size.Y + 1.2f, 0f), new Vector3(top.X * 0.4f, 2.4f, top.Z * 0.4f), rot);
            // From here on size describes only the body below the tower, so the walls, parapet and
            // roof clutter that follow end at the step and not at the top.
            size = new Vector3(size.X, towerBase, size.Z);
        }
        // The walls and roof are solid: what lies wholly behind them need not be drawn (the tower
        // above is narrower, so it is left out).
        var occluder = go.AddComponent<Occluder>();
        occluder.Size = size;
        // The offset is relative to the object's origin. A building 50 high with a tower of 20 has
        // its origin at 25 and a body of 30, so the offset is -10 and puts the occluder's centre
        // at 15, the middle of the body.
        occluder.Center = new Vector3(0f, (size.Y - fullHeight) * 0.5f, 0f);
        var upper = size.Y - baseY;
        if (upper > 0.5f)
        {
            var mat = kind == Kind.Office ? ContentMaterials.Office : ContentMaterials.Flats;
            var wall = batches.For(mat, c);
            wall.Tint = kind == Kind.Office ? Office[rnd.Range(0, Office.Length)] : tint;
            wall.Box(c + new Vector3(0f, baseY + upper * 0.5f, 0f), new Vector3(size.X, upper, size.Z), rot, storey, BoxFaces.Sides);
        }
        // Entrance on the street side.
        // Far off only the faces towards the street are drawn: all that can be seen of them there.
        var entrance = batches.For(ContentMaterials.Plain, c, 100, minDetail: 1, band: NearBand);
        var farEntrance = batches.For(ContentMaterials.Plain, c, 20, minDetail: 1, band: MidBand);
        // The door's place is drawn once and shared by the near and far versions, so the door does
        // not jump when one replaces the other. It stays within 30 per cent of the width from the
        // middle of the street front.
        var doorAt = c + Vector3.Transform(new Vector3(rnd.Range(-size.X * 0.3f, size.X * 0.3f), 0f, size.Z * 0.5f), rot);
        entrance.Tint = farEntrance.Tint = new Color(0.2f, 0.17f, 0.15f);
        entrance.Box(doorAt + new Vector3(0f, 1.25f, 0f), new Vector3(1.8f, 2.5f, 0.12f), rot);
        farEntrance.Box(doorAt + new Vector3(0f, 1.25f, 0f), new Vector3(1.8f, 2.5f, 0.12f), rot, 1f, BoxFaces.Front);
        entrance.Tint = farEntrance.Tint = Darker(tint, 0.6f);
        entrance.Box(doorAt + Vector3.Transform(new Vector3(0f, 2.75f, 0.35f), rot), new Vector3(2.6f, 0.12f, 0.8f), rot);
        farEntrance.Box(doorAt + Vector3.Transform(new Vector3(0f, 2.75f, 0.35f), rot), new Vector3(2.6f, 0.12f, 0.8f), rot, 1f, BoxFaces.Front | BoxFaces.Bottom);
        var roof = batches.For(ContentMaterials.Plain, c, band: NearBand);
        var roofTint = new Color(0.38f, 0.37f, 0.36f);
        roof.Tint = roofTint;
        roof.Box(c + new Vector3(0f, size.Y + 0.05f, 0f), new Vector3(size.X, 0.1f, size.Z), rot, 1f, BoxFaces.Top);
        // Parapet and some roof clutter.
        roof.Tint = Darker(tint, 0.75f);
        var hx = size.X * 0.5f;
        var hz = size.Z * 0.5f;
        // The four walls are 0.3 thick, flush with the outer walls, and rise from the roof to 0.8
        // above it.
        roof.Box(c + Vector3.Transform(new Vector3(0f, size.Y + 0.4f, hz - 0.15f), rot), new Vector3(size.X, 0.8f, 0.3f), rot);
        roof.Box(c + Vector3.Transform(new Vector3(0f, size.Y + 0.4f, -hz + 0.15f), rot), new Vector3(size.X, 0.8f, 0.3f), rot);
        roof.Box(c + Vector3.Transform(new Vector3(hx - 0.15f, size.Y + 0.4f, 0f), rot), new Vector3(0.3f, 0.8f, size.Z), rot);
        roof.Box(c + Vector3.Transform(new Vector3(-hx + 0.15f, size.Y + 0.4f, 0f), rot), new Vector3(0.3f, 0.8f, size.Z), rot);
        // From far off the parapet is one band round the roof, its rim flush with the roof: the step
        // between them is under a pixel there.
        var farRoof = batches.For(ContentMaterials.Plain, c, 60, band: MidBand);
        farRoof.Tint = roof.Tint;
        farRoof.Box(c + new Vector3(0f, size.Y + 0.4f, 0f), new Vector3(size.X, 0.8f, size.Z), rot, 1f, BoxFaces.Sides);
        // This is the centre of the parapet, not its top. Boxes 0.8 high placed here have their
        // upper faces at size.Y + 0.8, which is where the far roofs are drawn.
        var rimY = size.Y + 0.4f;
        farRoof.Box(c + Vector3.Transform(new Vector3(0f, rimY, hz - 0.15f), rot), new Vector3(size.X, 0.8f, 0.3f), rot, 1f, BoxFaces.Top);
        farRoof.Box(c + Vector3.Transform(new Vector3(0f, rimY, -hz + 0.15f), rot), new Vector3(size.X, 0.8f, 0.3f), rot, 1f, BoxFaces.Top);
        // Shortened by 0.6 so that the side strips end where the front and back ones begin.
        // Together with the inner top below they tile the roof at one height without overlapping.
        farRoof.Box(c + Vector3.Transform(new Vector3(hx - 0.15f, rimY, 0f), rot), new Vector3(0.3f, 0.8f, size.Z - 0.6f), rot, 1f, BoxFaces.Top);
        farRoof.Box(c + Vector3.Transform(new Vector3(-hx + 0.15f, rimY, 0f), rot), new Vector3(0.3f, 0.8f, size.Z - 0.6f), rot, 1f, BoxFaces.Top);
        farRoof.Tint = roofTint;
        farRoof.Box(c + new Vector3(0f, rimY, 0f), new Vector3(size.X - 0.6f, 0.8f, size.Z - 0.6f), rot, 1f, BoxFaces.Top);
        // Farther still the roof is its parapet's band round one top, and the door and the roof's
        // clutter are gone: from the street there they are a few pixels in the haze, if seen at all.
        var farthestRoof = batches.For(ContentMaterials.Plain, c, 24, band: FarthestBand);
        farthestRoof.Tint = Darker(tint, 0.75f);
        farthestRoof.Box(c + new Vector3(0f, rimY, 0f), new Vector3(size.X, 0.8f, size.Z), rot, 1f, BoxFaces.Sides);
        farthestRoof.Tint = roofTint;
        farthestRoof.Box(c + new Vector3(0f, rimY, 0f), new Vector3(size.X, 0.8f, size.Z), rot, 1f, BoxFaces.Top);
        // Narrower roofs get no clutter. Above 10 the range for the unit, from -hx + 3 to hx - 3,
        // is at least 4 wide, and the unit, being 3 wide itself, keeps 1.5 clear of the edge.
        if (size.X > 10f)
        {
            // Far off the tank is coarser and stands without its legs.
            roof = batches.For(ContentMaterials.Plain, c, minDetail: 1, band: NearBand);
            var farClutter = batches.For(ContentMaterials.Plain, c, 60, minDetail: 1, band: MidBand);
            roof.Tint = farClutter.Tint = new Color(0.7f, 0.7f, 0.72f);
            var unit = c + Vector3.Transform(new Vector3(rnd.Range(-hx + 3f, hx - 3f), size.Y + 1f, rnd.Range(-hz + 3f, hz - 3f)), rot);
            roof.Box(unit, new Vector3(3f, 2f, 2.5f), rot);
            farClutter.Box(unit, new Vector3(3f, 2f, 2.5f), rot);
            if (kind == Kind.Flats && rnd.Value < 0.5f)
            {
                // Water tank on legs.
                var tank = c + Vector3.Transform(new Vector3(rnd.Range(-hx + 2f, hx - 2f), size.Y, rnd.Range(-hz + 2f, hz - 2f)), rot);
                roof.Tint = farClutter.Tint = new Color(0.45f, 0.32f, 0.22f);
                // The tank fills 1.7 to 3.5 above the roof, resting on the two crossed panels
                // below that serve as legs.
                roof.Cylinder(tank + new Vector3(0f, 2.6f, 0f), Vector3.UnitY, 1.1f, 1.8f, 10);
                farClutter.Cylinder(tank + new Vector3(0f, 2.6f, 0f), Vector3.UnitY, 1.1f, 1.8f, 6);
                roof.Tint = new Color(0.25f, 0.25f, 0.27f);
                roof.Box(tank + new Vector3(0f, 0.85f, 0f), new Vector3(1.6f, 1.7f, 0.12f));
                roof.Box(tank + new Vector3(0f, 0.85f, 0f), new Vector3(0.12f, 1.7f, 1.6f));
            }
        }
        return go;
    }

    /// <summary>
    /// Tints for office walls and towers. The name is shared with Kind.Office, which is always
    /// written with its enum type here.
    /// </summary>
    private static readonly Color[] Office = [new(0.75f, 0.8f, 0.86f), new(0.86f, 0.84f, 0.8f), new(0.6f, 0.64f, 0.7f), new(0.9f, 0.9f, 0.9f)];
    private static readonly Color[] AwningTints = [new(0.75f, 0.15f, 0.12f), new(0.15f, 0.45f, 0.3f), new(0.2f, 0.3f, 0.6f), new(0.85f, 0.6f, 0.15f)];

    private static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static void Furniture(Scene scene, CityLayout layout, MaterialBatches batches, GameObject block, List<GameObject> lights,
        float x0, float x1, float z0, float z1, List<Vector3> clear, GameRandom rnd, bool park)
    {
        var y = layout.KerbHeight;
        // Walk the kerb of the block, the street to the left of the walking direction.
        Side(new Vector3(x0, y, z0), Vector3.UnitZ, z1 - z0);
        Side(new Vector3(x0, y, z1), Vector3.UnitX, x1 - x0);
        Side(new Vector3(x1, y, z1), -Vector3.UnitZ, z1 - z0);
        Side(new Vector3(x1, y, z0), -Vector3.UnitX, x1 - x0);
        return;

        void Side(Vector3 start, Vector3 dir, float length)
        {
            // The opposite of inward for the block. It places the posts relative to the kerb and
            // tells StreetLight which way to reach out.
            var street = -CityLayout.RightOf(dir);
            var index = 0;
            // Spots lie 12 apart and keep 8 to 9 away from the block's corners. A side 70 long has
            // spots at 9, 21, 33, 45 and 57. The index also advances past a spot that is skipped,
            // so keeping one clear does not swap trees and lamps further along.
            for (var s = 9f; s < length - 8f; s += 12f, index++)
            {
                var p = start + dir * s - street * 1.0f;
                if (Near(p, clear, 13f)) continue;
                // Every third spot, starting with the second, is a lamp and the others are trees.
                // Beside the park the odd spots among those stay empty, so the trees stand at 0,
                // 2, 6, 8 and so on.
                if (index % 3 == 1)
                {
                    // The two minus signs cancel: the post moves 0.4 towards the street and stands
                    // 0.6 in from the kerb, while trees stand 1 in.
                    lights.Add(StreetLight(scene, batches, block, p - street * -0.4f, street));
                }
                else if (!park || index % 2 == 0)
                {
                    Tree(scene, batches, block, p, rnd);
                }
            }
        }
    }

    /// <summary>
    /// Compares distances on the ground only, so the height of a marker plays no part. An empty
    /// list gives false.
    /// </summary>
    private static bool Near(Vector3 p, List<Vector3> points, float r)
    {
        foreach (var q in points)
            if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z)) < r) return true;
        return false;
    }

    /// <summary>
    /// Beyond about this distance (give or take half a batch cell) the city is drawn with fewer
    /// triangles where that cannot be seen: trees as one coarser ball on a three-sided trunk (a
    /// quarter of the triangles, at most 20 pixels tall there), lamp posts three-sided, a parapet
    /// as one band, doors and canopies by their street faces, roof tanks coarser without legs.
    /// </summary>
    internal const float FarDetailDistance = 150f;

    /// <summary>
    /// Beyond about this distance less again, at the qualities that see so far: a tree's crown is
    /// a six-sided double pyramid (about 15 pixels wide there, in the haze), a building's roof a
    /// band and a top; lamp posts, doors, canopies and roof clutter are left out.
    /// </summary>
    internal const float FarthestDetailDistance = 250f;

    /// <summary>The near version of something that has cheaper far ones, and those.</summary>
    private static MaterialBatches.Band NearBand => MaterialBatches.Band.NearerThan(FarDetailDistance);

    private static MaterialBatches.Band MidBand => MaterialBatches.Band.Between(FarDetailDistance, FarthestDetailDistance);

    private static MaterialBatches.Band FarthestBand => MaterialBatches.Band.Beyond(FarthestDetailDistance);

    internal static void Tree(Scene scene, MaterialBatches batches, GameObject parent, Vector3 p, GameRandom rnd)
    {
        // The three versions are built from the same random numbers and differ only in their
        // triangle counts and bands, so a tree keeps its size, place and colour as the distance
        // changes.
        var b = batches.For(ContentMaterials.Plain, p, 600, band: NearBand);
        var far = batches.For(ContentMaterials.Plain, p, 60, band: MidBand);
        var farthest = batches.For(ContentMaterials.Plain, p, 40, band: FarthestBand);
        var h = rnd.Range(3.5f, 5.5f);
        b.Tint = far.Tint = farthest.Tint = new Color(0.36f, 0.26f, 0.18f);
        // The trunk ends at 0.8 of h, at most 1.1 below the crown's centre. The smallest crown
        // reaches 1.35 down, so no gap can open between the two.
        b.Cylinder(p + new Vector3(0f, h * 0.4f, 0f), Vector3.UnitY, 0.16f, h * 0.8f, 6, caps: false);
        far.Cylinder(p + new Vector3(0f, h * 0.4f, 0f), Vector3.UnitY, 0.16f, h * 0.8f, 3, caps: false);
        farthest.Cylinder(p + new Vector3(0f, h * 0.4f, 0f), Vector3.UnitY, 0.16f, h * 0.8f, 3, caps: false);
        var green = new Color(rnd.Range(0.22f, 0.34f), rnd.Range(0.45f, 0.58f), rnd.Range(0.18f, 0.26f));
        b.Tint = far.Tint = farthest.Tint = green;
        var r = rnd.Range(1.5f, 2.2f);
        // Collected in the batches and handed to ShadowBlobs at the end of Build.
        batches.AddShadow(p, r * 1.2f, h);
        // The crown has no collider: the driving camera keeps out of it by this ball.
        batches.AddCrown(new BoundingSphere(p + new Vector3(0f, h + r * 0.2f, 0f), r * 1.2f));
        b.Ball(p + new Vector3(0f, h, 0f), new Vector3(r, r * 0.9f, r), 5, 8);
        // The stand-in covers both balls of the near tree.
        far.Ball(p + new Vector3(r * 0.12f, h + r * 0.2f, -r * 0.07f), new Vector3(r * 1.05f, r * 1.05f, r * 1.05f), 3, 6);
        farthest.Ball(p + new Vector3(r * 0.12f, h + r * 0.2f, -r * 0.07f), new Vector3(r * 1.05f, r * 1.05f, r * 1.05f), 2, 6);
        // Tint applies to what is added after it, so only this second, smaller ball gets the
        // lighter green. It sits off to one side to break up the round outline.
        b.Tint = new Color(green.R * 1.15f, green.G * 1.12f, green.B * 1.1f);
        b.Ball(p + new Vector3(r * 0.35f, h + r * 0.5f, -r * 0.2f), new Vector3(r * 0.7f), 4, 7);
        // Iron grate around the trunk.
        b = batches.For(ContentMaterials.Plain, p, 30, minDetail: 2);
        b.Tint = new Color(0.25f, 0.25f, 0.27f);
        b.Box(p + new Vector3(0f, 0.01f, 0f), new Vector3(1.2f, 0.02f, 1.2f), 1f, BoxFaces.Top);
        var go = ContentObjects.Child(parent, "Tree", p);
        // Only the trunk is solid, up to 2.4, with a box slightly wider than the trunk's 0.32.
        ContentObjects.Box(go, new Vector3(0f, 1.2f, 0f), new Vector3(0.4f, 2.4f, 0.4f));
    }

    private static GameObject StreetLight(Scene scene, MaterialBatches batches, GameObject parent, Vector3 p, Vector3 street)
    {
        var b = batches.For(ContentMaterials.Plain, p, 300, band: NearBand);
        var far = batches.For(ContentMaterials.Plain, p, 40, band: MidBand);
        b.Tint = far.Tint = new Color(0.3f, 0.32f, 0.34f);
        b.Cylinder(p + new Vector3(0f, 3.5f, 0f), Vector3.UnitY, 0.09f, 7f, 6);
        // Far off the pole is a pixel wide: three sides do.
        far.Cylinder(p + new Vector3(0f, 3.5f, 0f), Vector3.UnitY, 0.09f, 7f, 3, caps: false);
        var arm = street * 1.4f;
        foreach (var part in new[] { b, far })
        {
            // The box is not rotated; its length is put on X or Z through the absolute parts of
            // street. That only works for a direction along one of the axes, as Furniture passes.
            part.Box(p + new Vector3(0f, 6.9f, 0f) + arm * 0.5f, new Vector3(MathF.Abs(street.X) * 1.4f + 0.1f, 0.1f, MathF.Abs(street.Z) * 1.4f + 0.1f));
            part.Box(p + new Vector3(0f, 6.85f, 0f) + arm, new Vector3(0.8f, 0.18f, 0.8f));
        }
        var glow = batches.For(ContentMaterials.Glow, p, 50);
        glow.Tint = new Color(1f, 0.95f, 0.8f);
        // The panel's underside lies at 6.715, just below the lamp head, which ends at 6.76. It is
        // asked for without a band, unlike the post and arm.
        glow.Box(p + new Vector3(0f, 6.74f, 0f) + arm, new Vector3(0.6f, 0.05f, 0.6f), 1f, BoxFaces.Bottom);
        batches.AddShadow(p, 0.5f, 3.5f);
        var go = ContentObjects.Child(parent, "Street Light", p);
        // The collider stops at 3, although the post is 7 high.
        ContentObjects.Box(go, new Vector3(0f, 1.5f, 0f), new Vector3(0.25f, 3f, 0.25f));
        return go;
    }

    private static GameObject Park(Scene scene, GameObject root, CityLayout layout, MaterialBatches batches, GameObject block,
        float x0, float x1, float z0, float z1, GameRandom rnd)
    {
        var park = ContentObjects.Child(root, "Park", new Vector3((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f));
        var c = park.Transform.Position;
        // The lawn lies 0.01 above the paving and the paths another 0.01 above that. The second
        // path and the square are each raised by a further 0.001, because all three overlap in the
        // middle.
        var y = layout.KerbHeight + 0.02f;
        var p = layout.PavementWidth;
        var path = batches.For(ContentMaterials.Paving, c, 2000);
        path.Tint = new Color(0.93f, 0.86f, 0.72f);
        path.Ground(new Vector2(x0 + p, c.Z - 2f), new Vector2(x1 - p, c.Z + 2f), y, 0.5f);
        path.Ground(new Vector2(c.X - 2f, z0 + p), new Vector2(c.X + 2f, z1 - p), y + 0.001f, 0.5f);
        path.Ground(new Vector2(c.X - 9f, c.Z - 9f), new Vector2(c.X + 9f, c.Z + 9f), y + 0.002f, 0.5f);
        // Fountain in the square at the crossing of the paths.
        var f = batches.For(ContentMaterials.Plain, c, 1200);
        f.Tint = new Color(0.78f, 0.76f, 0.72f);
        f.Cylinder(c + new Vector3(0f, 0.45f, 0f), Vector3.UnitY, 4f, 0.6f, 20);
        f.Tint = new Color(0.3f, 0.55f, 0.75f);
        f.Cylinder(c + new Vector3(0f, 0.76f, 0f), Vector3.UnitY, 3.6f, 0.04f, 20);
        f.Tint = new Color(0.78f, 0.76f, 0.72f);
        f.Cylinder(c + new Vector3(0f, 1.4f, 0f), Vector3.UnitY, 0.4f, 1.8f, 10);
        f.Cylinder(c + new Vector3(0f, 2.3f, 0f), Vector3.UnitY, 1.4f, 0.2f, 14);
        var fountain = ContentObjects.Child(park, "Fountain", Vector3.Zero);
        ContentObjects.Box(fountain, new Vector3(0f, 0.5f, 0f), new Vector3(8f, 1f, 8f));
        // Benches round the square, trees in the lawns, a hedge along the edge.
        for (var i = 0; i < 4; i++)
        {
            // Steps through 45, 135, 225 and 315 degrees, which puts the benches on the diagonals,
            // between the arms of the paths. At 8.5 from the centre each stands about 6 along both
            // axes, inside the square, and is turned to face the fountain.
            var d = new Vector3(MathF.Sin(i * MathF.PI / 2f + MathF.PI / 4f), 0f, MathF.Cos(i * MathF.PI / 2f + MathF.PI / 4f));
            Bench(scene, batches, park, c + d * 8.5f + new Vector3(0f, y, 0f), CityLayout.YawOf(-d));
        }
        for (var i = 0; i < 22; i++)
        {
            var tx = rnd.Range(x0 + p + 3f, x1 - p - 3f);
            var tz = rnd.Range(z0 + p + 3f, z1 - p - 3f);
            // Keeps trees off the paths, which are 2 wide to each side, and out of the square,
            // which reaches 9. A rejected try is not repeated, so 22 is an upper limit and the
            // real number depends on the draws.
            if (MathF.Abs(tx - c.X) < 4f || MathF.Abs(tz - c.Z) < 4f || MathF.Abs(tx - c.X) < 11f && MathF.Abs(tz - c.Z) < 11f) continue;
            Tree(scene, batches, block, new Vector3(tx, y, tz), rnd);
        }
        var hedge = batches.For(ContentMaterials.Plain, c, 400);
        hedge.Tint = new Color(0.2f, 0.42f, 0.2f);
        var hy = y + 0.5f;
        var xa = x0 + p + 0.5f; var xb = x1 - p - 0.5f; var za = z0 + p + 0.5f; var zb = z1 - p - 0.5f;
        // Each side is made of two pieces with a gap of 5 in the middle, where a path 4 wide runs
        // through. The same pairs serve both opposite sides.
        foreach (var (a, b) in new[] { (xa, c.X - 2.5f), (c.X + 2.5f, xb) })
        {
            hedge.Box(new Vector3((a + b) * 0.5f, hy, za), new Vector3(b - a, 1f, 0.9f));
            hedge.Box(new Vector3((a + b) * 0.5f, hy, zb), new Vector3(b - a, 1f, 0.9f));
        }
        foreach (var (a, b) in new[] { (za, c.Z - 2.5f), (c.Z + 2.5f, zb) })
        {
            hedge.Box(new Vector3(xa, hy, (a + b) * 0.5f), new Vector3(0.9f, 1f, b - a));
            hedge.Box(new Vector3(xb, hy, (a + b) * 0.5f), new Vector3(0.9f, 1f, b - a));
        }
        return park;
    }

    /// <summary>
    /// The yaw is the way a sitter looks: the backrest is at local -Z, so the open side is +Z.
    /// </summary>
    internal static void Bench(Scene scene, MaterialBatches batches, GameObject parent, Vector3 p, float yaw)
    {
        var rot = MathUtil.FromEulerDegrees(new Vector3(0f, yaw, 0f));
        var b = batches.For(ContentMaterials.Plain, p, 200, minDetail: 1);
        b.Tint = new Color(0.55f, 0.38f, 0.22f);
        b.Box(p + Vector3.Transform(new Vector3(0f, 0.45f, 0f), rot), new Vector3(1.8f, 0.08f, 0.5f), rot);
        b.Box(p + Vector3.Transform(new Vector3(0f, 0.75f, -0.23f), rot), new Vector3(1.8f, 0.4f, 0.06f), rot);
        b.Tint = new Color(0.2f, 0.2f, 0.22f);
        b.Box(p + Vector3.Transform(new Vector3(-0.75f, 0.22f, 0f), rot), new Vector3(0.08f, 0.44f, 0.45f), rot);
        b.Box(p + Vector3.Transform(new Vector3(0.75f, 0.22f, 0f), rot), new Vector3(0.08f, 0.44f, 0.45f), rot);
        var go = ContentObjects.Child(parent, "Bench", p, yaw);
        ContentObjects.Box(go, new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.9f, 0.5f));
    }

    private static List<TrafficSignalHead> Signals(Scene scene, GameObject root, RoadGraph roads, MaterialBatches batches)
    {
        var heads = new List<TrafficSignalHead>();
        var signalsRoot = ContentObjects.Child(root, "Traffic Lights", Vector3.Zero);
        foreach (var node in roads.Intersections)
            foreach (var a in node.Approaches)
            {
                var lane = roads.Lanes[a.Lane];
                // The lamps look back along the lane, towards the traffic that is approaching the
                // junction.
                var facing = -lane.Direction;
                var pole = ContentObjects.Child(signalsRoot, $"Signal {node.Id}.{a.Lane}", a.PolePosition, CityLayout.YawOf(facing));
                ContentObjects.Box(pole, new Vector3(0f, 1.5f, 0f), new Vector3(0.25f, 3f, 0.25f));
                var b = batches.For(ContentMaterials.Plain, a.PolePosition, 500);
                b.Tint = new Color(0.2f, 0.21f, 0.22f);
                b.Cylinder(a.PolePosition + new Vector3(0f, 2.2f, 0f), Vector3.UnitY, 0.08f, 4.4f, 6);
                var rot = pole.Transform.Rotation;
                // The housing is centred between the outer lamps, so it follows wherever the
                // approach places them. Its height of 1.15 is fixed and does not adapt to their
                // spacing.
                var housing = (a.RedLamp + a.GreenLamp) * 0.5f;
                b.Tint = new Color(0.12f, 0.12f, 0.13f);
                b.Box(housing - facing * 0.08f, new Vector3(0.42f, 1.15f, 0.3f), rot);
                b.Tint = new Color(0.18f, 0.18f, 0.19f);
                foreach (var lamp in new[] { a.RedLamp, a.AmberLamp, a.GreenLamp })
                    b.Box(lamp + facing * 0.1f, new Vector3(0.26f, 0.26f, 0.04f), rot);
                // Unlike the pole and housing, the lamps are separate objects, because batched
                // triangles could not be switched one lamp at a time by the signal head.
                var red = Lamp(scene, pole, a.RedLamp, facing, ContentMaterials.SignalRed);
                var amber = Lamp(scene, pole, a.AmberLamp, facing, ContentMaterials.SignalAmber);
                var green = Lamp(scene, pole, a.GreenLamp, facing, ContentMaterials.SignalGreen);
                var head = new TrafficSignalHead(a, pole, red, amber, green);
                // Every approach starts with only its red lamp asked for, so a fresh city shows a
                // defined state before anything runs the signals.
                head.Show(true, false, false);
                heads.Add(head);
            }
        return heads;
    }

    /// <summary>
    /// One mesh is shared by all the lamps. It is white, and the colour comes from the material
    /// given to Lamp.
    /// </summary>
    private static readonly Mesh LampMesh = ContentObjects.BoxMesh(new Vector3(0.24f, 0.24f, 0.05f), Color.White);

    private static GameObject Lamp(Scene scene, GameObject pole, Vector3 world, Vector3 facing, Material material)
    {
        var go = scene.CreateObject(material.Name, pole.Transform);
        // The position is set in world space, since the approach gives its lamp points there. The
        // identity local rotation then lets the lamp take over the pole's yaw, so its thin side
        // points along facing.
        go.Transform.Position = world + facing * 0.13f;
        go.Transform.LocalRotation = Quaternion.Identity;
        ContentObjects.Render(go, LampMesh, material, shadows: false);
        return go;
    }
}
