using System.Numerics;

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
}
