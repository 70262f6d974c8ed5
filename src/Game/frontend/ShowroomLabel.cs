using Engine.Core;
using Engine.UI;

namespace Game.Frontend;

/// <summary>Shows the name of the bus on show; the text changes only when the bus does.</summary>
public sealed class ShowroomLabel : Component
{
    public VehiclePurchase? garage;
    public Text? label;
    public string[] names = [];

    private int shown = -1;

    protected override void Update()
    {
        if (garage is null || label is null) return;
        var i = garage.currentBus;
        if (i == shown || i < 0 || i >= names.Length) return;
        shown = i;
        label.Value = names[i];
    }
}
