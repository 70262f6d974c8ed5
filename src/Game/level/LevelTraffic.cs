using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Content;
using Game.Traffic;

namespace Game.Level;

/// <summary>
/// Puts the city's traffic into the level scene: the lanes and turn paths as the traffic's
/// network, one light controller per signalled junction, and the traffic system that follows the
/// chosen bus and stops at the controllers' stop objects. A controller's first head is the
/// junction's north–south approaches, its second the east–west ones; it has no third head, so
/// every approach waits while the third head's turn runs.
/// </summary>
public static class LevelTraffic
{
    /// <summary>Speed limits of the streets and of the paths through junctions, m/s.</summary>
    public const float StreetSpeed = 11f;
    public const float JunctionSpeed = 7f;

    /// <summary>The city's lanes and junction paths as a traffic network (graph lane i is network lane i).</summary>
    public static TrafficNetwork Network(RoadGraph roads)
    {
        var network = new TrafficNetwork();
        var laneIndex = new int[roads.Lanes.Count];
        foreach (var lane in roads.Lanes) laneIndex[lane.Id] = network.AddLane(lane.Points, StreetSpeed);
        foreach (var c in roads.Connectors)
        {
            var id = network.AddLane(c.Points, JunctionSpeed);
            network.Connect(laneIndex[c.FromLane], id);
            network.Connect(id, laneIndex[c.ToLane]);
        }
        return network;
    }

    /// <summary>Builds the traffic under the city, keeping the bus <paramref name="bays"/> clear.</summary>
    public static LevelTrafficParts Build(Scene scene, CityParts city, IEnumerable<GameObject> bays)
    {
        var roads = city.Roads;
        var network = Network(roads);

        var stopOfLane = new GameObject?[roads.Lanes.Count];
        var controllers = new List<TrafficLightsT>();
        var lightsRoot = scene.CreateObject("Traffic Lights", city.Root.Transform);
        foreach (var node in roads.Intersections)
        {
            if (!node.IsSignalled) continue;
            var controller = scene.CreateObject("Lights " + node.GridX + "," + node.GridZ, lightsRoot.Transform);
            var lights = controller.AddComponent<TrafficLightsT>();
            controllers.Add(lights);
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
                // The city shows its heads red; from now on each lamp's group decides.
                head.Show(true, true, true);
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
        // The lights are handed over as their stop objects: the traffic stops while one shows.
        foreach (var lights in controllers)
        {
            var s = lights.tState;
            foreach (var stop in (ReadOnlySpan<GameObject?>)[s.stop11, s.stop21, s.stop31])
                if (stop is not null) system.AddStopObject(stop);
        }
        foreach (var bay in bays) system.AddKeepClear(bay);
        return new LevelTrafficParts(system, controllers, stopOfLane);
    }
}
