using System.Numerics;
using Engine.Core;
using Game.Content;

namespace Game.Traffic;

/// <summary>
/// The lanes cars drive, flattened for the per-step loop: each lane is a polyline in driving
/// direction with a speed limit and the lanes a car may take when it reaches its end
/// (connectors through intersections are lanes of their own).
/// </summary>
public sealed class TrafficNetwork
{
    /// <summary>Sideways acceleration a car accepts in a curve, m/s².</summary>
    private const float LateralGrip = 2.2f;

    private readonly List<Lane> lanes = new();
    private float totalLength;
    private bool[]? conflicts;
    private int conflictSize;
    private bool[]? hasConflicts;
    private float[]? laneStarts;

    public int LaneCount => lanes.Count;

    /// <summary>Sum of all lane lengths, metres.</summary>
    public float TotalLength => totalLength;

    internal sealed class Lane
    {
        public required Vector3[] Points;
        public required float[] Along; // distance from the lane start to each point
        public float Length;
        public float SpeedLimit;
        public readonly List<int> Next = new();
    }

    /// <summary>Adds a lane through <paramref name="points"/> (at least two, in driving direction); returns its index.</summary>
    public int AddLane(ReadOnlySpan<Vector3> points, float speedLimit = 11f)
    {
        if (points.Length < 2) throw new ArgumentException("a lane needs at least two points", nameof(points));
        if (!(speedLimit > 0f)) throw new ArgumentOutOfRangeException(nameof(speedLimit), "a lane's speed limit must be positive");
        var pts = points.ToArray();
        var along = new float[pts.Length];
        for (var i = 1; i < pts.Length; i++) along[i] = along[i - 1] + Vector3.Distance(pts[i - 1], pts[i]);
        if (along[^1] < 0.01f) throw new ArgumentException("a lane must have a length", nameof(points));
        var lane = new Lane { Points = pts, Along = along, Length = along[^1] };
        lane.SpeedLimit = MathF.Min(speedLimit, CurveSpeed(pts));
        lanes.Add(lane);
        totalLength += lane.Length;
        conflicts = null;
        laneStarts = null;
        return lanes.Count - 1;
    }

    /// <summary>Lets cars at the end of <paramref name="from"/> continue on <paramref name="to"/>.</summary>
    public void Connect(int from, int to)
    {
        var next = lanes[from].Next;
        if (!next.Contains(to)) next.Add(to);
    }

    /// <summary>
    /// Adds a lane from the end of <paramref name="from"/> to the start of <paramref name="to"/>
    /// (a curve for a turn, a straight for crossing on) and connects the three; returns it.
    /// </summary>
    public int AddConnector(int from, int to, float speedLimit = 8f)
    {
        var a = PointAt(from, LaneLength(from), out var da);
        var b = PointAt(to, 0f, out var db);
        var cross = da.X * db.Z - da.Z * db.X;
        Vector3 control;
        if (MathF.Abs(cross) < 0.05f)
        {
            control = (a + b) / 2f;
        }
        else
        {
            // Where the two lane lines meet in the ground plane.
            var d = b - a;
            control = a + da * ((d.X * db.Z - d.Z * db.X) / cross);
        }
        Span<Vector3> pts = stackalloc Vector3[7];
        for (var k = 0; k < pts.Length; k++)
        {
            var t = k / (pts.Length - 1f);
            pts[k] = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * control + t * t * b;
        }
        var lane = AddLane(pts, speedLimit);
        Connect(from, lane);
        Connect(lane, to);
        return lane;
    }

    public float LaneLength(int lane) => lanes[lane].Length;

    public float SpeedLimit(int lane) => lanes[lane].SpeedLimit;

    public IReadOnlyList<int> Successors(int lane) => lanes[lane].Next;

    internal Lane this[int lane] => lanes[lane];

    /// <summary>
    /// The lane <paramref name="r"/> metres into all lanes laid end to end in order, and the
    /// distance <paramref name="s"/> along it: a uniform <paramref name="r"/> picks a uniform point of the network.
    /// </summary>
    public int LaneAtDistance(float r, out float s)
    {
        var starts = laneStarts ??= LaneStarts();
        int lo = 0, hi = starts.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (starts[mid] <= r) lo = mid;
            else hi = mid - 1;
        }
        s = r - starts[lo];
        return lo;
    }

    private float[] LaneStarts()
    {
        var starts = new float[lanes.Count];
        var sum = 0f;
        for (var i = 0; i < lanes.Count; i++)
        {
            starts[i] = sum;
            sum += lanes[i].Length;
        }
        return starts;
    }

    /// <summary>Point and driving direction at <paramref name="s"/> metres along a lane (clamped to its ends).</summary>
    public Vector3 PointAt(int lane, float s, out Vector3 direction)
    {
        var l = lanes[lane];
        var seg = Segment(l, s);
        var a = l.Points[seg];
        var b = l.Points[seg + 1];
        var len = l.Along[seg + 1] - l.Along[seg];
        direction = len > 1e-5f ? (b - a) / len : Vector3.UnitZ;
        var t = len > 1e-5f ? Math.Clamp((s - l.Along[seg]) / len, 0f, 1f) : 0f;
        return a + (b - a) * t;
    }

    public Vector3 PointAt(int lane, float s) => PointAt(lane, s, out _);

    /// <summary>Lane and distance along it of the lane point nearest to <paramref name="p"/> (ignoring height).</summary>
    public (int lane, float s, float distance) Nearest(Vector3 p)
    {
        var best = (lane: -1, s: 0f, distance: float.MaxValue);
        for (var li = 0; li < lanes.Count; li++)
        {
            var l = lanes[li];
            for (var i = 0; i + 1 < l.Points.Length; i++)
            {
                var a = Flat(l.Points[i]);
                var ab = Flat(l.Points[i + 1]) - a;
                var len2 = ab.LengthSquared();
                var t = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(Flat(p) - a, ab) / len2, 0f, 1f) : 0f;
                var d = Vector2.Distance(Flat(p), a + ab * t);
                if (d < best.distance) best = (li, l.Along[i] + (l.Along[i + 1] - l.Along[i]) * t, d);
            }
        }
        return best;
    }

    /// <summary>
    /// Whether two lanes cross or merge into one point: cars on them would meet, so a car only
    /// enters one while the other is free. Lanes that only share their start (a fork) do not conflict.
    /// </summary>
    public bool Conflict(int a, int b)
    {
        EnsureConflicts();
        return conflicts![a * conflictSize + b];
    }

    /// <summary>Whether any other lane crosses or merges with this one (a path through a junction).</summary>
    public bool HasConflicts(int lane)
    {
        EnsureConflicts();
        return hasConflicts![lane];
    }

    private void EnsureConflicts()
    {
        if (conflicts is not null) return;
        var n = lanes.Count;
        conflictSize = n;
        conflicts = new bool[n * n];
        hasConflicts = new bool[n];
        var min = new Vector2[n];
        var max = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            min[i] = new Vector2(float.MaxValue);
            max[i] = new Vector2(float.MinValue);
            foreach (var p in lanes[i].Points)
            {
                min[i] = Vector2.Min(min[i], Flat(p));
                max[i] = Vector2.Max(max[i], Flat(p));
            }
        }
        for (var i = 0; i < n; i++)
            for (var j = i + 1; j < n; j++)
            {
                if (min[i].X > max[j].X + 0.5f || min[j].X > max[i].X + 0.5f || min[i].Y > max[j].Y + 0.5f || min[j].Y > max[i].Y + 0.5f) continue;
                if (!Meet(lanes[i], lanes[j])) continue;
                conflicts[i * n + j] = conflicts[j * n + i] = true;
                hasConflicts[i] = hasConflicts[j] = true;
            }
    }

    private static bool Meet(Lane a, Lane b)
    {
        const float near = 0.5f;
        var sharedStart = Vector2.Distance(Flat(a.Points[0]), Flat(b.Points[0])) < near;
        if (Vector2.Distance(Flat(a.Points[^1]), Flat(b.Points[^1])) < near) return !sharedStart || a.Length > 0f && !SameLine(a, b);
        // One lane leading into the other is a chain, not a conflict.
        if (Vector2.Distance(Flat(a.Points[^1]), Flat(b.Points[0])) < near || Vector2.Distance(Flat(b.Points[^1]), Flat(a.Points[0])) < near) return false;
        for (var i = 0; i + 1 < a.Points.Length; i++)
            for (var j = 0; j + 1 < b.Points.Length; j++)
            {
                if (sharedStart && (i == 0 || j == 0)) continue;
                if (SegmentsCross(Flat(a.Points[i]), Flat(a.Points[i + 1]), Flat(b.Points[j]), Flat(b.Points[j + 1]))) return true;
            }
        return false;
    }

    private static bool SameLine(Lane a, Lane b) => a.Points.Length == b.Points.Length && a.Points.AsSpan().SequenceEqual(b.Points);

    private static bool SegmentsCross(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
        var r = p2 - p1;
        var s = q2 - q1;
        var denom = Cross(r, s);
        if (MathF.Abs(denom) < 1e-6f) return false;
        var t = Cross(q1 - p1, s) / denom;
        var u = Cross(q1 - p1, r) / denom;
        return t > 0.001f && t < 0.999f && u > 0.001f && u < 0.999f;
    }

    internal static int Segment(Lane l, float s)
    {
        var along = l.Along;
        if (s <= 0f) return 0;
        var last = along.Length - 2;
        if (s >= l.Length) return last;
        int lo = 0, hi = last;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (along[mid] <= s) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Fastest comfortable speed through the lane's tightest bend.</summary>
    private static float CurveSpeed(Vector3[] pts)
    {
        var speed = float.MaxValue;
        for (var i = 1; i + 1 < pts.Length; i++)
        {
            var a = Flat(pts[i] - pts[i - 1]);
            var b = Flat(pts[i + 1] - pts[i]);
            var turn = MathF.Abs(MathUtil.Angle(a, b)) * MathUtil.Deg2Rad;
            if (turn < 0.01f) continue;
            // A turn spread over the shorter of the two segments approximates the bend radius.
            var radius = MathF.Min(a.Length(), b.Length()) / turn;
            speed = MathF.Min(speed, MathF.Sqrt(LateralGrip * radius));
        }
        return MathF.Max(speed, 3f);
    }
}
