using Engine.Ads;
using Engine.Core;

namespace Engine.Tests;

/// <summary>A headless runtime with the house ads started, its log and the provider's notifications recorded.</summary>
internal sealed class AdsWorld : IDisposable
{
    /// <summary>Quick, certain ads: every load fills within a second, nothing fails.</summary>
    public static readonly AdSettings Quick = new()
    {
        FillRate = 1f, FailureRate = 0f, LoadSeconds = 1f, RetrySeconds = 2f,
        InterstitialCloseSeconds = 3f, RewardedSeconds = 5f, InitialisationSeconds = 0f,
    };

    public AdsWorld(AdSettings? settings = null, Action<Scene>? build = null, long seed = 1)
    {
        var log = new Log { WriteToStandardError = false };
        log.Capture(LogLines);
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, Headless = true, Log = log });
        Runtime.Scenes.Add(SceneDefinition.FromAction("Test", s => build?.Invoke(s)));
        Runtime.Scenes.LoadImmediately(0);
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

    public Runtime Runtime { get; }
    public HouseAds Ads => Runtime.Ads;
    public List<string> LogLines { get; } = new();

    /// <summary>Every notification, in the order it arrived.</summary>
    public List<string> Notes { get; } = new();

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Runtime.Frame(1f / 60f);
    }

    /// <summary>Frames for that many real seconds (each frame is 1/60 s), plus one to pass the boundary.</summary>
    public void Seconds(float s) => Frames((int)Math.Ceiling(s * 60f) + 1);

    /// <summary>A tap on the middle of a button's rectangle, as a finger would.</summary>
    public void Tap(UI.Button button)
    {
        var c = button.GetComponent<UI.Widget>()!.ScreenRect.Center;
        Runtime.Input.PointerDown(7, c);
        Runtime.Input.PointerUp(7, c);
        Frames(1);
    }

    public void Dispose() => Runtime.Dispose();
}
