using System.Numerics;
using Engine;
using Game.Content;

namespace Game;

/// <summary>
/// The streets as the demo driver reads them: plans a drive along the lanes, through the
/// junctions' turn paths, from the bus to the approach of a bay.
/// </summary>
public sealed class AutopilotRoutes : Component
{
    public RoadGraph? Roads;

    /// <summary>The stop object (shown while the lights say stop) at the end of each lane, by lane id.</summary>
    public GameObject?[] StopOfLane = [];

    /// <summary>Stop lines on the last planned route, in driving order, with their stop objects.</summary>
    [NotCopied] public readonly List<(Vector3 Line, GameObject Stop)> RouteStops = new();

    /// <summary>
    /// Points from the bus to the approach: along the bus's lane, then lane by lane with the turn
    /// paths between them (fewest lanes first), then along the bay's lane to the approach.
    /// </summary>
    public List<Vector3> Plan(Vector3 start, Vector3 forward, Vector3 approach, Vector3 bayAxis)
    {
        var route = new List<Vector3> { start };
        RouteStops.Clear();
        if (Roads is null)
        {
            route.Add(approach);
            return route;
        }
        var from = LaneOf(start, forward);
        var to = LaneOf(approach, bayAxis);
        if (from is null || to is null)
        {
            route.Add(approach);
            return route;
        }
        if (from == to && to.DistanceAlong(approach) > from.DistanceAlong(start) + 2f)
        {
            route.Add(approach);
            return route;
        }
        var lanes = Route(from, to);
        if (lanes is null)
        {
            route.Add(approach);
            return route;
        }
        for (var i = 0; i < lanes.Count; i++)
        {
            var lane = lanes[i];
            if (i > 0) route.Add(lane.Start);
            if (i < lanes.Count - 1)
            {
                route.Add(lane.End);
                if (lane.Id < StopOfLane.Length && StopOfLane[lane.Id] is { } stop) RouteStops.Add((lane.End, stop));
                if (Connector(lane.Id, lanes[i + 1].Id) is { } turn)
                    foreach (var p in turn.Points) route.Add(p);
            }
        }
        route.Add(approach);
        return Tidy(route);
    }

    /// <summary>The lane a pose drives in; off the lanes (in a bay), the nearest lane running the same way.</summary>
    private Lane? LaneOf(Vector3 p, Vector3 dir)
    {
        var yaw = CityLayout.YawOf(dir);
        if (Roads!.FindLane(p, yaw, 35f) is { } lane) return lane;
        Lane? best = null;
        var bestD = float.MaxValue;
        foreach (var l in Roads.Lanes)
        {
            var diff = MathF.Abs(MathUtil.Wrap360(yaw - l.Yaw + 180f) - 180f);
            if (diff > 45f) continue;
            var along = l.DistanceAlong(p);
            if (along < -5f || along > l.Length + 5f) continue;
            var d = MathF.Abs(l.Offset(p));
            if (d < bestD)
            {
                bestD = d;
                best = l;
            }
        }
        return best;
    }

    /// <summary>Fewest lanes from one lane to another (round the block when they are the same).</summary>
    private List<Lane>? Route(Lane from, Lane to)
    {
        var lanes = Roads!.Lanes;
        var prev = new int[lanes.Count];
        Array.Fill(prev, -1);
        var queue = new Queue<int>();
        foreach (var nx in from.Next)
        {
            if (prev[nx] >= 0) continue;
            prev[nx] = from.Id;
            queue.Enqueue(nx);
        }
        while (queue.Count > 0)
        {
            var cur = queue.Dequeue();
            if (cur == to.Id)
            {
                var path = new List<Lane> { to };
                for (var id = prev[to.Id]; id != from.Id; id = prev[id]) path.Add(lanes[id]);
                path.Add(from);
                path.Reverse();
                return path;
            }
            foreach (var nx in lanes[cur].Next)
            {
                if (prev[nx] >= 0) continue;
                prev[nx] = cur;
                queue.Enqueue(nx);
            }
        }
        return null;
    }

    private LaneConnector? Connector(int fromLane, int toLane)
    {
        foreach (var c in Roads!.Connectors)
            if (c.FromLane == fromLane && c.ToLane == toLane) return c;
        return null;
    }

    /// <summary>Drops points closer than a metre to the one before.</summary>
    private static List<Vector3> Tidy(List<Vector3> route)
    {
        var result = new List<Vector3> { route[0] };
        for (var i = 1; i < route.Count; i++)
            if (Vector3.DistanceSquared(result[^1], route[i]) >= 1f) result.Add(route[i]);
        return result;
    }
}
