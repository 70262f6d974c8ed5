using System.Numerics;
using Engine.Core;
using Engine.Vehicles;

namespace Engine.Tests;

/// <summary>How the bus feels to drive, measured on the real dynamics step by step.</summary>
public class VehicleFeelTests
{
    private const float Kmh = 1f / 3.6f;
    private const int StepsPerSecond = 50;

    public static TheoryData<string, float, float> Feel => new()
    {
        { "seconds from 0 to 50 km/h", 9f, 15f },
        { "top speed km/h", 70f, 90f },
        { "metres from 50 km/h to rest on full brake", 5f, 25f },
        { "turning circle of the outer front wheel, metres across", 22f, 26f },
        { "lowest up-axis height at full lock from 40 km/h", 0.8f, 1f },
        { "metres crept in 10 s on a 10 % slope with the handbrake", 0f, 0.05f },
        { "metres crept in 10 s on flat ground with the handbrake", 0f, 0.02f },
        { "km/h after 20 s climbing a 10 % ramp from rest", 15f, 80f },
    };

    [Theory]
    [MemberData(nameof(Feel))]
    public void CityBus_FeelTable_WithinRange(string what, float min, float max)
    {
        var value = Measure(what, new VehicleSettings { Mass = 18000f });
        Assert.InRange(value, min, max);
    }

    [Theory]
    [InlineData(12000f)]
    [InlineData(18000f)]
    public void CityBus_AnyMassFromTwelveToEighteenTonnes_ReachesFiftyInTime(float mass)
    {
        var t = Measure("seconds from 0 to 50 km/h", new VehicleSettings { Mass = mass });
        Assert.InRange(t, 7f, 15f);
    }

    internal static float Measure(string what, VehicleSettings s)
    {
        switch (what)
        {
            case "seconds from 0 to 50 km/h":
            {
                using var v = new VehicleScene(s);
                v.Settle();
                var steps = v.Drive(0, 1, 0, 0, 40 * StepsPerSecond, () => v.Bus.Speed >= 50f * Kmh);
                return steps / (float)StepsPerSecond;
            }
            case "top speed km/h":
            {
                using var v = new VehicleScene(s);
                v.Settle();
                v.Drive(0, 1, 0, 0, 90 * StepsPerSecond);
                return v.Bus.Speed / Kmh;
            }
            case "metres from 50 km/h to rest on full brake":
            {
                using var v = new VehicleScene(s);
                v.Settle();
                v.Drive(0, 1, 0, 0, 40 * StepsPerSecond, () => v.Bus.Speed >= 50f * Kmh);
                var from = v.Position;
                v.Drive(0, 0, 1, 0, 20 * StepsPerSecond, () => v.Bus.Speed < 0.05f);
                return Vector3.Distance(from, v.Position);
            }
            case "turning circle of the outer front wheel, metres across":
            {
                using var v = new VehicleScene(s);
                v.Settle();
                // Creep round at full left lock; the outer wheel is the front right one.
                var min = new Vector2(float.MaxValue);
                var max = new Vector2(float.MinValue);
                for (var i = 0; i < 60 * StepsPerSecond; i++)
                {
                    var throttle = v.Bus.Speed < 2.5f ? 0.3f : 0f;
                    v.Drive(-1, throttle, 0, 0, 1);
                    if (i < 8 * StepsPerSecond) continue;
                    var wheel = v.Bus.Transform.TransformPoint(new Vector3(s.Track / 2f, 0, s.FrontAxleZ));
                    min = Vector2.Min(min, new Vector2(wheel.X, wheel.Z));
                    max = Vector2.Max(max, new Vector2(wheel.X, wheel.Z));
                }
                var size = max - min;
                return (size.X + size.Y) / 2f;
            }
            case "lowest up-axis height at full lock from 40 km/h":
            {
                using var v = new VehicleScene(s);
                v.Settle();
                v.Drive(0, 1, 0, 0, 40 * StepsPerSecond, () => v.Bus.Speed >= 40f * Kmh);
                var lowest = 1f;
                for (var i = 0; i < 6 * StepsPerSecond; i++)
                {
                    v.Drive(1, v.Bus.Speed < 40f * Kmh ? 1f : 0f, 0, 0, 1);
                    lowest = MathF.Min(lowest, v.Bus.Transform.Up.Y);
                }
                return lowest;
            }
            case "metres crept in 10 s on a 10 % slope with the handbrake":
            case "metres crept in 10 s on flat ground with the handbrake":
            {
                using var v = new VehicleScene(s, what.Contains("slope", StringComparison.Ordinal) ? 10f : 0f);
                v.Drive(0, 0, 0, 1, 3 * StepsPerSecond);
                var from = v.Position;
                v.Drive(0, 0, 0, 1, 10 * StepsPerSecond);
                return Vector3.Distance(from, v.Position);
            }
            case "km/h after 20 s climbing a 10 % ramp from rest":
            {
                using var v = new VehicleScene(s, 10f);
                v.Drive(0, 0, 0, 1, 3 * StepsPerSecond);
                var from = v.Position;
                v.Drive(0, 1, 0, 0, 20 * StepsPerSecond);
                Assert.True(v.Position.Z > from.Z + 20f, $"did not climb: {from} -> {v.Position}");
                return v.Bus.Speed / Kmh;
            }
        }
        throw new ArgumentException(what);
    }
}
