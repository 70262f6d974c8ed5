/*
 * Checks the timed ad breaks by themselves, in a small scene built by hand. Level builds and
 * starts that scene, ToNextBreak steps game time until the break panel comes up, and the tests
 * then tap the panel's button and read the ad, the time scale and the log. Two kinds of time
 * matter: the break falls due in game time, while its button comes alive in real time, because
 * game time stands still under the panel.
 */
using Engine.Core;
using Engine.UI;
using Game.Ads;

namespace Game.Tests;

public sealed class AdsTimerTests
{
    /// <summary>A timer placement with one minute between breaks, the break template, and a canvas first in the scene.</summary>
    private static (AdsRun Run, InterstitialAtTimer Timer, Canvas Canvas) Level(Engine.Ads.AdSettings? settings = null)
    {
        var run = new AdsRun(settings);
        // Filled in by the scene callback below, which has run by the time Start returns.
        InterstitialAtTimer timer = null!;
        Canvas canvas = null!;
        run.With("Gameplay", s =>
        {
            // Registered before the timer runs, because the break panel is a copy of this
            // template, looked up by name.
            AdBreakPanelTemplate.Register(s.Runtime.Resources);
            // Two canvases, so that the parent check can show that the panel goes to the first.
            canvas = s.CreateObject("first canvas").AddComponent<Canvas>();
            s.CreateObject("second canvas").AddComponent<Canvas>();
            timer = s.CreateObject("timer").AddComponent<InterstitialAtTimer>();
            timer.ShowInterstitialAfterMins = 1f;
        }).Start(0);
        return (run, timer, canvas);
    }

    /// <summary>
    /// A panel that is null, as before the first break, counts as not up.
    /// </summary>
    private static bool PanelUp(InterstitialAtTimer t) => t.panel is { ActiveInHierarchy: true };

    /// <summary>From the level's start (or the last break's end) to just before and just after a minute of game time.</summary>
    private static void ToNextBreak(AdsRun run, InterstitialAtTimer timer)
    {
        var start = run.Runtime.Time.Time;
        while (run.Runtime.Time.Time < start + 59.9) run.Frames(1);
        // From a start at 0 s the panel must be absent at 59.9 s and up by 60.1 s. The limit of 61
        // s only ends the loop when no panel comes.
        Assert.False(PanelUp(timer));
        while (!PanelUp(timer) && run.Runtime.Time.Time < start + 61) run.Frames(1);
        Assert.True(PanelUp(timer));
        Assert.InRange(run.Runtime.Time.Time, start + 59.9, start + 60.1);
    }

    [Fact]
    public void Breaks_EveryMinuteOfGameTime_PanelStopsTimeButtonLiveAfterARealSecond_ThreeTimes()
    {
        var (run, timer, canvas) = Level();
        // Level has already started the run, so disposal is taken over here.
        using var _ = run;
        var template = run.Runtime.Resources.Load(InterstitialAtTimer.TemplateName)!;
        var panels = new List<GameObject>();
        for (var n = 1; n <= 3; n++)
        {
            ToNextBreak(run, timer);
            var panel = timer.panel!;
            panels.Add(panel);
            Assert.Same(canvas.Transform, panel.Transform.Parent);
            Assert.Equal(0f, run.TimeScale);
            var frozen = run.Runtime.Time.Time;

            // Dead for its first real second, pressed or tapped.
            run.SecondsAndAFrame(0.9f);
            Assert.False(timer.btn!.IsInteractable);
            Assert.Equal(n > 1, timer.isActive); // set once the first button came alive, never cleared
            run.Tap(timer.btn);
            Assert.True(PanelUp(timer));
            // Together 0.9 s and 0.2 s make 1.1 s, just past the button's dead second.
            run.SecondsAndAFrame(0.2f);
            Assert.True(timer.btn.IsInteractable);
            Assert.True(timer.isActive);

            run.Tap(timer.btn);
            Assert.True(run.Ads.IsShowing);
            Assert.Equal("Interstitial ad closed - timer", Closing(run));
            Assert.Equal(frozen, run.Runtime.Time.Time, 6); // no game time passed during the break and its ad
            Assert.Equal(1f, run.TimeScale);
            Assert.True(panel.IsDestroyed);
            Assert.Equal(n, run.Ads.Interstitial.ShownCount);
        }
        Assert.Equal(3, panels.Distinct().Count());
        Assert.False(template.ActiveSelf); // the template stays as it was: every break gets a fresh copy
        Assert.Null(template.Scene);
    }

    /// <summary>
    /// Closes the ad, then returns the newest log line that begins with "Interstitial". Call it
    /// once for each ad, since it acts as well as reads.
    /// </summary>
    private static string Closing(AdsRun run)
    {
        run.CloseAd();
        return run.AdLines.Last(l => l.StartsWith("Interstitial"));
    }

    [Fact]
    public void Break_NoAdReady_PressLetsTheGameGoOnAtOnce()
    {
        var (run, timer, _) = Level(AdsRun.Quick with { FillRate = 0f });
        using var _ = run;
        ToNextBreak(run, timer);
        run.SecondsAndAFrame(1.1f);
        run.Tap(timer.btn!);
        Assert.False(run.Ads.IsShowing);
        Assert.Equal(1f, run.TimeScale);
        Assert.Contains("Interstitial ad has not been cached.", run.AdLines);
        run.Frames(1);
        Assert.False(PanelUp(timer));
    }

    /// <summary>
    /// NaN has its own case because every ordered comparison with it is false: a check for "0 or
    /// less" alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, "ShowInterstitialAfterMins must be above 0, not 0; no timer breaks")]
    [InlineData(float.NaN, "ShowInterstitialAfterMins must be above 0, not NaN; no timer breaks")]
    public void Timer_BadMinutes_NoBreaksAndALogLine(float minutes, string line)
    {
        var run = new AdsRun();
        using var _ = run;
        run.With("Gameplay", s =>
        {
            AdBreakPanelTemplate.Register(s.Runtime.Resources);
            s.CreateObject("canvas").AddComponent<Canvas>();
            s.CreateObject("timer").AddComponent<InterstitialAtTimer>().ShowInterstitialAfterMins = minutes;
        }).Start(0);
        run.SecondsAndAFrame(5f);
        Assert.Equal(1f, run.TimeScale);
        Assert.Contains(line, run.AdLines);
    }
}
