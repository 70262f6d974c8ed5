using System.Numerics;
using Engine.Core;

namespace Game.Content;

/// <summary>One lane between two junctions, driven from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed class Lane
{
    internal Lane(int id, int from, int to, Vector3 start, Vector3 end, float width)
    {
        Id = id;
        From = from;
        To = to;
        Points = [start, end];
        Width = width;
        Direction = Vector3.Normalize(end - start);
        Yaw = CityLayout.YawOf(Direction);
        Length = Vector3.Distance(start, end);
    }

    public int Id { get; }

    /// <summary>Junction the lane leaves.</summary>
    public int From { get; }

    /// <summary>Junction the lane arrives at; it ends at that junction's stop line.</summary>
    public int To { get; }

    /// <summary>Centre line of the lane in driving order.</summary>
    public Vector3[] Points { get; }

    public float Width { get; }
    public Vector3 Direction { get; }
    public float Yaw { get; }
    public float Length { get; }
    public Vector3 Start => Points[0];
    public Vector3 End => Points[^1];

    /// <summary>The lane this one continues into at <see cref="To"/>, one per outgoing arm (no U-turns).</summary>
    public IReadOnlyList<int> Next => next;
    internal readonly List<int> next = new();

    public Vector3 PointAt(float distance) => Start + Direction * Math.Clamp(distance, 0f, Length);

    /// <summary>Distance along the lane of the point nearest to <paramref name="p"/> (may lie outside 0…Length).</summary>
    public float DistanceAlong(Vector3 p) => Vector3.Dot(Flat(p - Start), Direction);

    /// <summary>Sideways distance from the centre line; positive to the right.</summary>
    public float Offset(Vector3 p) => Vector3.Dot(Flat(p - Start), CityLayout.RightOf(Direction));

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

/// <summary>Where the traffic of one lane stops at a signalled junction, and where its lights stand.</summary>
public sealed record SignalApproach(
    int Intersection,
    int Lane,
    Vector3 StopLine,
    float Yaw,
    Vector3 PolePosition,
    Vector3 RedLamp,
    Vector3 AmberLamp,
    Vector3 GreenLamp);

/// <summary>A junction of the grid.</summary>
public sealed class Intersection
{
    internal Intersection(int id, int gridX, int gridZ, Vector3 position, bool signalled)
    {
        Id = id;
        GridX = gridX;
        GridZ = gridZ;
        Position = position;
        IsSignalled = signalled;
    }

    public int Id { get; }
    public int GridX { get; }
    public int GridZ { get; }
    public Vector3 Position { get; }
    public bool IsSignalled { get; }
    public IReadOnlyList<int> Incoming => incoming;
    public IReadOnlyList<int> Outgoing => outgoing;

    /// <summary>One per incoming lane when signalled; empty otherwise.</summary>
    public IReadOnlyList<SignalApproach> Approaches => approaches;

    internal readonly List<int> incoming = new();
    internal readonly List<int> outgoing = new();
    internal readonly List<SignalApproach> approaches = new();
}

/// <summary>A path through a junction from the end of one lane to the start of the next.</summary>
public sealed record LaneConnector(int FromLane, int ToLane, int Intersection, Vector3[] Points);

/// <summary>The streets as data: lanes, junctions, their lights and the turns between lanes.</summary>
public sealed class RoadGraph
{
    private readonly List<Lane> lanes = new();
    private readonly List<Intersection> intersections = new();
    private readonly List<LaneConnector> connectors = new();

    private RoadGraph(CityLayout layout) => Layout = layout;

    public CityLayout Layout { get; }
    public IReadOnlyList<Lane> Lanes => lanes;
    public IReadOnlyList<Intersection> Intersections => intersections;
    public IReadOnlyList<LaneConnector> Connectors => connectors;

    public static RoadGraph Build(CityLayout layout)
    {
        var g = new RoadGraph(layout);
        var n = layout.GridCount;
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
                g.intersections.Add(new Intersection(z * n + x, x, z, layout.Junction(x, z), layout.IsSignalled(x, z)));
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
            {
                if (x + 1 < n) { g.AddLane(z * n + x, z * n + x + 1); g.AddLane(z * n + x + 1, z * n + x); }
                if (z + 1 < n) { g.AddLane(z * n + x, (z + 1) * n + x); g.AddLane((z + 1) * n + x, z * n + x); }
            }
        foreach (var lane in g.lanes)
            foreach (var outId in g.intersections[lane.To].outgoing)
            {
                var o = g.lanes[outId];
                if (o.To == lane.From) continue;
                lane.next.Add(outId);
                g.connectors.Add(new LaneConnector(lane.Id, outId, lane.To, Curve(lane.End, lane.Direction, o.Start, o.Direction)));
            }
        foreach (var node in g.intersections)
            if (node.IsSignalled)
                foreach (var inId in node.incoming)
                    node.approaches.Add(g.Approach(node, g.lanes[inId]));
        return g;
    }

    private void AddLane(int from, int to)
    {
        var a = intersections[from].Position;
        var b = intersections[to].Position;
        var d = Vector3.Normalize(b - a);
        var side = CityLayout.RightOf(d) * (Layout.LaneWidth * 0.5f);
        var start = a + d * Layout.HalfRoad + side;
        var end = b - d * (Layout.HalfRoad + Layout.StopLineGap) + side;
        var lane = new Lane(lanes.Count, from, to, start, end, Layout.LaneWidth);
        lanes.Add(lane);
        intersections[from].outgoing.Add(lane.Id);
        intersections[to].incoming.Add(lane.Id);
    }

    private SignalApproach Approach(Intersection node, Lane lane)
    {
        // The pole stands on the pavement just before the stop line, right of the lane, clear of the
        // rounded corner that turning buses sweep over.
        var right = CityLayout.RightOf(lane.Direction);
        var pole = lane.End + right * (Layout.LaneWidth * 0.5f + 0.9f) - lane.Direction * 1.5f;
        var top = pole + new Vector3(0f, 3.6f, 0f) - right * 0.0f - lane.Direction * 0.25f;
        return new SignalApproach(node.Id, lane.Id, lane.End, lane.Yaw, pole,
            top + new Vector3(0f, 0.7f, 0f), top + new Vector3(0f, 0.35f, 0f), top);
    }

    private static Vector3[] Curve(Vector3 p0, Vector3 d0, Vector3 p2, Vector3 d2)
    {
        var cross = d0.X * d2.Z - d0.Z * d2.X;
        if (MathF.Abs(cross) < 1e-3f) return [p0, p2];
        // Control point where the two lane lines meet.
        var t = ((p2.X - p0.X) * d2.Z - (p2.Z - p0.Z) * d2.X) / cross;
        var c = p0 + d0 * t;
        var pts = new Vector3[7];
        for (var i = 0; i < pts.Length; i++)
        {
            var s = i / (float)(pts.Length - 1);
            pts[i] = (1 - s) * (1 - s) * p0 + 2 * (1 - s) * s * c + s * s * p2;
        }
        return pts;
    }

    /// <summary>The lane that a vehicle at <paramref name="position"/> heading <paramref name="yaw"/> is driving in, or null.</summary>
    public Lane? FindLane(Vector3 position, float yaw, float yawTolerance = 20f)
    {
        foreach (var lane in lanes)
        {
            var diff = MathF.Abs(MathUtil.Wrap360(yaw - lane.Yaw + 180f) - 180f);
            if (diff > yawTolerance) continue;
            if (MathF.Abs(lane.Offset(position)) > lane.Width * 0.4f) continue;
            var along = lane.DistanceAlong(position);
            if (along < 0f || along > lane.Length) continue;
            return lane;
        }
        return null;
    }

    /// <summary>True when no junction box lies within <paramref name="margin"/> of the point along its street.</summary>
    public bool IsClearOfJunctions(Vector3 position, float margin)
    {
        foreach (var node in intersections)
        {
            var dx = MathF.Abs(position.X - node.Position.X);
            var dz = MathF.Abs(position.Z - node.Position.Z);
            if (MathF.Max(dx, dz) < Layout.HalfRoad + margin && MathF.Min(dx, dz) < Layout.HalfRoad + 1f) return false;
        }
        return true;
    }

    /// <summary>
    /// Lanes to drive, in order, from one marker to another (both must be in lanes), or null when
    /// the second cannot be reached. Breadth-first, so the route with the fewest lanes.
    /// </summary>
    public IReadOnlyList<Lane>? FindRoute(LevelMarker from, LevelMarker to)
    {
        var a = FindLane(from.Position, from.Yaw);
        var b = FindLane(to.Position, to.Yaw);
        if (a is null || b is null) return null;
        if (a == b && b.DistanceAlong(to.Position) > a.DistanceAlong(from.Position)) return [a];
        var prev = new int[lanes.Count];
        Array.Fill(prev, -1);
        var queue = new Queue<int>();
        queue.Enqueue(a.Id);
        prev[a.Id] = a.Id;
        var found = false;
        while (queue.Count > 0 && !found)
        {
            var cur = queue.Dequeue();
            foreach (var nx in lanes[cur].next)
            {
                if (nx == b.Id)
                {
                    prev[nx] = cur;
                    found = true;
                    break;
                }
                if (prev[nx] >= 0) continue;
                prev[nx] = cur;
                queue.Enqueue(nx);
            }
        }
        if (!found) return null;
        var path = new List<Lane> { b };
        for (var id = prev[b.Id]; ; id = prev[id])
        {
            path.Add(lanes[id]);
            if (id == a.Id) break;
        }
        path.Reverse();
        return path;
    }
}
