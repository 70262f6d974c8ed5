using Engine.Core;
using Engine.UI;
using Game.Core;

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
        label.Value = Texts.Format("garage.buy_text", bus.name, bus.price);
    }
}
