/*
 * Checks AdsManager and Banner by playing small scenes on the AdsRun harness, then reading the
 * log, the hooks and the state of the house ads. Scenes builds a three-scene run and hands it back
 * one frame into scene 0, so AdsManager.instance already reaches the first manager; only the test
 * without a manager builds its own run. A test then loads a later scene or calls the manager, runs
 * frames and asserts. Time passes only in those frames, so a wait must cover the provider's load
 * time and, for a Banner, its delay of two game seconds as well.
 */
using Engine.Ads;
using Engine.Core;
using Game.Ads;

namespace Game.Tests;

public sealed class AdsManagerTests
{
    /// <summary>Scene 0 holds a manager; scene 1 a second one and whatever the test adds; scene 2 nothing.</summary>
    private static AdsRun Scenes(Action<AdsManager>? configure = null, Action<Scene>? second = null, AdSettings? settings = null)
    {
        var run = new AdsRun(settings);
        run.With("splash", s =>
        {
            var m = s.CreateObject("AdsManager").AddComponent<AdsManager>();
            // Set before configure runs, so a test can still switch the popup on. Left on, its
            // dialog would hold initialisation back in the tests that do not answer it.
            m.privacyPopup = false;
            configure?.Invoke(m);
        });
        run.With("garage", s =>
        {
            s.CreateObject("AdsManager").AddComponent<AdsManager>();
            second?.Invoke(s);
        });
        run.With("Gameplay", _ => { });
        return run.Start(0);
    }

    /// <summary>
    /// Goes through both later scenes: the kept manager must outlive the load that brings a rival
    /// and the load of a scene that has no manager.
    /// </summary>
    [Fact]
    public void Manager_SecondOneInALaterScene_RemovesItself_FirstKeepsInstanceAndLives()
    {
        using var run = Scenes();
        var first = AdsManager.instance!;
        run.Start(1).Start(2);
        var all = new List<AdsManager>();
        // Inactive objects are searched too, so a second manager that was merely switched off
        // would still fail the test.
        run.Runtime.FindObjectsOfType(all, includeInactive: true);
        Assert.Equal([first], all);
        Assert.Same(first, AdsManager.instance);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.Same(run.Runtime.Scenes.Persistent, first.GameObject.Scene);
    }

    [Theory]
    [InlineData(false, new[] { "OnSdkInitializedEvent, success:True, error: no error", "The initialization has succeeded" })]
    [InlineData(true, new[] { "OnSdkInitializedEvent, success:False, error: initialisation failed", "The initialization has failed" })]
    public void Initialise_Outcome_LogLinesHookFlagAndTheManagersOwnAdLines(bool fails, string[] lines)
    {
        AdsManager manager = null!;
        Func<int> succeeded = null!, failed = null!;
        // Ad lines logged by the time a hook fires; -1 until then. Less the index of the first
        // expected line, it gives how many of the two lines came before the hook: 2 on success, 1
        // on failure.
        var linesAtHook = -1;
        using var run = Scenes(m =>
        {
            manager = m;
            succeeded = AdsRun.Count(m.OnSDKIntialized);
            failed = AdsRun.Count(m.OnSDKInitializationFailed);
        }, settings: AdsRun.Quick with { InitialisationFails = fails });
        // These listeners read run, so they cannot go into the configure callback, which is called
        // while run is still being made. They are in time, as the outcome arrives in a later
        // frame.
        manager.OnSDKIntialized.AddListener(() => linesAtHook = run.AdLines.Count);
        manager.OnSDKInitializationFailed.AddListener(() => linesAtHook = run.AdLines.Count);
        run.Frames(2);
        Assert.Equal(lines, run.AdLines.Where(l => l.StartsWith("OnSdk") || l.StartsWith("The initialization")));
        Assert.Equal((fails ? 0 : 1, fails ? 1 : 0), (succeeded(), failed()));
        Assert.Equal(!fails, manager.isInitialized);
        // The success hook comes after its line; the failure hook before its line.
        Assert.Equal(fails ? lines.Length - 1 : lines.Length, linesAtHook - run.AdLines.IndexOf(lines[0]));

        // Its own interstitial handlers are there only after a success.
        run.UntilReady();
        // The ad opens and closes in both rows, or CloseAd would find no button to tap; only the
        // manager's own two lines depend on the initialisation.
        manager.ShowInterstitial("Loading to gameplay with level 0");
        run.Frames(1);
        run.CloseAd();
        var own = run.AdLines.Count(l => l is "Interstitial ad opened" or "Interstitial ad closed");
        Assert.Equal(fails ? 0 : 2, own);
        Assert.Equal(1f, run.TimeScale); // the manager's own show leaves the time scale alone
    }

    [Theory]
    [InlineData("", "", null, null)]
    [InlineData("https://example.com/privacy", "", "https://example.com/privacy", null)]
    [InlineData("", "https://example.com/terms", null, "https://example.com/terms")]
    [InlineData("https://example.com/privacy", "https://example.com/terms", "https://example.com/privacy", "https://example.com/terms")]
    public void Start_PrivacyPopup_ConfigurationCarriesTheLinksThatAreSet(string policy, string terms, string? policyLink, string? termsLink)
    {
        // Configure comes after the helper's privacyPopup = false, so true wins. A link left empty
        // must reach the configuration as null, not as an empty string.
        using var run = Scenes(m => (m.privacyPopup, m.privacyPolicyLink, m.termOfServiceLink) = (true, policy, terms));
        var config = run.Ads.Configuration;
        Assert.True(config.PrivacyDialog);
        Assert.Equal((policyLink, termsLink), (config.PrivacyPolicyLink, config.UserAgreementLink));
        // The dialog holds initialisation back until it is answered.
        Assert.True(run.Ads.IsShowing);
        Assert.False(AdsManager.instance!.isInitialized);
        // The dialog closes through the same CloseButton as an ad. Tap runs one frame; the next
        // lets the provider's notification reach the manager.
        run.Tap(run.Ads.CloseButton!);
        run.Frames(1);
        Assert.True(AdsManager.instance.isInitialized);
    }

    [Theory]
    [InlineData("ShowInterstitial", new[] { "AdsManager", "[HouseAds] Interstitial ad has not been cached." })]
    [InlineData("ShowInterstitial placement", new[] { "[HouseAds] Interstitial ad has not been cached." })]
    [InlineData("ShowRewarded", new[] { "[HouseAds] Reward video ad has not been cached." })]
    [InlineData("ShowRewarded placement", new[] { "[HouseAds] Reward video ad has not been cached." })]
    public void Show_NothingCached_OnlyLogs(string operation, string[] lines)
    {
        // With a fill rate of 0 no load succeeds, so nothing is ever cached.
        using var run = Scenes(settings: AdsRun.Quick with { FillRate = 0f });
        var m = AdsManager.instance!;
        run.Frames(2);
        // Taken after two frames to leave the start-up lines out. The raw log is compared, tags
        // included, because ShowInterstitial without a placement also writes an untagged line.
        var before = run.LogLines.Count;
        switch (operation)
        {
            case "ShowInterstitial": m.ShowInterstitial(); break;
            case "ShowInterstitial placement": m.ShowInterstitial("Loading to gameplay with level 3"); break;
            case "ShowRewarded": m.ShowRewarded(); break;
            default: m.ShowRewarded("Free cash"); break;
        }
        run.Frames(1);
        Assert.Equal(lines, run.LogLines.Skip(before));
        Assert.False(run.Ads.IsShowing);
    }

    [Fact]
    public void LoadBanner_Twice_LeavesOneViewAndDestroyKeepsTheReference()
    {
        using var run = Scenes();
        var m = AdsManager.instance!;
        m.LoadBanner(AdBannerSize.Standard, AdPosition.Left, AdPosition.Top, "");
        var first = m.bannerAdView!;
        m.LoadBanner(AdBannerSize.Large, AdPosition.Right, AdPosition.Bottom, "Main menu");
        // Loading again replaces the view: the old one is destroyed, so the count is 1 and not 2.
        Assert.Equal(1, run.Ads.LiveBanners);
        Assert.True(first.IsDestroyed);
        Assert.Equal("Main menu", m.bannerAdView!.Placement);
        Assert.Null(first.Placement);
        m.showBannerAd();
        run.SecondsAndAFrame(1f);
        Assert.True(m.bannerAdView.IsOnScreen);
        m.HideBanner();
        Assert.False(m.bannerAdView.IsOnScreen);
        m.ShowBanner();
        Assert.True(m.bannerAdView.IsOnScreen);
        // Held separately to prove that DestroyBanner leaves bannerAdView on the same, now
        // destroyed, view; a null check alone does not tell whether a banner is alive.
        var view = m.bannerAdView;
        m.DestroyBanner();
        Assert.Same(view, m.bannerAdView);
        Assert.True(view.IsDestroyed);
        Assert.Equal(0, run.Ads.LiveBanners);
        m.ShowBanner();
        m.showBannerAd();
        m.HideBanner();
        m.DestroyBanner(); // all harmless on a destroyed view
        Assert.False(view.IsOnScreen);
    }

    /// <summary>
    /// The last number is the view's Position as an int, both alignments in one value. Rows that
    /// share an alignment share a bit: 33 and 34 are both at the bottom and have 32 in common, 34
    /// and 18 are both centred horizontally and have 2.
    /// </summary>
    public static TheoryData<Banner.BannerSize, Banner.Horizontal, Banner.Vertical, AdBannerSize, int> Alignments => new()
    {
        { Banner.BannerSize.StandardBanner, Banner.Horizontal.BannerRight, Banner.Vertical.BannerTop, AdBannerSize.Standard, 12 },
        { Banner.BannerSize.LargeBanner, Banner.Horizontal.BannerLeft, Banner.Vertical.BannerBottom, AdBannerSize.Large, 33 },
        { Banner.BannerSize.SmartBanner, Banner.Horizontal.BannerHorizontalCenter, Banner.Vertical.BannerVerticalCenter, AdBannerSize.Smart, 18 },
        { Banner.BannerSize.AdaptiveBanner, Banner.Horizontal.BannerHorizontalCenter, Banner.Vertical.BannerBottom, AdBannerSize.Adaptive, 34 },
        { Banner.BannerSize.IABMediumRectangle, Banner.Horizontal.BannerRight, Banner.Vertical.BannerVerticalCenter, AdBannerSize.IabMediumRectangle, 20 },
    };

    [Theory]
    [MemberData(nameof(Alignments))]
    public void Banner_SetUpTwoGameSecondsAfterStart_ViewWithTheProvidersSizeAndFlags(Banner.BannerSize size, Banner.Horizontal h, Banner.Vertical v, AdBannerSize sdkSize, int flags)
    {
        using var run = Scenes(second: s =>
        {
            var b = s.CreateObject("banner").AddComponent<Banner>();
            (b.bannerSize, b.HorizontalAlignment, b.VerticalAlignment) = (size, h, v);
        });
        run.Start(1);
        run.Runtime.Time.TimeScale = 0f;
        run.SecondsAndAFrame(5f); // the delay counts game time
        Assert.Null(AdsManager.instance!.bannerAdView);
        run.Runtime.Time.TimeScale = 1f;
        // With the scene's first frame this makes about 1.93 s of game time, still short of the
        // delay; the next wait takes it to about 2.05 s.
        run.SecondsAndAFrame(1.9f);
        Assert.Null(AdsManager.instance.bannerAdView);
        run.SecondsAndAFrame(0.1f);
        var view = AdsManager.instance.bannerAdView!;
        Assert.Equal((sdkSize, flags), (view.Size, (int)view.Position));
        Assert.Null(view.Placement);
        run.SecondsAndAFrame(1f);
        Assert.True(view.IsOnScreen); // the set-up loads it; a loaded banner shows without a show call
        Assert.Contains("BannerV2 ad loaded", run.AdLines);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Banner_SceneLeft_StaysOnlyWhenOnAllScenes(bool onAllScenes, bool stays)
    {
        using var run = Scenes(second: s =>
        {
            var b = s.CreateObject("banner").AddComponent<Banner>();
            b.bannerOnAllScenes = onAllScenes;
            b.PlacementID = "Main menu";
        });
        run.Start(1);
        // Covers the two-second delay and the one-second load, with a little to spare.
        run.SecondsAndAFrame(3.1f);
        var view = AdsManager.instance!.bannerAdView!;
        Assert.True(view.IsOnScreen);
        run.Start(2);
        Assert.Equal(stays, view.IsOnScreen);
        Assert.Equal(stays ? 1 : 0, run.Ads.LiveBanners);
    }

    /// <summary>
    /// The failure rate is 0 in both rows, so the fill rate alone decides: 1 loads the banner, 0
    /// fails with "no fill". One hook fires once, the other not at all.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, "BannerV2 ad loaded")]
    [InlineData(0f, 0f, "BannerV2 ad failed to load with error code: no fill")]
    public void Banner_LoadOutcome_LogLineAndHook(float fill, float failures, string line)
    {
        Banner banner = null!;
        using var run = Scenes(settings: AdsRun.Quick with { FillRate = fill, FailureRate = failures },
            second: s => banner = s.CreateObject("banner").AddComponent<Banner>());
        run.Start(1);
        // The banner exists only once scene 1 is loaded, so counting starts here, about three
        // seconds ahead of the load's result.
        var (loaded, failed) = (AdsRun.Count(banner.OnBannerLoaded), AdsRun.Count(banner.OnBannerFailedToLoaded));
        run.SecondsAndAFrame(3.1f);
        Assert.Contains(line, run.AdLines);
        Assert.Equal((fill > 0 ? 1 : 0, fill > 0 ? 0 : 1), (loaded(), failed()));
    }

    [Fact]
    public void Banner_WithoutAManager_SaysSoAndShowsNothing()
    {
        // Scenes would bring a manager along, so the run is built by hand. The house ads are on
        // all the same.
        using var run = new AdsRun();
        run.With("garage", s => s.CreateObject("banner").AddComponent<Banner>()).Start(0);
        run.SecondsAndAFrame(4f);
        Assert.Equal(0, run.Ads.LiveBanners);
        Assert.Contains("Banner has no ad manager; no banner shown", run.AdLines);
    }
}
