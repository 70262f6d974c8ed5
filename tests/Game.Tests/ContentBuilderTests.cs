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
        using var world = new ContentWorld(s => city = CityBuilder.Build(s));
        Assert.NotNull(city);
        var roads = city!.Roads;
        var signalled = roads.Intersections.Count(i => i.IsSignalled);
        Assert.Equal(9, signalled);
        Assert.Equal(signalled * 4, city.Signals.Count);
        Assert.All(roads.Intersections.Where(i => i.IsSignalled), i => Assert.Equal(4, i.Approaches.Count));
        Assert.True(city.Buildings.Count > 100, $"only {city.Buildings.Count} buildings");
        Assert.NotEmpty(city.StreetLights);
        // Every static batch stays within 16-bit indices.
        var renderers = new List<MeshRenderer>();
        city.Root.GetComponentsInChildren(renderers);
        Assert.All(renderers.Where(r => r.IsStatic), r =>
        {
            // Far stand-ins come as renderers with only a far mesh.
            Assert.True(r.Mesh is not null || r.FarMesh is not null, r.GameObject.Name);
            Assert.True((r.Mesh?.Vertices.Length ?? 0) <= ushort.MaxValue && (r.FarMesh?.Vertices.Length ?? 0) <= ushort.MaxValue);
        });
    }

    [Fact]
    public void Signals_StopLinesSitAtTheEndOfTheirLanes_PolesOnThePavement()
    {
        var roads = RoadGraph.Build(CityLayout.Default);
        foreach (var node in roads.Intersections)
            foreach (var a in node.Approaches)
            {
                var lane = roads.Lanes[a.Lane];
                Assert.Equal(node.Id, lane.To);
                Assert.Equal(lane.End, a.StopLine);
                Assert.True(lane.Offset(a.PolePosition) > lane.Width * 0.5f, "pole stands in the road");
                Assert.True(a.RedLamp.Y > a.AmberLamp.Y && a.AmberLamp.Y > a.GreenLamp.Y);
            }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Bus_Builds_WithEveryNamedPart(int index)
    {
        BusParts? bus = null;
        using var world = new ContentWorld(s => bus = BusBuilder.Build(s, index));
        var b = bus!;
        Assert.Equal("Player", b.Root.Tag);
        Assert.Equal("front", b.Front.GameObject.Tag);
        Assert.Equal("back", b.Back.GameObject.Tag);
        Assert.True(b.Seats.Length >= 12);
        Assert.Equal(b.Model.Seats, b.Seats.Length);
        Assert.Equal(4, b.Wheels.Length);
        Assert.Equal(2, b.Wheels.Count(w => w.Front));
        Assert.True(b.DoorPath1.Length >= 2 && b.DoorPath2.Length >= 2 && b.AlightingPath.Length >= 2);
        Assert.All(b.DoorTriggers, t => Assert.Equal("Door", t.GameObject.Tag));
        Assert.False(b.StandCamera.ActiveSelf);
        Assert.NotNull(b.StandCamera.GetComponent<Camera>());
        // Every seat lies inside the body.
        foreach (var seat in b.Seats)
        {
            Assert.InRange(seat.LocalPosition.Z, -b.Model.Length / 2, b.Model.Length / 2);
            Assert.InRange(seat.LocalPosition.X, -b.Model.Width / 2, b.Model.Width / 2);
        }
    }

    [Fact]
    public void BusDoors_OpenOnGateFlag_AndCloseAgain()
    {
        BusParts? bus = null;
        using var world = new ContentWorld(s => bus = BusBuilder.Build(s, 1));
        var leaf = bus!.DoorLeaves[0];
        var tween = leaf.GetComponent<AnimatorTween>()!;
        var closed = leaf.Transform.LocalPosition;
        bus.Animator.SetBool(BusBuilder.GateFlag, true);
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
        Assert.Equal(PassengerBuilder.Looks.Count, PassengerBuilder.Looks.Select(l => l.Name).Distinct().Count());
    }

    [Fact]
    public void PassengerTemplate_CopiesWithWorkingWalk()
    {
        var template = PassengerBuilder.Build(null, 2);
        Assert.Null(template.Root.Scene);
        GameObject? copy = null;
        using var world = new ContentWorld(s => copy = s.Instantiate(template.Root));
        var animator = copy!.GetComponent<Animator>()!;
        var leg = copy.Transform.Children.First(c => c.GameObject.Name == "Left Leg");
        var rest = leg.LocalRotation;
        world.Frames(5);
        Assert.Equal(rest, leg.LocalRotation);
        animator.SetBool(PassengerBuilder.WalkFlag, true);
        world.Frames(20);
        Assert.NotEqual(rest, leg.LocalRotation);
        Assert.True(copy.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.False(copy.GetComponent<Rigidbody>()!.UseGravity);
    }

    [Fact]
    public void Stand_Builds_SpawnMarkersOnThePavement_PathsLeadAway()
    {
        var level = LevelFiles.LoadAll(LevelFiles.DefaultFolder)[0];
        StandParts? stand = null;
        using var world = new ContentWorld(s => stand = StandBuilder.Build(s, level.Stands[1]));
        var st = stand!;
        Assert.Equal(level.Stands[1].SpawnMarkers, st.SpawnMarkers.Length);
        var lane = RoadGraph.Build(CityLayout.Default).FindLane(level.Stands[1].Bay.Position, level.Stands[1].Bay.Yaw)!;
        foreach (var m in st.SpawnMarkers) Assert.True(lane.Offset(m.Position) > lane.Width * 0.5f, "spawn marker in the road");
        Assert.True(st.FrontVolume.IsTrigger && st.BackVolume.IsTrigger);
        foreach (var path in new[] { st.WalkPath1, st.WalkPath2, st.WalkPath3 })
        {
            Assert.True(path.Length >= 2);
            Assert.True(Vector3.Distance(path[^1].Position, st.Root.Transform.Position) > 15f);
        }
    }
}
