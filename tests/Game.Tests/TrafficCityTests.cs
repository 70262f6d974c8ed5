/*
 * Runs the city's traffic without a window and holds it against the road graph and the signal
 * controllers. The network test needs just the graph; the other two build a Town, which sets up
 * city, bus and traffic in one scene with a fixed seed, and then step it forward through its
 * GameRun. They watch from outside, reading lamps, stop objects and car positions between frames.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Game.Content;
using Game.Level;
using Game.Traffic;

namespace Game.Tests;

/// <summary>The traffic as the level builds it in the real city: lanes from the road graph, lights at the signalled junctions.</summary>
public sealed class TrafficCityTests
{
    /// <summary>
    /// City and Parts are filled in by the callback that OneScene runs, which is why they start as
    /// null!. Pool has an initializer, so it already exists when the callback hands it to the
    /// system.
    /// </summary>
    private sealed class Town : IDisposable
    {
        public GameRun F = null!;
        public CityParts City = null!;
        public LevelTrafficParts Parts = null!;
        public TrafficPool Pool = new() { Density = 20 };

        public TrafficSystem Traffic => Parts.System;

        public Town()
        {
            F = GameRun.OneScene(scene =>
            {
                City = CityBuilder.Build(scene);
                // The bus that serves as the player stands halfway along lane 0 and faces the way
                // the lane runs.
                var lane = City.Roads.Lanes[0];
                var bus = scene.CreateObject("bus");
                bus.Transform.Position = lane.PointAt(lane.Length / 2f);
                bus.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, lane.Yaw, 0));
                Parts = LevelTraffic.Build(scene, City, []);
                Parts.System.Player = bus.Transform;
                Parts.System.Pool = Pool;
            }, seed: 7);
            // The density test counts 20 cars right after construction, so this one frame has to
            // be enough to put them on the road.
            F.Frames(1);
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Network_FromTheRoadGraph_KeepsLanesAndJoinsThemThroughJunctions()
    {
        var roads = RoadGraph.Build(CityLayout.Default);
        var net = LevelTraffic.Network(roads);
        // The network keeps the graph's lanes under their own indices and adds one more lane for
        // each connector, so index i means the same lane on both sides below.
        Assert.Equal(roads.Lanes.Count + roads.Connectors.Count, net.LaneCount);
        for (var i = 0; i < roads.Lanes.Count; i++)
        {
            Assert.Equal(roads.Lanes[i].Length, net.LaneLength(i), 3);
            Assert.Equal(roads.Lanes[i].Next.Count, net.Successors(i).Count);
            foreach (var path in net.Successors(i))
            {
                // A junction path starts where the lane ends and leads to one of its next lanes.
                Assert.True(Vector3.Distance(net.PointAt(path, 0f), roads.Lanes[i].End) < 0.01f);
                // The choice of way is made at the end of a lane, by picking a path; a path itself
                // leads to exactly one lane.
                Assert.Single(net.Successors(path));
                Assert.Contains(net.Successors(path)[0], roads.Lanes[i].Next);
            }
        }
    }

    [Fact]
    public void Lights_OneControllerPerSignalledJunction_LampsFollowTheStatus()
    {
        using var t = new Town();
        var signalled = t.City.Roads.Intersections.Count(n => n.IsSignalled);
        Assert.Equal(signalled, t.Parts.Lights.Count);
        // Every head hangs under the one controller of its junction.
        var controllerOf = new Dictionary<int, TrafficLightsT>();
        foreach (var head in t.City.Signals)
        {
            // The controller sits two levels above the lamp. If the hierarchy is shallower the
            // result is null, and the next assert reports it.
            var lights = head.Green.Transform.Parent?.Parent?.GameObject.GetComponent<TrafficLightsT>();
            Assert.NotNull(lights);
            // For the first head of a junction the default is its own controller, so the check
            // passes; later heads must then match the stored one.
            Assert.Same(controllerOf.GetValueOrDefault(head.Approach.Intersection, lights), lights);
            controllerOf[head.Approach.Intersection] = lights;
        }
        // As many different controllers as signalled junctions means that no two junctions share
        // one.
        Assert.Equal(signalled, controllerOf.Values.Distinct().Count());
        var seen = new HashSet<(bool red, bool amber, bool green)>();
        for (var second = 0; second < 50; second++)
        {
            foreach (var head in t.City.Signals)
            {
                // Head 1 of a controller is the north–south traffic, head 2 the east–west; the
                // red lamp shows with the stop object, so also with amber before and after green.
                var status = controllerOf[head.Approach.Intersection].tState.status;
                var dir = t.City.Roads.Lanes[head.Approach.Lane].Direction;
                var mine = MathF.Abs(dir.Z) > MathF.Abs(dir.X) ? 1 : 2;
                // The tens digit of the status names the head group and the units digit its phase,
                // 1 for amber and 2 for green. With status 11 a north–south head shows red and
                // amber and an east–west head red alone; with 22 the east–west head shows green
                // and the other red.
                var green = status == mine * 10 + 2;
                var amber = status == mine * 10 + 1;
                var shown = (head.Red.ActiveInHierarchy, head.Amber.ActiveInHierarchy, head.Green.ActiveInHierarchy);
                Assert.Equal((!green, amber, green), shown);
                seen.Add(shown);
            }
            t.F.Seconds(1);
        }
        // Red, red with amber, and green must all have turned up within the 50 seconds, so lights
        // stuck in one phase fail here.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Traffic_InTheCity_KeepsDensityMovesAndNeverRunsARedLine()
    {
        using var t = new Town();
        Assert.Equal(20, t.Traffic.ActiveCount);

        // Every stop line with its stop object, and how long each object has been shown.
        var lines = new List<(Transform line, GameObject stop)>();
        // The lines are those children of the stop objects that carry a BoxCollider; a controller
        // may lack some of the three objects. The count must equal the number of signal heads, one
        // line for each.
        foreach (var l in t.Parts.Lights)
            foreach (var stop in new[] { l.tState.stop11, l.tState.stop21, l.tState.stop31 })
                if (stop is not null)
                    for (var i = 0; i < stop.Transform.ChildCount; i++)
                        if (stop.Transform.GetChild(i).GameObject.GetComponent<BoxCollider>() is not null) lines.Add((stop.Transform.GetChild(i), stop));
        Assert.Equal(t.City.Signals.Count, lines.Count);
        var shownFor = new Dictionary<GameObject, float>();
        var before = new Dictionary<(TrafficCar, int), float>();
        var violations = 0;
        var waited = 0;
        var distance = 0f;
        for (var frame = 0; frame < 60 * 90; frame++)
        {
            var positions = new Vector3[t.Traffic.ActiveCount];
            for (var i = 0; i < positions.Length; i++) positions[i] = t.Traffic.GetActive(i).Transform.Position;
            t.F.Frames(1);
            // Counts how long a stop object has been shown without a break and starts again from
            // zero when it is hidden.
            foreach (var (_, stop) in lines)
                shownFor[stop] = stop.ActiveSelf ? shownFor.GetValueOrDefault(stop) + HeadlessRun.FrameTime : 0f;
            for (var c = 0; c < t.Traffic.ActiveCount; c++)
            {
                var car = t.Traffic.GetActive(c);
                if (car.BlockedBy == TrafficBlocker.StopLine) waited++;
                // Positions are compared by index, and recycling can put another car at that index
                // or move the same car far away. Steps of 5 m or more are therefore counted as no
                // movement.
                if (c < positions.Length) distance += Vector3.Distance(positions[c], car.Transform.Position) < 5f ? Vector3.Distance(positions[c], car.Transform.Position) : 0f;
                var front = car.Transform.Position + car.Transform.Forward * (car.Model.Length / 2f);
                for (var k = 0; k < lines.Count; k++)
                {
                    var (line, stop) = lines[k];
                    var rel = front - line.Position;
                    // More than 2 m to the side of the line means the car is in another lane.
                    if (MathF.Abs(Vector3.Dot(rel, line.Right)) > 2f) continue;
                    var along = Vector3.Dot(rel, line.Forward);
                    // A jump of more than a metre is a recycled car reappearing elsewhere, not a crossing.
                    if (before.TryGetValue((car, k), out var prev) && prev < 0f && along >= 0f && along - prev < 1f && shownFor[stop] > 2f) violations++;
                    before[(car, k)] = along;
                }
            }
        }
        Assert.Equal(0, violations);
        // Without this, zero violations could simply mean that no car ever met a red light.
        Assert.True(waited > 0, "no car ever waited at a red line");
        // An average above 3 m/s for 20 cars over 90 s takes more than 5400 m in total, so traffic
        // that mostly stands still fails.
        Assert.True(distance / 20f / 90f > 3f, $"cars averaged {distance / 20f / 90f} m/s");
        Assert.Equal(20, t.Traffic.ActiveCount);
        // Junctions do not jam: hardly a car has to be taken off for standing.
        Assert.True(t.Traffic.StuckRecycledCount <= 2, $"{t.Traffic.StuckRecycledCount} stuck cars recycled");
    }
}
