using Engine.Core;
using Game.Core;
using Game.Level;

namespace Game.ClassicMenu;

/// <summary>
/// Keeps a classic route's result in the classic menu's own keys once its tally has paid: the
/// stars earned (the better of stored and new) and, for the mode's highest open route, the next
/// route of the mode opened. Without it the classic menu could never open a second route.
/// </summary>
public sealed class ClassicRouteProgress : Component
{
    public GameManager? gameManager;
    public MainMenu.Mode mode;
    public int level;

    /// <summary>Routes in this mode: the last one opens nothing further.</summary>
    public int routes;

    protected override void OnEnable()
    {
        if (gameManager is not null) gameManager.TallyFinished += Record;
    }

    protected override void OnDisable()
    {
        if (gameManager is not null) gameManager.TallyFinished -= Record;
    }

    private void Record(int paid)
    {
        var prefs = PrefsManager.Store;
        var starKey = PrefKeys.LevelStarOf((int)mode);
        var stars = Math.Clamp(GameManager.totalStar, 1, 3);
        if (stars > prefs.Get(starKey, level)) prefs.Set(starKey, level, stars);

        var unlockedKey = PrefKeys.UnlockedLevelOf((int)mode);
        if (level == prefs.Get(unlockedKey) && level + 1 < routes) prefs.Set(unlockedKey, level + 1);
    }
}
