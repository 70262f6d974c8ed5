using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Content;
using Game.Traffic;

namespace Game.Level;

/// <summary>
/// Puts the city's traffic into the level scene: the lanes and turn paths as the traffic's
/// network, one light controller per signalled junction (north–south, then east–west, then a
/// short all-stop), and the traffic system that follows the chosen bus.
/// </summary>
internal static class LevelTraffic
{
    /// <summary>Builds the traffic under the city; returns each lane's stop object (or null), by lane id.</summary>
    public static GameObject?[] Build(Scene scene, CityParts city, IEnumerable<GameObject> bays)
    {
        var roads = city.Roads;
        var network = new TrafficNetwork();
        var laneIndex = new int[roads.Lanes.Count];
        foreach (var lane in roads.Lanes) laneIndex[lane.Id] = network.AddLane(lane.Points, 11f);
        foreach (var c in roads.Connectors)
        {
            var id = network.AddLane(c.Points, 7f);
            network.Connect(laneIndex[c.FromLane], id);
            network.Connect(id, laneIndex[c.ToLane]);
        }

        var stopOfLane = new GameObject?[roads.Lanes.Count];
        var lightsRoot = scene.CreateObject("Traffic Lights", city.Root.Transform);
        foreach (var node in roads.Intersections)
        {
            if (!node.IsSignalled) continue;
            var controller = scene.CreateObject("Lights " + node.GridX + "," + node.GridZ, lightsRoot.Transform);
            var lights = controller.AddComponent<TrafficLightsT>();
            var s = lights.tState;
            GameObject Group(string name) => scene.CreateObject(name, controller.Transform);
            (s.t11, s.t12, s.stop11) = (Group("NS amber"), Group("NS green"), Group("NS stop"));
            (s.t21, s.t22, s.stop21) = (Group("EW amber"), Group("EW green"), Group("EW stop"));
            foreach (var head in city.Signals)
            {
                if (head.Approach.Intersection != node.Id) continue;
                // Heads facing along Z (yaw near 0 or 180) belong to the north–south group.
                var northSouth = MathF.Abs(MathF.Cos(head.Approach.Yaw * MathUtil.Deg2Rad)) > 0.7f;
                var (amber, green, stop) = northSouth ? (s.t11, s.t12, s.stop11) : (s.t21, s.t22, s.stop21);
                head.Amber.Transform.SetParent(amber!.Transform);
                head.Green.Transform.SetParent(green!.Transform);
                head.Red.Transform.SetParent(stop!.Transform);
                var line = scene.CreateObject("Stop Line", stop.Transform);
                line.Transform.Position = head.Approach.StopLine;
                line.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0f, head.Approach.Yaw, 0f));
                var box = line.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Center = new Vector3(0f, 0.5f, -0.3f);
                box.Size = new Vector3(3.2f, 1f, 0.6f);
                stopOfLane[head.Approach.Lane] = stop;
            }
        }

        var traffic = scene.CreateObject("Traffic");
        traffic.AddComponent<TrafficFollowsBus>();
        var system = traffic.AddComponent<TrafficSystem>();
        system.Network = network;
        foreach (var bay in bays) system.AddKeepClear(bay);
        return stopOfLane;
    }
}
