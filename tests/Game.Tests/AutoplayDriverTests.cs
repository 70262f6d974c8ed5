using System.Numerics;
using Game.Content;
using Game.Level.Autopilot;

namespace Game.Tests;

/// <summary>The demo driver's path following, on a simple bicycle model of a bus instead of the physics.</summary>
public class AutoplayDriverTests
{
    private static float DistanceToPath(IReadOnlyList<Vector3> path, Vector3 p)
    {
        var best = float.MaxValue;
        for (var i = 0; i < path.Count - 1; i++)
        {
            var a = path[i];
            var ab = path[i + 1] - a;
            var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
        }
        return best;
    }

    // Route shapes: straight, one right turn, a left then a right.
    [Theory]
    [InlineData(new float[] { 0, 0, 0, 120 })]
    [InlineData(new float[] { 0, 0, 0, 80, 60, 80 })]
    [InlineData(new float[] { 0, 0, 0, 60, -50, 60, -50, 150 })]
    public void Driver_Route_FollowsAndStopsAtEnd(float[] xz)
    {
        var path = new List<Vector3>();
        for (var i = 0; i < xz.Length; i += 2) path.Add(new Vector3(xz[i], 0, xz[i + 1]));
        path[0] += new Vector3(0, 0, 5.8f); // the route starts at the front axle
        var driver = new AutopilotDriver { Wheelbase = 5.8f, MaxSteerDegrees = 35f };
        driver.SetPath(path);
        var pos = path[0] - new Vector3(0, 0, 5.8f); // the rear axle
        var heading = 0f; // radians from +Z towards +X
        var speed = 0f;
        var worst = 0f;
        const float dt = 0.02f;
        var dbg = new List<string>();
        for (var step = 0; step < 60 * 150; step++)
        {
            var fwd = new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading));
            var right = new Vector3(fwd.Z, 0, -fwd.X);
            var (steer, pedal) = driver.Step(pos + fwd * 5.8f, fwd, right, speed);
            Assert.InRange(steer, -1f, 1f);
            var accel = (pedal >= 0 ? pedal * 1.2f : pedal * 4f) - 0.25f; // rolling resistance
            speed = MathF.Max(0f, speed + accel * dt);
            heading += speed / 5.8f * MathF.Tan(steer * 35f * MathF.PI / 180f) * dt;
            pos += fwd * speed * dt;
            worst = MathF.Max(worst, DistanceToPath(path, pos + fwd * 5.8f));
            if (step % 250 == 0) dbg.Add($"{step}: rem {driver.Remaining:0.0} v {speed:0.00} pedal {pedal:0.00} steer {steer:0.00} pos {pos}");
            if (driver.Remaining < 0.5f && speed < 0.05f) break;
        }
        var front = pos + new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading)) * 5.8f;
        Assert.True(Vector3.Distance(front, path[^1]) < 1.2f, $"stopped {Vector3.Distance(front, path[^1]):0.00} m from the end " + string.Join("\n", dbg));
        Assert.True(speed < 0.3f);
        Assert.True(worst < 3f, $"strayed {worst:0.0} m from the route");
    }

    // Backing off something, askew and beside the way: the bus comes back towards the path and
    // its heading without swinging across, and the driver picks the path up again; pushed far
    // off it, it does not.
    [Theory]
    [InlineData(1.5f, 15f)]
    [InlineData(-1.5f, -15f)]
    [InlineData(1.2f, -10f)]
    public void Driver_BackingUp_ReturnsTowardsPathAndRejoins(float side, float headingDegrees)
    {
        var path = new List<Vector3> { new(0, 0, 0), new(0, 0, 60), new(0, 0, 120) };
        var driver = new AutopilotDriver { Wheelbase = 5.8f, MaxSteerDegrees = 35f };
        driver.SetPath(path);
        var heading = headingDegrees * MathF.PI / 180f;
        var rear = new Vector3(side, 0, 70f); // the rear axle
        const float speed = -1.5f;
        var across = 0f; // how far it swung over to the other side of the path
        for (var step = 0; step < 50 * 6; step++)
        {
            var fwd = new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading));
            var right = new Vector3(fwd.Z, 0, -fwd.X);
            var steer = driver.StepBack(rear, fwd, right);
            Assert.InRange(steer, -1f, 1f);
            heading += speed / 5.8f * MathF.Tan(steer * 35f * MathF.PI / 180f) * 0.02f;
            rear += fwd * speed * 0.02f;
            across = MathF.Max(across, -MathF.Sign(side) * rear.X);
        }
        Assert.True(MathF.Abs(rear.X) < MathF.Abs(side) * 0.5f, $"rear axle still {rear.X:0.00} m off");
        Assert.True(across < 0.3f, $"swung {across:0.00} m across the path");
        Assert.True(MathF.Abs(heading) <= MathF.Abs(headingDegrees) * MathF.PI / 180f, $"heading {heading * 180f / MathF.PI:0.0}°");
        var end = new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading));
        Assert.True(driver.Rejoin(rear + end * 5.8f, end, 2.5f));
        Assert.False(driver.Rejoin(rear + end * 5.8f + new Vector3(5f, 0, 0), end, 2.5f));
    }

    // Planning to a bay in the bus's own lane: from far behind, along the run-in; from inside
    // the run-in lined up (after backing off a car), straight in; askew or beside the lane,
    // once round the block to come in straight.
    [Theory]
    [InlineData(55f, 0f, 0f, false)]
    [InlineData(20f, 0.4f, 3f, false)]
    [InlineData(20f, 0f, 35f, true)]
    [InlineData(20f, 2.5f, 0f, true)]
    public void Routes_BayAheadInOwnLane_StraightInUnlessAskew(float behind, float side, float yawOff, bool roundTheBlock)
    {
        var roads = Game.Content.RoadGraph.Build(Game.Content.CityLayout.Default);
        var lane = roads.Lanes.First(l => l.Length > 80f);
        var routes = new AutopilotRoutes { Roads = roads };
        var right = Game.Content.CityLayout.RightOf(lane.Direction);
        var bay = lane.PointAt(70f);
        var start = bay - lane.Direction * behind + right * side;
        var yaw = yawOff * MathF.PI / 180f;
        var forward = lane.Direction * MathF.Cos(yaw) + right * MathF.Sin(yaw);
        var route = routes.Plan(start, forward, bay, lane.Direction);
        var length = 0f;
        for (var i = 1; i < route.Count; i++) length += Vector3.Distance(route[i - 1], route[i]);
        Assert.Equal(start, route[0]);
        if (roundTheBlock) Assert.True(length > 150f, $"planned {length:0} m");
        else Assert.True(length <= behind, $"planned {length:0} m for a bay {behind} m ahead");
    }
}
