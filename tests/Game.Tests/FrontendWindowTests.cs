/*
 * Walks a new player's first screens in a real window and photographs each one. The test hooks
 * Walk.Step to the window host's FrameDrawn, so the walk advances while WindowHost.Run holds the
 * test's thread. Walk is a state machine: its stage names the screen to photograph next, Shot
 * takes the picture and sets the following stage, and the case then does what the player would do
 * to get there. A walk that stalls records its stage in Failure and quits, and the test checks
 * that before the list of pictures.
 */
using BusGame;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Game;
using Game.Frontend;
using Game.Props;

namespace Game.Tests;

/// <summary>A new player's first minute in a real window, with a screenshot of every screen.</summary>
[Collection("Frontend")]
public sealed class FrontendWindowTests
{
    /// <summary>Where the screenshots stay for a look after the run.</summary>
    public static string ShotFolder => Path.Combine(Path.GetTempPath(), "busgame-frontend-shots");

    [SkippableFact]
    public void Window_SplashConsentMenuLevelsGarage_ScreenshotOfEach()
    {
        Skip.IfNot(WindowHost.DisplayAvailable, "no display: run ./test.sh, which starts a virtual one when xvfb-run is installed");
        Directory.CreateDirectory(ShotFolder);
        // A fresh folder holds no stored consent, which is what makes the consent screen appear.
        var data = Directory.CreateTempSubdirectory("busgame-frontend-window-");
        var shots = new List<string>();
        var walk = new Walk(ShotFolder, shots);
        try
        {
            // The ads cover the screens with their own dialog and adverts; AdsWindowTests photographs those.
            using (var runtime = GameSetup.CreateRuntime(new GameOptions { Ads = Engine.Ads.AdMode.Off }, data.FullName))
            {
                // After the start-up, which drops the listeners of the last run.
                WindowHost.FrameDrawn += walk.Step;
                // Longer than the 60 seconds after which Walk gives up, so a stalled walk can
                // report its stage before the host's limit ends the run.
                var host = new HostOptions { Title = GameInfo.Title, Seconds = 90 };
                WindowHost.Run(runtime, host, rt => rt.Scenes.LoadImmediately(0));
                Assert.Equal("", walk.Failure);
            }
            Assert.Equal(["splash", "consent", "menu", "levels", "garage", "popup", "settings", "rating", "loading"], shots.Select(Path.GetFileNameWithoutExtension));
            Screenshots.AssertDrawnAndDifferent(shots);
        }
        finally
        {
            // The event is static and would keep calling this walk in later window tests. Removing
            // a handler that was not added does nothing, so this also holds when the set-up
            // failed.
            WindowHost.FrameDrawn -= walk.Step;
            data.Delete(recursive: true);
        }
    }

    /// <summary>Moves on one screen at a time, a little after each screen has settled.</summary>
    private sealed class Walk(string folder, List<string> shots)
    {
        /// <summary>
        /// Names the screen awaited, not the scene: menu, levels, garage, popup, settings, rating
        /// and loading are all photographed in the garage scene.
        /// </summary>
        private string stage = "splash";
        private string lastScene = "";
        private int framesInStage;

        public string Failure { get; private set; } = "";

        public void Step(Runtime rt)
        {
            var scene = rt.Scenes.ActiveScene?.Name ?? "";
            // A new scene restarts the count by itself. Screens that open within the same scene do
            // not, so those cases set it to zero by hand.
            if (scene != lastScene)
            {
                lastScene = scene;
                framesInStage = 0;
            }
            framesInStage++;
            // A stage whose condition does not hold yet falls through without effect and is tried
            // again next frame. Since Shot moves the stage on, each screen is photographed once.
            switch (stage)
            {
                // Shot once the title has come up out of black, however long the frames took.
                case "splash" when scene == "splash" && framesInStage > 2 && rt.FindObjectOfType<UIFade>() is { Canvas_Group.Alpha: <= 0f }:
                    // Nothing to press here: the splash moves on by itself after its wait.
                    Shot(rt, "splash", "consent");
                    break;
                case "consent" when scene == "consent" && framesInStage == 20:
                    Shot(rt, "consent", "menu");
                    rt.FindObjectOfType<PrivacyPolicy>()!.Accept();
                    break;
                case "menu" when scene == "garage" && framesInStage == 30:
                    Shot(rt, "menu", "levels");
                    MenuManager.Instance!.StartGame();
                    framesInStage = 0;
                    break;
                case "levels" when framesInStage == 20:
                    Shot(rt, "levels", "garage");
                    MenuManager.Instance!.SelectLevel();
                    framesInStage = 0;
                    break;
                case "garage" when framesInStage == 90:
                    Shot(rt, "garage", "popup");
                    var garage = rt.FindObjectOfType<VehiclePurchase>()!;
                    garage.NextVehicle(true);
                    garage.BuyVehiclePopUp();
                    framesInStage = 0;
                    break;
                case "popup" when framesInStage == 20:
                    Shot(rt, "popup", "settings");
                    // The variable is declared in the case above and its scope is the whole
                    // switch, but each call of Step has to assign it anew.
                    garage = rt.FindObjectOfType<VehiclePurchase>()!;
                    garage.NotEnoughMoney!.SetActive(false);
                    // Undoes the step to the next vehicle, so the rating stage later presses the
                    // select button for the vehicle shown at first.
                    garage.NextVehicle(false);
                    // The settings panel is still inactive, and a search without includeInactive
                    // would return null.
                    rt.FindObjectOfType<GameSetting>(includeInactive: true)!.GameObject.SetActive(true);
                    framesInStage = 0;
                    break;
                case "settings" when framesInStage == 20:
                    Shot(rt, "settings", "rating");
                    rt.FindObjectOfType<GameSetting>()!.GameObject.SetActive(false);
                    RatingManager.Instance!.ActiveGameRating(true);
                    RatingManager.Instance.UserRating(4);
                    framesInStage = 0;
                    break;
                case "rating" when framesInStage == 20:
                    Shot(rt, "rating", "loading");
                    RatingManager.Instance!.ActiveGameRating(false);
                    // Selecting the vehicle starts the level load, whose progress bar the next
                    // stage waits for.
                    rt.FindObjectOfType<VehiclePurchase>()!.selectVehicle!.GetComponent<Button>()!.Press();
                    framesInStage = 0;
                    break;
                // While the level scene builds behind the loading panel, the bar has moved.
                case "loading" when scene == "garage" && MenuManager.Instance is { loadingBar.FillAmount: > 0.2f }:
                    Shot(rt, "loading", "level");
                    break;
                case "level" when scene == "Gameplay":
                    // No case matches done, and the time limit below ignores it, so frames drawn
                    // while quitting change nothing.
                    stage = "done";
                    rt.App.Quit();
                    break;
            }
            // Unscaled time keeps running even if the game's time scale is zero.
            if (stage != "done" && rt.Time.UnscaledTime > 60)
            {
                Failure = "stuck at " + stage + " in scene " + scene;
                rt.App.Quit();
            }
        }

        private void Shot(Runtime rt, string name, string next)
        {
            var path = Path.Combine(folder, name + ".png");
            Screenshots.Take(rt, path);
            shots.Add(path);
            stage = next;
        }
    }
}
