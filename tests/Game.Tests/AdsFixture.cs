using Engine.Ads;
using Engine.Core;
using Engine.UI;
using Game.Ads;
using Game.Core;
using Game.Frontend;

namespace Game.Tests;

/// <summary>
/// The game's test harness with the house ads on (quick, certain ads unless told otherwise) and a
/// build list of small fixture scenes. Frames are 1/60 s of real
/// time, so game time and real time run together until something stops the game's time.
/// </summary>
internal sealed class AdsRun : GameRun
{
    public static readonly AdSettings Quick = new()
    {
        FillRate = 1f, FailureRate = 0f, LoadSeconds = 1f, RetrySeconds = 2f,
        InterstitialCloseSeconds = 3f, RewardedSeconds = 5f, InitialisationSeconds = 0f,
    };

    public AdsRun(AdSettings? settings = null)
    {
        Runtime.Ads.Start(settings ?? Quick);
    }

    public HouseAds Ads => Runtime.Ads;
    public float TimeScale => Runtime.Time.TimeScale;

    /// <summary>The ad lines of the log, without the provider's tag.</summary>
    public List<string> AdLines => LogLines.Where(l => l.StartsWith(HouseAds.Tag + " ")).Select(l => l[(HouseAds.Tag.Length + 1)..]).ToList();

    /// <summary>Adds a fixture scene to the build list.</summary>
    public AdsRun With(string name, Action<Scene> build)
    {
        AddScene(name, build);
        return this;
    }

    /// <summary>
    /// Runs that many seconds and one frame more: the provider's notifications arrive in the frame
    /// after the one in which their time ran out.
    /// </summary>
    public void SecondsAndAFrame(float seconds)
    {
        Seconds(seconds);
        Frames(1);
    }

    /// <summary>Loads a scene of the build and runs its first frame.</summary>
    public AdsRun Start(int index)
    {
        Load(index);
        Frames(1);
        return this;
    }

    /// <summary>Runs until an ad is ready (at most ten seconds).</summary>
    public void UntilReady()
    {
        for (var i = 0; i < 600 && !(Ads.Interstitial.IsReady() && Ads.Rewarded.IsReady()); i++) Frames(1);
    }

    /// <summary>Waits out the countdown of the ad on screen, then taps its close button.</summary>
    public void CloseAd()
    {
        for (var i = 0; i < 900 && Ads.CloseButton is null; i++) Frames(1);
        Tap(Ads.CloseButton!);
    }

    /// <summary>A finger's tap on the middle of a button.</summary>
    public void Tap(Button button)
    {
        var c = button.GetComponent<Widget>()!.ScreenRect.Center;
        Runtime.Input.PointerDown(5, c);
        Runtime.Input.PointerUp(5, c);
        Frames(1);
    }

    /// <summary>A button on a canvas of its own, centred on the screen.</summary>
    public static Button Button(Scene s, string name)
    {
        var canvas = s.CreateObject(name + " canvas");
        canvas.AddComponent<Canvas>();
        var img = new GameObject(name, null, canvas.Transform).AddComponent<Image>();
        img.Anchor(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 80));
        return img.GameObject.AddComponent<Button>();
    }

    /// <summary>Counts each firing of a hook.</summary>
    public static Func<int> Count(EventHook hook)
    {
        var n = 0;
        hook.AddListener(() => n++);
        return () => n;
    }

}
