using Engine.Ads;
using Engine.Core;

namespace Game.Ads;

/// <summary>Turns the house ads on for a run, as assets/config/ads.json and the command line say.</summary>
public static class AdsSetup
{
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "config", "ads.json");

    public static void Install(Runtime runtime, AdMode? mode, string? path = null)
    {
        var settings = AdSettings.Load(path ?? DefaultPath, runtime.Log);
        if (mode is { } m) settings = settings.With(m);
        runtime.Ads.Start(settings);
        if (runtime.Ads.Enabled) HouseAdArt.AddTo(runtime.Ads);
    }
}
