/*
 * Drives the settings panel, GameSetting, in a small scene built in code and checks what it leaves
 * in the store, the widgets, the audio, the quality level, the traffic density and the camera.
 * Panel builds the scene, runs one frame and hands back the run with a fixture of the objects to
 * look at. A test then calls the panel's handlers directly or moves a widget whose listener calls
 * them, and reads the result back. Stored values have to go in through Panel's callback, because
 * the panel reads them when it starts.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Store;
using Engine.UI;
using Game.Frontend;
using Game.Traffic;

namespace Game.Tests;

/// <summary>
/// GameRun resets process-wide state when it is built. xUnit runs the classes of one collection one
/// after another, so two of them cannot reset it under each other.
/// </summary>
[Collection("Frontend")]
public sealed class FrontendSettingsTests
{
    private sealed class Pool : ITrafficDensity
    {
        /// <summary>
        /// 99 differs from the 10, 20 and 30 expected for levels 0 to 2, so a changed number shows
        /// that the companion wrote here.
        /// </summary>
        public int TrafficDensity { get; set; } = 99;
    }

    private sealed class SettingsFixture
    {
        /// <summary>
        /// The null fields are filled by the scene lambda while the scene loads, so they are usable
        /// once Panel has returned.
        /// </summary>
        public GameSetting Settings = null!;
        public Pool Pool = new();
        public Camera Camera = null!;
        public Image SoundImage = null!, VibrationImage = null!;
        public GameObject[] Backgrounds = new GameObject[3];
    }

    /// <summary>
    /// Looks are compared by reference with Assert.Same, so the panel and the tests must share
    /// these two instances.
    /// </summary>
    private static readonly Sprite On = new("on", new Texture(1, 1));
    private static readonly Sprite Off = new("off", new Texture(1, 1));

    /// <summary>
    /// The caller owns the returned run and disposes it. With companion false the pool and camera
    /// still exist, but the panel has no GamePlaySetting through which to reach them.
    /// </summary>
    private static (GameRun, SettingsFixture) Panel(Action<PrefStore>? prefs = null, bool companion = true)
    {
        var run = new GameRun();
        // The store is filled before the load, so the panel's start already sees these values.
        prefs?.Invoke(run.Prefs);
        var f = new SettingsFixture();
        // The lambda runs again on each load of scene 0 and overwrites the fixture, which then
        // points at the newest scene's objects.
        run.AddScene("garage", s =>
        {
            var panel = s.CreateObject("settings");
            var gs = panel.AddComponent<GameSetting>();
            gs.quality = s.CreateObject("quality", panel.Transform).AddComponent<Dropdown>();
            gs.quality.Options.AddRange(QualitySettings.Names);
            // With the listener attached, setting Value in a test takes the same path as a
            // player's choice.
            gs.quality.OnValueChanged.AddListener(gs.QualitySetting);
            gs.cameraType = s.CreateObject("camera", panel.Transform).AddComponent<Dropdown>();
            gs.cameraType.Options.AddRange(["Follow", "Attached", "Orbit"]);
            gs.cameraType.OnValueChanged.AddListener(gs.CamerasType);
            gs.VolumeSlider = s.CreateObject("volume", panel.Transform).AddComponent<Slider>();
            gs.VolumeSlider.OnValueChanged.AddListener(gs.Volume);
            var sound = s.CreateObject("sound", panel.Transform);
            // The panel is given only the button. The image on the same object is where a test
            // sees the switch's look.
            f.SoundImage = sound.AddComponent<Image>();
            gs.soundOnOff = sound.AddComponent<Button>();
            var vib = s.CreateObject("vibration", panel.Transform);
            f.VibrationImage = vib.AddComponent<Image>();
            gs.vibration = vib.AddComponent<Button>();
            (gs.spriteOn, gs.spriteOff) = (On, Off);
            for (var i = 0; i < 3; i++) f.Backgrounds[i] = s.CreateObject("bg" + i, panel.Transform);
            // Panel and fixture share this one array, so the objects the panel shows and hides are
            // the ones VisibleBackground looks at.
            gs.controllBG = f.Backgrounds;
            f.Camera = s.CreateObject("Main Camera").AddComponent<Camera>();
            if (companion)
            {
                var gps = s.CreateObject("gameplay settings").AddComponent<GamePlaySetting>();
                gps.trafficpool = f.Pool;
                gps.mainCamera = f.Camera;
                gs.gameSettings = gps;
            }
            f.Settings = gs;
        });
        run.Load(0);
        // Loading only builds the objects; Start runs in the first frame. Without it the widgets
        // would not show the stored values yet.
        run.Frames(1);
        return (run, f);
    }

    /// <summary>
    /// Gives the first active index, or -1 when none is active. A second active background would go
    /// unnoticed, which is why callers add Assert.Single.
    /// </summary>
    private static int VisibleBackground(SettingsFixture f) => Array.FindIndex(f.Backgrounds, b => b.ActiveSelf);

    [Fact]
    public void Start_FreshStore_DefaultsAppliedToWidgetsEngineAndCompanion()
    {
        var (run, f) = Panel();
        using var _ = run;
        Assert.Equal(0, f.Settings.cameraType!.Value);
        // An empty store means level 1, so the density of 20 and far clip of 220 below are the
        // same pair as the level 1 row of the quality table.
        Assert.Equal(1, f.Settings.quality!.Value);
        Assert.Equal(1, run.Runtime.Quality.Level);
        Assert.Equal(20, f.Pool.TrafficDensity);
        Assert.Equal(220f, f.Camera.FarClip);
        Assert.Equal(1f, f.Settings.VolumeSlider!.Value);
        Assert.Equal(1f, run.Runtime.Audio.ListenerVolume);
        Assert.Equal(0, VisibleBackground(f));
        Assert.Single(f.Backgrounds, b => b.ActiveSelf);
        Assert.Same(On, f.SoundImage.Sprite);
        Assert.Same(On, f.VibrationImage.Sprite);
        Assert.False(run.Runtime.Audio.Paused);
    }

    /// <summary>
    /// Stored 0 means on and 1 means off, for both switches. Only the sound switch also pauses the
    /// audio.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "on", false)]
    [InlineData(1, 1, "off", true)]
    public void Start_StoredSwitches_InvertedEncodingShown(int vibration, int sound, string look, bool paused)
    {
        var (run, f) = Panel(p =>
        {
            p.SetInt("isVibration", vibration);
            p.SetInt("soundsFX", sound);
        });
        using var _ = run;
        var sprite = look == "on" ? On : Off;
        Assert.Same(sprite, f.VibrationImage.Sprite);
        Assert.Same(sprite, f.SoundImage.Sprite);
        Assert.Equal(paused, run.Runtime.Audio.Paused);
    }

    [Fact]
    public void Vibration_ToggledTwice_StoredZeroAndOnLook()
    {
        var (run, f) = Panel();
        using var _ = run;
        // With no key stored the switch counts as on, so the first press stores 1 and the second
        // goes back to 0.
        f.Settings.Vibration();
        Assert.Equal(1, run.Prefs.GetInt("isVibration", -1));
        Assert.Same(Off, f.VibrationImage.Sprite);
        f.Settings.Vibration();
        Assert.Equal(0, run.Prefs.GetInt("isVibration", -1));
        Assert.Same(On, f.VibrationImage.Sprite);
    }

    [Theory]
    [InlineData("isVibration")]
    [InlineData("soundsFX")]
    public void Switch_StoredValueNeitherZeroNorOne_ChangesNothing(string key)
    {
        var (run, f) = Panel(p => p.SetInt(key, 7));
        using var _ = run;
        // Read after the start, so the comparison below covers the press alone: a stored 7 must
        // leave the look as the start made it.
        var soundLook = f.SoundImage.Sprite;
        if (key == "isVibration") f.Settings.Vibration();
        else f.Settings.SoundFX();
        Assert.Equal(7, run.Prefs.GetInt(key, -1));
        Assert.Same(soundLook, f.SoundImage.Sprite);
        Assert.False(run.Runtime.Audio.Paused);
    }

    [Fact]
    public void SoundFX_SwitchedOff_PausesAtOnceAndAgainWhenPanelStartsNextScene()
    {
        var (run, f) = Panel();
        using var _ = run;
        f.Settings.SoundFX();
        Assert.Equal(1, run.Prefs.GetInt("soundsFX", -1));
        Assert.True(run.Runtime.Audio.Paused);
        Assert.Same(Off, f.SoundImage.Sprite);

        run.Runtime.Audio.Paused = false; // a level's resume
        // The key still holds 1, so the new panel's start has to pause the audio again from the
        // store.
        run.Load(0);
        run.Frames(1);
        Assert.True(run.Runtime.Audio.Paused);

        run.Runtime.FindObjectOfType<GameSetting>()!.SoundFX();
        Assert.False(run.Runtime.Audio.Paused);
        Assert.Equal(0, run.Prefs.GetInt("soundsFX", -1));
    }

    [Theory]
    [InlineData(0, 10, 160f)]
    [InlineData(1, 20, 220f)]
    [InlineData(2, 30, 300f)]
    [InlineData(3, 99, 1000f)]
    [InlineData(5, 99, 1000f)]
    public void QualitySetting_Level_EngineKeyAndCompanionAsTable(int level, int density, float farClip)
    {
        // Starting at level 4 leaves the density at 99, so a 10, 20 or 30 afterwards can come only
        // from the call below.
        var (run, f) = Panel(p => p.SetInt("QualitySettings", 4));
        using var _ = run;
        Assert.Equal(99, f.Pool.TrafficDensity);
        f.Settings.QualitySetting(level);
        Assert.Equal(level, run.Runtime.Quality.Level);
        Assert.Equal(level, run.Prefs.GetInt("QualitySettings", -1));
        Assert.Equal(density, f.Pool.TrafficDensity);
        Assert.Equal(farClip, f.Camera.FarClip);
    }

    [Fact]
    public void QualitySetting_NoCompanion_OnlyEngineAndKey()
    {
        var (run, f) = Panel(companion: false);
        using var _ = run;
        f.Settings.QualitySetting(0);
        Assert.Equal(0, run.Runtime.Quality.Level);
        Assert.Equal(0, run.Prefs.GetInt("QualitySettings", -1));
        // Level 0 would bring the far clip to 160 through a companion; without one the camera
        // keeps its 1000.
        Assert.Equal(1000f, f.Camera.FarClip);
    }

    [Fact]
    public void Volume_SliderMovedToQuarter_StoredAndListenerSetAtOnce()
    {
        var (run, f) = Panel();
        using var _ = run;
        // No frame runs after this, so the store and the listener volume must change inside the
        // slider's own event.
        f.Settings.VolumeSlider!.Value = 0.25f;
        Assert.Equal(0.25f, run.Prefs.GetFloat("gameVolume", -1f));
        Assert.Equal(0.25f, run.Runtime.Audio.ListenerVolume);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ControlType_Chosen_StoredAndOnlyItsBackgroundShown(int index)
    {
        var (run, f) = Panel();
        using var _ = run;
        f.Settings.ControlType(index);
        Assert.Equal(index, run.Prefs.GetInt("controllType", -1));
        Assert.Equal(index, VisibleBackground(f));
        Assert.Single(f.Backgrounds, b => b.ActiveSelf);
    }

    [Fact]
    public void CameraAndLayout_Chosen_OnlyStored()
    {
        var (run, f) = Panel();
        using var _ = run;
        // The dropdown starts at 0, so 2 is a real change and reaches CamerasType through the
        // listener. Panel builds no widget for the layout, so that handler is called directly.
        f.Settings.cameraType!.Value = 2;
        f.Settings.ControlLayout(1);
        Assert.Equal(2, run.Prefs.GetInt("cameraType", -1));
        Assert.Equal(1, run.Prefs.GetInt("controllLayOut", -1));
    }
}
