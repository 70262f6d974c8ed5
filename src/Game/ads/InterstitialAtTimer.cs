using Engine.Core;
using Engine.UI;

namespace Game.Ads;

/// <summary>
/// Every few minutes of game time a break panel comes up and stops the game; its button can be
/// pressed after a second of real time and brings an interstitial. Each break is a fresh copy
/// of the "adbreakpanel" template. The timer counts game time, so no break comes while a break
/// panel or an ad is up, nor while this object is inactive.
/// </summary>
public sealed class InterstitialAtTimer : Component
{
    public const string TemplateName = "adbreakpanel";

    public string placementID = "";
    public float ShowInterstitialAfterMins = 1.0f;
    [NotCopied] public GameObject? adbreak;
    [NotCopied] public GameObject? panel;
    [NotCopied] public bool isActive;
    [NotCopied] public Button? btn;
    public readonly EventHook OnInterstitialAdOpened = new();
    public readonly EventHook OnInterstitialAdClosed = new();
    public readonly EventHook OnInterstitialAdError = new();

    [NotCopied] private AdRequest? request;

    private AdRequest Request => request ??=
        AdRequest.Interstitial(this, "Interstitial ad closed - timer", OnInterstitialAdOpened, OnInterstitialAdClosed, OnInterstitialAdError);

    protected override void Start()
    {
        adbreak = Runtime.Resources.Load(TemplateName);
        isActive = false;
        var seconds = ShowInterstitialAfterMins * 60f;
        if (!float.IsFinite(seconds) || seconds <= 0f)
        {
            AdsLog.Info(Log, $"ShowInterstitialAfterMins must be above 0, not {ShowInterstitialAfterMins}; no timer breaks");
            return;
        }
        InvokeRepeating(Break, seconds, seconds);
    }

    private void Break()
    {
        var canvas = Runtime.FindObjectOfType<Canvas>();
        if (adbreak is null || canvas is null)
        {
            AdsLog.Info(Log, adbreak is null ? $"no '{TemplateName}' template; break skipped" : "no canvas for the break panel; break skipped");
            return;
        }
        panel = Instantiate(adbreak, canvas.Transform);
        btn = panel.GetComponentInChildren<Button>(includeInactive: true);
        if (btn is null)
        {
            // A panel nobody could close would stop the game for good.
            AdsLog.Info(Log, $"the '{TemplateName}' template has no button; break skipped");
            GameObject.Destroy(panel);
            return;
        }
        btn.Interactable = false;
        btn.OnClick.AddListener(Pressed);
        panel.SetActive(true);
        Time.TimeScale = 0f;
        Invokee(ButtonReady, 1f);
    }

    private void ButtonReady()
    {
        if (btn is not null) btn.Interactable = true;
        isActive = true;
    }

    private void Pressed()
    {
        Request.Subscribe();
        if (panel is not null) GameObject.Destroy(panel);
        Request.ShowOrGiveUp(AdRequest.Placement(false, placementID));
    }

    public void ShowInterstitial() => Request.ShowOrGiveUp(null);

    public void ShowInterstitial(string placementID) => Request.ShowOrGiveUp(placementID);

    /// <summary>Runs <paramref name="action"/> after <paramref name="Delay"/> seconds of real time.</summary>
    public void Invokee(Action? action, float Delay) => StartSequence(AdRequest.AfterRealSeconds(action, Delay));
}
