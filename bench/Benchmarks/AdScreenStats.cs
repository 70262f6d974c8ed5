using Engine.Ads;
using Engine.Core;
using Engine.Hosting;
using Game;
using Game.Ads;
using Game.Core;

namespace Benchmarks;

/// <summary>
/// The window host's --stats line with an ad on screen the whole run, over the first level as it
/// starts (the loader's interstitial lands there). Goals: 60 fps, 0 bytes allocated per frame.
/// With --headless the same frames run without a window (frame work only); with --empty over an
/// empty scene instead of the level, so that what is left is the ads' own cost.
/// usage: dotnet run -c Release --project bench/Benchmarks -- --ad-stats none|banner|interstitial|rewarded [FRAMES] [--headless] [--empty]
/// </summary>
public static class AdScreenStats
{
    public static int Run(string kind, long frames, bool headless, bool empty)
    {
        if (!headless && !WindowHost.DisplayAvailable)
        {
            Console.Error.WriteLine("--ad-stats needs a display: run it under xvfb-run");
            return 1;
        }
        var runtime = new Runtime(new RuntimeOptions { Headless = headless });
        runtime.Log.WriteToStandardError = false;
        PrefsManager.Store = runtime.Prefs;
        PrefsManager.CurrentGameLevel = 0;
        foreach (var def in GameSetup.BuildList()) runtime.Scenes.Add(def);
        runtime.Scenes.Add(SceneDefinition.FromAction("empty", _ => { }));
        var scene = empty ? "empty" : "Gameplay";
        // Countdowns as long as they go, so that the video's bar and the labels keep moving.
        runtime.Ads.Start(new AdSettings { FillRate = 1f, FailureRate = 0f, LoadSeconds = 0f, InterstitialCloseSeconds = 60f, RewardedSeconds = 60f, Texts = AdsSetup.Words() });
        HouseAdArt.AddTo(runtime.Ads);
        var shown = false;
        void Show(Runtime rt)
        {
            if (shown || !rt.Ads.Interstitial.IsReady()) return;
            shown = true;
            switch (kind)
            {
                case "banner": rt.Ads.CreateBanner(AdBannerSize.Standard, AdPosition.HorizontalCenter | AdPosition.Bottom).Load(); break;
                case "interstitial": rt.Ads.Interstitial.Show("stats"); break;
                case "rewarded": rt.Ads.Rewarded.Show("stats"); break;
            }
        }
        WindowHost.FrameDrawn += Show;
        try
        {
            using (runtime)
            {
                var host = new HostOptions { Frames = frames, Stats = true, Title = "ad stats" };
                string? stats;
                if (headless)
                {
                    runtime.Scenes.LoadImmediately(runtime.Scenes.IndexOf(scene));
                    stats = HeadlessHost.Run(runtime, host, () =>
                    {
                        Show(runtime);
                        return true;
                    });
                }
                else
                {
                    stats = WindowHost.Run(runtime, host, rt => rt.Scenes.LoadImmediately(rt.Scenes.IndexOf(scene)));
                }
                Console.WriteLine($"{kind}: {stats} (on screen: {(kind == "banner" ? runtime.Ads.LiveBanners > 0 : runtime.Ads.IsShowing)})");
            }
        }
        finally
        {
            WindowHost.FrameDrawn -= Show;
        }
        return 0;
    }
}
