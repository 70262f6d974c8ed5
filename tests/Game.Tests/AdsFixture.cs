using Engine.Ads;
using Engine.Core;
using Engine.UI;
using Game.Ads;
using Game.Core;
using Game.Frontend;

namespace Game.Tests;

/// <summary>
/// A headless runtime with the house ads on (quick, certain ads unless told otherwise), the game's
/// single instances reset, and a build list of small fixture scenes. Frames are 1/60 s of real
/// time, so game time and real time run together until something stops the game's time.
/// </summary>
internal sealed class AdsRun : IDisposable
{
    public static readonly AdSettings Quick = new()
    {
        FillRate = 1f, FailureRate = 0f, LoadSeconds = 1f, RetrySeconds = 2f,
        InterstitialCloseSeconds = 3f, RewardedSeconds = 5f, InitialisationSeconds = 0f,
    };

    public AdsRun(AdSettings? settings = null)
    {
        AdsManager.instance = null;
        MainMenuAudioManager.Instance = null;
        MenuManager.Instance = null;
        MenuManager.isNext = false;
        RatingManager.Instance = null;
        var log = new Log { WriteToStandardError = false };
        log.Capture(LogLines);
        Runtime = new Runtime(new RuntimeOptions { Headless = true, Log = log });
        PrefsManager.Store = Runtime.Prefs;
        Runtime.Ads.Start(settings ?? Quick);
    }

    public Runtime Runtime { get; }
    public HouseAds Ads => Runtime.Ads;
    public List<string> LogLines { get; } = new();
    public float TimeScale => Runtime.Time.TimeScale;

    /// <summary>The ad lines of the log, without the provider's tag.</summary>
    public List<string> AdLines => LogLines.Where(l => l.StartsWith(HouseAds.Tag + " ")).Select(l => l[(HouseAds.Tag.Length + 1)..]).ToList();

    public AdsRun Scene(string name, Action<Scene> build)
    {
        Runtime.Scenes.Add(SceneDefinition.FromAction(name, build));
        return this;
    }

    public AdsRun Load(int index)
    {
        Runtime.Scenes.LoadImmediately(index);
        Frames(1);
        return this;
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Runtime.Frame(1f / 60f);
    }

    /// <summary>Frames for that many seconds, plus one to pass the boundary.</summary>
    public void Seconds(float s) => Frames((int)Math.Ceiling(s * 60f) + 1);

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

    public void Dispose()
    {
        Runtime.Dispose();
        AdsManager.instance = null;
        MainMenuAudioManager.Instance = null;
        MenuManager.Instance = null;
        RatingManager.Instance = null;
    }
}
