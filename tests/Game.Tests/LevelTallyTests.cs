/*
 * Runs the end-of-level tally on a small fixture scene and checks bonuses, count-up labels, cash,
 * unlocked levels and stars, along with the fare popups during the ride. LevelFixture.Run builds
 * the scene and fills the store; a test then sets earnings or stars, calls LevelComplete and runs
 * frames until TallyFinished reports the sum paid. Stars travel in the static
 * GameManager.totalStar, which tests set after the first frame and before LevelComplete. The
 * classic route tests add a ClassicRouteProgress component and check that progress lands under the
 * route's own keys.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.ClassicMenu;
using Game.Level;

namespace Game.Tests;

public class LevelTallyTests
{
    /// <summary>
    /// Stores the same level that the fixture's route is built for, then runs one frame so the
    /// scene has started. The caller owns the returned run and must dispose it.
    /// </summary>
    private static (GameRun, LevelFixture) Level(int level, int unlocked, long seed = 1)
    {
        LevelFixture f = null!;
        var w = LevelFixture.Run(s => f = LevelFixture.Build(s, [3, 0], levelCount: 3, routeLevel: level), seed, p =>
        {
            p.SetInt("CurrentGameLevel", level);
            p.SetInt("UnlockedLevel", unlocked);
        });
        w.Frames(1);
        return (w, f);
    }

    /// <summary>Runs the tally to its end and returns the bonuses (time, skill, drop, traffic) paid.</summary>
    internal static int RunTally(GameRun w, LevelFixture f)
    {
        // No payout is negative, so -1 means the tally has not finished yet.
        var paid = -1;
        // Subscribed before LevelComplete, so the event cannot be missed.
        f.Gm.TallyFinished += t => paid = t;
        f.Gm.LevelComplete();
        for (var i = 0; i < 5000 && paid < 0; i++) w.Frames(1);
        Assert.True(paid >= 0, "the tally did not finish");
        return paid;
    }

    private static int Shown(Text t) => int.Parse(t.Value.TrimEnd(' '), CultureInfo.InvariantCulture);

    // L, earnings, bounds of the time, skill and traffic bonuses; the drop bonus is exact.
    [Theory]
    [InlineData(0, 1300, 1, 1, 1, 1, 1, 1)]
    [InlineData(1, 1300, 301, 500, 501, 800, 1001, 2000)]
    [InlineData(2, 650, 601, 999, 1001, 1599, 2001, 4000)]
    public void Tally_Level_BonusesWithinBoundsAndCashGrowsByTotal(int level, int earnings, int timeMin, int timeMax, int skillMin, int skillMax, int trafficMin, int trafficMax)
    {
        // The bonuses other than the drop bonus are random within bounds, so several seeds are
        // tried.
        for (var seed = 1; seed <= 8; seed++)
        {
            var (w, f) = Level(level, unlocked: 5, seed);
            // Disposes this seed's run at the end of each pass, before the next one is built.
            using var _ = w;
            f.Gm.totalLevelEarning = earnings;
            var total = RunTally(w, f);
            var b = f.Gm.TallyBonuses;
            Assert.InRange(b[0], timeMin, timeMax);
            Assert.InRange(b[1], skillMin, skillMax);
            // The drop bonus has no random part: 1300 earned on level 1 gives 1301, 650 on level 2
            // also gives 1301, and level 0 gives 1 whatever was earned.
            Assert.Equal(earnings * level + 1, b[2]);
            Assert.InRange(b[3], trafficMin, trafficMax);
            if (level % 2 == 0) Assert.Equal(1, b[0] % 2); // an even level makes the time bonus odd
            Assert.Equal(b[0] + b[1] + b[2] + b[3], total);
            // Each label ends on its bonus, the total on what was paid.
            for (var i = 0; i < 4; i++) Assert.Equal(b[i], Shown(f.Bonus[i]));
            Assert.Equal(total, Shown(f.Bonus[4]));
            Assert.EndsWith(" ", f.Bonus[0].Value);
            // The player starts with 1500, so level 0, with four bonuses of 1, ends on 1504.
            Assert.Equal(1500 + total, PrefsManager.PlayerCash);
        }
    }

    // L, label → the values it showed, one per count-up step: they rise and end on the bonus.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 4)]
    [InlineData(1, 0)]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    public void Tally_CountUp_StepsRiseAndEndOnTheBonus(int level, int label)
    {
        var (w, f) = Level(level, unlocked: 5);
        using var _ = w;
        f.Gm.totalLevelEarning = 300;
        var paid = -1;
        f.Gm.TallyFinished += t => paid = t;
        var seen = new List<string>();
        // The text before the tally starts, kept so that it is not mistaken for a count-up step.
        var blank = f.Bonus[label].Value;
        f.Gm.LevelComplete();
        // Repeats the loop of RunTally because the label has to be read after every single frame,
        // or steps would be skipped.
        for (var i = 0; i < 5000 && paid < 0; i++)
        {
            w.Frames(1);
            var v = f.Bonus[label].Value;
            // A step may stay on screen for several frames; only a change from the last value seen
            // is recorded.
            if (v != blank && (seen.Count == 0 || seen[^1] != v)) seen.Add(v);
        }
        Assert.True(paid >= 0, "the tally did not finish");
        var values = seen.Select(v => int.Parse(v.TrimEnd(' '), CultureInfo.InvariantCulture)).ToList();
        // Label 4 is the total, which comes from the event; the four before it match TallyBonuses
        // by index.
        var target = label == 4 ? paid : f.Gm.TallyBonuses[label];
        Assert.Equal(target, values[^1]);
        for (var i = 1; i < values.Count; i++) Assert.True(values[i] > values[i - 1]);
        if (level == 0) Assert.Single(values); // a bonus of 1 (or the total of 4) takes one step
        else Assert.True(values.Count > 1, "the count-up lost its steps");
        Assert.All(seen, v => Assert.EndsWith(" ", v));
        if (level == 0) Assert.Equal(1504, PrefsManager.PlayerCash);
    }

    // Level played, unlocked before → unlocked after.
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 1, 2)]
    [InlineData(0, 2, 2)]
    [InlineData(1, 2, 2)]
    public void Tally_UnlockedLevel_RaisedOnlyForHighestPlayable(int level, int unlocked, int after)
    {
        // Only finishing the level that equals the stored unlocked one raises it: level 1 with 1
        // unlocked gives 2, while level 0 with 2 unlocked is a replay and leaves 2.
        var (w, f) = Level(level, unlocked);
        using var _ = w;
        RunTally(w, f);
        Assert.Equal(after, PrefsManager.UnlockedLevel);
        // Once the tally is over the star panel is up, and the driving controls, map and vehicle
        // sound are off.
        Assert.True(f.Gm.ControllBtn!.ActiveSelf);
        Assert.True(f.Gm.StarPanel!.ActiveSelf);
        Assert.False(f.Gm.ControllPanel!.ActiveSelf);
        Assert.False(f.Gm.mapCanvas!.Enabled);
        Assert.False(f.Way.vehicleAudio!.ActiveSelf);
    }

    // Stars lost on the way, stars stored before → stars shown and stored.
    [Theory]
    [InlineData(3, 0, 3, 3)]
    [InlineData(2, 0, 2, 2)]
    [InlineData(1, 3, 1, 3)]
    [InlineData(0, 0, 1, 1)]
    public void Tally_StarCount_ShowsStarsAndKeepsBest(int totalStar, int storedBefore, int shown, int stored)
    {
        // The first value of each case is the number of stars still held, not lost: 3 shows three,
        // and 0 still shows and stores one.
        var (w, f) = Level(1, 1);
        using var _ = w;
        PrefsManager.SetLevelStar(1, storedBefore);
        GameManager.totalStar = totalStar;
        RunTally(w, f);
        Assert.Equal(shown, f.Stars.Count(s => s.ActiveSelf));
        // Together with the count above, this proves the lit stars fill the row from index 0
        // without gaps.
        for (var i = 0; i < shown; i++) Assert.True(f.Stars[i].ActiveSelf);
        // Read by its raw key, which ends in the level index, to pin the stored name. A missing
        // key would give -1 and fail.
        Assert.Equal(stored, w.Runtime.Prefs.GetInt("playerLevelStart1", -1));
    }

    [Fact]
    public void CashPopups_TwoFares_ShowTogetherHideAfterOneSecondEach()
    {
        var (w, f) = Level(0, 0);
        using var _ = w;
        // The arguments are the fare and the popup slot. The first popup starts at 0 s and the
        // second at 0.5 s; at 1.05 s only the first has had its second, and at 1.55 s both have.
        f.Gm.enableCashAnimObj(650, 0);
        w.Seconds(0.5);
        f.Gm.enableCashAnimObj(700, 1);
        Assert.True(f.Popups[0].ActiveSelf);
        Assert.True(f.Popups[1].ActiveSelf);
        Assert.Equal("650", f.Popups[0].Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value);
        Assert.Contains("650 0", w.LogLines);
        w.Seconds(0.55);
        Assert.False(f.Popups[0].ActiveSelf);
        Assert.True(f.Popups[1].ActiveSelf);
        w.Seconds(0.5);
        Assert.False(f.Popups[1].ActiveSelf);
        Assert.Equal(1350, f.Gm.totalLevelEarning);
    }

    [Fact]
    public void CashPopups_SlotBeyondLast_ShowsOnLastSlot()
    {
        var (w, f) = Level(0, 0);
        using var _ = w;
        // Slot 40 lies past the end of the popups: the call falls back to the last one and still
        // counts the fare.
        f.Gm.enableCashAnimObj(555, 40);
        Assert.True(f.Popups[^1].ActiveSelf);
        Assert.Equal("555", f.Popups[^1].Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(555, f.Gm.totalLevelEarning);
    }

    [Fact]
    public void Tally_FixedLevel_CountsForThePlayedLevel_NotTheStoredOne()
    {
        LevelFixture f = null!;
        using var w = LevelFixture.Run(s =>
        {
            f = LevelFixture.Build(s, [3, 0], levelCount: 3, routeLevel: 2);
            f.Gm.fixedLevel = 2; // as a classic route's scene sets it
        }, 1, p =>
        {
            // Differs from the fixed level 2 on purpose, so bonuses, stars or unlocking counted
            // for the stored level would show up below.
            p.SetInt("CurrentGameLevel", 0);
            p.SetInt("UnlockedLevel", 2);
        });
        w.Frames(1);
        Assert.Equal(2, f.Gm.currentLevel);
        f.Gm.totalLevelEarning = 100;
        RunTally(w, f);
        Assert.Equal(100 * 2 + 1, f.Gm.TallyBonuses[2]);
        // Level 2 was the highest unlocked, so finishing it opens 3.
        Assert.Equal(3, PrefsManager.UnlockedLevel);
        Assert.Equal(3, PrefsManager.GetLevelStar(2));
        Assert.Equal(0, PrefsManager.GetLevelStar(0));
        // The player's own level choice is left as it was.
        Assert.Equal(0, PrefsManager.CurrentGameLevel);
    }
}

public class ClassicRouteProgressTests
{
    // mode, route, routes in the mode, stored unlocked route, stored stars, stars of this run → unlocked and stars after the tally
    [Theory]
    [InlineData(MainMenu.Mode.DerodaVaro, 1, 4, 1, 0, 3, 2, 3)] // the highest open route opens the next
    [InlineData(MainMenu.Mode.Offroad, 0, 3, 2, 3, 1, 2, 3)]    // a replay opens nothing and keeps the better stars
    [InlineData(MainMenu.Mode.VuzudUdad, 2, 3, 2, 1, 2, 2, 2)]  // the last route opens nothing beyond the mode
    public void Tally_ClassicRoute_StoresStarsAndOpensTheNextRoute(MainMenu.Mode mode, int route, int routes, int unlocked, int stored, int starsNow, int unlockedAfter, int starsAfter)
    {
        // Indexed by the mode's number, so the order of the keys must follow the order of the
        // enum.
        var unlockedKey = new[] { "unlockedLevelVuzudUdad", "unlockedLevelDerodaVaro", "unlockedLevelOffRoad" }[(int)mode];
        // Built from the enum name and route index, such as "LevelStarOffroad0"; the unlock key
        // above spells that mode "OffRoad".
        var starKey = "LevelStar" + mode + route.ToString(CultureInfo.InvariantCulture);
        LevelFixture f = null!;
        using var w = LevelFixture.Run(s =>
        {
            f = LevelFixture.Build(s, [3, 0], levelCount: 3, routeLevel: 1);
            // The fixture always plays its level 1; the route number under test reaches only the
            // progress component.
            f.Gm.fixedLevel = 1;
            var progress = f.Gm.GameObject.AddComponent<ClassicRouteProgress>();
            (progress.gameManager, progress.mode, progress.level, progress.routes) = (f.Gm, mode, route, routes);
        }, 1, p =>
        {
            p.SetInt(unlockedKey, unlocked);
            p.SetInt(starKey, stored);
        });
        w.Frames(1);
        GameManager.totalStar = starsNow;
        var paid = -1;
        f.Gm.TallyFinished += t => paid = t;
        f.Gm.LevelComplete();
        for (var i = 0; i < 5000 && paid < 0; i++) w.Frames(1);
        Assert.True(paid >= 0, "the tally did not finish");
        // Route 1 of 4 with 1 unlocked opens 2, but route 2 of 3 is the last, so 2 stays.
        Assert.Equal(unlockedAfter, w.Prefs.GetInt(unlockedKey, -1));
        // The better of stored and new stars is kept: 3 stored and 1 earned leaves 3.
        Assert.Equal(starsAfter, w.Prefs.GetInt(starKey, -1));
        // A classic route must not create the stored level of the normal game.
        Assert.False(w.Prefs.HasKey("CurrentGameLevel"));
    }
}
