using System.Numerics;

namespace Game.Level.Autopilot;

/// <summary>
/// Follows a path on the ground plane with the front axle: steering from the heading error to
/// the path a little ahead plus the sideways error (so the front tracks the path and the long
/// body stays clear of the outer kerb in turns), speed from the corners ahead and from the
/// distance left, so that the bus comes to rest at the path's end. Outputs what a player would
/// hold: a steering value and one signed pedal (+ forward, − back).
/// </summary>
public sealed class AutopilotDriver
{
    private readonly List<Vector3> path = new();
    private int segment;

    public float Wheelbase = 5.8f;
    public float MaxSteerDegrees = 35f;
    public float CruiseSpeed = 11f;
    public float CornerSpeed = 2.2f;
    public float Deceleration = 0.9f;
    public float SpeedGain = 0.6f;

    public IReadOnlyList<Vector3> Path => path;

    /// <summary>Distance left along the path from the bus's projection onto it.</summary>
    public float Remaining { get; private set; }

    public void SetPath(List<Vector3> points)
    {
        path.Clear();
        foreach (var p in points) path.Add(Flat(p));
        segment = 0;
        Remaining = float.MaxValue;
    }

    /// <summary>
    /// Steering while backing up along the path, from the rear axle (which leads when reversing):
    /// a heading that brings the axle back onto the path at the nearest point of the last few
    /// segments, and the wheel that turns the bus to that heading. The heading is held firmly and
    /// the way back approached gently, or the long body would swing across the path and back.
    /// </summary>
    public float StepBack(Vector3 rearAxle, Vector3 forward, Vector3 right)
    {
        var p = Flat(rearAxle);
        if (NearestRecent(p, Vector3.Zero, out var point, out var tangent) < 0) return 0f;
        var f = Vector3.Normalize(Flat(forward));
        var r = Vector3.Normalize(Flat(right));
        var headingError = MathF.Atan2(Vector3.Dot(tangent, r), Vector3.Dot(tangent, f));
        var cross = Vector3.Dot(point - p, r);
        var wheel = BackHeadingGain * (-headingError + MathF.Atan(BackCrossGain * cross));
        return Math.Clamp(wheel / (MaxSteerDegrees * MathF.PI / 180f), -1f, 1f);
    }

    /// <summary>Backing up: wheel per radian of heading error, and heading per metre beside the path.</summary>
    public float BackHeadingGain = 2.5f, BackCrossGain = 0.2f;

    /// <summary>
    /// After backing up: picks the path up again at the nearest point of the last few segments,
    /// if the front axle is within <paramref name="maxOffset"/> of it and heading its way.
    /// </summary>
    public bool Rejoin(Vector3 frontAxle, Vector3 forward, float maxOffset)
    {
        var p = Flat(frontAxle);
        var f = Flat(forward);
        if (f.LengthSquared() < 1e-6f) return false;
        var best = NearestRecent(p, Vector3.Normalize(f), out var point, out _);
        if (best < 0 || Vector3.DistanceSquared(p, point) > maxOffset * maxOffset) return false;
        segment = best;
        return true;
    }

    /// <summary>
    /// The nearest point to <paramref name="p"/> on the segments just behind and ahead of the current
    /// one, and its segment (−1 when none): with a <paramref name="heading"/>, only on segments
    /// running within about 30° of it.
    /// </summary>
    private int NearestRecent(Vector3 p, Vector3 heading, out Vector3 point, out Vector3 tangent)
    {
        var best = -1;
        var bestD = float.MaxValue;
        point = p;
        tangent = Vector3.UnitZ;
        for (var i = Math.Max(0, segment - 6); i < path.Count - 1 && i <= segment + 1; i++)
        {
            var a = path[i];
            var ab = path[i + 1] - a;
            var len2 = ab.LengthSquared();
            if (len2 < 1e-6f) continue;
            var dir = ab / MathF.Sqrt(len2);
            if (heading != Vector3.Zero && Vector3.Dot(dir, heading) < 0.85f) continue;
            var q = a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
            var d = Vector3.DistanceSquared(p, q);
            if (d >= bestD) continue;
            best = i;
            bestD = d;
            point = q;
            tangent = dir;
        }
        return best;
    }

    /// <summary>Gain of the sideways error: how firmly the front is pulled back onto the path.</summary>
    public float CrossGain = 1.2f;

    /// <summary>One control step from the front axle's position, the heading and the speed (m/s, negative backwards).</summary>
    public (float Steer, float Pedal) Step(Vector3 frontAxle, Vector3 forward, Vector3 right, float speed, float speedCap = float.MaxValue)
    {
        if (path.Count < 2) return (0f, 0f);
        var p = Flat(frontAxle);
        var (along, projected) = Project(p);
        _ = along;
        Remaining = MathF.Max(0f, RemainingFrom(projected));
        var f = Vector3.Normalize(Flat(forward));
        var r = Vector3.Normalize(Flat(right));
        // Path direction a little ahead of the projection, so the wheel turns in as a bend begins.
        var preview = Math.Clamp(3f + MathF.Abs(speed) * 0.5f, 3f, 7f);
        var tangent = PointAhead(projected, 0f, preview) - projected;
        tangent = tangent.LengthSquared() > 1e-6f ? Vector3.Normalize(tangent) : f;
        var headingError = MathF.Atan2(Vector3.Dot(tangent, r), Vector3.Dot(tangent, f));
        var cross = Vector3.Dot(projected - p, r);
        var wheel = headingError + MathF.Atan2(CrossGain * cross, MathF.Abs(speed) + 1.5f);
        var steer = Math.Clamp(wheel / (MaxSteerDegrees * MathF.PI / 180f), -1f, 1f);
        var target = MathF.Min(TargetSpeed(), speedCap);
        var pedal = Math.Clamp((target - speed) * SpeedGain, -1f, 1f);
        if (pedal < 0f && speed < 0.15f) pedal = 0f; // from a standstill the back pedal would reverse
        return (steer, pedal);
    }

    /// <summary>Sideways acceleration the driver accepts in a bend, m/s².</summary>
    public float LateralAcceleration = 0.55f;

    private float TargetSpeed()
    {
        // Stop profile towards the end, and a bend limit from the radius at each vertex ahead:
        // the heading change over the next few metres, so a smooth arc keeps its limit throughout.
        var v = MathF.Min(CruiseSpeed, MathF.Sqrt(2f * Deceleration * MathF.Max(0f, Remaining - 0.2f)));
        const float window = 8f;
        for (var i = segment; i < path.Count - 1; i++)
        {
            var ahead = MathF.Max(0f, AlongTo(i + 1)); // to the end of segment i, where its bend begins
            if (ahead > 70f) break;
            var a = Vector3.Normalize(path[i + 1] - path[i]);
            var b = DirectionAfter(i, window);
            var turn = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
            if (turn < 0.05f) continue;
            var radius = window / turn;
            var limit = Math.Clamp(MathF.Sqrt(LateralAcceleration * radius), CornerSpeed, CruiseSpeed);
            v = MathF.Min(v, MathF.Sqrt(limit * limit + 2f * Deceleration * ahead));
        }
        return v;
    }

    /// <summary>Direction of the path <paramref name="distance"/> beyond vertex i (its last segment past the end).</summary>
    private Vector3 DirectionAfter(int i, float distance)
    {
        var left = distance + Vector3.Distance(path[i], path[i + 1]);
        for (var k = i + 1; k < path.Count; k++)
        {
            var len = Vector3.Distance(path[k - 1], path[k]);
            if (len >= left || k == path.Count - 1) return len > 1e-4f ? (path[k] - path[k - 1]) / len : Vector3.UnitZ;
            left -= len;
        }
        return Vector3.Normalize(path[^1] - path[^2]);
    }

    private float AlongTo(int vertex)
    {
        // Distance from the current projection to a path vertex.
        var d = 0f;
        for (var i = segment + 1; i <= vertex && i < path.Count; i++) d += Vector3.Distance(path[i - 1], path[i]);
        return d - progressOnSegment;
    }

    private float progressOnSegment;

    private (float Along, Vector3 Point) Project(Vector3 p)
    {
        // Search a few segments ahead only: the path is followed in order.
        var bestD = float.MaxValue;
        var best = segment;
        var bestT = 0f;
        var bestPoint = path[segment];
        for (var i = segment; i < path.Count - 1 && i <= segment + 3; i++)
        {
            var a = path[i];
            var ab = path[i + 1] - a;
            var len2 = ab.LengthSquared();
            var t = len2 < 1e-6f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
            var q = a + ab * t;
            var d = Vector3.DistanceSquared(p, q);
            if (d < bestD - 1e-4f)
            {
                bestD = d;
                best = i;
                bestT = t;
                bestPoint = q;
            }
        }
        segment = best;
        progressOnSegment = bestT * Vector3.Distance(path[best], path[best + 1]);
        return (progressOnSegment, bestPoint);
    }

    private float RemainingFrom(Vector3 projected)
    {
        var d = Vector3.Distance(projected, path[segment + 1]);
        for (var i = segment + 2; i < path.Count; i++) d += Vector3.Distance(path[i - 1], path[i]);
        return d;
    }

    private Vector3 PointAhead(Vector3 projected, float _, float distance)
    {
        var from = projected;
        for (var i = segment + 1; i < path.Count; i++)
        {
            var len = Vector3.Distance(from, path[i]);
            if (len >= distance) return from + (path[i] - from) * (distance / len);
            distance -= len;
            from = path[i];
        }
        // Past the end: aim beyond it along the last segment, so the bus keeps straight.
        var last = Vector3.Normalize(path[^1] - path[^2]);
        return path[^1] + last * distance;
    }

    /// <summary>
    /// How far ahead along the path (from the front axle) the path first passes within
    /// <paramref name="radius"/> of a point, looking at most <paramref name="maxAhead"/> metres on;
    /// infinity when it does not.
    /// </summary>
    public float AheadOnPath(Vector3 point, float radius, float maxAhead)
    {
        if (path.Count < 2) return float.PositiveInfinity;
        var p = Flat(point);
        var along = -progressOnSegment;
        for (var i = segment; i < path.Count - 1 && along < maxAhead; i++)
        {
            var a = path[i];
            var ab = path[i + 1] - a;
            var len = ab.Length();
            if (len > 1e-4f)
            {
                var t = Math.Clamp(Vector3.Dot(p - a, ab) / (len * len), 0f, 1f);
                var at = along + t * len;
                if (at > 0f && at < maxAhead && Vector3.DistanceSquared(p, a + ab * t) < radius * radius) return at;
            }
            along += len;
        }
        return float.PositiveInfinity;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
