/*
 * Checks how ad settings are read from JSON text or a file, and what is logged when something is
 * wrong. Parsing goes through one helper that returns the settings with the captured log lines, so
 * a test can compare both. Bad input does not throw here: it falls back to defaults and leaves one
 * line saying so.
 */
using Engine.Ads;

namespace Engine.Tests;

public sealed class AdsSettingsTests
{
    /// <summary>
    /// The capture ends when this returns, but the list keeps the lines gathered during the parse.
    /// </summary>
    private static (AdSettings Settings, List<string> Lines) Parse(string json)
    {
        var lines = new List<string>();
        var log = new Core.Log { WriteToStandardError = false };
        using var _ = log.Capture(lines);
        return (AdSettings.Parse(json, log, "ads.json"), lines);
    }

    [Fact]
    public void Parse_GoodFile_TakesEveryEntry()
    {
        var (s, lines) = Parse("""
            { "enabled": false, "fillRate": 0.5, "loadSeconds": 2, "retrySeconds": 7, "interstitialCloseSeconds": 4,
              "rewardedSeconds": 6, "failureRate": 0.1, "initialisationSeconds": 1, "initialisationFails": true }
            """);
        Assert.Empty(lines);
        // Settings compare by value, so one Equal covers all the entries.
        Assert.Equal(new AdSettings
        {
            Enabled = false, FillRate = 0.5f, LoadSeconds = 2f, RetrySeconds = 7f, InterstitialCloseSeconds = 4f, RewardedSeconds = 6f,
            FailureRate = 0.1f, InitialisationSeconds = 1f, InitialisationFails = true,
        }, s);
    }

    /// <summary>
    /// Limits belong to the entry: 600 is too much for rewardedSeconds but is the upper bound of
    /// loadSeconds. Names are case-sensitive, so 'fillrate' is unknown.
    /// </summary>
    [Theory]
    [InlineData("""{ "fillRate": 1.5 }""", "'fillRate' must be a number from 0 to 1; using 0.9")]
    [InlineData("""{ "failureRate": "often" }""", "'failureRate' must be a number from 0 to 1; using 0.02")]
    [InlineData("""{ "loadSeconds": -3 }""", "'loadSeconds' must be a number from 0 to 600; using 4")]
    [InlineData("""{ "rewardedSeconds": 600 }""", "'rewardedSeconds' must be a number from 0.5 to 60; using 5")]
    [InlineData("""{ "enabled": "yes" }""", "'enabled' must be true or false; using true")]
    [InlineData("""{ "privacyDialog": { "title": "Ads" } }""", "'privacyDialog' ignored: the dialog's words come with the game's other texts")]
    [InlineData("""{ "fillrate": 0.2 }""", "unknown entry 'fillrate' ignored")]
    [InlineData("""[1, 2]""", "not a JSON object")]
    [InlineData("""{ "fillRate": 0.5, """, "not valid JSON")]
    public void Parse_BadEntry_KeepsTheDefaultAndSaysSo(string json, string said)
    {
        var (s, lines) = Parse(json);
        // In the cut-off JSON the valid fillRate of 0.5 is dropped too, leaving pure defaults.
        Assert.Equal(new AdSettings(), s);
        var line = Assert.Single(lines);
        Assert.StartsWith("warning: [HouseAds] ads.json: ", line);
        Assert.Contains(said, line);
    }

    [Fact]
    public void Load_MissingFile_DefaultsWithALogLine()
    {
        var lines = new List<string>();
        var log = new Core.Log { WriteToStandardError = false };
        using var _ = log.Capture(lines);
        // The folder is missing as well as the file, and Load still returns defaults instead of
        // throwing.
        Assert.Equal(new AdSettings(), AdSettings.Load(Path.Combine(Path.GetTempPath(), "no-such-folder-ads", "ads.json"), log));
        Assert.Contains("using the built-in settings", Assert.Single(lines));
    }
}
