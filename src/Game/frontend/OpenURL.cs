/*
 * Opens the store, social and video links and pays a one-time score bonus for each. The three
 * button methods go through Follow, which checks the link's stored mark, opens the page, stores
 * the mark and starts AdCash for the delayed payment. OnEnable reads the same marks to disable
 * buttons for links already followed.
 */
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

    protected override void OnEnable()
    {
        var prefs = PrefsManager.Store;
        // 100 is the stored mark for a followed link. RatingManager writes it under this key too,
        // so rating through the prompt also disables this button.
        if (prefs.Get(PrefKeys.GameRatedByUser) == 100 && RateUSBtn is not null) RateUSBtn.Interactable = false;
        if (prefs.Get(PrefKeys.FaceBookByUser) == 100 && FaceBookBtn is not null) FaceBookBtn.Interactable = false;
        if (prefs.Get(PrefKeys.YoyTubeByUser) == 100 && YouTubeBtn is not null) YouTubeBtn.Interactable = false;
    }

    public void RateUs() => Follow(GameLinks.Current.StorePage, PrefKeys.GameRatedByUser, RateUSBtn, 15000);

    public void FaceBookPage() => Follow(GameLinks.Current.SocialPage, PrefKeys.FaceBookByUser, FaceBookBtn, 8000);

    public void YouTubeScubscirbe() => Follow(GameLinks.Current.VideoChannel, PrefKeys.YoyTubeByUser, YouTubeBtn, 10000);

    /// <summary>
    /// Opens the address alone, with no mark and no bonus.
    /// </summary>
    public void OpenTab(string URL) => Runtime.App.OpenUrl(URL);

    public IEnumerator AdCash(int cash)
    {
        yield return Wait.Seconds(5f);
        AddScore(cash);
    }

    /// <summary>
    /// A video that was not completed pays nothing; the advertiser's name has no effect.
    /// </summary>
    public void CompleteMethod(bool completed, string advertiser)
    {
        if (!completed) return;
        AddScore(2000);
        Log.Info("Rewarded Added");
    }

    private static void AddScore(int amount) =>
        PrefsManager.Store.Set(PrefKeys.GameScore, MathUtil.AddSaturating(PrefsManager.Store.Get(PrefKeys.GameScore), amount));

    private void Follow(string url, PrefDef<int> key, Button? button, int bonus)
    {
        // A link already followed pays nothing more (its button is disabled, but a stray call may still come).
        if (PrefsManager.Store.Get(key) == 100)
        {
            if (button is not null) button.Interactable = false;
            return;
        }
        OpenTab(url);
        // Stored before the five-second wait, so a second call during it meets the check above and
        // cannot pay twice.
        PrefsManager.Store.Set(key, 100);
        if (button is not null) button.Interactable = false;
        StartSequence(AdCash(bonus));
    }
}
