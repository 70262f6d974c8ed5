using Engine.Ads;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests;

/// <summary>A headless runtime with the house ads started, its log and the provider's notifications recorded.</summary>
internal sealed class AdsWorld : HeadlessRun
{
    /// <summary>Quick, certain ads: every load fills within a second, nothing fails.</summary>
    public static readonly AdSettings Quick = new()
    {
        FillRate = 1f, FailureRate = 0f, LoadSeconds = 1f, RetrySeconds = 2f,
        InterstitialCloseSeconds = 3f, RewardedSeconds = 5f, InitialisationSeconds = 0f,
    };

    public AdsWorld(AdSettings? settings = null, Action<Scene>? build = null, long seed = 1) : base(seed)
    {
        AddScene("Test", s => build?.Invoke(s));
        Load(0);
        Ads.Start(settings ?? Quick);
        foreach (var unit in (FullScreenAd[])[Ads.Interstitial, Ads.Rewarded])
        {
            var name = unit.IsRewarded ? "rewarded" : "interstitial";
            unit.Opened += () => Notes.Add(name + " opened");
            unit.Closed += () => Notes.Add(name + " closed");
            unit.RewardReceived += () => Notes.Add(name + " reward");
            unit.Error += e => Notes.Add(name + " error: " + e);
        }
    }

    public HouseAds Ads => Runtime.Ads;

    /// <summary>Every notification, in the order it arrived.</summary>
    public List<string> Notes { get; } = new();

    /// <summary>
    /// Runs that many seconds and one frame more: the provider's notifications arrive in the frame
    /// after the one in which their time ran out.
    /// </summary>
    public void SecondsAndAFrame(float seconds)
    {
        Seconds(seconds);
        Frames(1);
    }

    /// <summary>A tap on the middle of a button's rectangle, as a finger would.</summary>
    public void Tap(UI.Button button)
    {
        var c = button.GetComponent<UI.Widget>()!.ScreenRect.Center;
        Runtime.Input.PointerDown(7, c);
        Runtime.Input.PointerUp(7, c);
        Frames(1);
    }
}
