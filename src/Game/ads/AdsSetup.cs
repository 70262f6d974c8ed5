/*
 * Joins the ad settings from three sources and starts the provider with them: the file on disk
 * gives the base, the run's words replace its texts, and a mode from the command line has the last
 * say. The words come from Texts, so RunState.Reset has to run before Install, as
 * GameSetup.CreateRuntime does.
 */
using Engine.Ads;
using Engine.Core;
using Game.Core;

namespace Game.Ads;

/// <summary>Turns the house ads on for a run, as assets/config/ads.json and the command line say.</summary>
public static class AdsSetup
{
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "config", "ads.json");

    public static void Install(Runtime runtime, AdMode? mode, string? path = null)
    {
        // The texts are replaced whatever the file holds, so wording belongs in the string tables.
        var settings = AdSettings.Load(path ?? DefaultPath, runtime.Log) with { Texts = Words() };
        if (mode is { } m) settings = settings.With(m);
        runtime.Ads.Start(settings);
        // Enabled is asked only after Start has taken the settings.
        if (runtime.Ads.Enabled) HouseAdArt.AddTo(runtime.Ads);
    }

    /// <summary>The ads' screens in the run's words.</summary>
    public static AdTexts Words() => new()
    {
        Close = Texts.Get("ads.close"),
        Skip = Texts.Get("ads.skip"),
        CloseIn = s => Texts.Format("ads.close_in", s),
        RewardIn = s => Texts.Format("ads.reward_in", s),
        RewardEarned = Texts.Get("ads.reward_earned"),
        PrivacyTitle = Texts.Get("ads.privacy_title"),
        PrivacyText = Texts.Get("ads.privacy_text"),
        PrivacyPolicy = Texts.Get("ads.privacy_policy"),
        Terms = Texts.Get("ads.terms"),
        Ok = Texts.Get("ads.ok"),
        Badge = Texts.Get("ads.badge"),
        Plain = Texts.Get("ads.plain"),
    };
}
