namespace Engine.Ads;

/// <summary>What the game hands the provider before it initialises: the privacy dialog and its links.</summary>
public sealed class AdConfiguration
{
    public bool PrivacyDialog { get; private set; }
    public string? PrivacyPolicyLink { get; private set; }
    public string? UserAgreementLink { get; private set; }

    public AdConfiguration EnablePrivacyDialog()
    {
        PrivacyDialog = true;
        return this;
    }

    public AdConfiguration SetPrivacyPolicyLink(string url)
    {
        PrivacyPolicyLink = url;
        return this;
    }

    public AdConfiguration SetUserAgreementLink(string url)
    {
        UserAgreementLink = url;
        return this;
    }
}
