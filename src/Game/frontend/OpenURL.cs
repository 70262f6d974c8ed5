using System.Collections;
using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.Frontend;

/// <summary>Three link buttons; each link is followed once and pays its bonus five seconds later.</summary>
public sealed class OpenURL : Component
{
    public Button? RateUSBtn;
    public Button? YouTubeBtn;
    public Button? FaceBookBtn;

    public const string ScoreKey = "GameScore";

    protected override void OnEnable()
    {
        var prefs = PrefsManager.Store;
        if (prefs.GetInt("GameRatedByUser", 0) == 100 && RateUSBtn is not null) RateUSBtn.Interactable = false;
        if (prefs.GetInt("FaceBookByUser", 0) == 100 && FaceBookBtn is not null) FaceBookBtn.Interactable = false;
        if (prefs.GetInt("YoyTubeByUser", 0) == 100 && YouTubeBtn is not null) YouTubeBtn.Interactable = false;
    }

    public void RateUs() => Follow(GameLinks.Current.StorePage, "GameRatedByUser", RateUSBtn, 15000);

    public void FaceBookPage() => Follow(GameLinks.Current.SocialPage, "FaceBookByUser", FaceBookBtn, 8000);

    public void YouTubeScubscirbe() => Follow(GameLinks.Current.VideoChannel, "YoyTubeByUser", YouTubeBtn, 10000);

    public void OpenTab(string URL) => Runtime.App.OpenUrl(URL);

    public IEnumerator AdCash(int cash)
    {
        yield return Wait.Seconds(5f);
        AddScore(cash);
    }

    public void CompleteMethod(bool completed, string advertiser)
    {
        if (!completed) return;
        AddScore(2000);
        Log.Info("Rewarded Added");
    }

    private static void AddScore(int amount) =>
        PrefsManager.Store.SetInt(ScoreKey, MathUtil.AddSaturating(PrefsManager.Store.GetInt(ScoreKey, 0), amount));

    private void Follow(string url, string key, Button? button, int bonus)
    {
        // A link already followed pays nothing more (its button is disabled, but a stray call may still come).
        if (PrefsManager.Store.GetInt(key, 0) == 100)
        {
            if (button is not null) button.Interactable = false;
            return;
        }
        OpenTab(url);
        PrefsManager.Store.SetInt(key, 100);
        if (button is not null) button.Interactable = false;
        StartSequence(AdCash(bonus));
    }
}
