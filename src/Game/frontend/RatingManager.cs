/*
 * Holds the state of the star prompt and acts on the player's choice. ActiveGameRating shows the
 * panel unless a rating is stored, UserRating records and displays the chosen stars, and
 * EnablePanel, the submit action, either opens the store page or just closes the panel. The object
 * outlives scene changes, so other code reaches it through Instance.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Core;

namespace Game.Frontend;

/// <summary>The five-star prompt offered after a completed level until the player has rated.</summary>
public sealed class RatingManager : Component
{
    public static RatingManager? Instance;

    public GameObject? RatePanel;
    public GameObject? RatePanel2;
    public GameObject[] FillStar = [];
    public Text? headingText;
    public Color star1Color = new(0.85f, 0.2f, 0.15f);
    public Color star2Color = new(0.95f, 0.5f, 0.1f);
    public Color star3Color = new(0.95f, 0.8f, 0.1f);
    public Color star4Color = new(0.55f, 0.8f, 0.2f);
    public Color star5Color = new(0.2f, 0.75f, 0.3f);
    /// <summary>
    /// Zero means that no star has been chosen yet.
    /// </summary>
    public int ratedValue;

    protected override void Awake()
    {
        Instance = this;
        Runtime.Scenes.DontDestroyOnLoad(GameObject);
    }

    protected override void OnEnable()
    {
        ratedValue = 0;
        foreach (var s in FillStar) s?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Returns false and leaves the panel alone once a rating is stored; true means the prompt is
    /// still open to use, even when status hid the panel.
    /// </summary>
    public bool ActiveGameRating(bool status)
    {
        if (PrefsManager.Store.Get(PrefKeys.GameRatedByUser) != 0) return false;
        RatePanel?.SetActive(status);
        return true;
    }

    /// <summary>
    /// A value outside 1 to 5 leaves heading and stars as they were but is still recorded.
    /// </summary>
    public void UserRating(int totalStar)
    {
        (string heading, Color color)? look = totalStar switch
        {
            1 => ("rating.hated", star1Color),
            2 => ("rating.disliked", star2Color),
            3 => ("rating.ok", star3Color),
            4 => ("rating.liked", star4Color),
            5 => ("rating.loved", star5Color),
            _ => null,
        };
        if (look is { } l)
        {
            if (headingText is not null)
            {
                headingText.Value = Texts.Get(l.heading);
                headingText.Color = l.color;
            }
            ActiveFillStar(totalStar, l.color);
        }
        ratedValue = totalStar;
    }

    /// <summary>
    /// With no star chosen the panel stays open. One or two stars close it without storing a
    /// rating, so the prompt can be offered again; three or more go on to the store page.
    /// </summary>
    public void EnablePanel()
    {
        Log.Info(ratedValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (ratedValue == 0) return;
        if (ratedValue > 2) RateOnGooglePlay();
        else RatePanel?.SetActive(false);
    }

    public void RateOnGooglePlay()
    {
        Runtime.App.OpenUrl(GameLinks.Current.StorePage);
        RatePanel?.SetActive(false);
        PrefsManager.Store.Set(PrefKeys.GameRatedByUser, 100);
    }

    public void ActiveFillStar(int val, Color color)
    {
        // Clearing first lets the count go down: after five stars, choosing two must turn the last
        // three off.
        foreach (var s in FillStar) s?.SetActive(false);
        for (var i = 0; i < val && i < FillStar.Length; i++)
        {
            var s = FillStar[i];
            if (s is null) continue;
            s.SetActive(true);
            if (s.GetComponent<Image>() is { } img) img.Color = color;
        }
    }
}
