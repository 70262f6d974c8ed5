using System.Numerics;
using Game.Traffic;

namespace Game.Tests;

/// <summary>Small lane networks for the traffic tests.</summary>
internal static class TrafficRoads
{
    /// <summary>One straight lane along +Z from the origin.</summary>
    public static TrafficNetwork Straight(float length = 400f, float speed = 11f)
    {
        var n = new TrafficNetwork();
        n.AddLane([Vector3.Zero, new Vector3(0, 0, length)], speed);
        return n;
    }

    /// <summary>A square block, driven both ways round, corners joined; side metres long, centred on the origin.</summary>
    public static TrafficNetwork Ring(float side = 300f)
    {
        var n = new TrafficNetwork();
        var h = side / 2f;
        Vector3[] outer = [new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h)];
        var inner = h - 3.5f;
        Vector3[] back = [new(-inner, 0, -inner), new(-inner, 0, inner), new(inner, 0, inner), new(inner, 0, -inner)];
        var a = new int[4];
        var b = new int[4];
        for (var i = 0; i < 4; i++)
        {
            a[i] = n.AddLane([outer[i], outer[(i + 1) % 4]]);
            b[i] = n.AddLane([back[i], back[(i + 1) % 4]]);
        }
        for (var i = 0; i < 4; i++)
        {
            n.Connect(a[i], a[(i + 1) % 4]);
            n.Connect(b[i], b[(i + 1) % 4]);
        }
        return n;
    }

    /// <summary>An approach lane into a junction that goes straight on (lane 1) or turns right (lane 2).</summary>
    public static TrafficNetwork Junction()
    {
        var n = new TrafficNetwork();
        var approach = n.AddLane([Vector3.Zero, new Vector3(0, 0, 100)]);
        var straight = n.AddLane([new Vector3(0, 0, 100), new Vector3(0, 0, 300)]);
        var arc = new List<Vector3>();
        for (var i = 0; i <= 8; i++)
        {
            var a = i / 8f * MathF.PI / 2f;
            arc.Add(new Vector3(10f - 10f * MathF.Cos(a), 0, 100f + 10f * MathF.Sin(a)));
        }
        var turn = n.AddLane(arc.ToArray());
        var exit = n.AddLane([new Vector3(10, 0, 110), new Vector3(210, 0, 110)]);
        n.Connect(approach, straight);
        n.Connect(approach, turn);
        n.Connect(turn, exit);
        return n;
    }

    /// <summary>
    /// A grid of two-way streets, <paramref name="blocks"/> blocks a side, <paramref name="spacing"/>
    /// metres apart and centred on the origin, with a connector lane for every turn and straight
    /// crossing at each junction (no U-turns). Returns the network and the junction centres.
    /// </summary>
    public static TrafficNetwork Grid(int blocks, float spacing, out List<Vector3> junctions)
    {
        const float half = 8f; // half size of a junction box
        const float offset = 1.75f; // lane centre right of the street centre
        var n = new TrafficNetwork();
        var nodes = blocks + 1;
        var origin = -blocks * spacing / 2f;
        Vector3 Node(int i, int j) => new(origin + i * spacing, 0, origin + j * spacing);
        junctions = new List<Vector3>();
        for (var i = 0; i < nodes; i++)
            for (var j = 0; j < nodes; j++) junctions.Add(Node(i, j));

        // Lanes between neighbouring junctions, both ways; keyed by (from node, to node).
        var lanes = new Dictionary<(int, int, int, int), int>();
        var dirs = new (int di, int dj)[] { (1, 0), (-1, 0), (0, 1), (0, -1) };
        for (var i = 0; i < nodes; i++)
            for (var j = 0; j < nodes; j++)
                foreach (var (di, dj) in dirs)
                {
                    var (ti, tj) = (i + di, j + dj);
                    if (ti < 0 || tj < 0 || ti >= nodes || tj >= nodes) continue;
                    var a = Node(i, j);
                    var b = Node(ti, tj);
                    var dir = Vector3.Normalize(b - a);
                    var right = new Vector3(dir.Z, 0, -dir.X);
                    lanes[(i, j, ti, tj)] = n.AddLane([a + dir * half + right * offset, b - dir * half + right * offset]);
                }
        foreach (var ((fi, fj, ti, tj), inLane) in lanes)
            foreach (var (di, dj) in dirs)
            {
                var (ni, nj) = (ti + di, tj + dj);
                if ((ni, nj) == (fi, fj) || !lanes.TryGetValue((ti, tj, ni, nj), out var outLane)) continue;
                n.AddConnector(inLane, outLane);
            }
        return n;
    }
}
