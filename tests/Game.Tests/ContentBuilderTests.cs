/*
 * Builds the city, buses, passengers and stands with the same builders the game content uses and
 * checks the finished objects. Most tests let GameRun.OneScene run a builder in a callback, keep
 * the returned parts in a local variable and inspect them afterwards; frames are run where an
 * animation has to move. The longest test looks for faces that would flicker, by sorting a bus's
 * triangles into planes and testing those of one plane against each other in 2D with Overlap and
 * Shrink.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Content;

namespace Game.Tests;

public class ContentBuilderTests
{
    [Fact]
    public void City_Builds_WithSignalsAtEveryFourWayJunction()
    {
        CityParts? city = null;
        using var world = GameRun.OneScene(s => city = CityBuilder.Build(s));
        Assert.NotNull(city);
        var roads = city!.Roads;
        var signalled = roads.Intersections.Count(i => i.IsSignalled);
        Assert.Equal(9, signalled);
        // One signal for each of four approaches, so 36 for the nine junctions.
        Assert.Equal(signalled * 4, city.Signals.Count);
        Assert.All(roads.Intersections.Where(i => i.IsSignalled), i => Assert.Equal(4, i.Approaches.Count));
        Assert.True(city.Buildings.Count > 100, $"only {city.Buildings.Count} buildings");
        Assert.NotEmpty(city.StreetLights);
        // Every static batch stays within 16-bit indices.
        var renderers = new List<MeshRenderer>();
        // Collects the whole tree under the root; the filter below then keeps the static
        // renderers.
        city.Root.GetComponentsInChildren(renderers);
        Assert.All(renderers.Where(r => r.IsStatic), r =>
        {
            // Far stand-ins come as renderers with only a far mesh.
            Assert.True(r.Mesh is not null || r.FarMesh is not null, r.GameObject.Name);
            // A missing mesh counts as 0 vertices. With at most 65535 vertices the highest index
            // is 65534, which fits in 16 bits.
            Assert.True((r.Mesh?.Vertices.Length ?? 0) <= ushort.MaxValue && (r.FarMesh?.Vertices.Length ?? 0) <= ushort.MaxValue);
        });
    }

    [Fact]
    public void Signals_StopLinesSitAtTheEndOfTheirLanes_PolesOnThePavement()
    {
        // Needs no scene: the graph is worked out from the layout alone.
        var roads = RoadGraph.Build(CityLayout.Default);
        foreach (var node in roads.Intersections)
            foreach (var a in node.Approaches)
            {
                var lane = roads.Lanes[a.Lane];
                // The lane an approach names must lead into this junction, not out of it; the stop
                // line is then exactly that lane's end.
                Assert.Equal(node.Id, lane.To);
                Assert.Equal(lane.End, a.StopLine);
                // Offset is measured from the lane's middle, with the pavement on the positive
                // side, so more than half a width is beyond the lane's edge.
                Assert.True(lane.Offset(a.PolePosition) > lane.Width * 0.5f, "pole stands in the road");
                Assert.True(a.RedLamp.Y > a.AmberLamp.Y && a.AmberLamp.Y > a.GreenLamp.Y);
            }
    }

    public static TheoryData<int> EveryBus()
    {
        // Passes indices and not the buses themselves, so each bus is reported as a case of its
        // own and a new one joins by itself.
        var data = new TheoryData<int>();
        for (var i = 0; i < BusCatalog.Buses.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryBus))]
    public void Bus_Builds_WithEveryNamedPart(int index)
    {
        BusParts? bus = null;
        using var world = GameRun.OneScene(s => bus = BusBuilder.Build(s, index));
        var b = bus!;
        Assert.Equal("Player", b.Root.Tag);
        Assert.Equal("front", b.Front.GameObject.Tag);
        Assert.Equal("back", b.Back.GameObject.Tag);
        Assert.True(b.Seats.Length >= 12);
        Assert.Equal(b.Model.Seats, b.Seats.Length);
        Assert.Equal(4, b.Wheels.Length);
        Assert.Equal(2, b.Wheels.Count(w => w.Front));
        // A path needs at least two points to give a direction to walk in.
        Assert.True(b.DoorPath1.Length >= 2 && b.DoorPath2.Length >= 2 && b.AlightingPath.Length >= 2);
        Assert.All(b.DoorTriggers, t => Assert.Equal("Door", t.GameObject.Tag));
        Assert.False(b.StandCamera.ActiveSelf);
        Assert.NotNull(b.StandCamera.GetComponent<Camera>());
        // Every seat lies inside the body.
        foreach (var seat in b.Seats)
        {
            // The seat's local position is compared with half the body's size either way, which
            // takes the bus's origin to be at the middle of the body.
            Assert.InRange(seat.LocalPosition.Z, -b.Model.Length / 2, b.Model.Length / 2);
            Assert.InRange(seat.LocalPosition.X, -b.Model.Width / 2, b.Model.Width / 2);
        }
    }

    [Theory]
    [MemberData(nameof(EveryBus))]
    public void Bus_NoTwoSurfacesShareAPlaneFacingTheSameWay_SoNothingFlickers(int index)
    {
        // Two faces in one plane, facing the same way and overlapping, fight in the depth buffer
        // (the rear window used to flicker so). Every drawn part counts, the cab and closed doors too.
        BusParts? bus = null;
        using var world = GameRun.OneScene(s => bus = BusBuilder.Build(s, index));
        var renderers = new List<MeshRenderer>();
        bus!.Root.GetComponentsInChildren(renderers, includeInactive: true);
        // Wheel objects are left out by identity. Renderers on children of a wheel would still be
        // examined.
        var wheels = bus.Wheels.Select(w => w.Transform.GameObject).ToHashSet();
        var toBus = Matrix4x4.Identity;
        // Everything is measured in the bus's own space, so the result does not depend on where
        // the bus was placed.
        Matrix4x4.Invert(bus.Root.Transform.WorldMatrix, out toBus);
        // Triangles grouped by the plane they lie in and the side they face; only triangles within
        // one group can clash.
        var planes = new Dictionary<(int, int, int, int), List<(string Part, Vector3 A, Vector3 B, Vector3 C)>>();
        foreach (var r in renderers)
        {
            if (r.ShadowOnly || r.Mesh is not { } mesh || wheels.Contains(r.GameObject)) continue;
            // System.Numerics transforms row vectors, so the product reads from left to right:
            // part to world, then world to bus. Swapping the factors would misplace the parts.
            var m = r.Transform.WorldMatrix * toBus;
            for (var i = 0; i + 2 < mesh.Indices.Length; i += 3)
            {
                var a = Vector3.Transform(mesh.Vertices[mesh.Indices[i]], m);
                var b = Vector3.Transform(mesh.Vertices[mesh.Indices[i + 1]], m);
                var c = Vector3.Transform(mesh.Vertices[mesh.Indices[i + 2]], m);
                // The winding gives the direction. A face at height 0.5 looking up gets the key
                // (0, 1000, 0, 500) and one looking down (0, -1000, 0, -500), so back-to-back
                // faces land in different groups.
                var n = Vector3.Cross(b - a, c - a);
                // The cross product is twice the area long, so this drops slivers below about
                // 0.000005 square metres, whose normal would mean nothing.
                if (n.LengthSquared() < 1e-10f) continue;
                n = Vector3.Normalize(n);
                // Planes keyed by their normal and their distance from the origin, rounded to a millimetre.
                var key = ((int)MathF.Round(n.X * 1000f), (int)MathF.Round(n.Y * 1000f), (int)MathF.Round(n.Z * 1000f), (int)MathF.Round(Vector3.Dot(n, a) * 1000f));
                if (!planes.TryGetValue(key, out var list)) planes[key] = list = new();
                list.Add((r.GameObject.Name, a, b, c));
            }
        }
        var clashes = new List<string>();
        foreach (var (key, tris) in planes)
        {
            if (tris.Count < 2) continue;
            // The normal is taken back from the rounded key, so the whole group is flattened with
            // the same axes.
            var n = Vector3.Normalize(new Vector3(key.Item1, key.Item2, key.Item3));
            // Crossing with a nearly parallel vector would give no usable direction. For a level
            // face, n.Y is 1, so X is taken in place of Y.
            var u = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
            var v = Vector3.Cross(n, u);
            Vector2 P(Vector3 p) => new(Vector3.Dot(p, u), Vector3.Dot(p, v));
            // Keeps the order of tris, since the message below uses one index for both lists.
            var flat = tris.Select(t => (t.Part, T: new[] { P(t.A), P(t.B), P(t.C) })).ToList();
            for (var i = 0; i < flat.Count; i++)
                for (var j = i + 1; j < flat.Count; j++)
                    if (Overlap(flat[i].T, flat[j].T) && !SameQuad(flat[i].T, flat[j].T))
                        clashes.Add($"{flat[i].Part} / {flat[j].Part} at {tris[i].A}");
        }
        // All clashes are gathered before failing, so the message can give the total and the first
        // six.
        Assert.True(clashes.Count == 0, $"{bus.Model.Name}: {clashes.Count} overlapping faces, e.g. {string.Join("; ", clashes.Take(6))}");
    }

    /// <summary>The two halves of one quad share an edge but do not overlap.</summary>
    private static bool SameQuad(Vector2[] a, Vector2[] b) => a.Count(p => b.Any(q => Vector2.DistanceSquared(p, q) < 1e-8f)) == 2 && !Overlap(a, b);

    /// <summary>Whether two triangles overlap by more than a touch (each shrunk by half a millimetre first).</summary>
    private static bool Overlap(Vector2[] a, Vector2[] b)
    {
        // Neighbours that share an edge, such as the two halves of a quad, would otherwise lie on
        // the border between touching and overlapping, where rounding decides.
        a = Shrink(a);
        b = Shrink(b);
        // Separating-axis test in 2D: the candidates are the normals of the six edges, three from
        // each triangle.
        foreach (var tri in new[] { a, b })
            for (var e = 0; e < 3; e++)
            {
                var d = tri[(e + 1) % 3] - tri[e];
                // Left unnormalised on purpose of no loss: both triangles are scaled alike on this
                // axis, and just the order of the ends is compared.
                var axis = new Vector2(-d.Y, d.X);
                float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
                foreach (var p in a) { var x = Vector2.Dot(p, axis); minA = MathF.Min(minA, x); maxA = MathF.Max(maxA, x); }
                foreach (var p in b) { var x = Vector2.Dot(p, axis); minB = MathF.Min(minB, x); maxB = MathF.Max(maxB, x); }
                // Touching counts as apart here, hence <= and not <.
                if (maxA <= minB || maxB <= minA) return false;
            }
        return true;
    }

    private static Vector2[] Shrink(Vector2[] t)
    {
        var c = (t[0] + t[1] + t[2]) / 3f;
        return t.Select(p =>
        {
            var d = c - p;
            var len = d.Length();
            // Moves a corner half a millimetre towards the centre. One closer than a millimetre
            // becomes the centre itself, which also avoids dividing by a length of 0.
            return len < 0.001f ? c : p + d / len * 0.0005f;
        }).ToArray();
    }

    [Fact]
    public void BusDoors_OpenOnGateFlag_AndCloseAgain()
    {
        BusParts? bus = null;
        using var world = GameRun.OneScene(s => bus = BusBuilder.Build(s, 1));
        var leaf = bus!.DoorLeaves[0];
        var tween = leaf.GetComponent<AnimatorTween>()!;
        // Taken before the flag is set, so that the end of the test can ask for exactly this place
        // again.
        var closed = leaf.Transform.LocalPosition;
        bus.Animator.SetBool(BusBuilder.GateFlag, true);
        // Enough frames for the door to arrive. Progress must be exactly 1 and the position
        // exactly the end position, so a tween that stops just short fails.
        world.Frames(60);
        Assert.Equal(1f, tween.Progress);
        Assert.Equal(tween.OnPosition, leaf.Transform.LocalPosition);
        Assert.NotEqual(closed, leaf.Transform.LocalPosition);
        bus.Animator.SetBool(BusBuilder.GateFlag, false);
        world.Frames(60);
        Assert.Equal(closed, leaf.Transform.LocalPosition);
    }

    [Fact]
    public void Passengers_HaveSixOrMoreLooks_OfBothKinds()
    {
        Assert.True(PassengerBuilder.Looks.Count >= 6);
        Assert.Contains(PassengerBuilder.Looks, l => l.IsFeMale);
        Assert.Contains(PassengerBuilder.Looks, l => !l.IsFeMale);
        // Distinct leaves one of each name, so equal counts mean that no two looks share a name.
        Assert.Equal(PassengerBuilder.Looks.Count, PassengerBuilder.Looks.Select(l => l.Name).Distinct().Count());
    }

    [Fact]
    public void PassengerTemplate_CopiesWithWorkingWalk()
    {
        // Built with null for a scene, so the template belongs to none; Instantiate then puts a
        // copy into the running one.
        var template = PassengerBuilder.Build(null, 2);
        Assert.Null(template.Root.Scene);
        GameObject? copy = null;
        using var world = GameRun.OneScene(s => copy = s.Instantiate(template.Root));
        var animator = copy!.GetComponent<Animator>()!;
        var leg = copy.Transform.Children.First(c => c.GameObject.Name == "Left Leg");
        // The resting pose has to survive five frames with the flag unset. Otherwise the later
        // difference would not prove that the walk flag moves the leg.
        var rest = leg.LocalRotation;
        world.Frames(5);
        Assert.Equal(rest, leg.LocalRotation);
        animator.SetBool(PassengerBuilder.WalkFlag, true);
        world.Frames(20);
        Assert.NotEqual(rest, leg.LocalRotation);
        // Read from the copy and not from the template, so this also shows that the components'
        // settings came across.
        Assert.True(copy.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.False(copy.GetComponent<Rigidbody>()!.UseGravity);
    }

    [Fact]
    public void PassengerFarStandIn_CoversEveryPart_InOneCheaperMesh_ForEveryLook()
    {
        for (var look = 0; look < PassengerBuilder.Looks.Count; look++)
        {
            var p = PassengerBuilder.Build(null, look);
            var body = p.Torso.GetComponent<MeshRenderer>()!;
            var far = body.FarMesh!;
            Assert.Equal(PassengerBuilder.FarDistance, body.FarDistance);
            var parts = new[] { p.Head, p.LeftLeg, p.RightLeg, p.LeftArm, p.RightArm };
            // Counts indices, three to a triangle, on both sides of the comparison, so the result
            // is the same as with triangles.
            var triangles = body.Mesh!.Indices.Length;
            foreach (var part in parts)
            {
                var r = part.GetComponent<MeshRenderer>()!;
                // Parts stay a little past the swap: nothing goes missing at the swap itself.
                Assert.True(r.CullDistance > PassengerBuilder.FarDistance && r.CullDistance <= PassengerBuilder.FarDistance + 2f);
                var at = part.Transform.LocalPosition;
                // Within a few centimetres, about a pixel there: its coarser head is a little smaller.
                Assert.True(InsideBy(far, r.Mesh!.BoundsMin + at, r.Mesh.BoundsMax + at, 0.03f),
                    $"{PassengerBuilder.Looks[look].Name}: {part.Name} sticks out of the stand-in");
                triangles += r.Mesh.Indices.Length;
            }
            Assert.True(InsideBy(far, body.Mesh.BoundsMin, body.Mesh.BoundsMax, 0.01f));
            Assert.True(far.Indices.Length < triangles, $"{PassengerBuilder.Looks[look].Name}: stand-in not cheaper");
        }

        // Shrinks the inner box by the slack, then asks on each axis whether it still reaches past
        // the outer one. With an outer minimum of -0.30 and a slack of 0.03, a part at -0.32
        // becomes -0.29 and passes, while one at -0.34 becomes -0.31 and fails.
        static bool InsideBy(Mesh outer, Vector3 min, Vector3 max, float slack) =>
            Vector3.Min(min + new Vector3(slack), outer.BoundsMin) == outer.BoundsMin &&
            Vector3.Max(max - new Vector3(slack), outer.BoundsMax) == outer.BoundsMax;
    }

    [Fact]
    public void Stand_Builds_SpawnMarkersOnThePavement_PathsLeadAway()
    {
        var level = LevelFiles.LoadAll(LevelFiles.DefaultFolder)[0];
        StandParts? stand = null;
        using var world = GameRun.OneScene(s => stand = StandBuilder.Build(s, level.Stands[1]));
        var st = stand!;
        Assert.Equal(level.Stands[1].SpawnMarkers, st.SpawnMarkers.Length);
        // Finds the lane from the bay's own position and heading, so the markers are measured
        // against the road beside this stand.
        var lane = RoadGraph.Build(CityLayout.Default).FindLane(level.Stands[1].Bay.Position, level.Stands[1].Bay.Yaw)!;
        foreach (var m in st.SpawnMarkers) Assert.True(lane.Offset(m.Position) > lane.Width * 0.5f, "spawn marker in the road");
        Assert.True(st.FrontVolume.IsTrigger && st.BackVolume.IsTrigger);
        foreach (var path in new[] { st.WalkPath1, st.WalkPath2, st.WalkPath3 })
        {
            Assert.True(path.Length >= 2);
            // Measured to the path's last point, so passengers who walk it to the end finish more
            // than 15 metres from the stand.
            Assert.True(Vector3.Distance(path[^1].Position, st.Root.Transform.Position) > 15f);
        }
    }
}
