/*
 * Copies the figures of the vehicle the menu is showing into labels and bars. Update polls
 * MainMenu each frame and returns early while the vehicle number and its Bought flag match the
 * pair remembered from the last write. Name, stats and price come from the menu's own vehicle
 * record, the measurements from BusCatalog under the same index.
 */
using Engine.Core;
using Engine.UI;
using Game.Content;
using Game.Core;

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

    /// <summary>
    /// No vehicle has index -1, so the first Update with a vehicle on show writes the sheet.
    /// </summary>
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
        Set(seats, Texts.Format("classic.seats_value", p.SeatCapacity));
        Set(comfort, Texts.Format("classic.comfort_value", p.Comfort));
        Set(fuel, Texts.Format("classic.fuel_value", p.FuelConsumption));
        Fill(seatsBar, p.SeatCapacity);
        Fill(comfortBar, p.Comfort);
        Fill(fuelBar, p.FuelConsumption);
        // The showroom index doubles as the catalogue index, so both lists must keep the same
        // order.
        var model = BusCatalog.Get(shown);
        Set(length, Texts.Format("classic.length_value", model.Length));
        Set(topSpeed, Texts.Format("classic.speed_value", model.Tuning.TopSpeedKmh));
        Set(power, Texts.Format("classic.power_value", model.Tuning.EnginePowerKw));
        // MassKg is divided by 1000 for display: 12500 becomes 12.5.
        Set(weight, Texts.Format("classic.weight_value", model.Tuning.MassKg / 1000f));
        Set(status, v.Bought ? Texts.Get("classic.in_fleet") : Texts.Format("classic.for_sale", v.price));
    }

    private static void Set(Text? label, string text)
    {
        if (label is not null) label.Value = text;
    }

    private static void Fill(Slider? bar, float value)
    {
        if (bar is not null) bar.Value = value;
    }
}
