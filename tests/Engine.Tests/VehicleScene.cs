using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Vehicles;

namespace Engine.Tests;

/// <summary>A bus on flat ground (or a slope) and helpers to drive it by physics steps.</summary>
internal sealed class VehicleScene : IFeelRig
{
    public VehicleScene(VehicleSettings? settings = null, float slopePercent = 0f, Action<Scene>? extra = null, Vector3? start = null, long seed = 1)
    {
        World = HeadlessRun.OneScene(s =>
        {
            var ground = s.CreateObject("ground");
            var angle = MathF.Atan(slopePercent / 100f);
            // A long plane rising along +Z; its top passes through the origin.
            ground.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
            ground.Transform.Position = Vector3.Transform(new Vector3(0, -0.5f, 0), ground.Transform.Rotation);
            ground.AddComponent<BoxCollider>().Size = new Vector3(6000, 1, 6000);
            Bus = Build(s, "bus", settings ?? new VehicleSettings(), start ?? Vector3.Zero);
            extra?.Invoke(s);
        }, seed);
    }

    public HeadlessRun World { get; }
    public VehicleController Bus { get; private set; } = null!;
    public Vector3 Position => Bus.Transform.Position;

    public static VehicleController Build(Scene s, string name, VehicleSettings settings, Vector3 position)
    {
        var root = s.CreateObject(name);
        root.Tag = "Player";
        root.Transform.Position = position + new Vector3(0, 0.1f, 0);
        root.AddComponent<Rigidbody>();
        var v = root.AddComponent<VehicleController>();
        v.Settings = settings;
        const float clearance = 0.6f;
        var hull = root.AddComponent<BoxCollider>();
        hull.Size = new Vector3(settings.Width, settings.Height - clearance, settings.Length);
        hull.Center = new Vector3(0, clearance + (settings.Height - clearance) / 2f, (settings.FrontAxleZ + settings.RearAxleZ) / 2f + 0.35f);
        return v;
    }

    /// <summary>Runs steps with fixed inputs until the condition holds or the step budget ends; returns steps taken.</summary>
    public int Drive(float steer, float throttle, float brake, float handbrake, int maxSteps, Func<bool>? until = null) =>
        VehicleFeel.Drive(this, steer, throttle, brake, handbrake, maxSteps, until);

    public void Settle() => Drive(0, 0, 0, 1, 100);

    public void Step() => World.Steps(1);

    public void Dispose() => World.Dispose();
}
