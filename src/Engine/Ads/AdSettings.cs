using System.Globalization;
using System.Text.Json;
using Engine.Core;

namespace Engine.Ads;

/// <summary>
/// How the house ads behave: how often a load fills, how long loads and countdowns take, how
/// often a shown ad fails. Read from a JSON file; a missing file or a bad entry keeps the default
/// and says so in the log. The words on the screens (<see cref="Texts"/>) are the game's to give.
/// </summary>
public sealed record AdSettings
{
    public bool Enabled { get; init; } = true;

    /// <summary>Chance 0…1 that a load brings an ad.</summary>
    public float FillRate { get; init; } = 0.9f;

    /// <summary>Real seconds a load takes (at the start, and after each ad that was shown).</summary>
    public float LoadSeconds { get; init; } = 4f;

    /// <summary>Real seconds before a load that brought nothing is tried again.</summary>
    public float RetrySeconds { get; init; } = 15f;

    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public float InterstitialCloseSeconds { get; init; } = 3f;

    /// <summary>Real seconds a rewarded video runs before its reward.</summary>
    public float RewardedSeconds { get; init; } = 5f;

    /// <summary>Chance 0…1 that an ad that is shown fails instead (and that a banner fails to load or open).</summary>
    public float FailureRate { get; init; } = 0.02f;

    /// <summary>Real seconds initialisation takes after the privacy dialog.</summary>
    public float InitialisationSeconds { get; init; } = 0.5f;

    public bool InitialisationFails { get; init; }

    /// <summary>The words of the ads' screens and privacy dialog.</summary>
    public AdTexts Texts { get; init; } = new();

    /// <summary>The longest countdown a setting may ask for, so that the countdown labels can be made once.</summary>
    public const float MaxCountdownSeconds = 60f;

    public static readonly AdSettings Off = new() { Enabled = false };

    /// <summary>These settings as one run's override asks.</summary>
    public AdSettings With(AdMode mode) => mode switch
    {
        AdMode.Fill => this with { Enabled = true, FillRate = 1f, FailureRate = 0f, InitialisationFails = false },
        AdMode.NoFill => this with { Enabled = true, FillRate = 0f, FailureRate = 0f, InitialisationFails = false },
        AdMode.Fail => this with { Enabled = true, FillRate = 1f, FailureRate = 1f, InitialisationFails = true },
        _ => this with { Enabled = false },
    };

    private sealed record Number(string Key, float Min, float Max, Func<AdSettings, float> Get, Func<AdSettings, float, AdSettings> Set);

    private static readonly Number[] Numbers =
    [
        new("fillRate", 0f, 1f, s => s.FillRate, (s, v) => s with { FillRate = v }),
        new("loadSeconds", 0f, 600f, s => s.LoadSeconds, (s, v) => s with { LoadSeconds = v }),
        new("retrySeconds", 0.1f, 3600f, s => s.RetrySeconds, (s, v) => s with { RetrySeconds = v }),
        new("interstitialCloseSeconds", 0f, MaxCountdownSeconds, s => s.InterstitialCloseSeconds, (s, v) => s with { InterstitialCloseSeconds = v }),
        new("rewardedSeconds", 0.5f, MaxCountdownSeconds, s => s.RewardedSeconds, (s, v) => s with { RewardedSeconds = v }),
        new("failureRate", 0f, 1f, s => s.FailureRate, (s, v) => s with { FailureRate = v }),
        new("initialisationSeconds", 0f, 60f, s => s.InitialisationSeconds, (s, v) => s with { InitialisationSeconds = v }),
    ];

    /// <summary>Reads the file; without it every setting keeps its default.</summary>
    public static AdSettings Load(string path, Log? log)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warn($"{HouseAds.Tag} ads file {path} not read ({e.Message}); using the built-in settings");
            return new AdSettings();
        }
        return Parse(text, log, Path.GetFileName(path));
    }

    public static AdSettings Parse(string json, Log? log, string source = "ads")
    {
        var s = new AdSettings();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            Warn($"not valid JSON ({e.Message}); using the built-in settings");
            return s;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Warn("not a JSON object; using the built-in settings");
                return s;
            }
            foreach (var entry in root.EnumerateObject())
            {
                if (Array.Find(Numbers, n => n.Key == entry.Name) is { } number)
                {
                    var v = entry.Value;
                    if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) && f >= number.Min && f <= number.Max)
                        s = number.Set(s, f);
                    else
                        Warn($"'{entry.Name}' must be a number from {Text(number.Min)} to {Text(number.Max)}; using {Text(number.Get(s))}");
                    continue;
                }
                switch (entry.Name)
                {
                    case "enabled":
                        if (Bool(entry, s.Enabled) is { } enabled) s = s with { Enabled = enabled };
                        break;
                    case "initialisationFails":
                        if (Bool(entry, s.InitialisationFails) is { } fails) s = s with { InitialisationFails = fails };
                        break;
                    case "privacyDialog":
                        Warn("'privacyDialog' ignored: the dialog's words come with the game's other texts");
                        break;
                    default:
                        Warn($"unknown entry '{entry.Name}' ignored");
                        break;
                }
            }
        }
        return s;

        bool? Bool(JsonProperty p, bool current)
        {
            if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) return p.Value.GetBoolean();
            Warn($"'{p.Name}' must be true or false; using {(current ? "true" : "false")}");
            return null;
        }

        void Warn(string line) => log?.Warn($"{HouseAds.Tag} {source}: {line}");

        static string Text(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
