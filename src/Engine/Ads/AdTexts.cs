namespace Engine.Ads;

/// <summary>
/// The words on the house ads' screens and their privacy dialog. The game hands in its own (from
/// its string table); these defaults serve a host that gives none. The countdowns say the seconds
/// left; each is made once per second value, when the provider starts.
/// </summary>
public sealed record AdTexts
{
    public string Close { get; init; } = "CLOSE";
    public string Skip { get; init; } = "SKIP";
    public Func<int, string> CloseIn { get; init; } = static s => "CLOSE IN " + s.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public Func<int, string> RewardIn { get; init; } = static s => "Watch to the end for your reward: " + s.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s";
    public string RewardEarned { get; init; } = "Reward earned! Close the video to collect it.";
    public string PrivacyTitle { get; init; } = "About the ads";
    public string PrivacyText { get; init; } = "These ads are made on this computer. Nothing is downloaded, and nothing about you is collected or sent anywhere.";
    public string PrivacyPolicy { get; init; } = "Privacy policy";
    public string Terms { get; init; } = "Terms of service";
    public string Ok { get; init; } = "OK";

    /// <summary>The small mark every house ad carries.</summary>
    public string Badge { get; init; } = "AD";

    /// <summary>The headline of an ad when the game has given no art.</summary>
    public string Plain { get; init; } = "Advertisement";
}
