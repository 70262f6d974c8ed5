using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.ClassicMenu;

/// <summary>A mode's card on the mode panel: stars earned and routes open, read from the mode's keys whenever the card is shown.</summary>
public sealed class ModeSummary : Component
{
    public MainMenu.Mode mode;
    public int levels;
    public Text? stars;
    public Text? open;

    protected override void OnEnable()
    {
        var prefs = PrefsManager.Store;
        var earned = 0;
        var starKey = PrefKeys.LevelStarOf((int)mode);
        for (var i = 0; i < levels; i++)
            earned += Math.Clamp(prefs.Get(starKey, i), 0, 3);
        var unlocked = Math.Clamp(prefs.Get(PrefKeys.UnlockedLevelOf((int)mode)) + 1, 0, levels);
        if (stars is not null) stars.Value = Texts.Format("classic.stars", earned, 3 * levels);
        if (open is not null) open.Value = Texts.Format("classic.routes_open", unlocked, levels);
    }
}
