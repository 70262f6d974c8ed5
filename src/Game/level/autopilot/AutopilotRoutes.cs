using System.Numerics;
using Engine.Core;
using Game.Content;

namespace Game.Level.Autopilot;

/// <summary>
/// The streets as the demo driver reads them: plans a drive along the lanes, through the
/// junctions' turn paths, from the bus to the approach of a bay.
/// </summary>
public sealed class AutopilotRoutes : Component
{
    public RoadGraph? Roads;

    /// <summary>Length of the straight run-in along a bay's axis before its centre.</summary>
    public float ApproachLength = 26f;

    /// <summary>The stop object (shown while the lights say stop) at the end of each lane, by lane id.</summary>
    public GameObject?[] StopOfLane = [];

    /// <summary>Stop lines on the last planned route, in driving order, with their stop objects.</summary>
    [NotCopied] public readonly List<(Vector3 Line, GameObject Stop)> RouteStops = new();

    /// <summary>
    /// Points from the bus to the approach: along the bus's lane, then lane by lane with the turn
    /// paths between them (fewest lanes first), then along the bay's lane to the approach.
    /// </summary>
    public List<Vector3> Plan(Vector3 start, Vector3 forward, Vector3 bayCenter, Vector3 bayAxis)
    {
        var route = new List<Vector3> { start };
        RouteStops.Clear();
        var approach = bayCenter - bayAxis * ApproachLength;
        if (Roads is null)
        {
            route.Add(approach);
            return route;
        }
        var from = LaneOf(start, forward);
        var to = LaneOf(bayCenter, bayAxis);
        if (to is not null)
        {
            // A bay close after a junction: the straight run-in starts where the lane does.
            var along = to.DistanceAlong(bayCenter);
            approach = bayCenter - bayAxis * Math.Clamp(along - 1f, 8f, ApproachLength);
        }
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
        // Already past the run-in's start but lined up in the bay's lane behind it (after backing
        // off a car): straight on into the bay, not once round the block.
        if (from == to && to.DistanceAlong(bayCenter) > from.DistanceAlong(start) + 2f &&
            MathF.Abs(to.Offset(start)) < 1.2f && Vector3.Dot(Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z)), bayAxis) > 0.97f)
            return route;
        var lanes = Route(from, to);
        if (lanes is null)
        {
            route.Add(approach);
            return route;
        }
        for (var i = 0; i < lanes.Count; i++)
        {
            var lane = lanes[i];
            if (i > 0 && !(i - 1 < lanes.Count && IsRightTurn(lanes[i - 1], lane))) route.Add(lane.Start);
            if (i < lanes.Count - 1)
            {
                if (lane.Id < StopOfLane.Length && StopOfLane[lane.Id] is { } stop) RouteStops.Add((lane.End, stop));
                Turn(route, lane, lanes[i + 1]);
            }
        }
        // Nothing of the way through the last junction may lie past the start of the run-in.
        while (route.Count > 1 && Vector3.Dot(route[^1] - approach, bayAxis) > -1f) route.RemoveAt(route.Count - 1);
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

    /// <summary>Extra metres a right turn costs: a 12 m bus takes a tight right corner badly, so three lefts round a block win.</summary>
    public float RightTurnCost = 400f;

    /// <summary>The shortest drive from one lane to another (round the block when they are the same).</summary>
    private List<Lane>? Route(Lane from, Lane to)
    {
        var lanes = Roads!.Lanes;
        var dist = new float[lanes.Count];
        var prev = new int[lanes.Count];
        Array.Fill(dist, float.MaxValue);
        Array.Fill(prev, -1);
        var open = new PriorityQueue<int, float>();
        foreach (var nx in from.Next)
        {
            var d = lanes[nx].Length + (IsRightTurn(from, lanes[nx]) ? RightTurnCost : 0f);
            if (d >= dist[nx]) continue;
            dist[nx] = d;
            prev[nx] = from.Id;
            open.Enqueue(nx, d);
        }
        while (open.TryDequeue(out var cur, out var dc))
        {
            if (dc > dist[cur]) continue;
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
                var d = dc + lanes[nx].Length + (IsRightTurn(lanes[cur], lanes[nx]) ? RightTurnCost : 0f);
                if (d >= dist[nx] || nx == from.Id && to.Id != from.Id) continue;
                dist[nx] = d;
                prev[nx] = cur;
                open.Enqueue(nx, d);
            }
        }
        return null;
    }

    private static bool IsRightTurn(Lane from, Lane to) => Vector3.Dot(to.Direction, CityLayout.RightOf(from.Direction)) > 0.5f;

    /// <summary>
    /// The way through a junction for a 12 m bus, in the junction's frame (s along the way in,
    /// q to its right, lanes 2 m right of the centre lines). Straight on: the lanes. Left: one
    /// wide arc from lane to lane. Right: a tight arc that stays in the bus's own lanes.
    /// </summary>
    private void Turn(List<Vector3> route, Lane from, Lane to)
    {
        var junction = Roads!.Intersections[from.To].Position;
        var u = from.Direction;
        var r = CityLayout.RightOf(u);
        Vector3 At(float s, float q) => new(junction.X + u.X * s + r.X * q, 0f, junction.Z + u.Z * s + r.Z * q);
        var side = Vector3.Dot(to.Direction, r);
        if (side < -0.5f)
        {
            // Left: centre (2 − R, 2 − R), from the lane end on q = 2 to the exit lane on s = 2.
            const float R = 12f;
            route.Add(At(-14f, 2f));
            for (var k = 0; k <= 8; k++)
            {
                var a = k / 8f * MathF.PI / 2f;
                route.Add(At(2f - R + R * MathF.Sin(a), 2f - R + R * MathF.Cos(a)));
            }
            route.Add(At(2f, -14f));
        }
        else if (side > 0.5f)
        {
            // Right: round the centre (−11, 11) with R = 9, from lane to lane. Swinging out into
            // the other lanes would meet the cars queuing there; the inner rear wheels may roll
            // over the kerb's corner, which costs nothing.
            const float R = 9f;
            route.Add(At(-16f, 2f));
            for (var k = 0; k <= 8; k++)
            {
                var a = k / 8f * MathF.PI / 2f;
                route.Add(At(-11f + R * MathF.Sin(a), 11f - R * MathF.Cos(a)));
            }
            route.Add(At(-2f, 16f));
        }
        else
        {
            route.Add(from.End);
        }
    }

    /// <summary>Drops points closer than a metre to the one before.</summary>
    private static List<Vector3> Tidy(List<Vector3> route)
    {
        var result = new List<Vector3> { route[0] };
        for (var i = 1; i < route.Count; i++)
        {
            if (Vector3.DistanceSquared(result[^1], route[i]) < 1f) continue;
            // A point behind the way we are heading (a lane start passed by a swing) is dropped.
            if (result.Count >= 2 && i + 1 < route.Count)
            {
                var heading = result[^1] - result[^2];
                if (Vector3.Dot(route[i] - result[^1], heading) < 0f && Vector3.Dot(route[i + 1] - result[^1], heading) > 0f) continue;
            }
            result.Add(route[i]);
        }
        return result;
    }
}
