/*
 * Steps the game through its screens in a real window and saves pictures of them in the folder
 * named by SHOT_TOUR. It compares nothing: a run fails only when a step throws, and the pictures
 * are for a person to look at. Local functions advance and draw the game, take a picture or close
 * ads, and the rest is one long script built on them. Scenes, open panels and cash carry over from
 * step to step, so moving a step can change the pictures after it.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Game.ClassicMenu;
using Game.Frontend;
using Game.Level;
using Game.Core;
using Raylib_cs;

namespace Game.Tests;

// Temporary: a deterministic tour of the screens (fixed 1/60 s frames) for before/after pictures.
public sealed class ShotTourTemp
{
    /// <summary>
    /// Without SHOT_TOUR the test is skipped before any window opens, so an ordinary test run is
    /// not disturbed.
    /// </summary>
    [SkippableFact]
    public void Tour()
    {
        var dir = Environment.GetEnvironmentVariable("SHOT_TOUR");
        Skip.If(dir is null || !WindowHost.DisplayAvailable, "SHOT_TOUR not set");
        Directory.CreateDirectory(dir!);
        // A new data folder for each run keeps the pictures from depending on what an earlier run
        // stored.
        var data = Directory.CreateTempSubdirectory("busgame-tour-");
        using var runtime = GameSetup.CreateRuntime(new GameOptions(), data.FullName, new Log { WriteToStandardError = false });
        runtime.App = new RecordingApp();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(1280, 720, "tour");
        try
        {
            // Both renderers are created after InitWindow, and as they are declared inside the try
            // they are disposed before the finally block closes the window, while the graphics
            // context still exists.
            using var renderer = new Renderer(runtime);
            using var ui = new UiRenderer(runtime);
            // Each pass advances the game by 1/60 s however long the drawing took, so Frames(60)
            // is one second of game time. While an ad covers the screen the scene is not drawn,
            // just black with the UI on top.
            void Frames(int n)
            {
                for (var i = 0; i < n; i++)
                {
                    runtime.Frame(1f / 60f);
                    runtime.BeginRender();
                    Raylib.BeginDrawing();
                    if (runtime.Ads.CoversScreen) Raylib.ClearBackground(Raylib_cs.Color.Black); else renderer.Draw();
                    ui.Draw();
                    runtime.EndRender();
                    Raylib.EndDrawing();
                }
            }
            // Does the work of Frames(1) but saves the picture after the UI is drawn and before
            // EndDrawing swaps the buffers. A picture therefore also moves the game on by one
            // frame.
            void Shot(string name)
            {
                runtime.Frame(1f / 60f);
                runtime.BeginRender();
                Raylib.BeginDrawing();
                if (runtime.Ads.CoversScreen) Raylib.ClearBackground(Raylib_cs.Color.Black); else renderer.Draw();
                ui.Draw();
                WindowHost.SaveScreenshot(Path.Combine(dir!, name + ".png"), runtime.Log);
                runtime.EndRender();
                Raylib.EndDrawing();
            }
            // Goes on after a click, so an ad that follows another is closed too. With no close
            // button yet it lets one frame pass and looks again; the limit of 600 rounds, ten
            // seconds of waiting, keeps a stuck ad from hanging the tour.
            void CloseAds()
            {
                for (var i = 0; i < 600 && runtime.Ads.IsShowing; i++)
                {
                    if (runtime.Ads.CloseButton is { } b) { b.OnClick.Invoke(); Frames(2); }
                    else Frames(1);
                }
            }
            // Inactive objects are included because pages are looked up before the tour switches
            // them on. A missing type comes back as null and fails at its first use.
            T Find<T>() where T : class => runtime.FindObjectOfType<T>(includeInactive: true)!;

            runtime.Scenes.LoadImmediately(0);
            Frames(90);
            Shot("01-splash");
            runtime.Scenes.LoadImmediately(1);
            Frames(40);
            Shot("02-consent");
            runtime.Scenes.LoadImmediately(2);
            Frames(60);
            Shot("03-menu-dialog");
            if (runtime.Ads.CloseButton is { } ok) ok.OnClick.Invoke();
            Frames(400);
            Shot("04-menu");
            var menu = MenuManager.Instance!;
            // Each popup is switched off by hand after its picture, so that the next one does not
            // appear on top of it.
            menu.GameExitPopUp(); Frames(5); Shot("05-popup-exit"); menu.popupExit!.SetActive(false);
            menu.GameRatePopUp(); Frames(5); Shot("06-popup-rate"); menu.popupRate!.SetActive(false);
            menu.GamePrivacyPopUp(); Frames(5); Shot("07-popup-privacy"); menu.popupPrivacy!.SetActive(false);
            var settings = Find<GameSetting>();
            // The settings object stays active while its three pages are shown in turn, and is
            // switched off after the last.
            settings.GameObject.SetActive(true); Frames(5); Shot("08-settings");
            var pages = Find<DisplayPage>();
            pages.GameObject.SetActive(true); Frames(5); Shot("09-display"); pages.GameObject.SetActive(false);
            var controls = Find<ControlsPage>();
            controls.GameObject.SetActive(true); Frames(5); Shot("10-controls"); controls.GameObject.SetActive(false);
            var sound = Find<SoundPage>();
            sound.GameObject.SetActive(true); Frames(5); Shot("11-sound"); sound.GameObject.SetActive(false);
            settings.GameObject.SetActive(false);
            menu.StartGame(); Frames(10); Shot("12-levels");
            menu.SelectLevel(); Frames(60); Shot("13-garage");
            var vp = Find<VehiclePurchase>();
            vp.NextVehicle(true); Frames(60); Shot("14-garage-bus2");
            vp.BuyVehiclePopUp(); Frames(5); Shot("15-garage-popup");
            vp.NotEnoughMoney!.SetActive(false);
            // The purchase is asked for twice to picture both answers: with the starting cash the
            // NotEnoughMoney panel is the one to close, and with 20000 it is EnoughMoney.
            PrefsManager.PlayerCash = 20000; menu.UpdateCash();
            vp.BuyVehiclePopUp(); Frames(5); Shot("15b-garage-buy");
            vp.EnoughMoney!.SetActive(false);
            menu.BackToLevel(); Frames(5); menu.BackToMenu(); Frames(5);
            var freeCash = menu.popupRewarded!;
            freeCash.SetActive(true); Frames(5); Shot("15c-free-cash");
            freeCash.SetActive(false);
            menu.StartGame(); Frames(5); menu.SelectLevel(); Frames(5);
            menu.LoadLevel(); Frames(20); Shot("15d-loading"); CloseAds();

            // The level is loaded directly here, so the pictures that follow do not depend on how
            // far the loading screen got.
            runtime.Scenes.LoadImmediately(3);
            Frames(150);
            Shot("16-level");
            var gm = GameManager.Instance!;
            gm.GamePaused(); Frames(5); Shot("17-pause");
            gm.GameResume(); Frames(5);
            // The 900 frames give the tally fifteen seconds to play out. The rating panel is
            // hidden for the tally picture and then shown again for its own.
            gm.LevelComplete(); Frames(60); CloseAds(); Frames(900); RatingManager.Instance!.RatePanel!.SetActive(false); Frames(2); Shot("18-tally"); RatingManager.Instance!.RatePanel!.SetActive(true); Frames(2);
            if (RatingManager.Instance is { } rm) { Shot("19a-rating"); rm.UserRating(4); Frames(5); Shot("19-rating"); rm.RatePanel!.SetActive(false); }

            runtime.Scenes.LoadImmediately(4);
            Frames(60);
            Shot("20-classic");
            var cm = Find<MainMenu>();
            foreach (var (p, n) in new[] { (MainMenu.Panels.SelectVehicle, "21-showroom"), (MainMenu.Panels.UpGrade, "22-workshop"), (MainMenu.Panels.SelectMode, "23-modes"), (MainMenu.Panels.ModeCity_1, "24-routes"), (MainMenu.Panels.Settings, "25-classic-settings"), (MainMenu.Panels.Gift, "26-gifts") })
            {
                // Going back to panel 0 first means each panel is opened from the same starting
                // point.
                cm.CurrentPanel(0); Frames(5);
                cm.CurrentPanel((int)p); Frames(60); Shot(n);
            }
            cm.CurrentPanel(0); Frames(5);
            // The file name comes from the object's name, so popup names must differ from each
            // other and be valid in a path.
            foreach (var pop in Find<ClassicNavigator>().popups)
            {
                pop.SetActive(true); Frames(5); Shot("26-" + pop.Name); pop.SetActive(false);
            }
            cm.CurrentPanel((int)MainMenu.Panels.ModeCity_1); Frames(5);
            runtime.Ads.Interstitial.Show(); Frames(30); Shot("27-interstitial"); CloseAds();
            // The first picture is taken half a second into the ad, the second about seven seconds
            // in, when it has had time to finish.
            runtime.Ads.Rewarded.Show(); Frames(30); Shot("28-rewarded"); Frames(400); Shot("29-rewarded-done"); CloseAds();
            runtime.Scenes.LoadImmediately(3);
            Frames(30);
            var timer = Find<Game.Ads.InterstitialAtTimer>();
            // Break is private, so it is called by reflection to show the break without waiting
            // for the timer. Renaming it still compiles but fails here at run time.
            typeof(Game.Ads.InterstitialAtTimer).GetMethod("Break", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(timer, null);
            Frames(5); Shot("30-break");
        }
        finally
        {
            Raylib.CloseWindow();
            data.Delete(recursive: true);
        }
    }
}
