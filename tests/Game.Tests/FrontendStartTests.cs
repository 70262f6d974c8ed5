/*
 * Checks the way from the splash through the consent scene to the menu, which hangs on the stored
 * privacyPolicy text. Start registers three scenes, and the order of the AddScene calls gives the
 * build indexes 0, 1 and 2 that the components refer to. Tests then advance game time by frames or
 * seconds and look at the name of the active scene.
 */
using Engine.Core;
using Game.Frontend;

namespace Game.Tests;

[Collection("Frontend")]
public sealed class FrontendStartTests
{
    /// <summary>Splash (0, waits 2 s, consent at 1), consent (1, menu at 2), menu (2, "garage").</summary>
    private static (GameRun, List<PrivacyPolicy>) Start(string? stored, int splashConsentIndex = 1)
    {
        var run = new GameRun();
        // Null leaves the key out of the store, as on a first start, which differs from storing
        // some other text.
        if (stored is not null) run.Prefs.SetString("privacyPolicy", stored);
        var consent = new List<PrivacyPolicy>();
        run.AddScene("splash", s =>
        {
            var sp = s.CreateObject("splash").AddComponent<Splash>();
            sp.waitTime = 2;
            sp.SceneIndex = splashConsentIndex;
        });
        run.AddScene("consent", s =>
        {
            var p = s.CreateObject("consent").AddComponent<PrivacyPolicy>();
            p.sceneIndex = 2;
            // Filled when the consent scene is built, so the list stays empty until the splash has
            // moved on.
            consent.Add(p);
        });
        run.AddScene("garage", _ => { });
        run.Load(0);
        return (run, consent);
    }

    /// <summary>
    /// Only the exact text IsRead counts: other case or a trailing space leads to consent again.
    /// </summary>
    [Theory]
    [InlineData(null, "consent")]
    [InlineData("notReaded", "consent")]
    [InlineData("isRead", "consent")]
    [InlineData("ISREAD", "consent")]
    [InlineData("IsRead ", "consent")]
    [InlineData("IsRead", "garage")]
    public void Splash_AfterWait_ConsentUntilExactlyIsReadThenMenu(string? stored, string expected)
    {
        var (run, _) = Start(stored);
        using var __ = run;
        Assert.True(run.App.KeepAwake);
        // Two seconds are 120 frames at 60 a second, so 119 is just short; the four more leave
        // room for the scene change.
        run.Frames(119);
        Assert.Equal("splash", run.Scene.Name);
        run.Frames(4);
        Assert.Equal(expected, run.Scene.Name);
    }

    [Fact]
    public void Splash_ConsentGiven_MenuWhateverSceneIndexSays()
    {
        // Index 0 is the splash itself, so following SceneIndex here could not reach the menu.
        var (run, _) = Start("IsRead", splashConsentIndex: 0);
        using var __ = run;
        run.Seconds(2.1f);
        Assert.Equal("garage", run.Scene.Name);
        Assert.Equal(2, run.Scene.BuildIndex);
    }

    [Fact]
    public void Consent_FirstStartAccepted_StoresIsReadAndOpensMenuLaterStartSkipsIt()
    {
        var (run, consent) = Start(null);
        using (run)
        {
            run.Seconds(2.1f);
            Assert.Equal("consent", run.Scene.Name);
            consent[0].OpenLink(GameLinks.Current.PrivacyPolicy);
            // Opening the link must not count as consent: the key is still unset, so the read
            // gives its fallback.
            Assert.Equal("notReaded", run.Prefs.GetString("privacyPolicy", "notReaded"));
            Assert.Equal([GameLinks.Current.PrivacyPolicy], run.App.Opened);
            run.Frames(1);
            Assert.Equal("consent", run.Scene.Name);

            consent[0].Accept();
            run.Frames(1);
            Assert.Equal("IsRead", run.Prefs.GetString("privacyPolicy", ""));
            Assert.Equal("garage", run.Scene.Name);

            // Reaching the consent scene again forwards at once.
            run.Load(1);
            run.Frames(1);
            Assert.Equal("garage", run.Scene.Name);
        }
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a link")]
    public void Consent_LinkNotHttp_NotOpened(string link)
    {
        var (run, consent) = Start(null);
        using var _ = run;
        run.Seconds(2.1f);
        consent[0].OpenLink(link);
        Assert.Empty(run.App.Opened);
    }
}
