/*
 * Shows an interstitial from a button on the same object: Awake finds the button, Start hooks
 * Pressed to it, and presses and both ShowInterstitial overloads go through one shared AdRequest.
 */
using Engine.Core;
using Engine.UI;

namespace Game.Ads;

/// <summary>An interstitial each time the button on this object is pressed, optionally under a placement with the level appended.</summary>
public sealed class InterstitialAtButton : Component
{
    public bool isCustomLvl;
    public string placementID = "";
    public bool isActive;
    public GameObject? adbreak;
    public GameObject? panell;
    [NotCopied] public Button? btn;
    public readonly EventHook OnInterstitialAdOpened = new();
    public readonly EventHook OnInterstitialAdClosed = new();
    public readonly EventHook OnInterstitialAdError = new();

    [NotCopied] private AdRequest? request;

    /// <summary>
    /// Created on first use and then kept, so a press and a direct ShowInterstitial call work on
    /// the same request and raise the same three hooks.
    /// </summary>
    private AdRequest Request => request ??=
        AdRequest.Interstitial(this, "Interstitial ad closed - buttons", OnInterstitialAdOpened, OnInterstitialAdClosed, OnInterstitialAdError);

    protected override void Awake() => btn = GetComponent<Button>();

    protected override void Start() => btn?.OnClick.AddListener(Pressed);

    private void Pressed() => Request.Run(isCustomLvl, placementID);

    public void ShowInterstitial() => Request.ShowOrGiveUp(null);

    public void ShowInterstitial(string placementID) => Request.ShowOrGiveUp(placementID);
}
