using System.Numerics;
using Engine.Vehicles;

namespace Engine.Tests;

/// <summary>A vehicle on flat ground or on a slope rising along +Z, run one physics step at a time.</summary>
internal interface IFeelRig : IDisposable
{
    VehicleController Bus { get; }

    void Step();
}

/// <summary>
/// How a bus feels to drive, measured on the real dynamics step by step: the figures of the
/// feel table. The engine's tests measure a bus of default figures, the game's every bus of
/// its catalogue (this file is shared by both test projects).
/// </summary>
internal static class VehicleFeel
{
    public const string ZeroToFifty = "seconds from 0 to 50 km/h";
    public const string TopSpeed = "top speed km/h";
    public const string Braking = "metres from 50 km/h to rest on full brake";
    public const string TurningCircle = "turning circle of the outer front wheel, metres across";
    public const string Roll = "lowest up-axis height at full lock from 40 km/h";
    public const string HandbrakeSlope = "metres crept in 10 s on a 10 % slope with the handbrake";
    public const string HandbrakeFlat = "metres crept in 10 s on flat ground with the handbrake";
    public const string HillStart = "km/h after 20 s climbing a 10 % ramp from rest";
    public const string Coasting = "m/s² lost coasting from 40 km/h";

    public static readonly string[] All = [ZeroToFifty, TopSpeed, Braking, TurningCircle, Roll, HandbrakeSlope, HandbrakeFlat, HillStart, Coasting];

    private const float Kmh = 1f / 3.6f;
    private const int StepsPerSecond = 50;

    /// <summary>Measures one figure; <paramref name="rig"/> makes a fresh vehicle on a slope of the given percent.</summary>
    public static float Measure(string what, Func<float, IFeelRig> rig)
    {
        switch (what)
        {
            case ZeroToFifty:
            {
                using var v = rig(0f);
                Settle(v);
                return Drive(v, 0, 1, 0, 0, 40 * StepsPerSecond, () => v.Bus.Speed >= 50f * Kmh) / (float)StepsPerSecond;
            }
            case TopSpeed:
            {
                using var v = rig(0f);
                Settle(v);
                Drive(v, 0, 1, 0, 0, 90 * StepsPerSecond);
                return v.Bus.Speed / Kmh;
            }
            case Braking:
            {
                using var v = rig(0f);
                Settle(v);
                Drive(v, 0, 1, 0, 0, 40 * StepsPerSecond, () => v.Bus.Speed >= 50f * Kmh);
                var from = v.Bus.Transform.Position;
                Drive(v, 0, 0, 1, 0, 20 * StepsPerSecond, () => v.Bus.Speed < 0.05f);
                return Vector3.Distance(from, v.Bus.Transform.Position);
            }
            case TurningCircle:
            {
                using var v = rig(0f);
                Settle(v);
                var s = v.Bus.Settings;
                // Creep round at full left lock; the outer wheel is the front right one.
                var min = new Vector2(float.MaxValue);
                var max = new Vector2(float.MinValue);
                for (var i = 0; i < 60 * StepsPerSecond; i++)
                {
                    var throttle = v.Bus.Speed < 2.5f ? 0.3f : 0f;
                    Drive(v, -1, throttle, 0, 0, 1);
                    if (i < 8 * StepsPerSecond) continue;
                    var wheel = v.Bus.Transform.TransformPoint(new Vector3(s.Track / 2f, 0, s.FrontAxleZ));
                    min = Vector2.Min(min, new Vector2(wheel.X, wheel.Z));
                    max = Vector2.Max(max, new Vector2(wheel.X, wheel.Z));
                }
                var size = max - min;
                return (size.X + size.Y) / 2f;
            }
            case Roll:
            {
                using var v = rig(0f);
                Settle(v);
                Drive(v, 0, 1, 0, 0, 40 * StepsPerSecond, () => v.Bus.Speed >= 40f * Kmh);
                var lowest = 1f;
                for (var i = 0; i < 6 * StepsPerSecond; i++)
                {
                    Drive(v, 1, v.Bus.Speed < 40f * Kmh ? 1f : 0f, 0, 0, 1);
                    lowest = MathF.Min(lowest, v.Bus.Transform.Up.Y);
                }
                return lowest;
            }
            case HandbrakeSlope:
            case HandbrakeFlat:
            {
                using var v = rig(what == HandbrakeSlope ? 10f : 0f);
                Drive(v, 0, 0, 0, 1, 3 * StepsPerSecond);
                var from = v.Bus.Transform.Position;
                Drive(v, 0, 0, 0, 1, 10 * StepsPerSecond);
                return Vector3.Distance(from, v.Bus.Transform.Position);
            }
            case HillStart:
            {
                using var v = rig(10f);
                Drive(v, 0, 0, 0, 1, 3 * StepsPerSecond);
                var from = v.Bus.Transform.Position;
                Drive(v, 0, 1, 0, 0, 20 * StepsPerSecond);
                Assert.True(v.Bus.Transform.Position.Z > from.Z + 20f, $"did not climb: {from} -> {v.Bus.Transform.Position}");
                return v.Bus.Speed / Kmh;
            }
            case Coasting:
            {
                using var v = rig(0f);
                Settle(v);
                Drive(v, 0, 1, 0, 0, 40 * StepsPerSecond, () => v.Bus.Speed >= 40f * Kmh);
                var from = v.Bus.Speed;
                Drive(v, 0, 0, 0, 0, 2 * StepsPerSecond);
                return (from - v.Bus.Speed) / 2f;
            }
        }
        throw new ArgumentException(what);
    }

    /// <summary>Runs steps with fixed inputs until the condition holds or the step budget ends; returns steps taken.</summary>
    public static int Drive(IFeelRig v, float steer, float throttle, float brake, float handbrake, int maxSteps, Func<bool>? until = null)
    {
        var bus = v.Bus;
        for (var i = 0; i < maxSteps; i++)
        {
            if (until is not null && until()) return i;
            bus.Steer = steer;
            bus.Throttle = throttle;
            bus.Brake = brake;
            bus.Handbrake = handbrake;
            v.Step();
        }
        return maxSteps;
    }

    public static void Settle(IFeelRig v) => Drive(v, 0, 0, 0, 1, 100);
}
