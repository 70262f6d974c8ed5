using System.Collections;
using System.Globalization;
using Engine.Ads;
using Engine.Core;
using Game.Core;

namespace Game.Ads;

/// <summary>
/// What every interstitial and rewarded placement does with its ad: subscribe its handlers to
/// the provider's notifications (which reach every subscriber, whoever asked), stop the game's
/// time, show the ad or give up, and on the outcome unsubscribe, set the time scale back to 1,
/// log and fire the placement's hooks.
/// </summary>
internal sealed class AdRequest
{
    private readonly Component owner;
    private readonly bool rewarded;
    private readonly string openedLine, closedLine, errorLine, notCachedLine;
    private readonly EventHook opened, closed, error;
    private readonly EventHook? reward;
    private readonly Action onOpened, onClosed, onReward;
    private readonly Action<AdError> onError;
    private FullScreenAd? subscribed;

    private AdRequest(Component owner, bool rewarded, string closedLine, EventHook opened, EventHook closed, EventHook error, EventHook? reward)
    {
        this.owner = owner;
        this.rewarded = rewarded;
        this.closedLine = closedLine;
        openedLine = rewarded ? "Rewarded ad opened" : "Interstitial ad opened";
        errorLine = rewarded ? "Rewarded ad error - " : "Interstitial ad error - ";
        notCachedLine = rewarded ? "Reward video ad has not been cached." : "Interstitial ad has not been cached.";
        (this.opened, this.closed, this.error, this.reward) = (opened, closed, error, reward);
        (onOpened, onClosed, onReward, onError) = (Opened, Closed, Reward, Failed);
    }

    public static AdRequest Interstitial(Component owner, string closedLine, EventHook opened, EventHook closed, EventHook error) =>
        new(owner, rewarded: false, closedLine, opened, closed, error, null);

    public static AdRequest Rewarded(Component owner, EventHook opened, EventHook closed, EventHook reward, EventHook error) =>
        new(owner, rewarded: true, "Rewarded ad closed", opened, closed, error, reward);

    private Runtime? Runtime => owner.GameObject?.Runtime;

    private FullScreenAd? Unit => Runtime?.Ads is { } ads ? rewarded ? ads.Rewarded : ads.Interstitial : null;

    /// <summary>The placement name: with the level appended when asked, none for an empty name.</summary>
    public static string? Placement(bool isCustomLvl, string placementID)
    {
        if (isCustomLvl) return placementID + " " + PrefsManager.CurrentGameLevel.ToString(CultureInfo.InvariantCulture);
        return placementID == "" ? null : placementID;
    }

    /// <summary>A whole request, in the order the button and break placements share: subscribe, stop time, name the placement, show or give up.</summary>
    public void Run(bool isCustomLvl, string placementID)
    {
        Subscribe();
        StopTime();
        ShowOrGiveUp(Placement(isCustomLvl, placementID));
    }

    public void Subscribe()
    {
        // Once per request: a second press while one is open must not make every hook fire twice.
        if (subscribed is not null || Unit is not { } unit) return;
        subscribed = unit;
        unit.Opened += onOpened;
        unit.Closed += onClosed;
        unit.Error += onError;
        if (rewarded) unit.RewardReceived += onReward;
    }

    public void Unsubscribe()
    {
        if (subscribed is not { } unit) return;
        subscribed = null;
        unit.Opened -= onOpened;
        unit.Closed -= onClosed;
        unit.Error -= onError;
        unit.RewardReceived -= onReward;
    }

    private void StopTime()
    {
        if (Runtime is { } rt) rt.Time.TimeScale = 0f;
    }

    /// <summary>Shows the ad if one is ready (under the placement, or without one); else time runs again at once.</summary>
    public void ShowOrGiveUp(string? placement)
    {
        if (Runtime is not { } rt) return;
        var unit = rewarded ? rt.Ads.Rewarded : rt.Ads.Interstitial;
        if (unit.IsReady())
        {
            if (placement is null) unit.Show();
            else unit.Show(placement);
            return;
        }
        rt.Time.TimeScale = 1f;
        Unsubscribe();
        AdsLog.Info(rt.Log, notCachedLine);
    }

    private void Opened()
    {
        if (Runtime is { } rt) AdsLog.Info(rt.Log, openedLine);
        opened.Invoke();
    }

    private void Reward()
    {
        if (Runtime is { } rt) AdsLog.Info(rt.Log, "Rewarded ad received reward");
        reward?.Invoke();
    }

    private void Closed()
    {
        Unsubscribe();
        if (Runtime is { } rt)
        {
            rt.Time.TimeScale = 1f;
            AdsLog.Info(rt.Log, closedLine);
        }
        closed.Invoke();
    }

    private void Failed(AdError e)
    {
        Unsubscribe();
        if (Runtime is { } rt)
        {
            rt.Time.TimeScale = 1f;
            AdsLog.Info(rt.Log, errorLine + e);
        }
        error.Invoke();
    }

    /// <summary>A timed sequence: waits <paramref name="delay"/> real seconds (they run while the time scale is 0), then runs the action.</summary>
    public static IEnumerator AfterRealSeconds(Action? action, float delay)
    {
        yield return Wait.RealSeconds(delay);
        action?.Invoke();
    }
}
