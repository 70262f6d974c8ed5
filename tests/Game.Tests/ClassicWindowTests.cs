/*
 * Runs the game in a window and plays through the classic menu with a small state machine that is
 * called once for each drawn frame. The test hooks Walk.Step to the window host's frame event and
 * starts the garage scene; from then on Step decides by stage, scene and frame count when to look,
 * take a picture and click. A click names the stage that follows, so the stages form one fixed
 * chain. A failed check stores its text and quits, and the test reads that text, the saved
 * preferences and the list of pictures after the window has closed.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Game.ClassicMenu;
using Game.Core;
using Game.Frontend;
using Game.Level;

namespace Game.Tests;

/// <summary>
/// The classic menu in a real window, driven by real mouse clicks (xdotool) on the widgets'
/// places: from the main menu into the classic menu, a bus recoloured, each mode's routes
/// opened and a route started, with a screenshot of every step.
/// </summary>
[Collection("Frontend")]
public sealed class ClassicWindowTests
{
    public static string ShotFolder => Path.Combine(Path.GetTempPath(), "busgame-classic-shots");

    [SkippableFact]
    public void Window_MainMenuToClassic_RecolourModesAndStart_ByClicks()
    {
        Skip.IfNot(WindowHost.DisplayAvailable, "no display: run ./test.sh, which starts a virtual one when xvfb-run is installed");
        Skip.IfNot(XDo.Installed, "xdotool is not installed (apt-get install xdotool)");
        Directory.CreateDirectory(ShotFolder);
        var data = Directory.CreateTempSubdirectory("busgame-classic-window-");
        // The pictures go to a fixed folder that outlives the test, while the game's data gets a
        // fresh folder that is deleted, so preferences of an earlier run cannot satisfy the
        // checks.
        var walk = new Walk(ShotFolder);
        try
        {
            using (var runtime = GameSetup.CreateRuntime(new GameOptions(), data.FullName))
            {
                // After the start-up, whose reset of the run's state drops earlier listeners.
                WindowHost.FrameDrawn += walk.Step;
                runtime.Prefs.SetString("privacyPolicy", "IsRead");
                WindowHost.Run(runtime, new HostOptions { Title = GameInfo.Title, Seconds = 120 }, rt => rt.Scenes.LoadImmediately(2));
                // Checked first because its text names the stage that went wrong; the later checks
                // would only show the consequences.
                Assert.Equal("", walk.Failure);
                // Clicking "colour 2" must have been stored for vehicle 0. The default of -1 tells
                // a missing entry from a saved colour.
                Assert.Equal(2, runtime.Prefs.GetInt("vehicle0", -1));
                Assert.False(runtime.Prefs.HasKey("CurrentGameLevel"));
            }
            // Stages such as "main" and "modes 2" take no picture, so this list is shorter than
            // the chain of stages.
            Assert.Equal(["menu", "classic", "showroom", "recoloured", "modes", "downtown", "riverside", "offroad", "loading", "level"],
                walk.Shots.Select(Path.GetFileNameWithoutExtension));
            Screenshots.AssertDrawnAndDifferent(walk.Shots);
        }
        finally
        {
            // The event is static, so a handler left behind would go on stepping this walk in
            // windows that other tests open.
            WindowHost.FrameDrawn -= walk.Step;
            data.Delete(recursive: true);
        }
    }

    /// <summary>One step at a time: wait for the screen, take its picture, check it, click the next thing.</summary>
    private sealed class Walk(string folder)
    {
        /// <summary>
        /// The stage being waited for, not the one just done: Click moves it on as soon as the
        /// button is pressed.
        /// </summary>
        private string stage = "menu";
        private string lastScene = "";
        /// <summary>
        /// Frames since the last click or scene change, whichever came later. The stages compare it
        /// with ==, so each fires on one frame.
        /// </summary>
        private int frames;
        private string? window;
        /// <summary>
        /// Steps left until the mouse button is let go; 0 means that it is not held.
        /// </summary>
        private int releaseIn;

        public List<string> Shots { get; } = new();
        public string Failure { get; private set; } = "";

        public void Step(Runtime rt)
        {
            var scene = rt.Scenes.ActiveScene?.Name ?? "";
            // A new scene restarts the count, so a wait is measured from the scene's first frame
            // and not from the click that asked for it.
            if (scene != lastScene)
            {
                lastScene = scene;
                frames = 0;
            }
            frames++;
            // Runs before the stages, so a press made in this step is not counted down until the
            // next one.
            ReleaseMouse();
            var menu = rt.FindObjectOfType<MainMenu>();
            var panels = menu?.menuPanels;
            switch (stage)
            {
                case "menu" when scene == "garage" && frames == 30:
                    Shot(rt, "menu");
                    Click(rt, "button CLASSIC", "classic");
                    break;
                // The stage changes at the click while the garage may still be showing. Without
                // the scene check, frame 30 could come in the garage and the wrong screen would be
                // pictured.
                case "classic" when scene == ClassicRoutes.MenuScene && frames == 30:
                    Shot(rt, "classic");
                    Click(rt, "button SHOWROOM", "showroom");
                    break;
                case "showroom" when frames == 60:
                    if (!Expect(rt, panels?.SelectVehicle is { ActiveSelf: true }, "the showroom did not open")) return;
                    Shot(rt, "showroom");
                    Click(rt, "colour 2", "recoloured");
                    break;
                case "recoloured" when frames == 20:
                    var bus = menu!.vehicleSetting[0].VehicleCustomization;
                    // Compares references: the mesh must carry the very material at index 2 of the
                    // bus's list, not one that merely looks alike.
                    if (!Expect(rt, ReferenceEquals(bus.mesh[0].Materials[0], bus.material[2]), "the bus kept its paint")) return;
                    Shot(rt, "recoloured");
                    Click(rt, "back", "main");
                    break;
                case "main" when frames == 10:
                    if (!Expect(rt, panels?.MainMenu is { ActiveSelf: true }, "back did not reach the main panel")) return;
                    Click(rt, "button PLAY", "modes");
                    break;
                case "modes" when frames == 20:
                    if (!Expect(rt, panels?.ModePanel is { ActiveSelf: true }, "PLAY did not open the modes")) return;
                    Shot(rt, "modes");
                    Click(rt, "mode Downtown", "downtown");
                    break;
                case "downtown" when frames == 20:
                    // Both halves matter: the mode's own panel is open and the panel it was chosen
                    // from has closed.
                    if (!Expect(rt, panels?.ModeCity_1 is { ActiveSelf: true } && panels.ModePanel is { ActiveSelf: false }, "Downtown did not open")) return;
                    Shot(rt, "downtown");
                    Click(rt, "back", "modes 2");
                    break;
                case "modes 2" when frames == 10:
                    if (!Expect(rt, panels?.ModePanel is { ActiveSelf: true } && panels.ModeCity_1 is { ActiveSelf: false }, "back did not close Downtown")) return;
                    Click(rt, "mode Riverside", "riverside");
                    break;
                case "riverside" when frames == 20:
                    if (!Expect(rt, panels?.ModeCity_2 is { ActiveSelf: true }, "Riverside did not open")) return;
                    Shot(rt, "riverside");
                    Click(rt, "back", "modes 3");
                    break;
                case "modes 3" when frames == 10:
                    Click(rt, "mode Off-road", "offroad");
                    break;
                case "offroad" when frames == 20:
                    if (!Expect(rt, panels?.ModeCity_3 is { ActiveSelf: true }, "Off-road did not open")) return;
                    Shot(rt, "offroad");
                    Click(rt, "level 1", "loading");
                    break;
                // The fade has passed and the route builds behind the loading screen.
                case "loading" when menu is { menuGUI.loading.ActiveSelf: true, menuGUI.loadingBar.FillAmount: > 0.1f }:
                    Shot(rt, "loading");
                    stage = "level";
                    break;
                // The widgets count from 1 and the code from 0: "level 1" of Off-road is route 0
                // of mode index 2.
                case "level" when scene == ClassicRoutes.SceneName(MainMenu.Mode.Offroad, 0) && frames == 90:
                    var gm = GameManager.Instance;
                    if (!Expect(rt, gm is not null && gm.currentLevel == ClassicRoutes.File(ClassicRoutes.ShippedFiles(), 2, 0), "the route played another level")) return;
                    Shot(rt, "level");
                    stage = "done";
                    rt.App.Quit();
                    break;
            }
            // Lies below the 120 seconds given to the host, so a walk that hangs ends with the
            // name of its stage. The "done" test keeps an earlier failure text from being
            // overwritten.
            if (stage != "done" && rt.Time.UnscaledTime > 100) Fail(rt, "stuck at " + stage + " in scene " + scene);
        }

        private bool Expect(Runtime rt, bool ok, string what)
        {
            // Callers must return on false. Going on to Click would replace the "done" that Fail
            // has set, and the walk would continue.
            if (ok) return true;
            Fail(rt, what + " (at " + stage + ")");
            return false;
        }

        private void Fail(Runtime rt, string what)
        {
            // Quits instead of throwing, because this runs inside the host's frame event; the test
            // asserts on the text once Run has returned.
            Failure = what;
            stage = "done";
            rt.App.Quit();
        }

        private void Shot(Runtime rt, string name)
        {
            var path = Path.Combine(folder, name + ".png");
            Screenshots.Take(rt, path);
            Shots.Add(path);
        }

        /// <summary>A real click in the middle of the shown widget called <paramref name="name"/>.</summary>
        private void Click(Runtime rt, string name, string next)
        {
            var widget = XDo.FindShown(rt, name);
            if (widget is null)
            {
                // Leaves before the stage is set below, so "done" stands.
                Fail(rt, "no widget '" + name + "' on screen at " + stage);
                return;
            }
            // Looked up at the first click, when the window is surely open, and kept for the later
            // ones.
            window ??= XDo.Window(GameInfo.Title);
            // Pressed in this frame and let go a few frames later: a press and release between
            // two frames would be lost to the window's once-a-frame look at the mouse.
            XDo.PressOn(window, widget);
            // Counts 3, 2, 1, 0, so the release comes in the third step after the press. The
            // shortest wait between clicks is 10 frames, so the button is up again before the next
            // press.
            releaseIn = 3;
            stage = next;
            frames = 0;
        }

        private void ReleaseMouse()
        {
            // The first test stops at 0, so the count never goes below it and mouseup is sent once
            // for a press.
            if (releaseIn <= 0 || --releaseIn > 0) return;
            XDo.Run("mouseup", "1");
        }
    }
}
