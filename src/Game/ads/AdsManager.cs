using Engine.Ads;
using Engine.Core;
using Game.Frontend;

namespace Game.Ads;

/// <summary>
/// The one ad manager of a run: lives from the first scene that holds it to the end, sets the
/// provider up and initialises it once, owns the game's banner and shows ads for other code.
/// Its show operations leave the time scale alone.
/// </summary>
public sealed class AdsManager : Component, IInterstitialAds
{
    public static AdsManager? instance;

    public bool privacyPopup = true;
    public string privacyPolicyLink = "";
    public string termOfServiceLink = "";
    public readonly EventHook OnSDKIntialized = new();
    public readonly EventHook OnSDKInitializationFailed = new();
    [NotCopied] public bool isInitialized;
    [NotCopied] public BannerView? bannerAdView;

    [NotCopied] private Action<bool, AdError>? initHandler;
    [NotCopied] private bool interstitialHandlers;

    private HouseAds Sdk => Runtime.Ads;

    protected override void Awake()
    {
        var managers = new List<AdsManager>();
        Runtime.FindObjectsOfType(managers);
        if (managers.Count >= 2)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
        Runtime.Scenes.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        initHandler ??= OnSdkInitializedEvent;
        Sdk.Initialized += initHandler;
        if (privacyPopup)
        {
            var config = new AdConfiguration().EnablePrivacyDialog();
            if (privacyPolicyLink != "") config.SetPrivacyPolicyLink(privacyPolicyLink);
            if (termOfServiceLink != "") config.SetUserAgreementLink(termOfServiceLink);
            Sdk.ApplyConfiguration(config);
        }
        if (!isInitialized) Sdk.Initialize();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private void OnSdkInitializedEvent(bool success, AdError error)
    {
        AdsLog.Info(Log, "OnSdkInitializedEvent, success:" + (success ? "True" : "False") + ", error: " + error);
        if (success)
        {
            AdsLog.Info(Log, "The initialization has succeeded");
            OnSDKIntialized.Invoke();
            if (!interstitialHandlers)
            {
                // Kept for the rest of the run.
                interstitialHandlers = true;
                Sdk.Interstitial.Opened += () => AdsLog.Info(Log, "Interstitial ad opened");
                Sdk.Interstitial.Closed += () => AdsLog.Info(Log, "Interstitial ad closed");
                Sdk.Interstitial.Error += e => AdsLog.Info(Log, "Interstitial ad error - " + e);
            }
            isInitialized = true;
        }
        else
        {
            OnSDKInitializationFailed.Invoke();
            AdsLog.Info(Log, "The initialization has failed");
        }
    }

    /// <summary>Replaces the game's banner view with a new one of that size and place; loads and shows nothing.</summary>
    public void LoadBanner(AdBannerSize bannerSize, AdPosition horizontalPos, AdPosition verticalPos, string placementID)
    {
        bannerAdView?.Destroy();
        bannerAdView = Sdk.CreateBanner(bannerSize, horizontalPos | verticalPos);
        if (!string.IsNullOrEmpty(placementID)) bannerAdView.SetPlacement(placementID);
    }

    public void showBannerAd() => bannerAdView?.Load();

    public void ShowBanner() => bannerAdView?.Show();

    public void HideBanner() => bannerAdView?.Hide();

    /// <summary>Ends the banner view; the field keeps referring to it, and calls on it do nothing.</summary>
    public void DestroyBanner() => bannerAdView?.Destroy();

    public void ShowInterstitial()
    {
        if (Sdk.Interstitial.IsReady())
        {
            Sdk.Interstitial.Show();
            return;
        }
        Log.Info(GameObject.Name);
        AdsLog.Info(Log, "Interstitial ad has not been cached.");
    }

    public void ShowInterstitial(string placementID)
    {
        if (Sdk.Interstitial.IsReady()) Sdk.Interstitial.Show(placementID);
        else AdsLog.Info(Log, "Interstitial ad has not been cached.");
    }

    public void ShowRewarded()
    {
        if (Sdk.Rewarded.IsReady()) Sdk.Rewarded.Show();
        else AdsLog.Info(Log, "Reward video ad has not been cached.");
    }

    public void ShowRewarded(string placementId)
    {
        if (Sdk.Rewarded.IsReady()) Sdk.Rewarded.Show(placementId);
        else AdsLog.Info(Log, "Reward video ad has not been cached.");
    }
}
