using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;
using Game.Content;
using Game.Level;
using Game.Traffic;

namespace Benchmarks;

/// <summary>
/// One physics step (a 0.02 s frame) of the level's city with its traffic as the level builds it:
/// a light controller at every signalled junction and 40 cars around the bus. Goal: the traffic
/// logic (40 cars without bodies, less 0 cars) under 0.5 ms a step, and no allocation of its own.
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
        var city = CityBuilder.Build(scene);
        // The bus halfway along a street, the camera behind it looking the same way.
        var lane = city.Roads.Lanes[0];
        var at = lane.PointAt(lane.Length / 2f);
        var bus = scene.CreateObject("bus");
        bus.Transform.Position = at;
        bus.Transform.LookAt(at + lane.Direction);
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().FarClip = 300f;
        cam.Transform.Position = at - lane.Direction * 12f + new Vector3(0, 4, 0);
        cam.Transform.LookAt(at + lane.Direction * 100f);

        traffic = LevelTraffic.Build(scene, city, []).System;
        traffic.Pool = new TrafficPool { Density = Cars };
        traffic.Player = bus.Transform;
        traffic.UsePhysicsBodies = Bodies;
    }

    /// <summary>A frame of exactly one physics step: the lights' timers, the traffic step and the engine loop.</summary>
    [Benchmark]
    public void PhysicsStep() => runtime.Frame(GameTime.FixedStep);

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();
}
