/*
 * Feeds the menu and level scenes a level file with a damaged field, or stored values outside the
 * game's own range, and checks what the player sees and what is stored afterwards. Broken-file
 * tests damage the folder held by the test instance and hand its path to the scenes. Stored-value
 * tests write through a prefs callback given to the run. The scenes then advance frame by frame
 * without a display, and results are read through statics such as GameManager.Instance,
 * MenuManager.Instance and PrefsManager, which is why the class sits in the non-parallel
 * "Frontend" collection.
 */
using Engine.Core;
using Game.Core;
using Game.Frontend;
using Game.Level;
using Game.Scenes;

namespace Game.Tests;

/// <summary>Broken level files and damaged stored values in the real menu and level scenes.</summary>
[Collection("Frontend")]
public sealed class FrontendBadDataTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, each InlineData row included,
    /// so damage done in one case cannot reach the next.
    /// </summary>
    private readonly DirectoryInfo levels = LevelFolderCopy.Shipped();

    /// <summary>
    /// The folder still holds the level files, and a non-recursive delete throws on a folder with
    /// content. The run of a test is disposed when its method returns, so it is gone before the
    /// folder is.
    /// </summary>
    public void Dispose() => levels.Delete(recursive: true);

    /// <summary>
    /// File name and field path as they appear in the message; the index counts from 0, so
    /// stands[1] is the second stand. Tests look for it with Contains, so the text after it may
    /// change freely.
    /// </summary>
    internal const string BrokenField = "level03.json: field 'stands[1].x'";

    /// <summary>
    /// Turns a number into a string, so the file is still valid JSON and fails only when the field
    /// is read as a number. The searched text must match the shipped file to the character, and
    /// BrokenField must name the field that it hits.
    /// </summary>
    internal static void BreakLevel3(DirectoryInfo levels) => LevelFolderCopy.Damage(levels, "level03.json", "\"x\": -48.0,", "\"x\": \"oops\",");

    // One broken file used to stop every level: the scene builds the good ones and plays them.
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    public void LevelScene_OneBrokenFile_OtherLevelsBuildAndPlay(int level)
    {
        // The file of index 3 is broken; the rows play the first level, the one right after the
        // gap, and the last.
        BreakLevel3(levels);
        using var run = new GameRun(prefs: p => p.SetInt("CurrentGameLevel", level));
        run.AddScene(new GameplayScene { LevelFolder = levels.FullName });
        run.Load(0);
        run.Frames(2);
        var gm = GameManager.Instance!;
        Assert.Equal(level, gm.currentLevel);
        Assert.True(gm.levels[level].ActiveSelf);
        // The broken level keeps its slot as an object without a LevelManager. Dropping it would
        // shift levels 4 to 9 down by one and make stored level numbers point at the wrong level.
        Assert.Equal(10, gm.levels.Length);
        Assert.Null(gm.levels[3].GetComponent<LevelManager>());
        Assert.Contains(run.LogLines, l => l.Contains("level 4 (index 3) is unavailable: " + BrokenField, StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds the real scenes on this test's own level folder. Damage the folder before calling,
    /// since the scene is loaded in here; the caller disposes the run.
    /// </summary>
    private GameRun Game(int scene, Action<Engine.Store.PrefStore>? prefs = null)
    {
        var run = new GameRun(prefs: prefs);
        foreach (var def in GameSetup.BuildList(levels.FullName)) run.AddScene(def);
        run.Load(scene);
        run.Frames(1);
        return run;
    }

    [Fact]
    public void LevelSelection_BrokenFile_ShownUnavailableWithItsMessage_OthersChosen()
    {
        BreakLevel3(levels);
        // With 9 unlocked all ten levels are open, so a lock on index 3 can come only from the
        // broken file.
        using var run = Game(2, p => p.SetInt("UnlockedLevel", 9));
        var menu = MenuManager.Instance!;
        menu.StartGame();
        run.Frames(1);
        var panel = menu.levelPanel!.GetComponent<Levels>()!;
        var start = panel.levels[0].startBtn!;
        Assert.Contains("Level 4 is unavailable: " + BrokenField, panel.message!.Value);
        Assert.True(panel.levels[3].locked!.ActiveSelf);
        Assert.False(panel.levels[4].locked!.ActiveSelf);

        // Level 5 is chosen first so that the refused click on 3 has something to spoil: START
        // must go, but the stored level must stay 5.
        panel.levels[5].SelectLevel();
        panel.levels[3].SelectLevel();
        Assert.False(start.ActiveSelf);
        Assert.Equal(5, PrefsManager.CurrentGameLevel);
        Assert.Equal(Engine.Rendering.Color.Red, panel.levels[3].ButtonColor);

        panel.levels[4].SelectLevel();
        Assert.True(start.ActiveSelf);
        Assert.Equal(4, PrefsManager.CurrentGameLevel);
        Assert.Contains(BrokenField, panel.message.Value); // the panel still says why level 4 is missing
    }

    [Fact]
    public void LevelSelection_HighestPlayableLevelBroken_NotPreselected()
    {
        BreakLevel3(levels);
        using var run = Game(2, p =>
        {
            // Makes the broken level the highest open one, which the panel would normally
            // preselect. The stored 1 shows whether anything was overwritten.
            p.SetInt("UnlockedLevel", 3);
            p.SetInt("CurrentGameLevel", 1);
        });
        MenuManager.Instance!.StartGame();
        run.Frames(1);
        var panel = MenuManager.Instance.levelPanel!.GetComponent<Levels>()!;
        // There is no fallback to level 2: START stays hidden and the stored level stays 1 until
        // the player picks a level.
        Assert.False(panel.levels[0].startBtn!.ActiveSelf);
        Assert.Equal(1, PrefsManager.CurrentGameLevel);
        panel.levels[2].SelectLevel();
        Assert.True(panel.levels[0].startBtn!.ActiveSelf);
    }

    // A negative "UnlockedLevel" used to lock every level and hide START for good.
    [Theory]
    [InlineData(-3)]
    [InlineData(int.MinValue)]
    public void LevelSelection_NegativeUnlockedLevel_FirstLevelOpenAndChosen(int stored)
    {
        using var run = GameRun.Game(2, p => p.SetInt("UnlockedLevel", stored));
        var menu = MenuManager.Instance!;
        menu.StartGame();
        run.Frames(1);
        var buttons = menu.levelPanel!.GetComponent<Levels>()!.levels;
        // A negative value has to act like 0: the first level is open and preselected, the second
        // locked.
        Assert.False(buttons[0].locked!.ActiveSelf);
        Assert.True(buttons[1].locked!.ActiveSelf);
        Assert.True(buttons[0].startBtn!.ActiveSelf);
        Assert.Equal(0, PrefsManager.CurrentGameLevel);
    }

    // Stored values far outside what the game writes: labels stay sensible, nothing wraps.
    [Fact]
    public void ModeTotals_HugeStoredValues_NoWrapAround()
    {
        using var run = GameRun.Game(2, p =>
        {
            // The label shows the stored value plus one, which would wrap to a negative number
            // here; it has to stop at int.MaxValue.
            p.SetInt("unlockedLevelVuzudUdad", int.MaxValue);
            p.SetInt("unlockedLevelDerodaVaro", -5);
            // Ten of these add up to about 5.4 billion, past the int range. The expected total is
            // 30, ten levels at three stars.
            for (var i = 0; i < 10; i++) p.SetInt("LevelStarVuzudUdad" + i, int.MaxValue / 4);
            p.SetInt("LevelStarDerodaVaro0", int.MinValue);
        });
        MenuManager.Instance!.StartGame();
        run.Frames(1);
        var totals = run.Runtime.FindObjectOfType<levelStar>()!;
        Assert.Equal(int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), totals.mode_1_Level!.Value);
        Assert.Equal("1", totals.mode_2_Level!.Value);
        Assert.Equal("30", totals.mode_1_Star!.Value);
        Assert.Equal("0", totals.mode_2_Star!.Value);
    }

    [Fact]
    public void Cash_NegativeStored_ReadsAsNone_AndEarningsAddFromThere()
    {
        using var run = GameRun.Game(2, p => p.SetInt("PlayerHaveCash", -40));
        Assert.Equal("0", MenuManager.Instance!.menuCashText!.Value);
        MenuManager.Instance.AdRewardedCash();
        // The reward is 1000 and counts from 0; counting from the stored -40 would give 960.
        Assert.Equal(1000, PrefsManager.PlayerCash);
    }

    // A read-only data folder: the saved progress is played on, the player is told once, and it saves once writable.
    [SkippableFact]
    public void ReadOnlyDataFolder_ProgressRead_PlayerToldOnce_SavedWhenWritableAgain()
    {
        using var shrink = Engine.Tests.ShrinkableFolder.Create();
        Skip.If(shrink is null, "no way to make a folder read-only here");
        var dir = shrink.Folder.Path;
        // The seeding store is disposed at the end of the block, so its values are on disk before
        // the folder becomes read-only.
        using (var seed = Engine.Store.PrefStore.Open(dir, shrink.Folder.Log))
        {
            seed.SetInt("PlayerHaveCash", 4321);
            seed.SetString("privacyPolicy", "IsRead");
        }
        shrink.ReadOnly(true);
        var lines = new List<string>();
        var log = new Log { WriteToStandardError = false };
        log.Capture(lines);
        using var runtime = GameSetup.CreateRuntime(new GameOptions { Headless = true }, dir, log);
        runtime.Scenes.LoadImmediately(2);
        runtime.Frame(1f / 60f);
        Assert.Equal("4321", MenuManager.Instance!.menuCashText!.Value);
        var warning = runtime.FindObjectOfType<SaveWarning>()!;
        Assert.True(warning.Told);
        Assert.True(warning.notice!.ActiveSelf);

        // Earned while nothing can be written, so the new total of 4321 + 1000 = 5321 has to
        // survive in memory until the folder opens again.
        MenuManager.Instance.AdRewardedCash();
        runtime.Scenes.LoadImmediately(3); // a scene change keeps the notice's object
        // 540 frames are nine seconds of game time, by which the notice has closed itself.
        for (var i = 0; i < 60 * 9; i++) runtime.Frame(1f / 60f);
        Assert.False(warning.notice.ActiveSelf);
        Assert.Single(lines, l => l == "told the player that progress cannot be saved");

        shrink.ReadOnly(false);
        var saved = false;
        // Frames advance game time only, while the retry waits on the real clock. Up to 600 sleeps
        // of 5 ms give at least three real seconds, enough for one retry.
        for (var i = 0; i < 60 * 10 && !saved; i++)
        {
            runtime.Frame(1f / 60f);
            saved = !runtime.Prefs.SaveFailing;
            if (!saved) Thread.Sleep(5); // the store retries every two seconds of real time
        }
        Assert.True(saved, "the store never saved again");
        Assert.False(warning.notice.ActiveSelf);
        // Closed before the file is opened again, so the value checked below comes from disk and
        // not from this store's memory.
        runtime.Prefs.Dispose();
        using var reopened = Engine.Store.PrefStore.Open(dir, log);
        Assert.Equal(5321, reopened.GetInt("PlayerHaveCash"));
    }

    // Every stored key the game reads, with a value it never writes: the menu, its settings and a level still work.
    [Theory]
    [InlineData("QualitySettings", 99)]
    [InlineData("QualitySettings", -5)]
    [InlineData("cameraType", 9)]
    [InlineData("controllType", -2)]
    [InlineData("controllLayOut", 99)]
    [InlineData("gameVolume", float.NaN)]
    [InlineData("gameVolume", -3f)]
    [InlineData("gameVolume", float.PositiveInfinity)]
    [InlineData("isVibration", 7)]
    [InlineData("soundsFX", 7)]
    [InlineData("PlayerCurrentBus", 99)]
    [InlineData("PlayerCurrentBus", -1)]
    [InlineData("CurrentGameLevel", 99)]
    [InlineData("UnlockedLevel", int.MaxValue)]
    [InlineData("playerLevelStart0", 99)]
    [InlineData("SetBusUnlock0", -5)]
    [InlineData("GameRatedByUser", -1)]
    [InlineData("GameScore", int.MinValue)]
    [InlineData("displayFullscreen", 5)]
    [InlineData("displayWindowSize", 99)]
    public void StoredValueOutOfRange_MenuSettingsAndLevelStillPlay(string key, object value)
    {
        using var run = GameRun.Game(2, p =>
        {
            // Attribute values arrive boxed. The cast only unboxes an int, so a new row of another
            // type, such as a long, would throw here.
            if (value is float f) p.SetFloat(key, f);
            else p.SetInt(key, (int)value);
        });
        var settings = run.Runtime.FindObjectOfType<GameSetting>(includeInactive: true)!;
        settings.GameObject.SetActive(true);
        MenuManager.Instance!.StartGame();
        run.Frames(2);
        // Both range checks are false for NaN, so the gameVolume rows cannot pass by letting NaN
        // through.
        Assert.True(run.Runtime.Audio.ListenerVolume is >= 0f and <= 1f);
        Assert.True(settings.VolumeSlider!.Value is >= 0f and <= 1f);
        run.Runtime.Scenes.LoadImmediately(3);
        run.Frames(60);
        var gm = GameManager.Instance!;
        Assert.True(gm.ActiveBus!.ActiveSelf);
        Assert.True(gm.IsPlayable(gm.currentLevel));
        // Catches trouble that was logged instead of thrown, which the checks above would miss.
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }
}
