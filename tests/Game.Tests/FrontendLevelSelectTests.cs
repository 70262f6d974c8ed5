/*
 * Tests the level buttons and the star totals of the three modes, mostly on small scenes built in
 * code. Panel makes level buttons that share one start button; Modes makes the labels and lock
 * buttons that levelStar fills in. Both write the store before loading, because the components
 * read it as they come up, and both return the run for the test to dispose. The last test checks
 * the hints on the locked mode cards in the real menu scene.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Store;
using Engine.UI;
using Game.Core;
using Game.Frontend;

namespace Game.Tests;

/// <summary>
/// Level numbers are counted from 0 in the store and in levelNo, while the button text shows one
/// more.
/// </summary>
[Collection("Frontend")]
public sealed class FrontendLevelSelectTests
{
    /// <summary>
    /// Two separate sprites, so a star the panel has filled can be told from one left empty. What
    /// they picture does not matter.
    /// </summary>
    private static readonly Sprite EmptyStar = new("empty", new Texture(1, 1));
    private static readonly Sprite FullStar = new("full", new Texture(1, 1));

    /// <summary>A level panel of <paramref name="count"/> buttons sharing one start button.</summary>
    private static (GameRun Run, LevelData[] Buttons, GameObject StartBtn) Panel(int count, Action<PrefStore> prefs)
    {
        var run = new GameRun();
        prefs(run.Prefs);
        var buttons = new LevelData[count];
        // Assigned inside the build action, which runs during Load, so it is only usable after
        // that.
        GameObject start = null!;
        run.AddScene("garage", s =>
        {
            var panel = s.CreateObject("levelPanel");
            var levels = panel.AddComponent<Levels>();
            start = s.CreateObject("start", panel.Transform);
            // Hidden at first, so a visible START means the panel code switched it on.
            start.SetActive(false);
            for (var i = 0; i < count; i++)
            {
                var b = s.CreateObject("level " + i, panel.Transform);
                b.AddComponent<Image>();
                b.AddComponent<Button>();
                var d = b.AddComponent<LevelData>();
                d.levelNo = i;
                d.levelText = s.CreateObject("text", b.Transform).AddComponent<Text>();
                d.locked = s.CreateObject("lock", b.Transform);
                // All buttons get the same object, so choosing a locked level hides the START that
                // an earlier choice had shown.
                d.startBtn = start;
                d.starSprite = FullStar;
                d.star = new GameObject[3];
                for (var k = 0; k < 3; k++)
                {
                    d.star[k] = s.CreateObject("star" + k, b.Transform);
                    // Each star begins empty; the button swaps in starSprite for the ones earned.
                    d.star[k].AddComponent<Image>().Sprite = EmptyStar;
                }
                buttons[i] = d;
            }
            levels.levels = buttons;
            s.CreateObject("menu").AddComponent<MenuManager>().levelPanel = panel;
        });
        run.Load(0);
        run.Frames(1);
        return (run, buttons, start);
    }

    private static int EarnedStars(LevelData d) => d.star.Count(s => s.GetComponent<Image>()!.Sprite == FullStar);

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(9)]
    public void Init_UnlockedLevel_HighestPlayablePreselectedBelowOpenAboveLocked(int unlocked)
    {
        // With 3 unlocked, levels 0 to 2 are open and white, 3 is open and green, and 4 to 9 are
        // locked. The rows 0 and 9 test both ends of the list.
        var (run, buttons, start) = Panel(10, p => p.SetInt("UnlockedLevel", unlocked));
        using var _ = run;
        foreach (var b in buttons)
        {
            Assert.Equal((b.levelNo + 1).ToString(), b.levelText!.Value);
            Assert.Equal(b.levelNo > unlocked, b.locked!.ActiveSelf);
            Assert.Equal(b.levelNo == unlocked ? Color.Green : Color.White, b.ButtonColor);
            Assert.Equal(0, EarnedStars(b));
        }
        Assert.True(start.ActiveSelf);
        Assert.Equal(unlocked, PrefsManager.CurrentGameLevel);
    }

    [Fact]
    public void Init_AllLevelsCompleted_NonePreselectedAllOpenCurrentLevelKept()
    {
        var (run, buttons, start) = Panel(10, p =>
        {
            // One past the last index, 9, as when all ten levels are done. No button has this
            // number, so none is preselected, START stays hidden and the stored 6 is kept.
            p.SetInt("UnlockedLevel", 10);
            p.SetInt("CurrentGameLevel", 6);
            p.SetInt("playerLevelStart0", 3);
        });
        using var _ = run;
        Assert.All(buttons, b => Assert.False(b.locked!.ActiveSelf));
        Assert.All(buttons, b => Assert.Equal(Color.White, b.ButtonColor));
        Assert.False(start.ActiveSelf);
        Assert.Equal(6, PrefsManager.CurrentGameLevel);
        Assert.Equal(3, EarnedStars(buttons[0]));
        buttons[9].SelectLevel();
        Assert.Equal(9, PrefsManager.CurrentGameLevel);
        Assert.True(start.ActiveSelf);
    }

    [Fact]
    public void SelectLevel_UnlockedThreeStarsOnOne_PlayableGreenLockedRedLevelKept()
    {
        var (run, buttons, start) = Panel(10, p =>
        {
            p.SetInt("UnlockedLevel", 3);
            p.SetInt("playerLevelStart1", 2);
        });
        using var _ = run;
        Assert.Equal(2, EarnedStars(buttons[1]));
        Assert.Equal(0, EarnedStars(buttons[0]));
        // Written by the preselection when the panel opened; the click below has to replace it.
        Assert.Equal(3, PrefsManager.CurrentGameLevel);

        // The fixture adds no click handler, so this also proves that LevelData hooks itself to
        // its button.
        buttons[1].GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(Color.Green, buttons[1].ButtonColor);
        Assert.Equal(Color.White, buttons[3].ButtonColor);
        Assert.Equal(1, PrefsManager.CurrentGameLevel);
        Assert.True(start.ActiveSelf);

        // A locked level turns red and takes the green mark off level 1, but the stored level
        // stays 1.
        buttons[5].GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(Color.Red, buttons[5].ButtonColor);
        Assert.Equal(Color.White, buttons[1].ButtonColor);
        Assert.False(start.ActiveSelf);
        Assert.Equal(1, PrefsManager.CurrentGameLevel);
    }

    [Theory]
    [InlineData(5, 3)]
    [InlineData(-1, 0)]
    public void Init_StarCountOutsideRange_ShowsAtMostThree(int stored, int shown)
    {
        // A button has three star objects, so a stored 5 must stop at 3, and -1 must count as
        // none.
        var (run, buttons, _) = Panel(3, p =>
        {
            p.SetInt("UnlockedLevel", 2);
            p.SetInt("playerLevelStart0", stored);
        });
        using var __ = run;
        Assert.Equal(shown, EarnedStars(buttons[0]));
    }

    private sealed class ModeFixture
    {
        public levelStar Stars = null!;
        public GameObject Mode2 = null!, Mode3 = null!;
        /// <summary>
        /// Index 0 to 2 stands for mode 1 to 3 in all three arrays.
        /// </summary>
        public Text[] Levels = new Text[3], Totals = new Text[3], OutOf = new Text[3];
    }

    private static (GameRun, ModeFixture) Modes(Action<PrefStore> prefs)
    {
        var run = new GameRun();
        prefs(run.Prefs);
        var f = new ModeFixture();
        run.AddScene("garage", s =>
        {
            GameObject ModeButton(string name, int children)
            {
                var b = s.CreateObject(name);
                // Starts disabled, so an enabled button was opened by the star count.
                b.AddComponent<Button>().Interactable = false;
                for (var i = 0; i < children; i++) s.CreateObject(name + " child " + i, b.Transform);
                return b;
            }
            // The child counts matter: the lock is child 3 of the mode 2 button and child 2 of the
            // mode 3 button, the last one in each case. With fewer children the lookup would have
            // nothing to find.
            f.Mode2 = ModeButton("mode2", 4);
            f.Mode3 = ModeButton("mode3", 3);
            for (var i = 0; i < 3; i++)
            {
                f.Levels[i] = s.CreateObject("l" + i).AddComponent<Text>();
                f.Totals[i] = s.CreateObject("t" + i).AddComponent<Text>();
                f.OutOf[i] = s.CreateObject("o" + i).AddComponent<Text>();
            }
            var ls = s.CreateObject("levelStar").AddComponent<levelStar>();
            (ls.mode_1_Level, ls.mode_2_Level, ls.mode_3_Level) = (f.Levels[0], f.Levels[1], f.Levels[2]);
            (ls.mode_1_Star, ls.mode_2_Star, ls.mode_3_Star) = (f.Totals[0], f.Totals[1], f.Totals[2]);
            (ls.StarMode_1, ls.StarMode_2, ls.StarMode_3) = (f.OutOf[0], f.OutOf[1], f.OutOf[2]);
            (ls.Mode_2_lock, ls.Mode_3_lock) = (f.Mode2, f.Mode3);
            f.Stars = ls;
        });
        // No frame is run afterwards, so the labels must already be filled when Load returns.
        run.Load(0);
        return (run, f);
    }

    /// <summary>Spreads a total over the ten star keys of a mode, at most 3 a level.</summary>
    private static void StoreStars(PrefStore p, string mode, int total)
    {
        // 16 becomes five levels with 3 stars and one with 1. Anything above 30 does not fit and
        // is dropped, and levels left over get no key at all.
        for (var i = 0; i < 10 && total > 0; i++)
        {
            var n = Math.Min(3, total);
            p.SetInt("LevelStar" + mode + i, n);
            total -= n;
        }
    }

    [Fact]
    public void ModeTotals_NothingStored_LevelOneZeroStarsModesLocked()
    {
        var (run, f) = Modes(_ => { });
        using var _ = run;
        Assert.All(f.Levels, t => Assert.Equal("1", t.Value));
        Assert.All(f.Totals, t => Assert.Equal("0", t.Value));
        // The 30 is ten levels with three stars each.
        Assert.All(f.OutOf, t => Assert.Equal("0/30", t.Value));
        Assert.False(f.Mode2.GetComponent<Button>()!.Interactable);
        Assert.False(f.Mode3.GetComponent<Button>()!.Interactable);
    }

    /// <summary>
    /// Mode 2 needs more than 15 stars in mode 1. Mode 3 needs more than 40 in modes 1 and 2
    /// together: 16 + 24 = 40 stays shut, 16 + 25 = 41 opens. The last row, 11 + 30 = 41, opens
    /// mode 3 while mode 2 is still locked.
    /// </summary>
    [Theory]
    [InlineData(15, 0, false, false)]
    [InlineData(16, 0, true, false)]
    [InlineData(16, 24, true, false)]
    [InlineData(16, 25, true, true)]
    [InlineData(30, 11, true, true)]
    [InlineData(10, 30, false, false)]
    [InlineData(11, 30, false, true)]
    public void ModeTotals_Thresholds_UnlockAboveFifteenAndForty(int mode1, int mode2, bool open2, bool open3)
    {
        var (run, f) = Modes(p =>
        {
            StoreStars(p, "VuzudUdad", mode1);
            StoreStars(p, "DerodaVaro", mode2);
            // These 7 must not count towards opening mode 3: with them the 16 + 24 row would reach
            // 47 and open it.
            StoreStars(p, "Offroad", 7);
            // The level key spells "OffRoad" and the star key "Offroad". Both spellings must stay
            // as they are, or the stored value is not found.
            p.SetInt("unlockedLevelOffRoad", 4);
        });
        using var _ = run;
        Assert.Equal(mode1.ToString(), f.Totals[0].Value);
        Assert.Equal(mode2 + "/30", f.OutOf[1].Value);
        Assert.Equal("7", f.Totals[2].Value);
        Assert.Equal("5", f.Levels[2].Value);
        Assert.Equal(open2, f.Mode2.GetComponent<Button>()!.Interactable);
        Assert.Equal(!open2, f.Mode2.Transform.GetChild(3).GameObject.ActiveSelf);
        Assert.Equal(open3, f.Mode3.GetComponent<Button>()!.Interactable);
        Assert.Equal(!open3, f.Mode3.Transform.GetChild(2).GameObject.ActiveSelf);
    }

    [Fact]
    public void ModeTotals_StarKeysWrittenWhileHidden_RecountedOnNextEnable()
    {
        var (run, f) = Modes(_ => { });
        using var _ = run;
        // The count is taken on enable, so the stars are stored while the object is off and must
        // show up once it is on again.
        f.Stars.GameObject.SetActive(false);
        StoreStars(run.Prefs, "VuzudUdad", 16);
        f.Stars.GameObject.SetActive(true);
        Assert.Equal("16/30", f.OutOf[0].Value);
        Assert.Equal(0, f.Stars.totalStars); // the last sum taken is mode 3's
        // GetTotolStar returns the sum and also leaves it in totalStars, so the check for 0 above
        // has to come before this call.
        Assert.Equal(16, f.Stars.GetTotolStar("LevelStarVuzudUdad"));
        Assert.Equal(16, f.Stars.totalStars);
        Assert.True(f.Mode2.GetComponent<Button>()!.Interactable);
    }

    // Stars stored in the first mode → which locked cards still say what opens them.
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(16, false, true)]
    public void ModeCards_OnTheLevelPanel_LockedOnesSayWhatOpensThem(int stars, bool mode2Locked, bool mode3Locked)
    {
        using var run = GameRun.Game(2, p => StoreStars(p, "VuzudUdad", stars));
        MenuManager.Instance!.StartGame();
        run.Frames(2);
        bool Shown(string starts)
        {
            // Searches what is actually drawn, so a text on a hidden card does not count as shown.
            foreach (var w in run.Runtime.Ui.DrawList)
                if (w is Text t && t.Value.StartsWith(starts, StringComparison.Ordinal)) return true;
            return false;
        }
        // Proves that the panel is drawn at all; otherwise a missing hint below could pass for the
        // wrong reason.
        Assert.True(Shown("Classic menu modes"));
        // 16 and 41 are the first totals above the limits of 15 and 40. With 16 stars stored, only
        // the mode 2 hint goes away.
        Assert.Equal(mode2Locked, Shown("Opens at 16 stars"));
        Assert.Equal(mode3Locked, Shown("Opens at 41 stars"));
    }
}
