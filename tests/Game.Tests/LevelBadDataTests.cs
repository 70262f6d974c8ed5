using Engine.Store;
using Game.Core;
using Game.Level;

namespace Game.Tests;

/// <summary>Damaged stored values in the level scene: the level still plays and pays sensibly.</summary>
public class LevelBadDataTests
{
    private static (GameRun, LevelFixture) Level(Action<PrefStore> prefs, int levelCount = 3)
    {
        LevelFixture f = null!;
        var w = LevelFixture.Run(s => f = LevelFixture.Build(s, [3, 0], levelCount: levelCount, routeLevel: 0), 1, prefs);
        w.Frames(1);
        return (w, f);
    }

    // A stored level the scene does not have: the scene plays level 0, and so does the tally,
    // which would otherwise count for millions of frames, pay negative bonuses or overflow.
    [Theory]
    [InlineData(100000)]
    [InlineData(-1)]
    [InlineData(10)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Tally_StoredLevelOutOfRange_PaysForTheLevelPlayed(int stored)
    {
        var (w, f) = Level(p =>
        {
            p.SetInt("CurrentGameLevel", stored);
            p.SetInt("UnlockedLevel", 0);
        });
        using var _ = w;
        Assert.Equal(0, f.Gm.currentLevel);
        f.Gm.totalLevelEarning = 1300;
        Assert.Equal(4, LevelTallyTests.RunTally(w, f));
        Assert.Equal(1504, PrefsManager.PlayerCash);
        Assert.Equal(1, PrefsManager.UnlockedLevel);
        Assert.Equal(3, PrefsManager.GetLevelStar(0));
    }

    [Fact]
    public void Tally_StoreChangedDuringTheLevel_StillPaysForTheLevelPlayed()
    {
        var (w, f) = Level(p => p.SetInt("CurrentGameLevel", 0));
        using var _ = w;
        PrefsManager.CurrentGameLevel = 2; // the menu of another copy, or a hand edit
        Assert.Equal(4, LevelTallyTests.RunTally(w, f));
        Assert.Equal(1, PrefsManager.UnlockedLevel);
    }

    // Cash near the top of the range: the addition stops there instead of wrapping to a debt.
    [Fact]
    public void Cash_AtTheTopOfTheRange_FareAndTallySaturate()
    {
        var (w, f) = Level(p =>
        {
            p.SetInt("PlayerHaveCash", int.MaxValue);
            p.SetInt("CurrentGameLevel", 0);
        });
        using var _ = w;
        f.Gm.totalLevelEarning = int.MaxValue - 100;
        f.Gm.enableCashAnimObj(650, 0);
        Assert.Equal(int.MaxValue, f.Gm.totalLevelEarning);
        LevelTallyTests.RunTally(w, f);
        Assert.Equal(int.MaxValue, PrefsManager.PlayerCash);
    }

    // A negative "UnlockedLevel" must not keep the first level locked for good: completing it opens the next.
    [Fact]
    public void Tally_NegativeUnlockedLevel_CompletingFirstLevelOpensTheSecond()
    {
        var (w, f) = Level(p =>
        {
            p.SetInt("CurrentGameLevel", 0);
            p.SetInt("UnlockedLevel", -3);
        });
        using var _ = w;
        LevelTallyTests.RunTally(w, f);
        Assert.Equal(1, w.Runtime.Prefs.GetInt("UnlockedLevel", -99));
    }

    // The beginner's guide arrow belongs to the first level, whatever the store says.
    [Theory]
    [InlineData(0, true)]
    [InlineData(99, true)] // falls back to level 0
    [InlineData(1, false)]
    public void CloseButton_GuideArrow_FollowsTheLevelPlayed(int stored, bool arrow)
    {
        var (w, f) = Level(p => p.SetInt("CurrentGameLevel", stored));
        using var _ = w;
        f.Gm.EnableCloseGateBtn();
        Assert.Equal(arrow, f.Arrow.ActiveSelf);
    }

    // A level object without its level manager stands for a broken level file: the controller skips it.
    [Fact]
    public void WakeUp_StoredLevelUnavailable_PlaysTheFirstPlayableLevel()
    {
        LevelFixture f = null!;
        using var w = LevelFixture.Run(s =>
        {
            f = LevelFixture.Build(s, [3, 0], levelCount: 3, routeLevel: 2);
            for (var i = 0; i < 2; i++)
            {
                f.Gm.levels[i] = s.CreateObject("Level " + i + " (unavailable)");
                f.Gm.levels[i].SetActive(false);
            }
        }, 1, p => p.SetInt("CurrentGameLevel", 1));
        w.Frames(1);
        Assert.Equal(2, f.Gm.currentLevel);
        Assert.True(f.Gm.levels[2].ActiveSelf);
        Assert.False(f.Gm.levels[1].ActiveSelf);
        Assert.Equal("Gameplay", w.Runtime.Scenes.ActiveScene!.Name);
    }
}
