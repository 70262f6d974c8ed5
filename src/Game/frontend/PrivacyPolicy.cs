using Engine.Core;
using Engine.Store;
using Game.Core;

namespace Game.Frontend;

/// <summary>The one-time privacy consent.</summary>
public sealed class PrivacyPolicy : Component
{
    public int sceneIndex;

    /// <summary>What "privacyPolicy" holds once the player has accepted.</summary>
    public const string Accepted = "IsRead";

    /// <summary>Only the exact text counts as consent.</summary>
    public static bool HasConsent(PrefStore prefs) => string.Equals(prefs.Get(PrefKeys.PrivacyPolicy), Accepted, StringComparison.Ordinal);

    protected override void Awake()
    {
        if (HasConsent(PrefsManager.Store)) Runtime.Scenes.LoadScene(sceneIndex);
    }

    public void Accept()
    {
        PrefsManager.Store.Set(PrefKeys.PrivacyPolicy, Accepted);
        Runtime.Scenes.LoadScene(sceneIndex);
    }

    public void OpenLink(string link) => Runtime.App.OpenUrl(link);
}
