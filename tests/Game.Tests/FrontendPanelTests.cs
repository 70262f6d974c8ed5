/*
 * Exercises the settings panel, its display part and the menu's key and pointer handling in
 * headless runs, checking both the stored preference and its visible effect. Settings builds a
 * scene with just a canvas and the hidden panel, and OpenOnWindow shows that panel on a recording
 * window. Menu starts the game's own scenes instead, for tests that need the real menu, popups and
 * focus order. The panel tests switch the root on and run a frame before they use the widgets,
 * because the panel takes up stored values when it is shown.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Store;
using Engine.UI;
using Game.Core;
using Game.Frontend;
using Game.Traffic;

namespace Game.Tests;

/// <summary>The built menu and settings panels, driven through keys, pointers and their widgets.</summary>
[Collection("Frontend")]
public sealed class FrontendPanelTests
{
    /// <summary>
    /// Records each request in order, so a test can read the latest with Calls[^1] and can also
    /// tell that no further request was made.
    /// </summary>
    private sealed class FakeWindow : IWindowMode
    {
        public bool IsFullscreen { get; private set; }
        public List<string> Calls { get; } = new();

        public void SetFullscreen(bool fullscreen)
        {
            IsFullscreen = fullscreen;
            Calls.Add(fullscreen ? "fullscreen" : "windowed");
        }

        /// <summary>
        /// Logs text such as "1600x900" and leaves IsFullscreen alone.
        /// </summary>
        public void SetSize(int width, int height) => Calls.Add(width + "x" + height);
    }

    /// <summary>
    /// The caller owns the returned run and must dispose it, which the tests do with a using on the
    /// deconstructed value.
    /// </summary>
    private static (GameRun, SettingsPanel) Settings(GamePlaySetting? companion = null)
    {
        var run = new GameRun();
        // Filled in by the scene lambda, so it is null until Load(0) has built the scene.
        SettingsPanel panel = null!;
        run.AddScene("level", s =>
        {
            var canvas = MenuUi.Canvas(s, "pause canvas", 10);
            panel = SettingsPanelBuilder.Build(canvas.Transform, companion);
        });
        run.Load(0);
        run.Frames(1);
        return (run, panel);
    }

    [Fact]
    public void Builder_PanelHiddenUntilShown_ThenAppliesStoredSettings()
    {
        var (run, panel) = Settings();
        using var _ = run;
        // Written after the panel was built and a frame has passed, so the later checks prove that
        // it reads the store when shown, not when built.
        run.Prefs.SetInt("soundsFX", 1);
        run.Prefs.SetInt("cameraType", 2);
        Assert.False(panel.Root.ActiveSelf);
        Assert.False(run.Runtime.Audio.Paused);

        panel.Root.SetActive(true);
        run.Frames(1);
        Assert.True(run.Runtime.Audio.Paused);
        Assert.Equal(2, panel.Settings.cameraType!.Value);
        // A stored 1 for "soundsFX" means the sound is off, hence the off face.
        Assert.Same(MenuSprites.SwitchOff, panel.Settings.soundOnOff!.GetComponent<Image>()!.Sprite);

        panel.Close.Press();
        Assert.False(panel.Root.ActiveSelf);
    }

    [Fact]
    public void Builder_WidgetsChanged_EveryChoiceStoredAtOnce()
    {
        var (run, panel) = Settings();
        using var _ = run;
        panel.Root.SetActive(true);
        run.Frames(1);
        var s = panel.Settings;
        s.quality!.Value = 0;
        s.cameraType!.Value = 1;
        s.VolumeSlider!.Value = 0.5f;
        panel.Layout.Value = 2;
        s.vibration!.Press();
        // The fallback of -1 keeps a missing key from passing as a stored 0. No frame runs between
        // the changes and these checks, so each widget must store its value at once.
        Assert.Equal(0, run.Prefs.GetInt("QualitySettings", -1));
        Assert.Equal(0, run.Runtime.Quality.Level);
        Assert.Equal(1, run.Prefs.GetInt("cameraType", -1));
        Assert.Equal(0.5f, run.Prefs.GetFloat("gameVolume", -1f));
        Assert.Equal(2, run.Prefs.GetInt("controllLayOut", -1));
        Assert.Equal(1, run.Prefs.GetInt("isVibration", -1));
        // Exactly one steering highlight may be lit; Single fails on none as well as on two.
        Assert.Single(s.controllBG, b => b.ActiveSelf);
    }

    [Fact]
    public void Builder_SteeringButtonPressed_StoredAndHighlighted()
    {
        var (run, panel) = Settings();
        using var _ = run;
        panel.Root.SetActive(true);
        run.Frames(1);
        var buttons = new List<Button>();
        panel.Root.GetComponentsInChildren(buttons);
        // Found by its object name, so renaming the object in the builder makes First throw here.
        buttons.First(b => b.GameObject.Name == "button Arrows").Press();
        // The stored number is also the index into controllBG: Arrows stores 2 and lights entry 2,
        // while entry 0 goes dark.
        Assert.Equal(2, run.Prefs.GetInt("controllType", -1));
        Assert.True(panel.Settings.controllBG[2].ActiveSelf);
        Assert.False(panel.Settings.controllBG[0].ActiveSelf);
    }

    [Fact]
    public void BuildForLevel_PanelStarts_QualityReachesCameraAndTraffic()
    {
        var run = new GameRun();
        using var _ = run;
        // Stored before the scene loads, so the panel finds it when it starts and has to pass it
        // on without any widget being touched.
        run.Prefs.SetInt("QualitySettings", 2);
        var pool = new Traffic.TrafficPool();
        Camera camera = null!;
        SettingsPanel panel = null!;
        run.AddScene("Gameplay", s =>
        {
            camera = s.CreateObject("Main Camera").AddComponent<Camera>();
            panel = SettingsPanelBuilder.BuildForLevel(MenuUi.Canvas(s, "pause", 10).Transform, camera, pool);
        });
        run.Load(0);
        panel.Root.SetActive(true);
        run.Frames(1);
        // Quality 2 gives a density of 30 and a far clip of 300; quality 0 below gives 10 and 160,
        // this time without waiting for a frame.
        Assert.Equal(30, pool.Density);
        Assert.Equal(300f, camera.FarClip);
        panel.Settings.quality!.Value = 0;
        Assert.Equal(10, pool.Density);
        Assert.Equal(160f, camera.FarClip);
    }

    /// <summary>The settings panel shown, its display part on a window of our own.</summary>
    private static (GameRun, SettingsPanel, FakeWindow) OpenOnWindow()
    {
        var (run, panel) = Settings();
        var window = new FakeWindow();
        // Replaced while the panel is still hidden, so what the display part does from the first
        // shown frame on goes to the fake.
        panel.Display.window = window;
        panel.Root.SetActive(true);
        run.Frames(1);
        return (run, panel, window);
    }

    [Fact]
    public void Display_ToggledAndResized_StoredUnderOwnKeysAndApplied()
    {
        var (run, panel, window) = OpenOnWindow();
        using var _ = run;

        panel.Display.windowSize!.Value = 2;
        Assert.Equal(2, run.Prefs.GetInt("displayWindowSize", -1));
        // Index 2 of the size list is 1600x900.
        Assert.Equal("1600x900", window.Calls[^1]);

        panel.Display.fullscreen!.Press();
        Assert.Equal(1, run.Prefs.GetInt("displayFullscreen", -1));
        Assert.True(window.IsFullscreen);
        Assert.Same(MenuSprites.SwitchOn, panel.Display.fullscreen.GetComponent<Image>()!.Sprite);

        panel.Display.windowSize.Value = 0; // stored, but a fullscreen window keeps its size
        // Had the size been applied, a text such as "1600x900" would now be the last call.
        Assert.Equal("fullscreen", window.Calls[^1]);

        panel.Display.fullscreen.Press();
        Assert.False(window.IsFullscreen);
        Assert.Equal("windowed", window.Calls[^1]); // the window takes back its own earlier size, not the list's
        Assert.Equal(0, run.Prefs.GetInt("displayFullscreen", -1));

        // F11 goes round the panel: the switch shows the window as it is.
        window.SetFullscreen(true);
        // The fake raises no event, so the switch can only notice the change by looking at the
        // window during a frame.
        run.Frames(1);
        Assert.Same(MenuSprites.SwitchOn, panel.Display.fullscreen.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void Display_WindowSwitchedElsewhere_SwitchShowsItAndTogglesFromIt()
    {
        var (run, panel, window) = OpenOnWindow();
        using var _ = run;
        // The component is fetched once, but its Sprite is read anew in each check.
        var face = panel.Display.fullscreen!.GetComponent<Image>()!;
        Assert.Same(MenuSprites.SwitchOff, face.Sprite);

        // F11 switches the window without the panel (the window host stores that choice).
        window.SetFullscreen(true);
        run.Frames(1);
        Assert.Same(MenuSprites.SwitchOn, face.Sprite);

        // One press of the switch goes back to a window, as the switch promised.
        panel.Display.fullscreen.Press();
        // Nothing but the press has written the preference here. A toggle based on the stored
        // value would have asked for fullscreen again, so ending in a window proves that it starts
        // from the window's real state.
        Assert.False(window.IsFullscreen);
        Assert.Same(MenuSprites.SwitchOff, face.Sprite);
        Assert.Equal(0, run.Prefs.GetInt("displayFullscreen", -1));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(99)]
    public void Display_StoredSizeOutOfRange_ClampedToList(int stored)
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt("displayWindowSize", stored);
        // InRange includes both ends, so -1 and 99 must each come back as a usable index into
        // Sizes.
        Assert.InRange(DisplaySetting.StoredSize(prefs), 0, DisplaySetting.Sizes.Length - 1);
    }

    /// <summary>
    /// Scene 2 holds the menu, and Game has already run one frame, so MenuManager.Instance is set
    /// on return.
    /// </summary>
    private static GameRun Menu() => GameRun.Game(2);

    [Fact]
    public void Escape_Key_ClosesSettingsThenExitPopupOpensFromMenu()
    {
        using var run = Menu();
        var menu = MenuManager.Instance!;
        // Inactive objects are included because the settings panel may be hidden at this point.
        var settings = run.Runtime.FindObjectOfType<GameSetting>(includeInactive: true)!.GameObject;
        settings.SetActive(true);
        run.Key(KeyCode.Escape);
        Assert.False(settings.ActiveSelf);
        // One press closes one layer: the first is used up by the settings, the second opens the
        // exit popup and the third closes it again without quitting.
        Assert.False(menu.popupExit!.ActiveSelf);
        run.Key(KeyCode.Escape);
        Assert.True(menu.popupExit.ActiveSelf);
        run.Key(KeyCode.Escape);
        Assert.False(menu.popupExit.ActiveSelf);
        Assert.False(run.Runtime.App.QuitRequested);
    }

    [Fact]
    public void Escape_RatingPromptUp_ClosesPromptFirst()
    {
        using var run = Menu();
        Assert.True(RatingManager.Instance!.ActiveGameRating(true));
        // Opens the level panel beneath the prompt, giving Escape two things it could close; only
        // the prompt may go.
        MenuManager.Instance!.StartGame();
        run.Key(KeyCode.Escape);
        Assert.False(RatingManager.Instance.RatePanel!.ActiveSelf);
        Assert.True(MenuManager.Instance.levelPanel!.ActiveSelf);
    }

    [Fact]
    public void Focus_TabAndReturn_PressesMenuButton()
    {
        using var run = Menu();
        run.Key(KeyCode.Tab);
        Assert.NotNull(run.Runtime.Ui.FocusedWidget);

        // Walk the focus to the play button and press it.
        for (var i = 0; i < 20 && run.Runtime.Ui.FocusedWidget?.GameObject.Name != "button PLAY"; i++) run.Key(KeyCode.Tab);
        // The walk stops after 20 Tabs, so an unreachable button fails here instead of looping
        // forever.
        Assert.Equal("button PLAY", run.Runtime.Ui.FocusedWidget?.GameObject.Name);
        run.Key(KeyCode.Return);
        Assert.True(MenuManager.Instance!.levelPanel!.ActiveSelf);
        Assert.False(MenuManager.Instance.menuPanel!.ActiveSelf);
    }

    [Fact]
    public void Pointer_ClickOnPlay_OpensLevelPanel()
    {
        using var run = Menu();
        // The draw list holds laid-out widgets, so the click goes to where the button really is on
        // screen.
        var play = run.Runtime.Ui.DrawList.First(w => w.GameObject.Name == "button PLAY");
        var c = play.ScreenRect.Center;
        run.Runtime.Input.PointerDown(0, c);
        // Press and release get a frame each at the same point, so the interface sees them as two
        // separate states.
        run.Frames(1);
        run.Runtime.Input.PointerUp(0, c);
        run.Frames(1);
        Assert.True(MenuManager.Instance!.levelPanel!.ActiveSelf);
        Assert.Equal(0, PrefsManager.CurrentGameLevel);
        // Pins the layout. HostDesktopTests clicks the real window at 640, 307 to hit this button,
        // so check that point too if the button moves.
        Assert.Equal(new Vector2(640, 308), c);
    }
}
