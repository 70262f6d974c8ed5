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
        static (Vector3 C, Vector3[] Axes, Vector3 Half) Obb(BoxCollider box)
        {
            var t = box.Transform;
            var s = t.LocalScale;
            return (t.TransformPoint(box.Center), [t.Right, t.Up, t.Forward], box.Size * 0.5f * s);
        }
        var (ca, aa, ha) = Obb(a);
        var (cb, ab, hb) = Obb(b);
        var axes = new List<Vector3>(aa.Concat(ab));
        foreach (var x in aa)
            foreach (var y in ab)
            {
                var c = Vector3.Cross(x, y);
                if (c.LengthSquared() > 1e-6f) axes.Add(Vector3.Normalize(c));
            }
        var d = cb - ca;
        foreach (var axis in axes)
        {
            float R(Vector3[] ax, Vector3 h) => MathF.Abs(Vector3.Dot(ax[0], axis)) * h.X + MathF.Abs(Vector3.Dot(ax[1], axis)) * h.Y + MathF.Abs(Vector3.Dot(ax[2], axis)) * h.Z;
            if (MathF.Abs(Vector3.Dot(d, axis)) > R(aa, ha) + R(ab, hb)) return false;
        }
        return true;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1.2f, 0f, 0f, true)]
    [InlineData(-1.2f, 0f, 0f, true)]
    [InlineData(1.8f, 0f, 0f, false)]
    [InlineData(-1.8f, 0f, 0f, false)]
    [InlineData(0f, 0.4f, 0f, true)]
    [InlineData(0f, -0.4f, 0f, true)]
    [InlineData(0f, 0.8f, 0f, false)]
    [InlineData(0f, 0f, 4f, true)]
    [InlineData(0f, 0f, 10f, false)]
    [InlineData(0f, 0f, 180f, false)]
    [InlineData(5f, 0f, 0f, false)]
    [InlineData(-5f, 0f, 0f, false)]
    [InlineData(0f, 4f, 0f, false)]
    public void BusMarkers_FitBothEndVolumes_OnlyWhenParkedProperly(float along, float across, float yaw, bool fits)
    {
        var level = LevelFiles.LoadAll(LevelFiles.DefaultFolder)[1];
        var stand = level.Stands[0];
        for (var bus = 0; bus < BusCatalog.Buses.Count; bus++)
        {
            StandParts? st = null;
            BusParts? b = null;
            using var world = GameRun.OneScene(s =>
            {
                st = StandBuilder.Build(s, stand);
                b = BusBuilder.Build(s, bus);
            });
            var bay = stand.Bay;
            var right = CityLayout.RightOf(bay.Forward);
            b!.Root.Transform.Position = bay.Position + bay.Forward * along + right * across;
            b.Root.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0f, bay.Yaw + yaw, 0f));
            var inFront = Overlap(b.Front, st!.FrontVolume);
            var inBack = Overlap(b.Back, st.BackVolume);
            Assert.True(fits == (inFront && inBack), $"bus {bus}: front {inFront}, back {inBack}");
        }
    }

    [Fact]
    public void EveryBus_WhenItsMarkersFit_StaysInsideThePaintedBay()
    {
        var half = CityLayout.Default.BayLength * 0.5f;
        foreach (var bus in BusCatalog.Buses)
        {
            Assert.True(bus.Length * 0.5f + BayGeometry.AlongTolerance <= half, $"{bus.Name} can stick out of the bay");
            Assert.True(bus.Length > BayGeometry.MarkerSpacing + BayGeometry.MarkerSize, $"{bus.Name} is shorter than its markers' spacing");
            Assert.True(bus.Width * 0.5f + BayGeometry.SideTolerance <= BayGeometry.BayWidth * 0.5f + 0.5f, $"{bus.Name} can stick out sideways");
        }
    }

    [Fact]
    public void Spawn_Markers_AreWithinReachOfTheParkedBus()
    {
        // Boarding starts only when the bus is inside a waiting passenger's trigger sphere.
        var level = LevelFiles.LoadAll(LevelFiles.DefaultFolder)[9];
        var stand = level.Stands.MaxBy(s => s.SpawnMarkers)!;
        StandParts? st = null;
        BusParts? b = null;
        using var world = GameRun.OneScene(s =>
        {
            st = StandBuilder.Build(s, stand);
            b = BusBuilder.Build(s, 4);
        });
        b!.Root.Transform.Position = stand.Bay.Position + stand.Bay.Forward * BayGeometry.AlongTolerance;
        b.Root.Transform.Rotation = stand.Bay.Rotation;
        var body = b.BodyColliders[0];
        foreach (var m in st!.SpawnMarkers)
        {
            var local = b.Root.Transform.InverseTransformPoint(m.Position + new Vector3(0f, 1f, 0f)) - body.Center;
            var h = body.Size * 0.5f;
            var nearest = Vector3.Clamp(local, -h, h);
            Assert.True(Vector3.Distance(local, nearest) < PassengerBuilder.TriggerRadius, $"{m.GameObject.Name} is out of reach");
        }
    }
}
