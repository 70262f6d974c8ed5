using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Content;
using Game.Level;

namespace Game.Traffic;

/// <summary>Puts the traffic into a level's city: the lane network, the lights and the traffic system.</summary>
public static class CityTraffic
{
    /// <summary>Speed limits of the streets and of the turns through junctions, m/s.</summary>
    public const float StreetSpeed = 11f;
    public const float JunctionSpeed = 8f;

    /// <summary>The city's lanes and junction paths as a traffic network (lane i of the graph is lane i here).</summary>
    public static TrafficNetwork Network(RoadGraph roads)
    {
        var net = new TrafficNetwork();
        foreach (var lane in roads.Lanes) net.AddLane(lane.Points, StreetSpeed);
        foreach (var c in roads.Connectors)
        {
            var path = net.AddLane(c.Points, JunctionSpeed);
            net.Connect(c.FromLane, path);
            net.Connect(path, c.ToLane);
        }
        return net;
    }

    /// <summary>
    /// A <see cref="TrafficLightsT"/> at every signalled junction. Head 1 is the pair of approaches
    /// along the X axis, head 2 the one travelling +Z, head 3 the one travelling −Z. Each lamp
    /// object is a <see cref="SignalLampGroup"/> that lights the junction's heads for its status;
    /// each stop object holds one stop-line volume per approach of its head.
    /// </summary>
    public static List<TrafficLightsT> AddLights(Scene scene, CityParts city, GameObject? parent = null)
    {
        var roads = city.Roads;
        var root = parent ?? scene.CreateObject("Traffic Light Controllers");
        var made = new List<TrafficLightsT>();
        var byNode = new Dictionary<int, List<TrafficSignalHead>>();
        foreach (var head in city.Signals)
        {
            if (!byNode.TryGetValue(head.Approach.Intersection, out var list)) byNode[head.Approach.Intersection] = list = new();
            list.Add(head);
        }
        foreach (var node in roads.Intersections)
        {
            if (!node.IsSignalled || !byNode.TryGetValue(node.Id, out var heads)) continue;
            var go = scene.CreateObject($"Signal Controller {node.Id}", root.Transform);
            go.Transform.Position = node.Position;
            var lights = go.AddComponent<TrafficLightsT>();
            var phase = new int[heads.Count];
            for (var i = 0; i < heads.Count; i++) phase[i] = HeadOf(roads.Lanes[heads[i].Approach.Lane].Direction);

            var s = lights.tState;
            s.t00 = Group(scene, go, "t00", heads, phase, 0, SignalLampGroup.Aspect.Red);
            s.t11 = Group(scene, go, "t11", heads, phase, 1, SignalLampGroup.Aspect.Amber);
            s.t12 = Group(scene, go, "t12", heads, phase, 1, SignalLampGroup.Aspect.Green);
            s.t21 = Group(scene, go, "t21", heads, phase, 2, SignalLampGroup.Aspect.Amber);
            s.t22 = Group(scene, go, "t22", heads, phase, 2, SignalLampGroup.Aspect.Green);
            s.t31 = Group(scene, go, "t31", heads, phase, 3, SignalLampGroup.Aspect.Amber);
            s.t32 = Group(scene, go, "t32", heads, phase, 3, SignalLampGroup.Aspect.Green);
            s.stop11 = StopObject(scene, go, "stop11", heads, phase, 1, city.Roads.Layout.LaneWidth);
            s.stop21 = StopObject(scene, go, "stop21", heads, phase, 2, city.Roads.Layout.LaneWidth);
            s.stop31 = StopObject(scene, go, "stop31", heads, phase, 3, city.Roads.Layout.LaneWidth);
            made.Add(lights);
        }
        return made;
    }

    /// <summary>
    /// The level's traffic: a system driving the city's lanes around the player's bus (given, or
    /// the active object tagged "Player"), obeying the lights and keeping the bus bays clear.
    /// </summary>
    public static TrafficSystem Create(Scene scene, CityParts city, Transform? player = null, IEnumerable<TrafficLightsT>? lights = null,
        IEnumerable<LevelMarker>? bays = null, TrafficPool? pool = null)
    {
        var go = scene.CreateObject("Traffic");
        var traffic = go.AddComponent<TrafficSystem>();
        traffic.Network = Network(city.Roads);
        traffic.Player = player;
        traffic.Pool = pool;
        if (lights is not null)
            foreach (var l in lights) traffic.AddLights(l);
        if (bays is not null)
        {
            var half = new Vector2(BayGeometry.BayWidth * 0.5f, city.Roads.Layout.BayLength * 0.5f);
            foreach (var bay in bays) traffic.AddKeepClear(bay.Position, bay.Yaw, half);
        }
        return traffic;
    }

    private static int HeadOf(Vector3 direction) =>
        MathF.Abs(direction.X) > MathF.Abs(direction.Z) ? 1 : direction.Z > 0f ? 2 : 3;

    private static GameObject Group(Scene scene, GameObject parent, string name, List<TrafficSignalHead> heads, int[] phase, int head, SignalLampGroup.Aspect aspect)
    {
        var go = scene.CreateObject(name, parent.Transform);
        var group = go.AddComponent<SignalLampGroup>();
        group.heads = heads.ToArray();
        group.aspects = new SignalLampGroup.Aspect[heads.Count];
        for (var i = 0; i < heads.Count; i++) group.aspects[i] = phase[i] == head ? aspect : SignalLampGroup.Aspect.Red;
        go.SetActive(false);
        return go;
    }

    private static GameObject? StopObject(Scene scene, GameObject parent, string name, List<TrafficSignalHead> heads, int[] phase, int head, float laneWidth)
    {
        GameObject? stop = null;
        for (var i = 0; i < heads.Count; i++)
        {
            if (phase[i] != head) continue;
            stop ??= scene.CreateObject(name, parent.Transform);
            var a = heads[i].Approach;
            var line = scene.CreateObject("Stop Line " + a.Lane, stop.Transform);
            line.Transform.Position = a.StopLine;
            line.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0f, a.Yaw, 0f));
            line.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0f, 1f, 0.3f), Size = new Vector3(laneWidth * 0.9f, 2f, 0.6f) });
        }
        return stop;
    }
}
