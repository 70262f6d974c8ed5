/*
 * Drives the game in a real window and checks what the player would see or keep: pictures of the
 * settings pages, a key rebound by simulated input, gamepad mappings read from the data folder,
 * and the window's size and full-screen state across runs. Each test calls NeedWindow first, then
 * Play, which runs the game with a step callback that counts frames and acts when a frame number
 * or a stage comes up. Results are collected in locals or in RebindWalk and asserted once Play
 * returns. The tests share static state such as WindowHost.FrameDrawn and the manager instances,
 * so they stay in one xUnit collection and run one after another.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Game.Core;
using Game.Frontend;
using Game.Level;
using Raylib_cs;

namespace Game.Tests;

/// <summary>
/// The desktop settings in a real window: the new pages photographed, a key rebound in a level's
/// pause menu with real clicks and key presses and then driven with, and the window's size and
/// full screen kept from one run to the next.
/// </summary>
[Collection("Frontend")]
public sealed class DesktopWindowTests : IDisposable
{
    /// <summary>
    /// Lies outside the per-test data folder, so the pictures are still there after Dispose has
    /// deleted that folder.
    /// </summary>
    public static string ShotFolder => Path.Combine(Path.GetTempPath(), "busgame-desktop-shots");

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so no two of them share
    /// stored settings. Two Play calls inside one test do share them, which is how a second run is
    /// simulated.
    /// </summary>
    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busgame-desktop-window-");

    public void Dispose() => data.Delete(recursive: true);

    /// <summary>
    /// Skip.IfNot reports a skip by throwing, so this has to be called from a SkippableFact or
    /// SkippableTheory, and before any window work. Pass input: true when the test presses keys or
    /// clicks.
    /// </summary>
    private static void NeedWindow(bool input = false)
    {
        Skip.IfNot(WindowHost.DisplayAvailable, "no display: run ./test.sh, which starts a virtual one when xvfb-run is installed");
        if (input) Skip.IfNot(XDo.Installed, "xdotool is not installed (apt-get install xdotool)");
    }

    /// <summary>Runs the game's window on this test's data folder; <paramref name="step"/> sees every frame.</summary>
    private void Play(GameOptions options, Action<Runtime> step, Func<Runtime, int> start, Action<Runtime>? before = null)
    {
        using var runtime = GameSetup.CreateRuntime(options, data.FullName);
        runtime.Prefs.SetString("privacyPolicy", "IsRead");
        // The hook for settings or listeners that must be in place before start is called and the
        // window opens.
        before?.Invoke(runtime);
        // After the start-up, whose reset of the run's state drops earlier listeners.
        WindowHost.FrameDrawn += step;
        try
        {
            var host = new HostOptions { Title = GameInfo.Title, Seconds = 120, WindowMemory = GameSetup.WindowMemory(runtime) };
            // Returns the index of the scene to load; the load itself happens inside Run, through
            // the callback on the next line.
            var index = start(runtime);
            WindowHost.Run(runtime, host, rt => rt.Scenes.LoadImmediately(index));
        }
        finally
        {
            // The event is static, so a step left attached would also be called for the windows of
            // later tests. Removing it in finally covers a run that throws.
            WindowHost.FrameDrawn -= step;
        }
    }

    [SkippableFact]
    public void Window_SettingsPages_ScreenshotOfEach()
    {
        NeedWindow();
        Directory.CreateDirectory(ShotFolder);
        var shots = new List<string>();
        var frames = 0;
        string[] pages = ["settings", "display", "controls", "sound"];
        GameObject? open = null;
        void Step(Runtime rt)
        {
            // Frames are counted only once the garage is active and its menu exists, so slow
            // loading does not use up the schedule below.
            if (rt.Scenes.ActiveScene?.Name != "garage" || MenuManager.Instance is null) return;
            frames++;
            if (frames > 600) rt.App.Quit(); // ten seconds without the pages: give up
            // Acts on every 20th frame from 30: frame 30 gives page 0 and opens the settings,
            // frame 50 gives page 1, which photographs the settings and opens the display page,
            // and frame 110 gives page 4, which photographs the sound page and quits.
            var page = (frames - 30) / 20;
            if (frames < 30 || (frames - 30) % 20 != 0 || page > pages.Length) return;
            // The picture is of the page opened 20 frames earlier, hence page - 1; the first visit
            // has nothing to photograph yet.
            if (page > 0)
            {
                var path = Path.Combine(ShotFolder, pages[page - 1] + ".png");
                Screenshots.Take(rt, path);
                shots.Add(path);
            }
            if (page >= pages.Length)
            {
                rt.App.Quit();
                return;
            }
            if (page > 1) open?.SetActive(false);
            var settings = rt.FindObjectOfType<GameSetting>(includeInactive: true)!;
            settings.GameObject.SetActive(true);
            // The pages are looked up with inactive objects included, as they may be hidden until
            // opened here. The "settings" entry is the panel itself, so it leaves nothing to close
            // later.
            open = pages[page] switch
            {
                "display" => rt.FindObjectOfType<DisplayPage>(includeInactive: true)!.GameObject,
                "controls" => rt.FindObjectOfType<ControlsPage>(includeInactive: true)!.GameObject,
                "sound" => rt.FindObjectOfType<SoundPage>(includeInactive: true)!.GameObject,
                _ => null,
            };
            open?.SetActive(true);
        }
        Play(new GameOptions { Ads = Engine.Ads.AdMode.Off }, Step, _ => 2);
        // Compares the sequence, so a missing, repeated or misplaced page fails, as does a run
        // that gave up early.
        Assert.Equal(pages, shots.Select(Path.GetFileNameWithoutExtension));
        Screenshots.AssertDrawnAndDifferent(shots);
    }

    /// <summary>
    /// In a level: Escape, SETTINGS, CONTROLS, the accelerator's first key, I; back out, RESUME; then ↑
    /// (no longer bound) leaves the bus standing and I drives it. Every press is a real one, held
    /// over a few frames as a hand would.
    /// </summary>
    [SkippableFact]
    public void Window_RebindAcceleratorInThePauseMenu_DrivesWithTheNewKey()
    {
        NeedWindow(input: true);
        var walk = new RebindWalk();
        Play(new GameOptions { Ads = Engine.Ads.AdMode.Off, Level = 0 }, walk.Step, rt => GameSetup.PrepareLevelStart(rt, new GameOptions { Level = 0 }, null));
        // Checked first because a failed walk also ends in stage "done"; the text says what went
        // wrong.
        Assert.Equal("", walk.Failure);
        Assert.Equal("done", walk.Stage);
        Assert.True(walk.SpeedWithOldKey < 0.3f, $"↑ still drives: {walk.SpeedWithOldKey} m/s");
        Assert.True(walk.SpeedWithNewKey > 2f, $"I does not drive: {walk.SpeedWithNewKey} m/s");
        // Opened after Play has disposed its runtime, so the value comes from the data folder and
        // not from the finished run's memory.
        using var store = Engine.Store.PrefStore.Open(data.FullName, new Log { WriteToStandardError = false });
        Assert.Equal("105 119", store.GetString("keyBindingAccelerate", "")); // kept for the next run
    }

    /// <summary>
    /// A state machine advanced once per frame. A stage whose condition does not hold yet does
    /// nothing and is tried again on the next frame; Hold and Click move to the next stage and
    /// restart the frame count.
    /// </summary>
    private sealed class RebindWalk
    {
        private int frames;
        /// <summary>
        /// Frames left until the pressed key or button is released. There is one countdown for
        /// both, so a new press must wait for the last release; the stages' frame limits are longer
        /// than the holds before them.
        /// </summary>
        private int keyUpIn;
        private string heldKey = "";
        private bool mouseDown;
        private string? window;

        public string Stage { get; private set; } = "level";
        public string Failure { get; private set; } = "";
        /// <summary>
        /// NaN compares false with everything, so a speed that was never measured fails the test's
        /// assertions instead of passing as zero.
        /// </summary>
        public float SpeedWithOldKey { get; private set; } = float.NaN;
        public float SpeedWithNewKey { get; private set; } = float.NaN;

        public void Step(Runtime rt)
        {
            frames++;
            // Runs before the switch, so a stage sees a key as released in the same frame it goes
            // up.
            LetGo();
            var gm = GameManager.Instance;
            var input = rt.Input;
            switch (Stage)
            {
                case "level" when gm is { IsPaused: false, loadingPanel.ActiveSelf: false } && rt.Scenes.ActiveScene?.Name == "Gameplay" && frames > 60:
                    Hold("Escape", "paused");
                    break;
                case "paused" when gm!.PausePanel!.ActiveSelf && frames > 10:
                    Click(rt, "Settings", "settings");
                    break;
                case "settings" when rt.FindObjectOfType<GameSetting>() is not null && frames > 10:
                    Click(rt, "button CONTROLS", "controls");
                    break;
                case "controls" when rt.FindObjectOfType<ControlsPage>() is not null && frames > 10:
                    Click(rt, "key Accelerate 1", "waiting");
                    break;
                case "waiting" when input.IsCapturing && frames > 5:
                    Shot(rt, "level-controls-waiting");
                    Hold("i", "bound");
                    break;
                case "bound" when frames > 10:
                    Shot(rt, "level-controls-bound");
                    // Slot 0 is the key behind the widget named "key Accelerate 1".
                    var keys = ControlKeys.Current;
                    if (keys.Key(keys.IndexOf("Accelerate"), 0) != Engine.Input.KeyCode.I)
                    {
                        Fail(rt, "the accelerator did not take I");
                        return;
                    }
                    Click(rt, "button Back", "page closed");
                    break;
                case "page closed" when rt.FindObjectOfType<ControlsPage>() is null && frames > 10:
                    Click(rt, "button Done", "panel closed");
                    break;
                case "panel closed" when rt.FindObjectOfType<GameSetting>() is null && frames > 10:
                    Click(rt, "Resume", "resumed");
                    break;
                case "resumed" when !gm!.IsPaused && frames > 30:
                    Hold("Up", "old key", frames: 60);
                    break;
                // The key goes up at frame 60, so the speed is read at frame 63, after a full hold
                // of the old key.
                case "old key" when heldKey.Length == 0 && frames > 62:
                    SpeedWithOldKey = gm!.ActiveVehicle!.Speed;
                    Hold("i", "new key", frames: 120);
                    break;
                case "new key" when frames > 110:
                    // Keeps the highest speed from frame 111 until the release at frame 120.
                    // Math.Max would return NaN if either side were NaN, so the first sample is
                    // compared with 0.
                    SpeedWithNewKey = Math.Max(SpeedWithNewKey is float.NaN ? 0f : SpeedWithNewKey, gm!.ActiveVehicle!.Speed);
                    if (heldKey.Length > 0) break;
                    Stage = "done";
                    rt.App.Quit();
                    break;
            }
            // Names the stage that never advanced, and leaves the failure of an already finished
            // walk untouched.
            if (Stage != "done" && rt.Time.UnscaledTime > 100) Fail(rt, "stuck at " + Stage);
        }

        // Down now, up some frames later: a tap inside one frame would be one no hand makes.
        private void Hold(string key, string next, int frames = 4)
        {
            XDo.Run("keydown", key);
            (heldKey, keyUpIn, Stage, this.frames) = (key, frames, next, 0);
        }

        private void Click(Runtime rt, string name, string next)
        {
            if (XDo.FindShown(rt, name) is not { } widget)
            {
                Fail(rt, $"no '{name}' on screen at {Stage}");
                return;
            }
            // Looked up at the first click and kept for the rest of the walk.
            window ??= XDo.Window(GameInfo.Title);
            XDo.PressOn(window, widget);
            (mouseDown, keyUpIn, Stage, frames) = (true, 3, next, 0);
        }

        private void LetGo()
        {
            // With a countdown of 3, the two following frames only count down and the third
            // releases. Zero means nothing is pending.
            if (keyUpIn <= 0 || --keyUpIn > 0) return;
            if (mouseDown) XDo.Run("mouseup", "1");
            if (heldKey.Length > 0) XDo.Run("keyup", heldKey);
            (mouseDown, heldKey) = (false, "");
        }

        private static void Shot(Runtime rt, string name)
        {
            Directory.CreateDirectory(ShotFolder);
            Screenshots.Take(rt, Path.Combine(ShotFolder, name + ".png"));
        }

        private void Fail(Runtime rt, string what)
        {
            Failure = what;
            Stage = "done";
            LetGo();
            rt.App.Quit();
        }
    }

    // An SDL mapping line for a pad the library may not know; the second line is for a comment.
    private const string Mapping = "030000005e0400008e02000014010000,Test Pad,a:b0,b:b1,x:b2,y:b3,back:b6,start:b7,leftx:a0,lefty:a1,platform:Linux,";

    [SkippableTheory]
    [InlineData("# pads of mine\n" + Mapping + "\n", "gamepad mappings: 1 read from")]
    [InlineData("\u0001\u0000 not, a, mapping", "warning: gamepad mappings: no mapping line in")]
    public void Window_GamepadMappingsInTheDataFolder_ReadWhenTheWindowOpens(string file, string logged)
    {
        NeedWindow();
        File.WriteAllText(Path.Combine(data.FullName, GamepadMappings.FileName), file);
        var lines = new List<string>();
        var frames = 0;
        // The log is captured through the before hook, so it is already listening when the window
        // opens and the mappings are read. Three frames are enough, as nothing is pressed.
        Play(new GameOptions { Ads = Engine.Ads.AdMode.Off }, rt =>
        {
            if (++frames == 3) rt.App.Quit();
        }, _ => 0, rt => rt.Log.Capture(lines));
        Assert.Contains(lines, l => l.Contains(logged, StringComparison.Ordinal));
    }

    /// <summary>
    /// A size kept from a larger display and a place off every monitor come back on the screen;
    /// the size the player then gives the window, and F11 there and back, are kept for the next run.
    /// </summary>
    [SkippableFact]
    public void Window_StateKeptBetweenRuns_TooLargeFitted_F11SavedAndUndone()
    {
        NeedWindow(input: true);
        var monitor = (W: 0, H: 0);
        var fitted = (X: 0, Y: 0, W: 0, H: 0);
        var sizes = new List<string>();
        var frames = 0;
        var failure = "";
        void First(Runtime rt)
        {
            frames++;
            var w = rt.Window!;
            switch (frames)
            {
                case 10:
                    // Measured before SetSize below, so these values show what became of the
                    // stored size and place.
                    monitor = (Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor()), Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()));
                    var p = Raylib.GetWindowPosition();
                    fitted = ((int)p.X, (int)p.Y, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                    w.SetSize(1000, 600); // as the settings' size list does
                    break;
                case 30:
                    sizes.Add(Raylib.GetRenderWidth() + "x" + Raylib.GetRenderHeight());
                    XDo.Run("keydown", "F11");
                    break;
                case 34:
                    XDo.Run("keyup", "F11");
                    break;
                case 60:
                    // The default of -1 tells a setting that was never written from a stored 0 or
                    // 1.
                    if (!w.IsFullscreen || rt.Prefs.GetInt("displayFullscreen", -1) != 1) failure = "F11 did not go full screen and keep it";
                    XDo.Run("keydown", "F11");
                    break;
                case 64:
                    XDo.Run("keyup", "F11");
                    break;
                case 100:
                    if (w.IsFullscreen || rt.Prefs.GetInt("displayFullscreen", -1) != 0) failure = "F11 did not come back to the window";
                    sizes.Add(Raylib.GetRenderWidth() + "x" + Raylib.GetRenderHeight());
                    break;
                case 140:
                    rt.App.Quit();
                    break;
            }
        }
        Play(new GameOptions { Ads = Engine.Ads.AdMode.Off }, First, _ => 0, rt =>
        {
            rt.Prefs.SetInt("windowWidth", 3000);
            rt.Prefs.SetInt("windowHeight", 2000);
            rt.Prefs.SetInt("windowX", -4000);
            rt.Prefs.SetInt("windowY", 5000);
        });
        Assert.Equal("", failure);
        Assert.True(fitted.W <= monitor.W && fitted.H <= monitor.H, $"{fitted} is larger than the {monitor} screen");
        // The whole window has to fit: on a 1280 wide screen, a window 1000 wide may start at X
        // 280 at most.
        Assert.True(fitted.X >= 0 && fitted.Y >= 0 && fitted.X + fitted.W <= monitor.W && fitted.Y + fitted.H <= monitor.H, $"{fitted} is off the {monitor} screen");
        Assert.Equal(["1000x600", "1000x600"], sizes); // leaving full screen gave the window its size back

        var again = "";
        // The first run left the count at 140 or more, so without this reset frame 10 would never
        // come.
        frames = 0;
        // No before hook this time: the size can only come from what the first run stored. The
        // suffix makes the comparison fail if the window opens in full screen.
        Play(new GameOptions { Ads = Engine.Ads.AdMode.Off }, rt =>
        {
            if (++frames != 10) return;
            again = Raylib.GetRenderWidth() + "x" + Raylib.GetRenderHeight() + (rt.Window!.IsFullscreen ? " fullscreen" : "");
            rt.App.Quit();
        }, _ => 0);
        Assert.Equal("1000x600", again);
    }
}
