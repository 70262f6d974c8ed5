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
}
