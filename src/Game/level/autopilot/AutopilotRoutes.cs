using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The road network as the demo driver sees it: points along the lanes joined in their driving
/// direction. Plans the shortest drive from the bus to a bay's approach.
/// </summary>
public sealed class AutopilotRoutes : Component
{
    [NotCopied] private readonly List<Vector3> nodes = new();
    [NotCopied] private readonly List<List<int>> next = new();

    public int NodeCount => nodes.Count;

    public int AddNode(Vector3 position)
    {
        nodes.Add(new Vector3(position.X, 0f, position.Z));
        next.Add(new List<int>());
        return nodes.Count - 1;
    }

    /// <summary>A one-way link; lanes in both directions add one each way.</summary>
    public void Link(int from, int to)
    {
        if (from != to && !next[from].Contains(to)) next[from].Add(to);
    }

    /// <summary>
    /// Road points from the bus to the approach point: the lane node ahead of the bus nearest to it,
    /// the shortest way through the network, then the node nearest the approach that leads up to it.
    /// </summary>
    public List<Vector3> Plan(Vector3 start, Vector3 forward, Vector3 approach, Vector3 bayAxis)
    {
        var route = new List<Vector3> { start };
        if (nodes.Count == 0)
        {
            route.Add(approach);
            return route;
        }
        var from = Nearest(start, forward, ahead: true);
        var to = Nearest(approach, bayAxis, ahead: false);
        var path = Shortest(from, to);
        if (path is null)
        {
            route.Add(approach);
            return route;
        }
        foreach (var n in path) route.Add(nodes[n]);
        route.Add(approach);
        return Smooth(route);
    }

    /// <summary>The nearest node on the right side of a pose: ahead of it (to start) or behind it (to arrive).</summary>
    private int Nearest(Vector3 p, Vector3 dir, bool ahead)
    {
        var f = new Vector3(dir.X, 0f, dir.Z);
        f = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
        var flat = new Vector3(p.X, 0f, p.Z);
        var best = 0;
        var bestScore = float.MaxValue;
        for (var i = 0; i < nodes.Count; i++)
        {
            var d = nodes[i] - flat;
            var along = Vector3.Dot(d, f);
            var score = d.Length();
            // Prefer nodes in the wanted direction; a node on the wrong side costs a turn-around.
            if (ahead ? along < 2f : along > -2f) score += 60f;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    private List<int>? Shortest(int from, int to)
    {
        var n = nodes.Count;
        var dist = new float[n];
        var prev = new int[n];
        Array.Fill(dist, float.MaxValue);
        Array.Fill(prev, -1);
        var open = new PriorityQueue<int, float>();
        dist[from] = 0f;
        open.Enqueue(from, Vector3.Distance(nodes[from], nodes[to]));
        while (open.TryDequeue(out var u, out _))
        {
            if (u == to) break;
            foreach (var v in next[u])
            {
                var d = dist[u] + Vector3.Distance(nodes[u], nodes[v]);
                if (d >= dist[v]) continue;
                dist[v] = d;
                prev[v] = u;
                open.Enqueue(v, d + Vector3.Distance(nodes[v], nodes[to]));
            }
        }
        if (from != to && prev[to] < 0) return null;
        var path = new List<int>();
        for (var c = to; c >= 0; c = prev[c])
        {
            path.Add(c);
            if (c == from) break;
        }
        path.Reverse();
        return path;
    }

    /// <summary>Drops points that would make the bus double back near the start or the end.</summary>
    private static List<Vector3> Smooth(List<Vector3> route)
    {
        var result = new List<Vector3> { route[0] };
        for (var i = 1; i < route.Count; i++)
        {
            if (Vector3.DistanceSquared(result[^1], route[i]) < 1f) continue;
            result.Add(route[i]);
        }
        return result;
    }
}
