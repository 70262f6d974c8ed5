using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Physics;
using Engine.Vehicles;

namespace Benchmarks;

/// <summary>
/// One physics step of a city: 500 static buildings, 60 trigger volumes, a driven bus and 40
/// other vehicles (kinematic traffic moved from code, or all driven by the vehicle model).
/// The goal is under 1 ms a step with nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private Runtime runtime = null!;

    /// <summary>Moves a kinematic car round a circle, as traffic code would.</summary>
    private sealed class LaneMover : Component
    {
        public float Radius, Speed, Angle;

        protected override void FixedUpdate()
        {
            Angle += Speed / Radius * Time.DeltaTime;
            var p = new Vector3(MathF.Cos(Angle) * Radius, 0.05f, MathF.Sin(Angle) * Radius);
            Transform.SetPositionAndRotation(p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -Angle));
        }
    }

    /// <summary>Holds a vehicle on a gentle curve at town speed.</summary>
    private sealed class Cruise : Component
    {
        public float Steer;
        [NotCopied] private VehicleController? v;

        protected override void Start() => v = GetComponent<VehicleController>();

        protected override void FixedUpdate()
        {
            if (v is null) return;
            v.Steer = Steer;
            v.Throttle = v.Speed < 8f ? 0.6f : 0f;
        }
    }

    [Params(false, true)]
    public bool DrivenTraffic;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { Headless = true });
        runtime.Log.WriteToStandardError = false;
        runtime.Scenes.Add(SceneDefinition.FromAction("city", Build));
        runtime.Scenes.LoadImmediately(0);
        for (var i = 0; i < 200; i++) runtime.Frame(GameTime.FixedStep); // settle and get moving
        if (runtime.Physics.BodyCount != 41) throw new InvalidOperationException($"{runtime.Physics.BodyCount} bodies");
    }

    private void Build(Scene s)
    {
        var ground = s.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(3000, 1, 3000);

        // Blocks of buildings round an open square where the vehicles run.
        var placed = 0;
        for (var x = -15; x <= 15 && placed < 499; x++)
            for (var z = -15; z <= 15 && placed < 499; z++)
            {
                var c = new Vector3(x * 40f, 0, z * 40f);
                if (c.Length() < 260f) continue;
                var b = s.CreateObject("building");
                var h = 8f + (x * 7 + z * 13 & 15);
                b.Transform.Position = c + new Vector3(0, h / 2f, 0);
                b.AddComponent<BoxCollider>().Size = new Vector3(24, h, 24);
                placed++;
            }

        // Trigger volumes along the lanes: bays, save points, stop lines.
        for (var i = 0; i < 60; i++)
        {
            var a = i * MathF.Tau / 60f;
            var r = 40f + (i % 5) * 40f;
            var t = s.CreateObject("volume");
            t.Transform.Position = new Vector3(MathF.Cos(a) * r, 1.5f, MathF.Sin(a) * r);
            var c = t.AddComponent<BoxCollider>();
            c.Size = new Vector3(4, 3, 6);
            c.IsTrigger = true;
        }

        Vehicle(s, "bus", new VehicleSettings(), new Vector3(0, 0, -30), 0.15f);
        for (var i = 0; i < 40; i++)
        {
            var radius = 60f + (i % 4) * 45f;
            var angle = i * MathF.Tau / 40f;
            var pos = new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
            if (DrivenTraffic)
            {
                var settings = new VehicleSettings { Mass = 1400f, Length = 4.4f, Width = 1.8f, Height = 1.5f, Wheelbase = 2.7f, FrontAxleZ = 1.4f, Track = 1.5f, WheelRadius = 0.32f };
                Vehicle(s, "car", settings, pos, 2.7f / radius * 1.2f).Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);
            }
            else
            {
                var car = s.CreateObject("car");
                car.Transform.Position = pos;
                var rb = car.AddComponent<Rigidbody>();
                rb.IsKinematic = true;
                rb.UseGravity = false;
                var box = car.AddComponent<BoxCollider>();
                box.Size = new Vector3(1.8f, 1.4f, 4.4f);
                box.Center = new Vector3(0, 0.8f, 0);
                var m = car.AddComponent<LaneMover>();
                m.Radius = radius;
                m.Speed = 9f;
                m.Angle = angle;
            }
        }
    }

    private static GameObject Vehicle(Scene s, string name, VehicleSettings settings, Vector3 position, float steer)
    {
        var root = s.CreateObject(name);
        root.Transform.Position = position + new Vector3(0, 0.1f, 0);
        root.AddComponent<Rigidbody>();
        var v = root.AddComponent<VehicleController>();
        v.Settings = settings;
        var hull = root.AddComponent<BoxCollider>();
        hull.Size = new Vector3(settings.Width, settings.Height - 0.6f, settings.Length);
        hull.Center = new Vector3(0, 0.6f + (settings.Height - 0.6f) / 2f, (settings.FrontAxleZ + settings.RearAxleZ) / 2f);
        root.AddComponent<Cruise>().Steer = steer;
        return root;
    }

    /// <summary>One frame of exactly one fixed step.</summary>
    [Benchmark]
    public void Step() => runtime.Frame(GameTime.FixedStep);

    /// <summary>
    /// A window frame of 1/60 s with the drawing pass: the 41 moving bodies shown between their
    /// step poses and put back. Nothing may be allocated.
    /// </summary>
    [Benchmark]
    public void FrameWithInterpolation()
    {
        runtime.Frame(1f / 60f);
        runtime.BeginRender();
        runtime.EndRender();
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();
}
