using Engine.Core;
using Engine.UI;

namespace Game.Ads;

/// <summary>An interstitial the first time this component becomes active: a scene that starts with it, or a panel opened at a break.</summary>
public sealed class InterstitialAtBreaks : Component
{
    public string placementID = "";
    public bool isActive;
    public GameObject? adbreak;
    public GameObject? panell;
    public Button? btn;
    public readonly EventHook OnInterstitialAdOpened = new();
    public readonly EventHook OnInterstitialAdClosed = new();
    public readonly EventHook OnInterstitialAdError = new();

    [NotCopied] private AdRequest? request;
    [NotCopied] private bool requested;

    private AdRequest Request => request ??=
        AdRequest.Interstitial(this, "Interstitial ad closed", OnInterstitialAdOpened, OnInterstitialAdClosed, OnInterstitialAdError);

    protected override void OnEnable()
    {
        if (requested) return;
        requested = true;
        Request.Run(false, placementID);
    }

    protected override void OnDestroy() => request?.Unsubscribe();

    public void ShowInterstitial() => Request.ShowOrGiveUp(null);

    public void ShowInterstitial(string placementID) => Request.ShowOrGiveUp(placementID);

    /// <summary>Runs <paramref name="action"/> after <paramref name="Delay"/> seconds of real time.</summary>
    public void Invokee(Action? action, float Delay) => StartSequence(AdRequest.AfterRealSeconds(action, Delay));
}
