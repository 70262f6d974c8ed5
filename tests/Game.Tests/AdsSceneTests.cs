/*
 * Plays the game's own scenes without a window and checks when a banner, interstitial or rewarded
 * video comes up, what it does to the time scale and what a watched video pays. Tests that call
 * Game get an AdsRun with the scene list registered, start a scene by its index, step frames, tap
 * widgets and read the ad state back. The managers are reached through statics such as
 * MenuManager.Instance, so the scene has to be running before they are read. The last two tests
 * build their runtime through GameSetup instead: one with ads off, one with the demo driver
 * playing level 0 twice.
 */
using Engine.Ads;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using Game.Ads;
using Game.ClassicMenu;
using Game.Core;
using Game.Frontend;
using Game.Level;
using Game.Level.Autopilot;
using Game.Scenes;

namespace Game.Tests;

/// <summary>The ads as the game's own scenes wire them.</summary>
public sealed class AdsSceneTests
{
    /// <summary>
    /// The caller owns the returned run and disposes it. Nothing is running yet: prefs and static
    /// values that a scene reads on opening are set between this call and Start.
    /// </summary>
    private static AdsRun Game(AdSettings? settings = null)
    {
        var run = new AdsRun(settings);
        // The links are static and outlive a run, so each run puts in a fresh set.
        GameLinks.Current = new GameLinks();
        // Consent given and the ad dialog answered on an earlier run: the splash goes on to the menu.
        run.Runtime.Prefs.SetString("privacyPolicy", "IsRead");
        run.Runtime.Prefs.SetInt(HouseAds.PrivacyAnsweredKey, 1);
        // The order of the build list gives the indexes passed to Start: 0 is the splash, 2 the
        // garage menu, 3 the level and 4 the classic menu.
        foreach (var def in GameSetup.BuildList()) run.Runtime.Scenes.Add(def);
        return run;
    }

    private static string Scene(AdsRun run) => run.Runtime.Scenes.ActiveScene!.Name;

    [Fact]
    public void Game_SplashMenuLevel_ManagerSurvivesBannerInTheMenuOnlyLoaderAsksWithTheLevel()
    {
        using var run = Game();
        run.Start(0);
        // Kept from the splash so that Assert.Same can tell a manager that survived the scene
        // changes from a new one in its place.
        var manager = AdsManager.instance!;
        run.SecondsAndAFrame(3f);
        run.Frames(3);
        Assert.Equal("garage", Scene(run));
        Assert.Same(manager, AdsManager.instance);
        Assert.True(manager.isInitialized);
        Assert.Equal(GameLinks.Current.PrivacyPolicy, run.Ads.Configuration.PrivacyPolicyLink);
        Assert.Equal(GameLinks.Current.TermsOfService, run.Ads.Configuration.UserAgreementLink);

        run.SecondsAndAFrame(3.5f); // two seconds to the set-up, one to load
        var banner = manager.bannerAdView!;
        Assert.True(banner.IsOnScreen);
        Assert.Equal(AdPosition.HorizontalCenter | AdPosition.Bottom, banner.Position);
        Assert.Equal(AdBannerSize.Standard, banner.Size);

        // Set before LoadLevel because the placement text carries it: level 4 gives "Loading to
        // gameplay with level 4".
        PrefsManager.CurrentGameLevel = 4;
        MenuManager.Instance!.LoadLevel();
        run.SecondsAndAFrame(2f);
        Assert.True(run.Ads.IsShowing, string.Join("\n", run.LogLines));
        Assert.Equal("Loading to gameplay with level 4", run.Ads.Interstitial.LastPlacement);
        // Unlike a rewarded video or a break, the loader's ad leaves game time running.
        Assert.Equal(1f, run.TimeScale);
        // Nothing here closes the ad, so the load has to go on by itself. The 600 frames only
        // bound the wait; the assertion after the loop decides.
        for (var i = 0; i < 600 && Scene(run) != "Gameplay"; i++) run.Frames(1);
        Assert.Equal("Gameplay", Scene(run));
        Assert.True(banner.IsDestroyed); // it leaves with the menu: nothing covers the driving controls
        Assert.Same(manager, AdsManager.instance);
    }

    /// <summary>The level panel's cards and the garage's DRIVE button lie where the banner does: it steps aside for them.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Menu_Banner_OnlyOverTheMainPanel(bool opensOnLevels)
    {
        using var run = Game();
        run.Start(0);
        // Set while the splash is still up, so that the menu finds it on opening.
        MenuManager.isNext = opensOnLevels;
        run.SecondsAndAFrame(3f);
        run.SecondsAndAFrame(3.5f);
        var menu = MenuManager.Instance!;
        var banner = AdsManager.instance!.bannerAdView!;
        // Checked apart from IsOnScreen: a hidden banner proves nothing unless it has already
        // loaded.
        Assert.True(banner.IsLoaded);
        Assert.Equal(!opensOnLevels, banner.IsOnScreen);
        // A menu that opened on the levels has already left the main panel, so only the other case
        // takes this step. Both go on from the same place.
        if (!opensOnLevels) menu.StartGame();
        run.Frames(1);
        Assert.False(banner.IsOnScreen);
        menu.SelectLevel();
        run.Frames(1);
        Assert.False(banner.IsOnScreen);
        // Two steps back undo the two steps forward, and the banner is looked at only once the
        // main panel is reached again.
        menu.BackToLevel();
        menu.BackToMenu();
        run.Frames(1);
        Assert.True(banner.IsOnScreen);
        // The settings' Done button reaches down to it too.
        FindButton(run, "button SETTINGS").OnClick.Invoke();
        run.Frames(1);
        Assert.False(banner.IsOnScreen);
        run.Runtime.Input.PressKey(KeyCode.Return); // Done
        run.Frames(2);
        Assert.True(banner.IsOnScreen);
    }

    [Fact]
    public void Menu_FreeCash_WatchedVideoPays1000AndTheOfferCloses()
    {
        using var run = Game();
        run.Start(2);
        var menu = MenuManager.Instance!;
        var free = FindButton(run, "button FREE CASH");
        // The wait comes before the offer opens, because its watch button cannot be pressed while
        // no video is ready.
        run.UntilReady();
        run.Tap(free);
        Assert.True(menu.popupRewarded!.ActiveSelf);
        var watch = menu.popupRewarded.GetComponent<RewardedOffer>()!.watch!;
        run.Frames(1);
        run.Tap(watch);
        Assert.Equal(0f, run.TimeScale);
        // The reward is for a video watched to its end, so this time has to pass before the close
        // button is tapped.
        run.SecondsAndAFrame(5f);
        run.Tap(run.Ads.CloseButton!);
        // This is a total, not a gain: with the 1000 from the video it rests on a starting purse
        // of 1500, and changes if the starting cash does.
        Assert.Equal(2500, PrefsManager.PlayerCash);
        Assert.Equal("2500", menu.menuCashText!.Value);
        Assert.True(menu.rewardedCashPopUp!.ActiveSelf);
        Assert.False(menu.popupRewarded.ActiveSelf);
        Assert.Equal(1f, run.TimeScale);
    }

    // The classic menu's gifts: a video watched to the end adds the links' 2000 to the score.
    [Fact]
    public void ClassicGifts_WatchedVideo_Adds2000ToTheScoreThroughCompleteMethod()
    {
        using var run = Game();
        run.Start(4);
        // The gift panel is opened first because the lookup of the offer does not ask for inactive
        // objects.
        run.Runtime.FindObjectOfType<MainMenu>()!.CurrentPanel((int)MainMenu.Panels.Gift);
        run.Frames(1);
        var offer = run.Runtime.FindObjectOfType<RewardedOffer>()!;
        Assert.True(offer.GameObject.ActiveInHierarchy);
        run.UntilReady();
        // The gain is measured against the stored score, with 0 for a missing key, so the check
        // does not depend on what the score starts at.
        var before = run.Prefs.GetInt("GameScore", 0);
        run.Tap(offer.watch!);
        Assert.Equal(0f, run.TimeScale);
        run.SecondsAndAFrame(5f);
        run.Tap(run.Ads.CloseButton!);
        Assert.Equal(before + 2000, run.Prefs.GetInt("GameScore", 0));
        Assert.Contains("Rewarded Added", run.LogLines);
        Assert.Equal(1f, run.TimeScale);
    }

    [Fact]
    public void Menu_NoVideoReady_WatchCannotBePressed()
    {
        // With a fill rate of 0 no request brings an ad, so the offer stays in its waiting state.
        using var run = Game(AdsRun.Quick with { FillRate = 0f });
        run.Start(2);
        var menu = MenuManager.Instance!;
        run.Tap(FindButton(run, "button FREE CASH"));
        run.SecondsAndAFrame(1f);
        var offer = menu.popupRewarded!.GetComponent<RewardedOffer>()!;
        Assert.False(offer.watch!.IsInteractable);
        Assert.Equal(offer.waitingText, offer.status!.Value);
        // Tapped all the same, to show that a dead button neither starts a video nor stops time.
        run.Tap(offer.watch);
        Assert.Equal(0, run.Ads.Rewarded.ShownCount);
        Assert.Equal(1f, run.TimeScale);
    }

    /// <summary>
    /// Looks among the buttons found without asking for inactive ones. Single throws when no button
    /// or more than one has the name, so a renamed or doubled button fails here and not at a later
    /// tap.
    /// </summary>
    private static Button FindButton(AdsRun run, string name)
    {
        var all = new List<Button>();
        run.Runtime.FindObjectsOfType(all);
        return all.Single(b => b.GameObject.Name == name);
    }

    [Fact]
    public void Level_PauseMenuHome_AdWithTheLevelThenTheMenuNeverRunningBehindThePause()
    {
        using var run = Game();
        // Both are set before the level starts. The current level ends up in the placement, so
        // "Pause menu home" is logged as "Pause menu home 2".
        PrefsManager.CurrentGameLevel = 2;
        PrefsManager.UnlockedLevel = 2;
        run.Start(3);
        var gm = GameManager.Instance!;
        // An ad has to be ready before the press, or the button would have none to show.
        run.UntilReady();
        gm.GamePaused();
        run.Frames(2);
        var placements = new List<InterstitialAtButton>();
        gm.PausePanel!.GetComponentsInChildren(placements);
        var home = placements.Single(b => b.placementID == "Pause menu home");
        run.Tap(home.btn!);
        Assert.True(run.Ads.IsShowing);
        Assert.Equal("Pause menu home 2", run.Ads.Interstitial.LastPlacement);
        Assert.Equal(0f, run.TimeScale);
        Assert.False(gm.PausePanel.ActiveSelf); // the same press left the pause menu
        run.SecondsAndAFrame(5f);
        Assert.Equal("Gameplay", Scene(run)); // the way out waits for the ad
        run.CloseAd();
        Assert.Equal(1f, run.TimeScale);
        for (var i = 0; i < 600 && Scene(run) != "garage"; i++) run.Frames(1);
        Assert.Equal("garage", Scene(run));
    }

    /// <summary>The pause hides the driving controls, and with them the timer: no break comes while paused.</summary>
    [Fact]
    public void Level_Paused_NoBreakComesUntilResumed()
    {
        using var run = Game();
        run.Start(3);
        var gm = GameManager.Instance!;
        var timer = run.Runtime.FindObjectOfType<InterstitialAtTimer>()!;
        Assert.Equal(SceneAds.MinutesBetweenBreaks, timer.ShowInterstitialAfterMins);
        // The timer sits on the controls' own object, which is why hiding the controls also holds
        // the timer.
        Assert.Same(gm.ControllPanel, timer.GameObject);
        while (run.Runtime.Time.Time < SceneAds.MinutesBetweenBreaks * 60 - 0.05) run.Frames(1);
        // The loop stopped 0.05 s short of the break, at 179.95 s if breaks are three minutes
        // apart. A timer that kept counting would open its panel within the next three seconds.
        gm.GamePaused();
        run.SecondsAndAFrame(3f);
        Assert.Null(timer.panel);
        gm.GameResume();
        // More than the 0.05 s that were left, so the break comes now if the timer went on from
        // where it stood.
        run.SecondsAndAFrame(0.2f);
        Assert.True(timer.panel is { ActiveInHierarchy: true });
        Assert.Equal("Ad Break Canvas", timer.panel.Transform.Parent!.GameObject.Name); // the level's first canvas
        // Under the break panel, neither the pause button nor its key reaches the pause.
        run.Runtime.Input.PressKey(Engine.Input.KeyCode.Escape);
        run.Frames(2);
        Assert.False(gm.PausePanel!.ActiveSelf);
        Assert.Equal(0f, run.TimeScale);
    }

    [Fact]
    public void AdsOff_NoManagerBannerFreeCashOrTimer()
    {
        using var runtime = GameSetup.CreateRuntime(new GameOptions { Headless = true, Ads = AdMode.Off }, null, new Log { WriteToStandardError = false });
        runtime.Prefs.SetString("privacyPolicy", "IsRead");
        runtime.Scenes.LoadImmediately(0);
        runtime.Frame(1f / 60f);
        Assert.Null(AdsManager.instance);
        runtime.Scenes.LoadImmediately(2);
        runtime.Frame(1f / 60f);
        // Inactive objects are included in these searches, so a banner, button or timer that was
        // built and merely hidden would fail the test too.
        Assert.Null(runtime.FindObjectOfType<Banner>(includeInactive: true));
        var buttons = new List<Button>();
        runtime.FindObjectsOfType(buttons, includeInactive: true);
        Assert.DoesNotContain(buttons, b => b.GameObject.Name == "button FREE CASH");
        runtime.Scenes.LoadImmediately(3);
        runtime.Frame(1f / 60f);
        Assert.Null(runtime.FindObjectOfType<InterstitialAtTimer>(includeInactive: true));
        Assert.NotNull(runtime.FindObjectOfType<InterstitialAtBreaks>(includeInactive: true)); // finds nothing to show
    }

    /// <summary>The demo driver with a break every 20 s of play: it closes every ad and goes on, the same way on every run.</summary>
    [Fact]
    public void Autoplay_FrequentBreaks_ClosesAdsCompletesAndRepeatsItself()
    {
        // One whole run with its own log and runtime. The log is captured before the runtime is
        // made, so start-up lines count as well, and the ad lines are copied to a list before the
        // runtime is disposed.
        static (int Exit, List<string> Lines, List<string> AdLines) Play()
        {
            var options = new GameOptions { Headless = true, Seed = 3, Autoplay = true, Level = 0, Ads = AdMode.Fill };
            var log = new Log { WriteToStandardError = false };
            var lines = new List<string>();
            log.Capture(lines);
            using var runtime = GameSetup.CreateRuntime(options, null, log);
            var printed = new List<string>();
            var start = GameSetup.PrepareLevelStart(runtime, options, printed.Add);
            runtime.Scenes.LoadImmediately(start);
            // A third of a minute is 20 s. It can only be set after the scene has loaded, since
            // the timer is an object of that scene.
            runtime.FindObjectOfType<InterstitialAtTimer>()!.ShowInterstitialAfterMins = 1f / 3f;
            HeadlessHost.Run(runtime, new HostOptions { Seconds = 1800 });
            return (runtime.ExitCode, printed, lines.Where(l => l.StartsWith(HouseAds.Tag)).ToList());
        }
        var first = Play();
        Assert.True(first.Exit == 0, string.Join("\n", first.Lines));
        Assert.Matches("^level 0 complete", first.Lines[^1]);
        // Three breaks 20 s apart need about a minute of driving, so a run that ends much sooner
        // fails here even if it completes the level.
        Assert.True(first.AdLines.Count(l => l.EndsWith("Interstitial ad closed - timer")) >= 3, string.Join("\n", first.AdLines));
        Assert.Contains(first.AdLines, l => l.EndsWith("interstitial shown under 'Level complete'"));
        // Same seed and options, so both lists must match in text and order. A wall-clock time or
        // an unseeded random choice in any of these lines would break this.
        var second = Play();
        Assert.Equal(first.Lines, second.Lines);
        Assert.Equal(first.AdLines, second.AdLines);
    }
}
