/*
 * Exercises the full-screen ads, the privacy dialog and initialisation by driving a headless
 * runtime through simulated seconds, taps and keys. Most tests build an AdsWorld, let one second
 * pass so that the first ads load, call Show, and then compare the recorded notes with the
 * expected order. Notifications arrive in a later frame than the call that caused them, so a frame
 * has to run between a Show and the check of its notes. The timings lean on AdsWorld.Quick: 1 s to
 * load, 3 s until an interstitial can be closed, 5 s for a rewarded video.
 */
using Engine.Ads;
using Engine.Core;
using Engine.Input;

namespace Engine.Tests;

public sealed class AdsProviderTests
{
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(0f, 1f, false)]
    public void Load_AfterLoadDelay_ReadyOnlyWhenItFills(float fill, float loadSeconds, bool ready)
    {
        using var w = new AdsWorld(AdsWorld.Quick with { FillRate = fill, LoadSeconds = loadSeconds });
        // These 55 frames must end before the one-second load does; the further 0.2 s and a frame
        // carry the run past it.
        w.Frames(55);
        Assert.False(w.Ads.Interstitial.IsReady());
        w.SecondsAndAFrame(0.2f);
        Assert.Equal(ready, w.Ads.Interstitial.IsReady());
        Assert.Equal(ready, w.Ads.Rewarded.IsReady());
        // A minute covers many two-second retries, so a fill rate of 0 still gives nothing, and an
        // ad that has loaded stays ready.
        w.SecondsAndAFrame(60f);
        Assert.Equal(ready, w.Ads.Interstitial.IsReady());
    }

    [Fact]
    public void Interstitial_ShownThenClosed_NotificationsInTheFrameAndTheNextOneLoadsMeanwhile()
    {
        using var w = new AdsWorld();
        w.SecondsAndAFrame(1f);
        w.Ads.Interstitial.Show("Level complete");
        // Never inside the call: the caller finishes its own steps first.
        Assert.Empty(w.Notes);
        // The ad counts as showing at once, although its opened note waits for the next frame. The
        // loaded ad is used up at the same moment, so IsReady turns false.
        Assert.True(w.Ads.IsShowing);
        Assert.Equal("Level complete", w.Ads.Interstitial.LastPlacement);
        Assert.False(w.Ads.Interstitial.IsReady());
        w.Frames(1);
        Assert.Equal(["interstitial opened"], w.Notes);

        // The replacement needs its one second of loading, which runs while the first ad is still
        // up.
        w.SecondsAndAFrame(1f);
        Assert.True(w.Ads.Interstitial.IsReady());
        // Asked for again while it is up, the one on screen serves: no second ad, no error.
        w.Ads.Interstitial.Show("Driving break");
        // Together with the second above, this passes the 3 s countdown, so CloseButton is no
        // longer null.
        w.SecondsAndAFrame(2f);
        w.Tap(w.Ads.CloseButton!);
        Assert.Equal(["interstitial opened", "interstitial closed"], w.Notes);
        Assert.False(w.Ads.IsShowing);
        // The second Show neither counted as a showing nor used up the replacement, which is still
        // ready below.
        Assert.Equal(1, w.Ads.Interstitial.ShownCount);
        Assert.True(w.Ads.Interstitial.IsReady());
    }

    public static TheoryData<string> CloseWays => new() { "click", "escape", "pad B" };

    /// <summary>The countdown runs on real time: the game's time scale is 0 while an ad is up.</summary>
    [Theory]
    [MemberData(nameof(CloseWays))]
    public void Interstitial_BeforeCountdownEnds_CannotBeClosed_ThenCloses(string how)
    {
        using var w = new AdsWorld();
        w.SecondsAndAFrame(1f);
        // Set after the load has finished, so the stopped scale covers just the showing and its
        // countdown.
        w.Runtime.Time.TimeScale = 0f;
        w.Ads.Interstitial.Show();
        // 2.5 s is short of the 3 s countdown, so the first attempt to close must fail; the 0.6 s
        // added later takes it past 3 s.
        w.SecondsAndAFrame(2.5f);
        Assert.Null(w.Ads.CloseButton);
        Close(w, how);
        Assert.True(w.Ads.IsShowing);
        w.SecondsAndAFrame(0.6f);
        Close(w, how);
        Assert.False(w.Ads.IsShowing);
        Assert.Equal(["interstitial opened", "interstitial closed"], w.Notes);
        // A Show without a placement leaves LastPlacement null.
        Assert.Null(w.Ads.Interstitial.LastPlacement);
    }

    /// <summary>
    /// Tries one way of closing and runs the frames it needs to take effect. Key and pad button are
    /// released again, so that the second attempt in the same test is a fresh press.
    /// </summary>
    private static void Close(AdsWorld w, string how)
    {
        switch (how)
        {
            case "click":
                // The button stays on screen during the countdown; a tap on it then does nothing.
                var close = w.Ads.CloseButton ?? w.Runtime.FindObjectOfType<UI.Button>(includeInactive: false)!;
                w.Tap(close);
                break;
            case "escape":
                w.Runtime.Input.PressKey(KeyCode.Escape);
                w.Frames(1);
                w.Runtime.Input.ReleaseKey(KeyCode.Escape);
                w.Frames(1);
                break;
            default:
                w.Runtime.Input.SetPadButton(PadButton.FaceRight, true);
                w.Frames(1);
                w.Runtime.Input.SetPadButton(PadButton.FaceRight, false);
                w.Frames(1);
                break;
        }
    }

    [Theory]
    [InlineData(5.2f, true)]
    [InlineData(2f, false)]
    public void Rewarded_ClosedAfter_RewardOnlyWhenWatchedToTheEnd(float watched, bool reward)
    {
        // The video lasts 5 s: 5.2 s reaches its end and earns the reward, 2 s does not. The
        // reward note comes before the closed one.
        using var w = new AdsWorld();
        w.SecondsAndAFrame(1f);
        w.Ads.Rewarded.Show();
        w.SecondsAndAFrame(watched);
        // A video can be skipped at any time; skipping ends it without the reward.
        w.Tap(w.Ads.CloseButton!);
        string[] expected = reward ? ["rewarded opened", "rewarded reward", "rewarded closed"] : ["rewarded opened", "rewarded closed"];
        Assert.Equal(expected, w.Notes);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "failing", "interstitial error: the house ad could not be played" },
        { "not ready", "interstitial error: no ad is ready" },
        { "busy", "interstitial error: another ad is on screen" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Show_ThatCannotPlay_ReportsAnErrorAndPutsNothingOnScreen(string why, string note)
    {
        // With a failure rate of 1 the ad still loads, since the fill rate stays 1; the failure
        // shows up when it is played.
        using var w = new AdsWorld(AdsWorld.Quick with { FailureRate = why == "failing" ? 1f : 0f });
        // Skipping this wait is what makes the "not ready" case: no load has had time to finish.
        if (why != "not ready") w.SecondsAndAFrame(1f);
        if (why == "busy") w.Ads.Rewarded.Show();
        w.Ads.Interstitial.Show();
        w.Frames(1);
        Assert.Equal(why == "busy", w.Ads.IsShowing);
        // Contains rather than Equal, because the busy case also records the rewarded ad's opened
        // note.
        Assert.Contains(note, w.Notes);
        Assert.Equal(0, w.Ads.Interstitial.ShownCount);
    }

    /// <summary>A component under the ad that reads Escape (a menu's back key) never sees the ad's keys.</summary>
    [Fact]
    public void Keys_WhileAdIsUp_AreNotSeenByTheGame()
    {
        var seen = new List<long>();
        using var w = new AdsWorld(build: s => s.CreateObject("menu").AddComponent<EscapeWatcher>().Seen = seen);
        w.SecondsAndAFrame(1f);
        w.Ads.Interstitial.Show();
        w.SecondsAndAFrame(1f);
        // The first press falls within the countdown and closes nothing; the second comes after it
        // and closes the ad. Neither may reach the menu, not even the one that closes.
        foreach (var wait in (float[])[0f, 3f])
        {
            w.SecondsAndAFrame(wait);
            w.Runtime.Input.PressKey(KeyCode.Escape);
            w.Frames(1);
            w.Runtime.Input.ReleaseKey(KeyCode.Escape);
            w.Frames(1);
        }
        Assert.False(w.Ads.IsShowing);
        Assert.Empty(seen);
        // The same key now gets through, which proves the watcher works and the empty list above
        // was no accident.
        w.Runtime.Input.PressKey(KeyCode.Escape);
        w.Frames(1);
        Assert.Single(seen);
    }

    /// <summary>
    /// Stands in for a menu's back key by noting the frame number of each Escape press it sees.
    /// </summary>
    private sealed class EscapeWatcher : Component
    {
        public List<long> Seen = null!;

        protected override void Update()
        {
            if (Runtime.Input.GetKeyDown(KeyCode.Escape)) Seen.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void Draws_SameSeed_SameAdsOnEveryRun()
    {
        static List<bool> Run()
        {
            // Half the loads come back empty and half the showings fail, so both draws affect the
            // result. The seed is the same for both runs.
            using var w = new AdsWorld(AdsWorld.Quick with { FillRate = 0.5f, FailureRate = 0.5f, RetrySeconds = 1f }, seed: 42);
            var outcomes = new List<bool>();
            for (var i = 0; i < 12; i++)
            {
                while (!w.Ads.Interstitial.IsReady()) w.Frames(1);
                w.Ads.Interstitial.Show();
                w.Frames(1);
                // False records a showing that failed; the loop then waits for the next ad to
                // load.
                outcomes.Add(w.Ads.IsShowing);
                if (w.Ads.IsShowing)
                {
                    w.SecondsAndAFrame(3f);
                    w.Tap(w.Ads.CloseButton!);
                }
            }
            return outcomes;
        }
        var first = Run();
        Assert.Equal(first, Run());
        // Both outcomes must occur, or two runs of identical results would match without proving
        // anything about the draws.
        Assert.Contains(true, first);
        Assert.Contains(false, first);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void Initialize_PrivacyDialogOncePerInstall_ThenReportsOutcome(bool dialogWanted, bool answeredBefore, bool dialogShown)
    {
        using var w = new AdsWorld(AdsWorld.Quick with { InitialisationSeconds = 0.5f });
        // Stored before Initialize, as if an earlier run had been answered.
        if (answeredBefore) w.Runtime.Prefs.SetInt(HouseAds.PrivacyAnsweredKey, 1);
        var outcome = new List<(bool, string)>();
        w.Ads.Initialized += (ok, e) => outcome.Add((ok, e.Message));
        var config = new AdConfiguration().SetPrivacyPolicyLink("https://example.com/p");
        if (dialogWanted) config.EnablePrivacyDialog();
        w.Ads.ApplyConfiguration(config);
        w.Ads.Initialize();
        // Long enough for the 0.5 s initialisation to report when no dialog holds it up.
        w.SecondsAndAFrame(2f);
        Assert.Equal(dialogShown, w.Ads.IsShowing);
        if (dialogShown)
        {
            Assert.Empty(outcome); // initialisation waits for the answer
            // The dialog counts as showing, yet Showing is null because no ad is up.
            Assert.Null(w.Ads.Showing);
            w.Tap(w.Ads.CloseButton!);
            Assert.False(w.Ads.IsShowing);
            Assert.Equal(1, w.Runtime.Prefs.GetInt(HouseAds.PrivacyAnsweredKey));
            // The 0.5 s of initialisation runs after the answer, which has just been stored for
            // later runs.
            w.SecondsAndAFrame(0.5f);
        }
        Assert.Equal([(true, "no error")], outcome);
    }

    // A splash or the game's own consent screen holds the dialog back; it opens once they are gone.
    [Fact]
    public void Initialize_DialogHeldByAScreen_OpensOnceTheScreenHasGone()
    {
        GameObject holder = null!;
        using var w = new AdsWorld(build: s => holder = s.CreateObject("consent screen"));
        // While this component's object is active the dialog stays closed; deactivating the object
        // is enough to let it open, without destroying it.
        holder.AddComponent<HoldAdDialog>();
        w.Ads.ApplyConfiguration(new AdConfiguration().EnablePrivacyDialog());
        w.Ads.Initialize();
        w.SecondsAndAFrame(2f);
        Assert.False(w.Ads.IsShowing);
        holder.SetActive(false);
        w.Frames(2);
        Assert.True(w.Ads.IsShowing);
        Assert.Contains(w.LogLines, l => l.EndsWith("privacy dialog shown", StringComparison.Ordinal));
    }

    [Fact]
    public void Initialize_ConfiguredToFail_ReportsFailureWithItsError()
    {
        using var w = new AdsWorld(AdsWorld.Quick with { InitialisationFails = true });
        var outcome = new List<(bool, string)>();
        w.Ads.Initialized += (ok, e) => outcome.Add((ok, e.ToString()));
        w.Ads.Initialize();
        // A second call must not produce a second report: the outcome list holds a single entry.
        w.Ads.Initialize();
        w.Frames(3);
        Assert.Equal([(false, "initialisation failed")], outcome);
    }

    [Fact]
    public void Off_NothingLoadsAndAShowReportsAnError()
    {
        // Built without AdsWorld, whose constructor starts the ads with the Quick settings when
        // given none.
        var log = new Log { WriteToStandardError = false };
        using var rt = new Runtime(new RuntimeOptions { Headless = true, Log = log });
        rt.Ads.Start(AdSettings.Off);
        var errors = new List<string>();
        rt.Ads.Interstitial.Error += e => errors.Add(e.Message);
        // Ten seconds of frames, after which nothing is ready and, as checked below, the
        // persistent scene has no objects.
        for (var i = 0; i < 600; i++) rt.Frame(1f / 60f);
        Assert.False(rt.Ads.Enabled);
        Assert.False(rt.Ads.Interstitial.IsReady());
        rt.Ads.Interstitial.Show();
        rt.Frame(1f / 60f);
        Assert.Empty(rt.Scenes.Persistent.Roots);
        Assert.Equal(["ads are switched off"], errors);
    }
}
