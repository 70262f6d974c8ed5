/*
 * Tests the desktop settings from the stored preferences to what the player sees and hears.
 * Helpers build the settings panel alone in a small scene and open one page; other tests run the
 * real menu or a level to cover focus loss, Escape, captions and the fading controls. A
 * RecordingWindow stands in for the real window and remembers the calls made to it. The game is
 * reached through statics such as GameManager.Instance and ControlKeys.Current, so a run must
 * exist before they are read, and the shared collection keeps these tests from running beside
 * others in it.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Store;
using Engine.UI;
using Game.Core;
using Game.Frontend;
using Game.Level;

namespace Game.Tests;

/// <summary>The settings' display, controls and sound pages, and the window's keys.</summary>
[Collection("Frontend")]
public sealed class DesktopSettingsTests
{
    /// <summary>
    /// The caller owns the returned run and must dispose it. The panel is assigned when the scene
    /// loads, not when it is added, so Load has to come before its first use.
    /// </summary>
    private static (GameRun, SettingsPanel) Panel()
    {
        var run = new GameRun();
        SettingsPanel panel = null!;
        run.AddScene("menu", s => panel = SettingsPanelBuilder.Build(MenuUi.Canvas(s, "canvas", 10).Transform));
        run.Load(0);
        panel.Root.SetActive(true);
        run.Frames(1);
        return (run, panel);
    }

    /// <summary>
    /// The frame after switching on lets the page's components start and fill in their widgets
    /// before a test reads them.
    /// </summary>
    private static void Open(GameRun run, GameObject page)
    {
        page.SetActive(true);
        run.Frames(1);
    }

    // ---- the window's keys ----

    public static TheoryData<string, Action<PrefStore>, WindowState> StoredWindows => new()
    {
        { "nothing stored", _ => { }, WindowState.Default },
        { "fullscreen", p => p.SetInt("displayFullscreen", 1), WindowState.Default with { Display = DisplayMode.Fullscreen } },
        {
            "borderless, placed, maximised, 120 a second",
            p =>
            {
                p.SetInt("displayFullscreen", 1);
                p.SetInt("displayBorderless", 1);
                p.SetInt("windowX", -20);
                p.SetInt("windowY", 30);
                p.SetInt("windowWidth", 1600);
                p.SetInt("windowHeight", 900);
                p.SetInt("windowMaximized", 1);
                p.SetInt("displayFrameRate", 3);
            },
            new WindowState(DisplayMode.Borderless, DisplayMode.Borderless, new WindowPlacement(-20, 30, 1600, 900, true), false, 120)
        },
        { "a bad fullscreen value and frame rate", p => { p.SetInt("displayFullscreen", 5); p.SetInt("displayFrameRate", 99); }, WindowState.Default },
        { "a size but no place", p => { p.SetInt("windowWidth", 800); p.SetInt("windowHeight", 600); }, WindowState.Default with { Placement = new WindowPlacement(int.MinValue, int.MinValue, 800, 600, false) } },
        { "no height", p => { p.SetInt("windowWidth", 800); p.SetInt("windowX", 5); }, WindowState.Default },
    };

    [Theory]
    [MemberData(nameof(StoredWindows))]
    public void WindowPrefs_Stored_ReadBackAsTheWindowsState(string what, Action<PrefStore> stored, WindowState expected)
    {
        var prefs = PrefStore.InMemory();
        stored(prefs);
        var state = WindowPrefs.Read(prefs);
        // A fullscreen value of 5 or a frame rate choice of 99 falls back to the default. A size
        // without a position is kept, with int.MinValue marking the missing place, but a width
        // without a height drops the whole placement.
        Assert.Equal((what, expected), (what, state));
        // Written back and read again, the state is the same.
        var copy = PrefStore.InMemory();
        // Uses an empty second store, so a value that Write leaves out cannot be supplied by the
        // first one.
        WindowPrefs.Write(copy, state);
        Assert.Equal(state, WindowPrefs.Read(copy));
    }

    /// <summary>
    /// The preference holds the number of a choice, not a rate: 0 is vsync, 1 is a cap of 30 and 4
    /// is no cap. Reading with -1 as the fallback shows a value that was never written.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0)]
    [InlineData(false, 30, 1)]
    [InlineData(false, 0, 4)]
    public void WindowPrefs_FrameRate_StoredAsItsChoice(bool vsync, int cap, int stored)
    {
        var prefs = PrefStore.InMemory();
        WindowPrefs.Write(prefs, WindowState.Default with { Vsync = vsync, FrameCap = cap });
        Assert.Equal(stored, prefs.GetInt("displayFrameRate", -1));
    }

    // ---- focus ----

    public static TheoryData<string, bool> FocusCases => new()
    {
        { "level, window unfocused", true },
        { "level, window minimised", true },
        { "level, already paused", true },
        { "level, under an advert", false },
        { "menu, window unfocused", false },
    };

    [Theory]
    [MemberData(nameof(FocusCases))]
    public void FocusLost_LevelPausesThroughItsOwnPause_MenuRunsOn(string what, bool paused)
    {
        // The wording of each row picks its setup: the start selects menu or level, the ending
        // selects what happens to it. Renaming a row can therefore change what is tested.
        var menu = what.StartsWith("menu", StringComparison.Ordinal);
        using var run = menu ? GameRun.Game(2) : LevelSceneTests.Start();
        var window = new RecordingWindow();
        run.Runtime.Window = window;
        run.Frames(5);
        // Null in the menu, which has no level running; the lines below allow for that.
        var gm = GameManager.Instance;
        if (what.EndsWith("already paused", StringComparison.Ordinal)) gm!.GamePaused();
        // Time stands still without the level being paused, as it does under an advert. Losing
        // focus must then not open the pause menu on top.
        if (what.EndsWith("advert", StringComparison.Ordinal)) run.Runtime.Time.TimeScale = 0f;

        // One flag changes per row, so focus and minimising are each shown to pause the level by
        // themselves.
        if (what.EndsWith("minimised", StringComparison.Ordinal)) window.IsMinimized = true;
        else window.IsFocused = false;
        run.Frames(2);
        // The window comes back before anything is checked, so the assertions also prove that
        // returning does not resume the level.
        window.IsFocused = true;
        window.IsMinimized = false;
        run.Frames(2);

        Assert.Equal((what, paused), (what, gm is { IsPaused: true }));
        if (menu)
        {
            Assert.Equal(1f, run.Runtime.Time.TimeScale);
            Assert.False(run.Runtime.Audio.Paused);
            return;
        }
        // Back in the window: the pause menu waits, the sound holds, until the player resumes.
        Assert.Equal(paused, gm!.PausePanel!.ActiveSelf);
        Assert.Equal(paused, run.Runtime.Audio.Paused);
        // The advert row ends here: it was never paused, so there is nothing to resume.
        if (!paused) return;
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
        // The log must mention the lost focus when that caused the pause. A level that was already
        // paused has no such line, so for that row any line will do.
        Assert.Contains(run.LogLines, l => l.Contains("lost focus", StringComparison.Ordinal) || what.EndsWith("already paused", StringComparison.Ordinal));
        gm.GameResume();
        run.Frames(2);
        Assert.False(gm.IsPaused);
    }

    // ---- the display page ----

    private static (GameRun, DisplayPage, RecordingWindow) DisplayPageOpen()
    {
        var (run, panel) = Panel();
        var window = new RecordingWindow();
        // Replaced before the page opens, so the page works on the recording window from its first
        // frame.
        run.Runtime.Window = window;
        Open(run, panel.Pages.Display);
        return (run, panel.Pages.DisplayPage, window);
    }

    [Fact]
    public void DisplayPage_Modes_OneSettingWithTheSwitchAndF11()
    {
        var (run, page, window) = DisplayPageOpen();
        using var _ = run;

        page.SetDisplay(1);
        Assert.Equal((DisplayMode.Borderless, DisplayMode.Borderless), (window.Display, window.FullscreenKind));
        // Two preferences describe the mode: one says whether the window is full screen, the other
        // which kind of full screen is wanted.
        Assert.Equal((1, 1), (run.Prefs.GetInt("displayFullscreen", -1), run.Prefs.GetInt("displayBorderless", -1)));
        Assert.True(page.modeHighlights[1].ActiveSelf);

        page.SetDisplay(0);
        Assert.Equal(DisplayMode.Window, window.Display);
        // Going back to a window clears the first preference but keeps the kind, which is what
        // lets F11 return to borderless.
        Assert.Equal((0, 1), (run.Prefs.GetInt("displayFullscreen", -1), run.Prefs.GetInt("displayBorderless", -1)));

        // F11 (the window changed from outside) brings back the borderless kind, and the page shows it.
        window.SetFullscreen(true);
        run.Frames(1);
        Assert.Equal(DisplayMode.Borderless, window.Display);
        Assert.Single(page.modeHighlights, h => h.ActiveSelf);
        Assert.True(page.modeHighlights[1].ActiveSelf);

        page.SetDisplay(2);
        Assert.Equal(DisplayMode.Fullscreen, window.Display);
        Assert.Equal(0, run.Prefs.GetInt("displayBorderless", -1));
        // A mode outside 0 to 2 is ignored and leaves the window as it was.
        page.SetDisplay(7); // no such mode
        Assert.Equal(DisplayMode.Fullscreen, window.Display);
    }

    [Fact]
    public void DisplayPage_FrameRateAndSpeedUnit_StoredAndApplied()
    {
        var (run, page, window) = DisplayPageOpen();
        using var _ = run;
        page.frameRate!.Value = 3;
        // The last recorded call is what counts, since opening the page may have made others
        // before it.
        Assert.Equal("cap 120", window.Calls[^1]);
        Assert.Equal(3, run.Prefs.GetInt("displayFrameRate", -1));
        page.frameRate.Value = 0;
        Assert.Equal("vsync", window.Calls[^1]);
        page.speedUnit!.Value = 1;
        Assert.Equal(1, run.Prefs.GetInt("speedUnit", -1));
    }

    [Theory]
    [InlineData(0, 10f, "36", "km/h")]
    [InlineData(1, 10f, "22", "mph")]
    [InlineData(9, 10f, "36", "km/h")]
    public void SpeedUnit_Stored_TheLevelShowsSpeedInIt(int unit, float metresPerSecond, string shown, string label)
    {
        using var run = LevelSceneTests.Start(prefs: p => p.SetInt("speedUnit", unit));
        var gm = GameManager.Instance!;
        run.Runtime.Time.TimeScale = 0f; // no physics step to measure the bus again
        // 10 m/s is 36 km/h and about 22.4 mph, shown as 22. The stored unit 9 does not exist and
        // falls back to km/h. Time is stopped first, or a physics step would overwrite this speed.
        gm.ActiveVehicle!.Speed = metresPerSecond;
        run.Frames(1);
        Assert.Equal(shown, gm.speedText!.Value.Trim());
        Assert.Equal(label, run.Runtime.FindObjectOfType<SpeedUnitLabel>()!.label!.Value);
    }

    // ---- the sound page ----

    [Fact]
    public void SoundPage_Volumes_StoredAndHeardApart()
    {
        var (run, panel) = Panel();
        using var _ = run;
        var page = panel.Pages.SoundPage;
        Open(run, panel.Pages.Sound);
        // Three different values, so a slider wired to the wrong volume or preference shows up in
        // the comparisons below.
        page.music!.Value = 0.3f;
        page.effects!.Value = 0.6f;
        page.master!.Value = 0.5f;
        Assert.Equal((0.3f, 0.6f, 0.5f), (run.Prefs.GetFloat("musicVolume", -1f), run.Prefs.GetFloat("effectsVolume", -1f), run.Prefs.GetFloat("gameVolume", -1f)));
        Assert.Equal((0.3f, 0.6f, 0.5f), (run.Runtime.Audio.MusicVolume, run.Runtime.Audio.EffectsVolume, run.Runtime.Audio.ListenerVolume));
        Assert.Equal(0.5f, panel.Settings.VolumeSlider!.Value); // the main panel's master slider moved with it

        // The main panel's slider moved: the page shows it when it opens again.
        panel.Pages.Sound.SetActive(false);
        // Moved while the page is closed, so the page can learn of it only by reading the volume
        // again when it opens.
        panel.Settings.VolumeSlider.Value = 0.8f;
        Open(run, panel.Pages.Sound);
        Assert.Equal(0.8f, page.master.Value);
    }

    [Fact]
    public void SoundPage_MusicManager_TunesAreMusicClicksAreEffects()
    {
        using var run = GameRun.Game(2);
        var manager = MainMenuAudioManager.Instance!;
        // Each sound's category decides which slider governs it, so a click filed under music
        // would follow the wrong one.
        var categories = manager.audioDatas.ToDictionary(d => d.ClipName, d => d._mySource!.Category);
        Assert.Equal(AudioCategory.Music, categories["Main Menu"]);
        Assert.Equal(AudioCategory.Music, categories["Game Play"]);
        Assert.Equal(AudioCategory.Effects, categories["Button Click"]);
    }

    [Theory]
    [InlineData(0.4f, 0.2f, 0.7f, 0, false)]
    [InlineData(float.NaN, 7f, -2f, 1, true)]
    public void Start_StoredVolumesAndSoundSwitch_AppliedBeforeAnyPanelOpens(float master, float music, float effects, int soundOff, bool paused)
    {
        var data = Directory.CreateTempSubdirectory("busgame-volumes-");
        try
        {
            // The first runtime only writes the preferences. Its block ends before the second is
            // created, so the values have to come back from the data folder, as after a restart.
            using (var first = GameSetup.CreateRuntime(new GameOptions { Headless = true }, data.FullName, new Log { WriteToStandardError = false }))
            {
                first.Prefs.SetFloat("gameVolume", master);
                first.Prefs.SetFloat("musicVolume", music);
                first.Prefs.SetFloat("effectsVolume", effects);
                first.Prefs.SetInt("soundsFX", soundOff);
            }
            using var runtime = GameSetup.CreateRuntime(new GameOptions { Headless = true }, data.FullName, new Log { WriteToStandardError = false });
            var audio = runtime.Audio;
            // NaN cannot be clamped to anything useful, so the master volume falls back to full.
            // Out-of-range numbers are clamped instead: 7 becomes 1 and -2 becomes 0.
            Assert.Equal(float.IsNaN(master) ? 1f : master, audio.ListenerVolume);
            Assert.Equal(Math.Clamp(music, 0f, 1f), audio.MusicVolume);
            Assert.Equal(Math.Clamp(effects, 0f, 1f), audio.EffectsVolume);
            Assert.Equal(paused, audio.Paused);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    // ---- the controls page ----

    private static (GameRun, SettingsPanel, ControlsPage) ControlsPageOpen()
    {
        var (run, panel) = Panel();
        Open(run, panel.Pages.Controls);
        return (run, panel, panel.Pages.ControlsPage);
    }

    /// <summary>
    /// The page numbers its key buttons in one row, control after control. With two slots to a
    /// control, slot 1 of the third control is 2 * 2 + 1 = 5.
    /// </summary>
    private static int Slot(string control, int slot) => ControlKeys.Current.IndexOf(control) * ControlKeys.SlotsPerControl + slot;

    public static TheoryData<string, int, int[], string> Rebinds => new()
    {
        { "a free key", KeyCode.I, [KeyCode.I, KeyCode.W], "I is now on Accelerate." },
        { "the brake's key", KeyCode.S, [KeyCode.S, KeyCode.W], "S is now on Accelerate; Brake has Accelerate's old key (↑) instead." },
        { "Escape", KeyCode.Escape, [KeyCode.UpArrow, KeyCode.W], "" },
        { "Delete", KeyCode.Delete, [KeyCode.None, KeyCode.W], "Accelerate has no key there now." },
        { "F11", KeyCode.F11, [KeyCode.UpArrow, KeyCode.W], "F11 stays with the game (Esc pauses and goes back, F11 switches full screen)." },
    };

    [Theory]
    [MemberData(nameof(Rebinds))]
    public void ControlsPage_KeyButtonThenKey_RebindsAndSays(string what, int key, int[] after, string said)
    {
        var (run, panel, page) = ControlsPageOpen();
        using var _ = run;
        var index = Slot("Accelerate", 0);
        // Puts the input into capture: the next key goes to the page and not to the game.
        page.Rebind(index);
        run.Frames(1);
        Assert.Equal("press a key", page.slotTexts[index].Value);
        Assert.StartsWith("Press the new key for Accelerate", page.status!.Value);
        run.Key(key);
        var keys = ControlKeys.Current;
        var a = keys.IndexOf("Accelerate");
        Assert.True(after.SequenceEqual([keys.Key(a, 0), keys.Key(a, 1)]), what);
        // The status text tells the outcomes apart. Escape cancels and leaves it empty, Delete
        // clears the slot, F11 is refused with a reason, and a swap names the control that
        // received the old key.
        Assert.Equal(said, page.status.Value);
        // The button shows the key now in the slot, so after a cancel or a refusal it returns from
        // the prompt to the old name.
        Assert.Equal(KeyNames.Key(after[0]), page.slotTexts[index].Value);
        // The key went to the page alone: Escape closed nothing, no button took the key.
        Assert.True(panel.Pages.Controls.ActiveSelf);
        Assert.True(panel.Root.ActiveSelf);
        Assert.False(run.Runtime.Input.IsCapturing);
    }

    [Fact]
    public void ControlsPage_ClosedWhileWaiting_StopsWaiting_ResetRestoresKeys()
    {
        var (run, panel, page) = ControlsPageOpen();
        using var _ = run;
        page.Rebind(Slot("Gear", 0));
        run.Frames(1);
        panel.Pages.Controls.SetActive(false);
        // Closing the page must end the capture at once; otherwise the next key pressed anywhere
        // would be bound to Gear.
        Assert.False(run.Runtime.Input.IsCapturing);
        run.Key(KeyCode.G);
        Assert.Equal(KeyCode.R, ControlKeys.Current.Key(ControlKeys.Current.IndexOf("Gear"), 0));

        // The same rebinding again, this time finished, to give the reset something to undo.
        Open(run, panel.Pages.Controls);
        page.Rebind(Slot("Gear", 0));
        run.Key(KeyCode.G);
        Assert.Equal("G", page.slotTexts[Slot("Gear", 0)].Value);
        page.ResetDefaults();
        Assert.Equal("R", page.slotTexts[Slot("Gear", 0)].Value);
        // Reset deletes the stored entry, so the next run takes the default too.
        Assert.False(run.Prefs.HasKey("keyBindingGear"));
    }

    [Fact]
    public void ControlsPage_SteeringSettings_StoredAppliedAndReadAtStart()
    {
        var (run, _, page) = ControlsPageOpen();
        using var __ = run;
        // The live object the input uses, held here to see that moving a slider reaches it
        // directly.
        var settings = run.Runtime.Input.Settings;
        page.sensitivity!.Value = 1.5f;
        page.deadZone!.Value = 0.3f;
        page.invert!.Press();
        page.hideControls!.Press();
        // Checked in two places, the live settings and the store, because either could be updated
        // without the other.
        Assert.Equal((1.5f, 0.3f, true), (settings.SteerSensitivity, settings.SteerDeadZone, settings.InvertStick));
        Assert.Equal((1.5f, 0.3f, 1, 1), (run.Prefs.GetFloat("steerSensitivity", -1f), run.Prefs.GetFloat("steerDeadZone", -1f),
            run.Prefs.GetInt("steerInvert", -1), run.Prefs.GetInt("hideTouchControls", -1)));
        Assert.Same(MenuSprites.SwitchOn, page.invert.GetComponent<Image>()!.Sprite);

        // Fresh settings filled from the same store stand for the next start of the game.
        var next = new InputSettings();
        ControlsPage.ApplyStored(next, run.Prefs);
        Assert.Equal((1.5f, 0.3f, true), (next.SteerSensitivity, next.SteerDeadZone, next.InvertStick));
        // The button is a switch, so a second press turns the inversion off again.
        page.invert.Press();
        Assert.False(settings.InvertStick);
    }

    [Fact]
    public void ControlsPage_PadName_ShownWhenOneIsConnected()
    {
        var (run, _, page) = ControlsPageOpen();
        using var __ = run;
        Assert.Equal("No gamepad connected.", page.padName!.Value);
        run.Runtime.Input.SetPadName("Test Pad");
        run.Frames(1);
        Assert.Equal("Gamepad: Test Pad", page.padName.Value);
        // Each control also shows its gamepad input, at the same index as in ControlKeys.
        Assert.Equal("right trigger", page.padTexts[ControlKeys.Current.IndexOf("Accelerate")].Value);
    }

    // ---- Escape and the pages ----

    [Theory]
    [InlineData("menu")]
    [InlineData("pause menu")]
    public void Escape_PageOpen_ClosesThePageThenThePanel(string where)
    {
        using var run = where == "menu" ? GameRun.Game(2) : LevelSceneTests.Start();
        run.Frames(3);
        var gm = GameManager.Instance;
        // Does nothing in the menu, where there is no level. In a level the settings are opened
        // from the pause menu, so it has to be paused first.
        gm?.GamePaused();
        // Both objects start hidden, so the search has to include inactive ones.
        var settings = run.Runtime.FindObjectOfType<GameSetting>(includeInactive: true)!.GameObject;
        var page = run.Runtime.FindObjectOfType<SoundPage>(includeInactive: true)!.GameObject;
        settings.SetActive(true);
        page.SetActive(true);
        // Gives the panel and the page a frame to become active before Escape is pressed.
        run.Frames(1);
        run.Key(KeyCode.Escape);
        // One press closes one layer, the topmost, so the settings are still open after the first.
        Assert.False(page.ActiveSelf);
        Assert.True(settings.ActiveSelf);
        run.Key(KeyCode.Escape);
        Assert.False(settings.ActiveSelf);
        Assert.True(gm is null || gm.IsPaused); // a level stays paused behind its settings
        // In the menu, Escape with nothing open would ask about leaving the game. The press that
        // closed the settings must not do that as well.
        if (gm is null) Assert.False(MenuManager.Instance!.popupExit!.ActiveSelf);
    }

    // ---- the level's captions and on-screen controls ----

    private static Text LabelUnder(string control)
    {
        var o = GameObject_(control);
        return o.GetComponentInChildren<KeyCaption>()!.label!;
    }

    /// <summary>
    /// Finds an object of the level's controls by name, hidden ones included. First throws when no
    /// widget has that name, so a renamed object fails the test at once.
    /// </summary>
    private static GameObject GameObject_(string name)
    {
        var hud = GameManager.Instance!.ControllPanel!;
        var found = new List<Widget>();
        hud.GetComponentsInChildren(found, includeInactive: true);
        return found.First(w => w.GameObject.Name == name).GameObject;
    }

    [Fact]
    public void Captions_MadeFromTheTableInUse_FollowRebindingAndThePad()
    {
        using var run = LevelSceneTests.Start();
        run.Frames(2);
        // The label is kept and read again later, so the tests below see the same caption change
        // its text.
        var gas = LabelUnder("Accelerator");
        Assert.Equal("↑ / W", gas.Value);
        Assert.Equal("Esc / P", LabelUnder("Pause Button").Value);
        Assert.Equal("Backspace", LabelUnder("Reset Button").Value);
        var captions = new List<KeyCaption>();
        run.Runtime.FindObjectsOfType(captions, includeInactive: true);
        // Several captions may exist in the level, so this one is picked by the name of its
        // parent. Single also fails if two of them match.
        var resume = captions.Single(c => c.Transform.Parent?.GameObject.Name == "Resume").label!;
        Assert.Equal("Esc / P / Enter", resume.Value);

        var keys = ControlKeys.Current;
        keys.Bind(keys.IndexOf("Accelerate"), 0, KeyCode.I);
        keys.Bind(keys.IndexOf("Pause"), 0, KeyCode.O);
        run.Frames(1);
        Assert.Equal("I / W", gas.Value);
        // Escape stays in front of the new key because it is fixed to Pause, while O has replaced
        // P.
        Assert.Equal("Esc / O", LabelUnder("Pause Button").Value);
        GameManager.Instance!.GamePaused(); // the pause panel's caption is made again once it shows
        run.Frames(1);
        Assert.Equal("Esc / O / Enter", resume.Value);
        GameManager.Instance.GameResume();

        run.Runtime.Input.SetPadButton(PadButton.FaceDown, true); // the handbrake
        run.Frames(1);
        // The last device used decides the wording: one pad button turns the captions to pad
        // names, and the key press further down turns them back.
        Assert.Equal("right trigger", gas.Value);
        Assert.Equal("Start", LabelUnder("Pause Button").Value);
        // The pad button is released first, so the pad is idle when the key is pressed.
        run.Runtime.Input.SetPadButton(PadButton.FaceDown, false);
        run.Runtime.Input.PressKey(KeyCode.I);
        run.Frames(1);
        Assert.Equal("I / W", gas.Value);
    }

    [Fact]
    public void Shortcuts_ReboundKeyPressesTheButton_OldKeyNoLonger()
    {
        using var run = LevelSceneTests.Start();
        run.Frames(3);
        var gm = GameManager.Instance!;
        var keys = ControlKeys.Current;
        keys.Bind(keys.IndexOf("Gear"), 0, KeyCode.G);
        run.Key(KeyCode.R);
        // R was the gear key until now. The gear stays at 1, which shows that the old key is dead
        // before the new one is tried.
        Assert.Equal(1, gm.currentgear);
        run.Key(KeyCode.G);
        Assert.Equal(0, gm.currentgear);
    }

    [Theory]
    [InlineData(false, "key", false)]
    [InlineData(true, "key", true)]
    [InlineData(true, "pad", true)]
    [InlineData(true, "key then click", false)]
    public void HideTouchControls_KeysOrPadDrive_PedalsAndWheelFade(bool option, string used, bool hidden)
    {
        // The option is stored before the level starts, so this also covers reading it at
        // start-up.
        using var run = LevelSceneTests.Start(prefs: p => p.SetInt("hideTouchControls", option ? 1 : 0));
        run.Frames(2);
        var input = run.Runtime.Input;
        if (used == "pad") input.SetPadButton(PadButton.FaceDown, true);
        else input.PressKey(KeyCode.W);
        run.Frames(2);
        if (used == "key then click")
        {
            // A click means the player is using the pointer again, so the faded controls must come
            // back even though a key was used before.
            input.PointerDown(5, new Vector2(640, 300));
            input.PointerUp(5, new Vector2(640, 300));
            run.Frames(2);
        }
        foreach (var name in new[] { "Accelerator", "Brake", "Handbrake", "Steering Wheel" })
        {
            var group = GameObject_(name).GetComponent<CanvasGroup>()!;
            // A hidden control must also stop catching clicks; alpha 0 alone would leave an
            // invisible pedal that can still be pressed. The name is compared too, so that a
            // failure tells which control it was.
            Assert.Equal((name, hidden ? 0f : 1f, !hidden), (name, group.Alpha, group.BlocksRaycasts));
        }
        // The buttons that show the stop's state stay.
        Assert.Null(GameObject_("Pause Button").GetComponent<CanvasGroup>());
    }
}
