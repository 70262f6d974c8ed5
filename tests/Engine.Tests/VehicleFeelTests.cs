/*
 * Checks the figures that VehicleFeel.Measure returns against inclusive ranges, passing it a
 * factory that builds a fresh VehicleScene on whatever slope the figure calls for.
 */
using Engine.Vehicles;

namespace Engine.Tests;

/// <summary>The feel table on a bus of the default figures; the game's tests run it on every bus it sells.</summary>
public class VehicleFeelTests
{
    public static TheoryData<string, float, float> Feel => new()
    {
        { VehicleFeel.ZeroToFifty, 9f, 15f },
        { VehicleFeel.TopSpeed, 70f, 90f },
        { VehicleFeel.Braking, 5f, 25f },
        { VehicleFeel.TurningCircle, 22f, 26f },
        { VehicleFeel.Roll, 0.8f, 1f },
        { VehicleFeel.HandbrakeSlope, 0f, 0.05f },
        { VehicleFeel.HandbrakeFlat, 0f, 0.02f },
        { VehicleFeel.HillStart, 15f, 80f },
        { VehicleFeel.Coasting, 0.3f, 0.6f },
    };

    [Theory]
    [MemberData(nameof(Feel))]
    public void CityBus_FeelTable_WithinRange(string what, float min, float max)
    {
        // Mass is set to 18 tonnes and the other settings keep their defaults; Measure disposes
        // the scene it asked for.
        var value = VehicleFeel.Measure(what, slope => new VehicleScene(new VehicleSettings { Mass = 18000f }, slope));
        Assert.InRange(value, min, max);
    }

    [Theory]
    [InlineData(12000f)]
    [InlineData(18000f)]
    public void CityBus_AnyMassFromTwelveToEighteenTonnes_ReachesFiftyInTime(float mass)
    {
        var t = VehicleFeel.Measure(VehicleFeel.ZeroToFifty, slope => new VehicleScene(new VehicleSettings { Mass = mass }, slope));
        // The lower bound is 7 s, not the table's 9, because the 12-tonne bus gains speed faster
        // on the same settings.
        Assert.InRange(t, 7f, 15f);
    }
}
