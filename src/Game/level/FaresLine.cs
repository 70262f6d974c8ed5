using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.Level;

/// <summary>
/// The completion panel's line under the passenger-drop bonus: how that bonus comes from the
/// fares collected on the route, so that the tally promises nothing the fares do not pay.
/// </summary>
public sealed class FaresLine : Component
{
    public Text? label;

    protected override void OnEnable()
    {
        if (label is null) return;
        var fares = GameManager.Instance?.totalLevelEarning ?? 0;
        var level = PrefsManager.CurrentGameLevel;
        label.Value = Texts.Format(level == 0 ? "tally.fares_line_practice" : "tally.fares_line", fares, level);
    }
}
