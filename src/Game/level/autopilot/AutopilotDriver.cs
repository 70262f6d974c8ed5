using System.Numerics;

namespace Game;

/// <summary>
/// Follows a path on the ground plane: pure-pursuit steering towards a point ahead, speed from
/// the corners ahead and from the distance left, so that the bus comes to rest at the path's end.
/// Outputs what a player would hold: a steering value and one signed pedal (+ forward, − back).
/// </summary>
public sealed class AutopilotDriver
{
    private readonly List<Vector3> path = new();
    private int segment;

    public float Wheelbase = 5.8f;
    public float MaxSteerDegrees = 35f;
    public float CruiseSpeed = 11f;
    public float CornerSpeed = 4.5f;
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

    /// <summary>One control step from the bus's pose and speed (m/s, negative backwards).</summary>
    public (float Steer, float Pedal) Step(Vector3 position, Vector3 forward, Vector3 right, float speed, float speedCap = float.MaxValue)
    {
        if (path.Count < 2) return (0f, 0f);
        var p = Flat(position);
        var (along, projected) = Project(p);
        Remaining = MathF.Max(0f, RemainingFrom(projected));
        var lookahead = Math.Clamp(4f + MathF.Abs(speed) * 0.9f, 4f, 14f);
        var aim = PointAhead(projected, along, lookahead);
        var toAim = aim - p;
        var dist = toAim.Length();
        var steer = 0f;
        if (dist > 1e-3f)
        {
            var f = Vector3.Normalize(Flat(forward));
            var sinAlpha = Vector3.Dot(toAim / dist, Vector3.Normalize(Flat(right)));
            var cosAlpha = Vector3.Dot(toAim / dist, f);
            var alpha = MathF.Atan2(sinAlpha, cosAlpha);
            var wheel = MathF.Atan(2f * Wheelbase * MathF.Sin(alpha) / MathF.Max(dist, 1f));
            steer = Math.Clamp(wheel / (MaxSteerDegrees * MathF.PI / 180f), -1f, 1f);
        }
        var target = MathF.Min(TargetSpeed(), speedCap);
        var pedal = Math.Clamp((target - speed) * SpeedGain, -1f, 1f);
        if (pedal < 0f && speed < 0.3f) pedal = 0f; // from a standstill the back pedal would reverse
        return (steer, pedal);
    }

    private float TargetSpeed()
    {
        // Stop profile towards the end, and a corner limit for each sharp bend ahead.
        var v = MathF.Min(CruiseSpeed, MathF.Sqrt(2f * Deceleration * MathF.Max(0f, Remaining - 0.2f)));
        var ahead = 0f;
        var from = segment;
        for (var i = from + 1; i < path.Count - 1 && ahead < 80f; i++)
        {
            ahead = AlongTo(i);
            var a = Vector3.Normalize(path[i] - path[i - 1]);
            var b = Vector3.Normalize(path[i + 1] - path[i]);
            var turn = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
            if (turn < 0.35f) continue;
            var limit = CornerSpeed + (CruiseSpeed - CornerSpeed) * MathF.Max(0f, 1f - turn / 1.57f);
            v = MathF.Min(v, MathF.Sqrt(limit * limit + 2f * Deceleration * ahead));
        }
        return v;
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

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
