using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.Level;

/// <summary>The unit beside the speed, as the settings choose it (km/h or mph).</summary>
public sealed class SpeedUnitLabel : Component
{
    public Text? label;

    [NotCopied] private int shown = -1;

    protected override void Update()
    {
        var unit = SpeedUnits.Stored(PrefsManager.Store);
        if (unit == shown || label is null) return;
        shown = unit;
        label.Value = SpeedUnits.Name(unit);
    }
}
