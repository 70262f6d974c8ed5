/*
 * Plays the ads in a real window and judges them by screenshots. The test hooks Walk.Step to
 * WindowHost.FrameDrawn; Walk goes from stage to stage, saves a picture at each, notes the time
 * scale and has xdotool click where a player would. Once the window has closed, the test compares
 * the stages and time scales with the expected ones and then examines pixels inside the rectangles
 * that Walk kept. Each stage waits for the one before it, and one that lasts over 40 seconds ends
 * the run with a failure text.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Ads;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Game.Ads;
using Game.Core;
using Game.Frontend;

namespace Game.Tests;

/// <summary>The ads in a real window: the menu's banner, the interstitial while a level loads and a break's interstitial, closed by real clicks.</summary>
[Collection("Frontend")]
public sealed class AdsWindowTests
{
    /// <summary>
    /// Apart from the data folder that the test deletes, so the pictures can still be looked at
    /// after a failure.
    /// </summary>
    public static string ShotFolder => Path.Combine(Path.GetTempPath(), "busgame-ads-shots");

    [SkippableFact]
    public void Window_BannerLoadingAdBreakAd_ShownClosedByRealClicksTimeScaleRight()
    {
        Skip.IfNot(WindowHost.DisplayAvailable, "no display: run ./test.sh, which starts a virtual one when xvfb-run is installed");
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "xdotool drives the real mouse: apt-get install xdotool");
        Directory.CreateDirectory(ShotFolder);
        var data = Directory.CreateTempSubdirectory("busgame-ads-window-");
        // Made outside the try so that the finally block can unhook it and dispose its pictures
        // however the run ends.
        var walk = new Walk();
        try
        {
            using (var runtime = GameSetup.CreateRuntime(new GameOptions { Ads = AdMode.Fill }, data.FullName))
            {
                // After the start-up, whose reset of the run's state drops earlier listeners.
                WindowHost.FrameDrawn += walk.Step;
                // A returning player: consent given, the ads' dialog answered.
                runtime.Prefs.SetString("privacyPolicy", "IsRead");
                runtime.Prefs.SetInt(HouseAds.PrivacyAnsweredKey, 1);
                runtime.Scenes.SceneLoaded += scene =>
                {
                    // A break soon after the level starts, rather than after three minutes.
                    if (scene.Name == "Gameplay") runtime.FindObjectOfType<InterstitialAtTimer>()!.ShowInterstitialAfterMins = 0.1f;
                };
                WindowHost.Run(runtime, new HostOptions { Title = GameInfo.Title, Seconds = 600 }, rt => rt.Scenes.LoadImmediately(0));
            }
            // Checked first, so that a stuck walk reports its stage and scene and not just a list
            // of missing pictures.
            Assert.True(walk.Failure == "", walk.Failure);
            Assert.Equal(["menu", "banner", "loading ad", "break", "break ad"], walk.Shots.Select(s => s.Name));
            Assert.Equal([1f, 0f], walk.TimeScalesWithAdUp); // the loader's ad leaves time alone; the break's stops it
            Assert.Equal([1f, 1f], walk.TimeScalesAfterClose);

            var menu = walk.Shot("menu");
            var banner = walk.Shot("banner");
            var r = walk.BannerRect;
            // The limits are mean differences per sampled pixel on a scale from 0 to 765. Over 40
            // means the banner's place clearly changed; under 3 allows a little movement
            // elsewhere.
            Assert.True(Difference(menu, banner, r) > 40, "the banner's place looks as it did before it loaded");
            Assert.True(Difference(menu, banner, new RectF(100, 100, 300, 300)) < 3, "the banner changed more than its own place");
            // The badge is looked for only in the last 40 pixels of the banner's width and its top
            // 24 rows.
            Assert.True(HasColour(banner, new RectF(r.X + r.Width - 40, r.Y, 40, 24), 250, 194, 41), "no AD badge on the banner");

            foreach (var name in (string[])["loading ad", "break ad"])
            {
                var shot = walk.Shot(name);
                // A pixel near the corner, well away from the card: a channel sum under 60 out of
                // 765 is almost black.
                var corner = shot.At(10, 10);
                Assert.True(corner.R + corner.G + corner.B < 60, name + ": the shade does not cover the screen");
                Assert.True(HasColour(shot, walk.CloseRect, 255, 255, 255), name + ": no white CLOSE button");
                Assert.True(Colours(shot, walk.PictureRect) > 40, name + ": the advert's picture looks blank");
            }
            Assert.True(HasColour(walk.Shot("break"), walk.BreakButtonRect, 250, 184, 31), "the break panel's button is missing");
        }
        finally
        {
            // The event is static, so a walk left hooked would go on being called by later
            // windows.
            WindowHost.FrameDrawn -= walk.Step;
            foreach (var s in walk.Shots) s.Dispose();
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Mean of the summed red, green and blue differences over every second pixel each way. For
    /// example, (10, 20, 30) against (20, 20, 0) adds 10 + 0 + 30 = 40. An empty rectangle gives 0.
    /// </summary>
    private static double Difference(Picture a, Picture b, RectF r)
    {
        double sum = 0;
        var n = 0;
        for (var y = (int)r.Y; y < (int)(r.Y + r.Height); y += 2)
            for (var x = (int)r.X; x < (int)(r.X + r.Width); x += 2)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                n++;
            }
        return sum / Math.Max(1, n);
    }

    /// <summary>
    /// One pixel is enough, if its three channel differences add up to less than 24: (245, 190, 50)
    /// passes for (250, 194, 41) with 5 + 4 + 9 = 18.
    /// </summary>
    private static bool HasColour(Picture p, RectF r, int red, int green, int blue)
    {
        for (var y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            for (var x = (int)r.X; x < (int)(r.X + r.Width); x++)
            {
                var c = p.At(x, y);
                if (Math.Abs(c.R - red) + Math.Abs(c.G - green) + Math.Abs(c.B - blue) < 24) return true;
            }
        return false;
    }

    /// <summary>
    /// Counts distinct colours on every third pixel, with each channel cut to 16 levels so that
    /// slight shading does not count. For example, (250, 184, 31) becomes 15, 11 and 1, packed as
    /// 15 * 256 + 11 * 16 + 1 = 4017. A flat area gives 1.
    /// </summary>
    private static int Colours(Picture p, RectF r)
    {
        var set = new HashSet<int>();
        for (var y = (int)r.Y; y < (int)(r.Y + r.Height); y += 3)
            for (var x = (int)r.X; x < (int)(r.X + r.Width); x += 3)
            {
                var c = p.At(x, y);
                set.Add(c.R / 16 << 8 | c.G / 16 << 4 | c.B / 16);
            }
        return set.Count;
    }

    /// <summary>
    /// Holds a screenshot in native memory, which is released only by Dispose. It is read from the
    /// file, so it needs no open window.
    /// </summary>
    internal sealed class Picture(string name, string path) : IDisposable
    {
        private readonly Raylib_cs.Image image = Raylib_cs.Raylib.LoadImage(path);
        public string Name { get; } = name;

        public (int R, int G, int B) At(int x, int y)
        {
            // Coordinates outside the picture give the nearest edge pixel, so a rectangle that
            // reaches past the screen can still be scanned.
            var c = Raylib_cs.Raylib.GetImageColor(image, Math.Clamp(x, 0, image.Width - 1), Math.Clamp(y, 0, image.Height - 1));
            return (c.R, c.G, c.B);
        }

        public void Dispose() => Raylib_cs.Raylib.UnloadImage(image);
    }

    /// <summary>Moves on one step at a time, clicking with the real mouse where a player would.</summary>
    private sealed class Walk
    {
        private string stage = "menu";
        /// <summary>
        /// Unscaled time at which the current stage began.
        /// </summary>
        private double since;
        private Process? click;
        private readonly List<(string Name, string Path)> taken = new();
        private readonly List<Picture> pictures = new();

        public string Failure { get; private set; } = "";
        public List<float> TimeScalesWithAdUp { get; } = new();
        public List<float> TimeScalesAfterClose { get; } = new();
        public RectF BannerRect, CloseRect, PictureRect, BreakButtonRect;

        public List<Picture> Shots
        {
            get
            {
                // Loaded on the first read and then kept, so read this only after the walk is
                // over: shots taken later would not be added.
                if (pictures.Count == 0) foreach (var (n, p) in taken) pictures.Add(new Picture(n, p));
                return pictures;
            }
        }

        public Picture Shot(string name) => Shots.Single(s => s.Name == name);

        public void Step(Runtime rt)
        {
            var scene = rt.Scenes.ActiveScene?.Name ?? "";
            // Unscaled, because the break and its ad set the time scale to 0 and waits in game
            // time would then never end.
            var now = rt.Time.UnscaledTime;
            var ads = rt.Ads;
            // The order is menu, banner, loading ad, its closing, break, break ad, its closing,
            // done. While a stage's condition is false no case matches, and the walk tries again
            // at the next call.
            switch (stage)
            {
                case "menu" when scene == "garage" && MenuManager.Instance is not null && now - since > 1:
                    // Has to be taken before the banner loads, as it is the picture the banner's
                    // is compared with.
                    Shot(rt, "menu");
                    Next("banner", now);
                    break;
                case "banner" when AdsManager.instance?.bannerAdView is { IsOnScreen: true } view && now - since > 0.5:
                    // Kept now because the banner is destroyed with the menu, long before the
                    // pixels are checked.
                    BannerRect = view.ScreenRect;
                    Shot(rt, "banner");
                    PrefsManager.CurrentGameLevel = 0;
                    MenuManager.Instance!.LoadLevel();
                    Next("loading ad", now);
                    break;
                case "loading ad" or "break ad" when ads.CloseButton is { } close && now - since > 0.3:
                    TimeScalesWithAdUp.Add(rt.Time.TimeScale);
                    CloseRect = close.GetComponent<Widget>()!.ScreenRect;
                    var card = close.Transform.Parent!.GameObject;
                    // Relies on the layout of the ad card: the close button is a direct child of
                    // it and the picture is its first child.
                    PictureRect = card.Transform.GetChild(0).GameObject.GetComponent<Widget>()!.ScreenRect;
                    // The picture and the time scale are both taken before the click, which ends
                    // the state they record.
                    Shot(rt, stage);
                    Click(rt, CloseRect.Center);
                    Next(stage + " closing", now);
                    break;
                case "loading ad closing" or "break ad closing" when !ads.IsShowing:
                    TimeScalesAfterClose.Add(rt.Time.TimeScale);
                    // The argument is worked out while stage still has its old value; the line
                    // after it reads the new one.
                    Next(stage == "loading ad closing" ? "break" : "done", now);
                    if (stage == "done") rt.App.Quit();
                    break;
                // Waits for the button to come alive, since a click during its first second would
                // be lost.
                case "break" when scene == "Gameplay" && rt.FindObjectOfType<InterstitialAtTimer>() is { panel: { ActiveInHierarchy: true }, btn: { IsInteractable: true } b }:
                    BreakButtonRect = b.GetComponent<Widget>()!.ScreenRect;
                    Shot(rt, "break");
                    Click(rt, BreakButtonRect.Center);
                    Next("break ad", now);
                    break;
            }
            if (stage != "done" && now - since > 40)
            {
                Failure = $"stuck at {stage} in scene {scene}";
                rt.App.Quit();
            }
        }

        private void Next(string next, double now)
        {
            stage = next;
            since = now;
        }

        private void Shot(Runtime rt, string name)
        {
            var path = Path.Combine(ShotFolder, name.Replace(' ', '-') + ".png");
            // Raylib collects draw calls in a batch. Sending them off first puts everything drawn
            // so far into the screenshot.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            WindowHost.SaveScreenshot(path, rt.Log);
            taken.Add((name, path));
        }

        /// <summary>A real click of the X server's mouse, in the window's own pixels; the game reads it through its input.</summary>
        private void Click(Runtime rt, Vector2 at)
        {
            // Lets the previous xdotool finish, so that two clicks cannot mix. There is none
            // before the first click.
            click?.WaitForExit();
            var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
            // Held for a few frames: a press and release between two polls of the window would be lost.
            foreach (var a in (string[])["search", "--name", GameInfo.Title, "mousemove", "--window", "%1",
                         ((int)at.X).ToString(), ((int)at.Y).ToString(), "sleep", "0.1", "mousedown", "1", "sleep", "0.15", "mouseup", "1"])
                psi.ArgumentList.Add(a);
            // Not waited for here: the window has to go on drawing and polling while the button is
            // held, or the game would not see the press.
            click = Process.Start(psi);
            rt.Log.Info($"xdotool click at {at}");
        }
    }
}
