using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Level;
using Game.Traffic;

namespace Benchmarks;

/// <summary>
/// One physics step (a 0.02 s frame) of a grid city with a traffic light at every junction and
/// 40 cars around the bus. Goal: the traffic logic (40 cars without bodies, less 0 cars) under
/// 0.5 ms a step, and no allocation of its own.
/// </summary>
[MemoryDiagnoser]
public class TrafficBenchmarks
{
    private Runtime runtime = null!;
    private TrafficSystem traffic = null!;

    /// <summary>0 measures the city and its lights alone: the difference to 40 is the traffic's share.</summary>
    [Params(0, 40)]
    public int Cars;

    [Params(false, true)]
    public bool Bodies;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { Headless = true, Seed = 5 });
        runtime.Log.WriteToStandardError = false;
        runtime.Scenes.Add(SceneDefinition.FromAction("bench city", BuildCity));
        runtime.Scenes.LoadImmediately(0);
        // Let the lights start and the traffic fill up and spread.
        for (var i = 0; i < 50 * 60; i++) runtime.Frame(GameTime.FixedStep);
        if (traffic.ActiveCount != Cars) throw new InvalidOperationException($"only {traffic.ActiveCount} cars");
    }

    private void BuildCity(Scene scene)
    {
        const int blocks = 8;
        const float spacing = 70f, half = 9f, offset = 1.75f;
        var net = new TrafficNetwork();
        var nodes = blocks + 1;
        var origin = -blocks * spacing / 2f;
        Vector3 Node(int i, int j) => new(origin + i * spacing, 0, origin + j * spacing);
        var lanes = new Dictionary<(int, int, int, int), int>();
        (int, int)[] dirs = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        for (var i = 0; i < nodes; i++)
            for (var j = 0; j < nodes; j++)
                foreach (var (di, dj) in dirs)
                {
                    var (ti, tj) = (i + di, j + dj);
                    if (ti < 0 || tj < 0 || ti >= nodes || tj >= nodes) continue;
                    var dir = Vector3.Normalize(Node(ti, tj) - Node(i, j));
                    var right = new Vector3(dir.Z, 0, -dir.X) * offset;
                    lanes[(i, j, ti, tj)] = net.AddLane([Node(i, j) + dir * half + right, Node(ti, tj) - dir * half + right]);
                }
        foreach (var ((fi, fj, ti, tj), inLane) in lanes)
            foreach (var (di, dj) in dirs)
                if ((ti + di, tj + dj) != (fi, fj) && lanes.TryGetValue((ti, tj, ti + di, tj + dj), out var outLane))
                    net.AddConnector(inLane, outLane);

        // A controller at every junction: head 1 holds the east-west approaches, head 2 the north-south ones.
        for (var i = 0; i < nodes; i++)
            for (var j = 0; j < nodes; j++)
            {
                var c = Node(i, j);
                var signal = scene.CreateObject("signal");
                signal.Transform.Position = c;
                var lights = signal.AddComponent<TrafficLightsT>();
                var s = lights.tState;
                foreach (var name in (string[])["t00", "t11", "t12", "t21", "t22", "t31", "t32"])
                {
                    var lamp = scene.CreateObject(name, signal.Transform);
                    typeof(TrafficLightsT.TrafficLightState).GetField(name)!.SetValue(s, lamp);
                }
                s.stop11 = StopHead(scene, signal.Transform, c, Vector3.UnitX, half);
                s.stop21 = StopHead(scene, signal.Transform, c, Vector3.UnitZ, half);
            }

        var bus = scene.CreateObject("bus");
        bus.Transform.Position = new Vector3(0, 0, -offset);
        bus.Transform.LookAt(new Vector3(100, 0, -offset));
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().FarClip = 300f;
        cam.Transform.Position = new Vector3(-12, 4, -offset);
        cam.Transform.LookAt(new Vector3(100, 0, -offset));

        var root = scene.CreateObject("Traffic");
        traffic = root.AddComponent<TrafficSystem>();
        traffic.Network = net;
        traffic.Pool = new TrafficPool { Density = Cars };
        traffic.Player = bus.Transform;
        traffic.UsePhysicsBodies = Bodies;
    }

    private static GameObject StopHead(Scene scene, Transform parent, Vector3 centre, Vector3 axis, float half)
    {
        var head = scene.CreateObject("stop", parent);
        foreach (var sign in (float[])[-1f, 1f])
        {
            // The approach coming towards the junction along ±axis, on its right-hand lane.
            var travel = axis * -sign;
            var right = new Vector3(travel.Z, 0, -travel.X) * 1.75f;
            var line = scene.CreateObject("line", head.Transform);
            line.Transform.Position = centre + axis * (sign * (half + 0.5f)) + right;
            line.Transform.LookAt(line.Transform.Position + travel);
            line.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3.2f, 1f, 0.6f) });
        }
        return head;
    }

    /// <summary>A frame of exactly one physics step: the lights' timers, the traffic step and the engine loop.</summary>
    [Benchmark]
    public void PhysicsStep() => runtime.Frame(GameTime.FixedStep);

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();
}
