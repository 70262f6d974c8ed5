using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Content;

namespace Game.ClassicMenu;

/// <summary>
/// The workshop's sheet for the bus on show: its three stats as figures and bars, the
/// catalogue's measurements, and whether it is in the fleet. Rewritten only when the bus or its
/// ownership changes.
/// </summary>
public sealed class FactSheet : Component
{
    public MainMenu? menu;
    public Text? title;
    public Text? seats, comfort, fuel;
    public Slider? seatsBar, comfortBar, fuelBar;
    public Text? length, topSpeed, power, weight;
    public Text? status;

    public const float MaxSeats = 30f, MaxComfort = 1200f, MaxFuel = 60f;

    [NotCopied] private int shown = -1;
    [NotCopied] private bool shownBought;

    protected override void Update()
    {
        if (menu?.currentVehicle is not { } v) return;
        if (menu.currentVehicleNumber == shown && v.Bought == shownBought) return;
        shown = menu.currentVehicleNumber;
        shownBought = v.Bought;
        var p = v.vehiclePower;
        Set(title, v.name);
        Set(seats, Number(p.SeatCapacity, "0") + " seats");
        Set(comfort, Number(p.Comfort, "0") + " points");
        Set(fuel, Number(p.FuelConsumption, "0.0") + " l / 100 km");
        Fill(seatsBar, p.SeatCapacity);
        Fill(comfortBar, p.Comfort);
        Fill(fuelBar, p.FuelConsumption);
        var model = BusCatalog.Get(shown);
        Set(length, Number(model.Length, "0.00") + " m");
        Set(topSpeed, Number(model.Tuning.TopSpeedKmh, "0") + " km/h");
        Set(power, Number(model.Tuning.EnginePowerKw, "0") + " kW");
        Set(weight, Number(model.Tuning.MassKg / 1000f, "0.0") + " t");
        Set(status, v.Bought ? "In your fleet" : "For sale: " + v.price.ToString(CultureInfo.InvariantCulture));
    }

    private static string Number(float value, string format) => value.ToString(format, CultureInfo.InvariantCulture);

    private static void Set(Text? label, string text)
    {
        if (label is not null) label.Value = text;
    }

    private static void Fill(Slider? bar, float value)
    {
        if (bar is not null) bar.Value = value;
    }
}
