/*
 * Checks that the bay, the buses and the trigger volumes agree in size, so that a bus parked
 * within the lines counts as parked and can be boarded. The placement tests build a stand and a
 * bus in one scene, set the bus's pose directly and then measure geometry; no frames are run, so
 * physics and driving play no part. Overlap does the box test for the end markers, while the
 * boarding test measures from waiting places to the bus body. The size test needs no scene.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Content;

namespace Game.Tests;

public class ContentBayTests
{
    /// <summary>Separating-axis test of two box colliders in their objects' world poses.</summary>
    private static bool Overlap(BoxCollider a, BoxCollider b)
    {
        // Turns a collider into a world centre, three axes and half sizes along them. The sizes
        // take in the object's own scale but not that of a parent, so parents have to be unscaled.
        static (Vector3 C, Vector3[] Axes, Vector3 Half) Obb(BoxCollider box)
        {
            var t = box.Transform;
            var s = t.LocalScale;
            return (t.TransformPoint(box.Center), [t.Right, t.Up, t.Forward], box.Size * 0.5f * s);
        }
        var (ca, aa, ha) = Obb(a);
        var (cb, ab, hb) = Obb(b);
        // Candidate directions are the three face normals of each box and the cross products of
        // their edges, at most 15.
        var axes = new List<Vector3>(aa.Concat(ab));
        foreach (var x in aa)
            foreach (var y in ab)
            {
                var c = Vector3.Cross(x, y);
                // Parallel edges give a cross product near zero, which has no direction to
                // normalise; the face normals already cover that case.
                if (c.LengthSquared() > 1e-6f) axes.Add(Vector3.Normalize(c));
            }
        var d = cb - ca;
        foreach (var axis in axes)
        {
            // Half the length of a box's shadow on the axis: each half size weighted by how far
            // its own axis points along it.
            float R(Vector3[] ax, Vector3 h) => MathF.Abs(Vector3.Dot(ax[0], axis)) * h.X + MathF.Abs(Vector3.Dot(ax[1], axis)) * h.Y + MathF.Abs(Vector3.Dot(ax[2], axis)) * h.Z;
            // One axis with a gap proves the boxes apart. The comparison is strict, so boxes that
            // just touch count as overlapping.
            if (MathF.Abs(Vector3.Dot(d, axis)) > R(aa, ha) + R(ab, hb)) return false;
        }
        return true;
    }

    /// <summary>Where a bus stands in the bay: its nose past the front line (negative: short of it), its tail past the back line, or centred.</summary>
    public enum Stand { Centred, NosePastFrontLine, TailPastBackLine }

    public static TheoryData<int, Stand, float, float, float, bool> Placements()
    {
        // Columns are the bus index, the stand, metres past the line, metres sideways, extra
        // degrees of yaw and whether the bus should count as parked. Of the sideways shifts, 0.4
        // passes and 0.85 fails.
        var data = new TheoryData<int, Stand, float, float, float, bool>();
        (Stand, float, float, float, bool)[] cases =
        [
            (Stand.Centred, 0f, 0f, 0f, true),
            (Stand.NosePastFrontLine, 0f, 0f, 0f, true),
            (Stand.NosePastFrontLine, 0.4f, 0f, 0f, true),
            (Stand.NosePastFrontLine, 0.8f, 0f, 0f, false),
            (Stand.NosePastFrontLine, 5f, 0f, 0f, false),
            (Stand.TailPastBackLine, 0f, 0f, 0f, true),
            (Stand.TailPastBackLine, 0.8f, 0f, 0f, false),
            (Stand.Centred, 0f, 0.4f, 0f, true),
            (Stand.Centred, 0f, -0.4f, 0f, true),
            (Stand.Centred, 0f, 0.85f, 0f, false),
            (Stand.Centred, 0f, 0f, 4f, true),
            (Stand.Centred, 0f, 0f, 12f, false),
            (Stand.Centred, 0f, 0f, 180f, false),
            (Stand.Centred, 0f, 4f, 0f, false),
        ];
        // Crosses the 14 placements with the whole catalogue, so a new bus is tested without a
        // change here.
        for (var bus = 0; bus < BusCatalog.Buses.Count; bus++)
            foreach (var (stand, past, across, yaw, fits) in cases) data.Add(bus, stand, past, across, yaw, fits);
        return data;
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void BusMarkers_FitBothEndVolumes_OnlyWhileTheBusStandsWithinTheLines(int bus, Stand stand, float past, float across, float yaw, bool fits)
    {
        var level = LevelFiles.LoadAll(LevelFiles.DefaultFolder)[1];
        var levelStand = level.Stands[0];
        StandParts? st = null;
        BusParts? b = null;
        using var world = GameRun.OneScene(s =>
        {
            st = StandBuilder.Build(s, levelStand);
            b = BusBuilder.Build(s, bus);
        });
        var bay = levelStand.Bay;
        // How far a centred bus can move before an end meets its line. With a bay of 16 and a bus
        // of 12 it would be 2; NosePastFrontLine with 0.4 then moves the bus 2.4 forward and puts
        // its nose 0.4 over.
        var slack = CityLayout.Default.BayLength * 0.5f - b!.Model.Length * 0.5f;
        var along = stand switch
        {
            Stand.NosePastFrontLine => slack + past,
            Stand.TailPastBackLine => -slack - past,
            _ => 0f,
        };
        var right = CityLayout.RightOf(bay.Forward);
        b.Root.Transform.Position = bay.Position + bay.Forward * along + right * across;
        b.Root.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0f, bay.Yaw + yaw, 0f));
        var inFront = Overlap(b.Front, st!.FrontVolume);
        var inBack = Overlap(b.Back, st.BackVolume);
        // Parked means both markers are in their volumes. A bad placement may still have one of
        // them inside, so the two results are printed apart.
        Assert.True(fits == (inFront && inBack), $"{b.Model.Name}: front {inFront}, back {inBack}");
    }

    [Fact]
    public void EveryBus_FitsTheBay_AndIsLongEnoughToCountAnywhereInIt()
    {
        var bay = CityLayout.Default.BayLength;
        foreach (var bus in BusCatalog.Buses)
        {
            // Leaves at least a metre at each end when the bus is centred.
            Assert.True(bus.Length <= bay - 2f, $"{bus.Name} leaves too little room in the bay");
            Assert.True(bus.Length >= BayGeometry.ShortestBus(bay), $"{bus.Name} can stand inside the bay without counting as parked");
            // At the largest sideways offset that still counts, the bus's side may lie at most
            // half a metre beyond the bay's edge.
            Assert.True(bus.Width * 0.5f + BayGeometry.SideTolerance <= BayGeometry.BayWidth * 0.5f + 0.5f, $"{bus.Name} can stick out sideways");
        }
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(0, -1f)]
    [InlineData(1, 1f)]
    [InlineData(2, -1f)]
    [InlineData(3, 1f)]
    [InlineData(4, 1f)]
    [InlineData(4, -1f)]
    public void SpawnMarkers_AreWithinReach_OfABusAtEitherEndOfTheBay(int busIndex, float end)
    {
        // Boarding starts only when the bus is inside a waiting passenger's trigger sphere.
        var level = LevelFiles.LoadAll(LevelFiles.DefaultFolder)[9];
        // The stand with the most waiting places.
        var stand = level.Stands.MaxBy(s => s.SpawnMarkers)!;
        StandParts? st = null;
        BusParts? b = null;
        using var world = GameRun.OneScene(s =>
        {
            st = StandBuilder.Build(s, stand);
            b = BusBuilder.Build(s, busIndex);
        });
        // Multiplied by an end of 1 or -1, this puts the nose or the tail exactly on its line, the
        // farthest a bus goes within the bay.
        var slack = CityLayout.Default.BayLength * 0.5f - b!.Model.Length * 0.5f;
        b.Root.Transform.Position = stand.Bay.Position + stand.Bay.Forward * (end * slack);
        b.Root.Transform.Rotation = stand.Bay.Rotation;
        var body = b.BodyColliders[0];
        foreach (var m in st!.SpawnMarkers)
        {
            // Takes a point one metre above the marker into the bus's space, measured from the
            // middle of its body box.
            var local = b.Root.Transform.InverseTransformPoint(m.Position + new Vector3(0f, 1f, 0f)) - body.Center;
            var h = body.Size * 0.5f;
            // Clamping gives the box's nearest point. With a half length of 6, a point 8 along the
            // bus and otherwise within the box is 2 away; a point inside is at distance 0.
            var nearest = Vector3.Clamp(local, -h, h);
            Assert.True(Vector3.Distance(local, nearest) < PassengerBuilder.TriggerRadius, $"{m.GameObject.Name} is out of reach of {b.Model.Name}");
        }
    }
}
