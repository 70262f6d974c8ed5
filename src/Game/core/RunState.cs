using Engine.Core;
using Engine.Hosting;
using Engine.Store;
using Game.Ads;
using Game.Frontend;
using Game.Level;
using Game.Props;
using Game.Traffic;

namespace Game.Core;

/// <summary>
/// The one owner of the game's run-wide statics: the single instances the components set, the
/// ride counters and flags, the shared store, links and traffic pool. Every runtime starts from
/// <see cref="Reset"/> (the game's start-up and every test fixture), so no run inherits a value
/// from the last. A new static of the game is added here. This is the one file of core that
/// knows every other folder.
/// </summary>
public static class RunState
{
    /// <param name="store">The runtime's preference store, read and written through <see cref="PrefsManager"/>.</param>
    /// <param name="links">The outside addresses of this run.</param>
    /// <param name="fixedTraffic">A traffic density held for the whole run, or null to let the settings choose.</param>
    /// <param name="texts">The run's words; null: the shipped English ones.</param>
    public static void Reset(PrefStore store, GameLinks links, int? fixedTraffic = null, StringTable? texts = null)
    {
        Texts.Use(texts ?? Texts.Shipped);
        PrefsManager.Store = store;
        GameLinks.Current = links;
        ControlKeys.Current.Use(store, DrivingBindings.Table, DrivingBindings.Controls);
        TrafficPool.Shared.Density = TrafficPool.DefaultDensity;
        TrafficPool.Shared.Fixed = fixedTraffic;

        // Single instances: each component sets its own when it wakes.
        GameManager.Instance = null;
        BusWayPoint.Instance = null;
        ParkingManager.Instance = null;
        busTexture.instance = null;
        TrafficSystem.Instance = null;
        LevelNotes.Instance = null;
        BusHorn.Instance = null;
        MenuManager.Instance = null;
        MainMenuAudioManager.Instance = null;
        RatingManager.Instance = null;
        AdsManager.instance = null;

        GameManager.totalStar = 3;
        GlobalConstant.sitInBus = false;
        GlobalConstant.seatNo = 0;
        GlobalConstant.totalPassengerOnStand = 0;
        GlobalConstant.totalPassengerSitInBus = 0;
        MenuManager.isNext = false;
        UIFade.fadeIn = false;
        UIFade.fadeOut = false;

        // The window's hooks are the engine's, but outlive a runtime just the same.
        WindowHost.ResetEvents();
    }
}
