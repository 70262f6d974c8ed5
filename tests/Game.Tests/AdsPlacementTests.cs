/*
 * Checks the placements RewardedAd, InterstitialAtButton, InterstitialAtBreaks and
 * InterstitialAtTimer in one-scene runs of AdsRun. OnButton puts one placement on a button and
 * counts its hooks; the tests that need a menu, a panel or a timer build their scene themselves. A
 * test makes the placement ask for an ad, by a tap, a panel's activation or the timer's break,
 * lets real seconds pass and closes the ad. Behind the asserts stand two rules: an ad on screen
 * keeps the time scale at 0, and its close or failure sets it to 1.
 */
using Engine.Core;
using Engine.UI;
using Game.Ads;
using Game.Core;
using Game.Frontend;

namespace Game.Tests;

public sealed class AdsPlacementTests
{
    /// <summary>A placement on a button of a one-scene fixture, its hooks counted.</summary>
    private sealed class Fixture : IDisposable
    {
        public AdsRun Run = null!;
        public Button Button = null!;
        /// <summary>
        /// Reward has a default because the interstitial placement has no reward hook to count; the
        /// tests can then compare the same four counts for both kinds.
        /// </summary>
        public Func<int> Opened = null!, Closed = null!, Error = null!, Reward = () => 0;
        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// Button and counters are filled in by the scene's build callback, so they are usable only
    /// after Start. With ready left true, frames then run until both ad units have loaded; a test
    /// that wants no ad must pass false.
    /// </summary>
    private static Fixture OnButton(string kind, string placementID = "", bool isCustomLvl = false, Engine.Ads.AdSettings? settings = null, bool ready = true)
    {
        var f = new Fixture { Run = new AdsRun(settings) };
        f.Run.With("Test", s =>
        {
            f.Button = AdsRun.Button(s, "button");
            if (kind == "rewarded")
            {
                var r = f.Button.GameObject.AddComponent<RewardedAd>();
                (r.placementID, r.isCustomLvl) = (placementID, isCustomLvl);
                (f.Opened, f.Closed, f.Error, f.Reward) = (AdsRun.Count(r.OnRewardedAdOpened), AdsRun.Count(r.OnRewardedAdClosed), AdsRun.Count(r.OnRewardedAdError), AdsRun.Count(r.OnAdReceivedReward));
            }
            else
            {
                var b = f.Button.GameObject.AddComponent<InterstitialAtButton>();
                (b.placementID, b.isCustomLvl) = (placementID, isCustomLvl);
                (f.Opened, f.Closed, f.Error) = (AdsRun.Count(b.OnInterstitialAdOpened), AdsRun.Count(b.OnInterstitialAdClosed), AdsRun.Count(b.OnInterstitialAdError));
            }
        }).Start(0);
        if (ready) f.Run.UntilReady();
        return f;
    }

    /// <summary>
    /// Both units are a FullScreenAd, so one test body can serve either kind.
    /// </summary>
    private static Engine.Ads.FullScreenAd Unit(Fixture f, string kind) => kind == "rewarded" ? f.Run.Ads.Rewarded : f.Run.Ads.Interstitial;

    /// <summary>
    /// An empty ID gives no placement, which is null. A set ID goes out as it is, or with
    /// isCustomLvl gets a space and the level: "Free cash" at level 12 becomes "Free cash 12".
    /// </summary>
    public static TheoryData<string, string, bool, int, string?> Placements => new()
    {
        { "interstitial", "", false, 7, null },
        { "interstitial", "Pause menu home", false, 7, "Pause menu home" },
        { "interstitial", "Pause menu home", true, 7, "Pause menu home 7" },
        { "interstitial", "Pause menu home", true, 12, "Pause menu home 12" },
        { "rewarded", "", false, 7, null },
        { "rewarded", "Free cash", false, 12, "Free cash" },
        { "rewarded", "Free cash", true, 7, "Free cash 7" },
        { "rewarded", "Free cash", true, 12, "Free cash 12" },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Press_PlacementName_EmptyNoneSetAsIsOrWithTheLevel(string kind, string placementID, bool isCustomLvl, int level, string? shown)
    {
        using var f = OnButton(kind, placementID, isCustomLvl);
        // Set after the placement has started, so the name comes out right only if the level is
        // read at the press.
        PrefsManager.CurrentGameLevel = level;
        f.Run.Tap(f.Button);
        var unit = Unit(f, kind);
        Assert.Equal(1, unit.ShownCount);
        Assert.Equal(shown, unit.LastPlacement);
        Assert.Equal(0f, f.Run.TimeScale);
        Assert.Equal(1, f.Opened());
    }

    [Theory]
    [InlineData("interstitial", "Interstitial ad has not been cached.")]
    [InlineData("rewarded", "Reward video ad has not been cached.")]
    public void Press_NothingReady_TimeRunsOnNoHookAndItListensNoMore(string kind, string line)
    {
        // Loading takes 30 s here, so the tap finds no ad.
        using var f = OnButton(kind, settings: AdsRun.Quick with { LoadSeconds = 30f }, ready: false);
        f.Run.Tap(f.Button);
        Assert.Equal(1f, f.Run.TimeScale);
        Assert.Contains(line, f.Run.AdLines);
        // A later ad of the same kind, asked for by someone else, is not this placement's any more.
        f.Run.SecondsAndAFrame(30f);
        var unit = Unit(f, kind);
        // Shown straight from the unit, past the placement. A hook firing now would mean the
        // placement still listened after its refused request.
        unit.Show();
        f.Run.Frames(1);
        // The rewarded ad is watched for its full 5 s, so a placement still listening would count
        // a reward too.
        f.Run.SecondsAndAFrame(kind == "rewarded" ? 5f : 3f);
        f.Run.CloseAd();
        Assert.Equal((0, 0, 0, 0), (f.Opened(), f.Closed(), f.Error(), f.Reward()));
    }

    /// <summary>
    /// The video lasts 5 s: 6 s of watching earns the reward, closing after 2 s does not. Both end
    /// with the closed hook.
    /// </summary>
    [Theory]
    [InlineData(6f, 1)]
    [InlineData(2f, 0)]
    public void Rewarded_WatchedOrSkipped_RewardOnlyAtTheEndAndTimeBackTo1(float watch, int rewards)
    {
        using var f = OnButton("rewarded");
        f.Run.Tap(f.Button);
        // The time scale is 0 meanwhile, so these seconds count for the video only because it runs
        // on real time.
        f.Run.SecondsAndAFrame(watch);
        Assert.Equal(0f, f.Run.TimeScale);
        f.Run.Tap(f.Run.Ads.CloseButton!);
        Assert.Equal((1, rewards, 1, 0), (f.Opened(), f.Reward(), f.Closed(), f.Error()));
        Assert.Equal(1f, f.Run.TimeScale);
        string[] expected = rewards == 1
            ? ["Rewarded ad opened", "Rewarded ad received reward", "Rewarded ad closed"]
            : ["Rewarded ad opened", "Rewarded ad closed"];
        // Compared in order: the reward has to be reported before the close.
        Assert.Equal(expected, f.Run.AdLines.Where(l => l.StartsWith("Rewarded")));
    }

    /// <summary>
    /// The ad fails when shown, not when loaded: OnButton has waited for it to be ready, and the
    /// press brings the error line instead of the one for an ad not cached.
    /// </summary>
    [Theory]
    [InlineData("interstitial", "Interstitial ad error - the house ad could not be played")]
    [InlineData("rewarded", "Rewarded ad error - the house ad could not be played")]
    public void Press_AdFails_ErrorHookTimeBackTo1AndNeverAReward(string kind, string line)
    {
        using var f = OnButton(kind, settings: AdsRun.Quick with { FailureRate = 1f });
        f.Run.Tap(f.Button);
        // Longer than a whole video, so a late reward would be counted as well.
        f.Run.SecondsAndAFrame(8f);
        Assert.Equal((0, 0, 1, 0), (f.Opened(), f.Closed(), f.Error(), f.Reward()));
        Assert.Equal(1f, f.Run.TimeScale);
        Assert.Contains(line, f.Run.AdLines);
        Assert.False(f.Run.Ads.IsShowing);
    }

    /// <summary>The reward is the menu's: exactly 1000 for each video watched to its end.</summary>
    [Fact]
    public void Rewarded_WiredToTheMenu_Pays1000OncePerVideo()
    {
        var run = new AdsRun();
        using var _ = run;
        Button watch = null!;
        MenuManager menu = null!;
        run.With("garage", s =>
        {
            watch = AdsRun.Button(s, "watch");
            menu = s.CreateObject("menu").AddComponent<MenuManager>();
            menu.menuCashText = s.CreateObject("cash").AddComponent<Text>();
            menu.rewardedCashPopUp = s.CreateObject("rewardedCashPopUp");
            // Hidden first, so that finding it active later shows the reward opened it.
            menu.rewardedCashPopUp.SetActive(false);
            watch.GameObject.AddComponent<RewardedAd>().OnAdReceivedReward.AddListener(menu.AdRewardedCash);
        }).Start(0);
        // Cash starts at 1500, so it must be 2500 after the first video and 3500 after the second.
        for (var video = 1; video <= 2; video++)
        {
            run.UntilReady();
            run.Tap(watch);
            run.SecondsAndAFrame(5f);
            run.SecondsAndAFrame(3f); // lingering on the finished video pays nothing more
            run.Tap(run.Ads.CloseButton!);
            Assert.Equal(1500 + 1000 * video, PrefsManager.PlayerCash);
            Assert.Equal((1500 + 1000 * video).ToString(), menu.menuCashText!.Value);
            Assert.True(menu.rewardedCashPopUp!.ActiveSelf);
        }
    }

    /// <summary>
    /// The first value picks the placement the test builds, the second is the line that placement
    /// writes on closing.
    /// </summary>
    public static TheoryData<string, string> ClosedLines => new()
    {
        { "breaks", "Interstitial ad closed" },
        { "button", "Interstitial ad closed - buttons" },
        { "timer", "Interstitial ad closed - timer" },
    };

    /// <summary>
    /// Opened while the game is paused (time scale 0), a placement's ad still ends with the time
    /// scale at 1: why the level never asks for one behind its pause menu.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClosedLines))]
    public void Interstitial_OpenedWhilePaused_ClosesWithTimeScale1AndItsOwnLine(string kind, string line)
    {
        using var run = new AdsRun();
        GameObject panel = null!;
        Button button = null!;
        InterstitialAtTimer? timer = null;
        run.With("Test", s =>
        {
            AdBreakPanelTemplate.Register(s.Runtime.Resources);
            button = AdsRun.Button(s, "button");
            panel = s.CreateObject("panel");
            panel.SetActive(false);
            if (kind == "breaks") panel.AddComponent<InterstitialAtBreaks>();
            if (kind == "button") button.GameObject.AddComponent<InterstitialAtButton>();
            if (kind == "timer") (timer = s.CreateObject("timer").AddComponent<InterstitialAtTimer>()).ShowInterstitialAfterMins = 0.05f;
        }).Start(0);
        run.UntilReady();
        // Has to come before the time scale is set to 0: the timer counts game time and would not
        // reach its break in a stopped game. Its 0.05 minutes are 3 s.
        if (kind == "timer") run.SecondsAndAFrame(3f); // the break comes after three seconds of game time
        run.Runtime.Time.TimeScale = 0f;
        // Each kind is asked in its own way: the panel by activation, the button by a tap, the
        // timer by a tap on its own button.
        if (kind == "breaks") panel.SetActive(true);
        if (kind == "button") run.Tap(button);
        if (kind == "timer")
        {
            run.SecondsAndAFrame(1f);
            run.Tap(timer!.btn!);
        }
        Assert.True(run.Ads.IsShowing);
        run.CloseAd();
        Assert.Equal(1f, run.TimeScale);
        Assert.Equal(["Interstitial ad opened", line], run.AdLines.Where(l => l.StartsWith("Interstitial")));
    }

    /// <summary>
    /// Both placements listen to the same interstitial unit, so a single close must reach both:
    /// each fires its closed hook once and writes its own line.
    /// </summary>
    [Fact]
    public void Interstitial_TwoRequestsOpen_OneCloseEndsBoth()
    {
        using var run = new AdsRun();
        GameObject panel = null!;
        Button button = null!;
        run.With("Test", s =>
        {
            button = AdsRun.Button(s, "button");
            panel = s.CreateObject("panel");
            panel.SetActive(false);
        }).Start(0);
        var breaks = panel.AddComponent<InterstitialAtBreaks>();
        var atButton = button.GameObject.AddComponent<InterstitialAtButton>();
        var closes = (AdsRun.Count(breaks.OnInterstitialAdClosed), AdsRun.Count(atButton.OnInterstitialAdClosed));
        run.Frames(1);
        run.UntilReady();
        run.Tap(button);
        // As long as the load time, plus the frame in which the notification arrives.
        run.SecondsAndAFrame(1f);
        // The next ad has loaded meanwhile; the second request joins the one on screen.
        panel.SetActive(true);
        run.Frames(1);
        Assert.Equal(0f, run.TimeScale);
        run.CloseAd();
        Assert.Equal((1, 1), (closes.Item1(), closes.Item2()));
        Assert.Equal(1f, run.TimeScale);
        Assert.Contains("Interstitial ad closed - buttons", run.AdLines);
        Assert.Contains("Interstitial ad closed", run.AdLines);
    }

    [Fact]
    public void Breaks_OnlyTheFirstActivationAsks()
    {
        using var run = new AdsRun();
        GameObject panel = null!;
        run.With("Test", s =>
        {
            panel = s.CreateObject("panel");
            panel.SetActive(false);
            panel.AddComponent<InterstitialAtBreaks>();
        }).Start(0);
        for (var i = 0; i < 3; i++)
        {
            // Waits for a loaded ad in each round, so rounds two and three show nothing because
            // the placement does not ask, not for want of an ad.
            run.UntilReady();
            panel.SetActive(true);
            run.Frames(1);
            // CloseAd needs a close button to tap, so it is called only with an ad on screen,
            // which is the first round.
            if (run.Ads.IsShowing) run.CloseAd();
            // Switched off so that the next round is a real activation again.
            panel.SetActive(false);
            run.Frames(1);
        }
        Assert.Equal(1, run.Ads.Interstitial.ShownCount);
    }
}
