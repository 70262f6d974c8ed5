/*
 * Checks the level's dealings with the music manager and the rating prompt, with and without them
 * in the scene, and what GameNextLevel leaves for the menu. Level builds the scene, lets one frame
 * pass and returns the run with its fixture; the test must dispose the run. Results are read from
 * static instances, stored prefs and the static MenuManager.isNext.
 */
using Engine.Core;
using Game.Core;
using Game.Frontend;

namespace Game.Tests;

public class LevelMusicAndRatingTests
{
    private static (GameRun, LevelFixture) Level(bool withMusic, bool withRating, int rated = 0)
    {
        LevelFixture f = null!;
        var w = LevelFixture.Run(s =>
        {
            if (withMusic) s.Instantiate(AudioManagerTemplate.Build());
            if (withRating)
            {
                var r = s.CreateObject("rating");
                var panel = s.CreateObject("rate panel", r.Transform);
                // The panel starts hidden, so one found active later was opened by the tally.
                panel.SetActive(false);
                r.AddComponent<RatingManager>().RatePanel = panel;
            }
            f = LevelFixture.Build(s, [0]);
        }, prefs: p => p.SetInt("GameRatedByUser", rated));
        w.Frames(1);
        return (w, f);
    }

    /// <summary>
    /// Needs a music manager in the scene. A clip name missing from audioDatas throws here instead
    /// of counting as not playing.
    /// </summary>
    private static bool Playing(string clip) => MainMenuAudioManager.Instance!.audioDatas.Find(d => d.ClipName == clip)!._mySource!.IsPlaying;

    [Fact]
    public void WakeUp_WithMusicManager_SwitchesToDrivingTune()
    {
        var (w, _) = Level(withMusic: true, withRating: false);
        using var __ = w;
        Assert.False(Playing("Main Menu"));
        Assert.True(Playing("Game Play"));
    }

    [Theory]
    [InlineData(0)] // completion
    [InlineData(1)] // leaving for the menu
    public void DrivingTune_CompletionOrLeaving_Stops(int how)
    {
        var (w, f) = Level(withMusic: true, withRating: false);
        using var _ = w;
        if (how == 0) f.Gm.LevelComplete();
        else f.Gm.GameHome();
        Assert.False(Playing("Game Play"));
    }

    [Fact]
    public void WakeUp_WithoutManagers_RunsTheLevel()
    {
        var (w, f) = Level(withMusic: false, withRating: false);
        using var _ = w;
        f.Gm.OpenBusGate();
        w.Seconds(8);
        Assert.True(f.Gm.ControllBtn!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(100, false)]
    [InlineData(3, false)]
    public void Tally_RatingState_OffersPromptUnlessRated(int rated, bool shown)
    {
        var (w, f) = Level(withMusic: false, withRating: true, rated);
        using var _ = w;
        f.Gm.OpenBusGate();
        w.Seconds(8);
        // Checked first, so a hidden panel below means the tally ended without the prompt, not
        // that it is still running.
        Assert.True(f.Gm.ControllBtn!.ActiveSelf);
        Assert.Equal(shown, RatingManager.Instance!.RatePanel!.ActiveSelf);
    }

    /// <summary>
    /// Levels count from 0: with three of them the last is 2, so an unlocked value of 3 names no
    /// level and the choice stays 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 3, 1)] // the level just opened is chosen
    [InlineData(1, 1, 3, 1)] // nothing newer is open: the choice stays
    [InlineData(2, 3, 3, 2)] // no level after the last
    public void GameNextLevel_Opened_MenuOpensOnLevelSelection(int level, int unlocked, int levels, int chosen)
    {
        LevelFixture f = null!;
        using var w = LevelFixture.Run(s => f = LevelFixture.Build(s, [0], levelCount: levels, routeLevel: level), prefs: p =>
        {
            p.SetInt("CurrentGameLevel", level);
            p.SetInt("UnlockedLevel", unlocked);
        });
        w.Frames(1);
        // Cleared first so that the true below can only come from this call, and again at the end
        // because a static outlives the run.
        MenuManager.isNext = false;
        f.Gm.GameNextLevel();
        Assert.True(MenuManager.isNext);
        Assert.Equal(chosen, PrefsManager.CurrentGameLevel);
        MenuManager.isNext = false;
    }
}
