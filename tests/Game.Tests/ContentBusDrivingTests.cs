/*
 * Drives the catalogue's buses in a headless physics world and compares what they do with allowed
 * ranges. CatalogueRig builds one bus on flat or sloping ground and is handed to
 * VehicleFeel.Measure, which asks for a rig by slope; Range supplies the limits for the figure
 * measured. A separate test steps the rig by hand to see that a built bus settles, drives straight
 * and turns its wheels.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tests;
using Engine.Vehicles;
using Game.Content;

namespace Game.Tests;

public class ContentBusDrivingTests
{
    /// <summary>A catalogue bus as the level builds it, on ground that rises along +Z by the given percent.</summary>
    private sealed class CatalogueRig : IFeelRig
    {
        /// <summary>
        /// Owned by the rig and released in Dispose, so a rig belongs in a using or with a caller
        /// that disposes it.
        /// </summary>
        private readonly GameRun world;

        public CatalogueRig(int index, float slopePercent)
        {
            BusParts? parts = null;
            world = GameRun.OneScene(s =>
            {
                var ground = s.CreateObject("ground");
                // A percent is rise over run, so 18 gives atan(0.18), about 10.2 degrees. The
                // angle is negative because a positive turn about X would tip +Z downwards.
                var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(slopePercent / 100f));
                ground.Transform.Rotation = tilt;
                // The box is 1 m thick, so its centre goes half a metre below the origin along the
                // tilted normal. That keeps the surface passing through the origin at any slope,
                // where the bus is set down.
                ground.Transform.Position = Vector3.Transform(new Vector3(0f, -0.5f, 0f), tilt);
                ground.AddComponent<BoxCollider>().Size = new Vector3(6000f, 1f, 6000f);
                parts = BusBuilder.Build(s, index);
                parts.Root.Transform.SetPositionAndRotation(new Vector3(0f, 0.1f, 0f), tilt);
            });
            Parts = parts!;
        }

        public BusParts Parts { get; }
        public VehicleController Bus => Parts.Vehicle;
        /// <summary>
        /// The tiny extra keeps rounding from leaving the frame just short of one fixed step.
        /// </summary>
        public void Step() => world.Runtime.Frame(GameTime.FixedStep + 1e-6f);
        public void Dispose() => world.Dispose();
    }

    /// <summary>The platform notes' 12 m bus: turning circles scale with the wheelbase from its 22–26 m.</summary>
    private const float ReferenceWheelbase = 5.845f;

    private static (float Min, float Max) Range(BusModel bus, string what)
    {
        switch (what)
        {
            case VehicleFeel.ZeroToFifty: return (9f, 15f);
            case VehicleFeel.TopSpeed: return (70f, 90f);
            case VehicleFeel.Braking: return (5f, 25f);
            case VehicleFeel.TurningCircle:
                // A 4 m wheelbase gives k of about 0.68: 22k is 15.1, raised to the floor of 17,
                // and 26k is 17.8.
                var k = bus.Tuning.Wheelbase / ReferenceWheelbase;
                return (MathF.Max(17f, 22f * k), 26f * k);
            case VehicleFeel.Roll: return (0.8f, 1f);
            case VehicleFeel.HandbrakeSlope: return (0f, 0.05f);
            case VehicleFeel.HandbrakeFlat: return (0f, 0.02f);
            case VehicleFeel.HillStart: return (15f, 80f);
            case VehicleFeel.Coasting: return (0.3f, 0.6f);
            // A figure added to VehicleFeel.All without a range here fails its rows instead of
            // passing unchecked.
            default: throw new ArgumentException(what);
        }
    }

    public static TheoryData<int, string> EveryBusEveryFigure()
    {
        var data = new TheoryData<int, string>();
        for (var i = 0; i < BusCatalog.Buses.Count; i++)
            foreach (var what in VehicleFeel.All) data.Add(i, what);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryBusEveryFigure))]
    public void CatalogueBus_FeelTable_WithinRange(int index, string what)
    {
        var bus = BusCatalog.Buses[index];
        var (min, max) = Range(bus, what);
        var value = VehicleFeel.Measure(what, slope => new CatalogueRig(index, slope));
        Assert.True(value >= min && value <= max, $"{bus.Name}, {what}: {value:0.00} outside {min:0.0}…{max:0.0}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void BuiltBus_OnFlatGround_SettlesUpright_DrivesForward_WheelsTurn(int index)
    {
        using var rig = new CatalogueRig(index, 0f);
        var b = rig.Parts;
        Assert.Equal(b.Model.Tuning.Wheelbase, b.Vehicle.Settings.Wheelbase);
        Assert.Same(b.Wheels[0].Transform, b.Vehicle.WheelModels[0]);
        // Lets the drop from 0.1 m and the suspension settle before the start position and the
        // wheel's rest pose are taken.
        for (var i = 0; i < 120; i++) rig.Step();
        var start = b.Root.Transform.Position;
        Assert.InRange(start.Y, -0.3f, 0.5f);
        var wheelRest = b.Wheels[2].Transform.LocalRotation;
        for (var i = 0; i < 250; i++)
        {
            // Set again before every step, so the pedal stays down whatever the step does to it.
            b.Vehicle.Throttle = 1f;
            rig.Step();
        }
        var moved = b.Root.Transform.Position - start;
        Assert.True(moved.Z > 10f, $"moved {moved}");
        Assert.True(MathF.Abs(moved.X) < 1.5f, $"drifted {moved}");
        Assert.True(Vector3.Dot(b.Root.Transform.Up, Vector3.UnitY) > 0.98f, "not upright");
        Assert.NotEqual(wheelRest, b.Wheels[2].Transform.LocalRotation);
        // Speed is in metres per second; 3.6 turns it into km/h, with 1 km/h allowed above the
        // tuned top speed.
        Assert.InRange(b.Vehicle.Speed * 3.6f, 5f, b.Model.Tuning.TopSpeedKmh + 1f);
    }
}
