/*
 * Runs a rewarded video from the button on its own object: Awake finds the button, Start hooks
 * Pressed to it, and presses and direct calls share one lazily created AdRequest that raises the
 * four hooks.
 */
using Engine.Core;
using Engine.UI;

namespace Game.Ads;

/// <summary>A rewarded video each time the button on this object is pressed; the scene wires <see cref="OnAdReceivedReward"/> to the reward.</summary>
public sealed class RewardedAd : Component
{
    [NotCopied] public Button? rvBtn;
    public bool isCustomLvl;
    public string placementID = "";
    public readonly EventHook OnRewardedAdOpened = new();
    public readonly EventHook OnRewardedAdClosed = new();
    public readonly EventHook OnAdReceivedReward = new();
    public readonly EventHook OnRewardedAdError = new();

    [NotCopied] private AdRequest? request;

    private AdRequest Request => request ??=
        AdRequest.Rewarded(this, OnRewardedAdOpened, OnRewardedAdClosed, OnAdReceivedReward, OnRewardedAdError);

    protected override void Awake() => rvBtn = GetComponent<Button>();

    /// <summary>
    /// Without a Button on this object rvBtn is null and nothing is hooked up; ShowRewarded can
    /// still be called directly.
    /// </summary>
    protected override void Start() => rvBtn?.OnClick.AddListener(Pressed);

    private void Pressed() => Request.Run(isCustomLvl, placementID);

    public void ShowRewarded() => Request.ShowOrGiveUp(null);

    public void ShowRewarded(string placementId) => Request.ShowOrGiveUp(placementId);
}
