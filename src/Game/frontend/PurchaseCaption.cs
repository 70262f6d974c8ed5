using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace Game.Frontend;

/// <summary>Names the bus and its price on the purchase popup each time it opens.</summary>
public sealed class PurchaseCaption : Component
{
    public VehiclePurchase? garage;
    public Text? label;

    protected override void OnEnable()
    {
        if (garage is null || label is null || garage.Bus.Length == 0) return;
        var bus = garage.Bus[Math.Clamp(garage.currentBus, 0, garage.Bus.Length - 1)];
        label.Value = "Buy the " + bus.name + " for " + bus.price.ToString(CultureInfo.InvariantCulture) +
                      "? The price is taken from your cash and the bus is yours for good.";
    }
}
