/*
 * Shows the full-screen ad and the privacy dialog on one shared canvas, whose root is active while
 * at least one of them is up. HouseAds builds it at its start, calls OpenAd for a show, Advance in
 * the frames while the ad runs, and CloseAd when the button or a key asks for it; OpenDialog and
 * CloseDialog bracket the dialog. Ad is the central state: null means that no advert is up, and
 * both closing methods look at the other half before they hide the root. The close and OK buttons
 * only call back, and HouseAds decides what follows.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Ads;

/// <summary>
/// The full-screen house ad and the privacy dialog: one canvas over everything, with a shade
/// that takes every touch (opaque behind an ad, see-through behind the dialog). Built once; showing an ad changes its words and picture, and the
/// countdown labels are made up front so that a running ad allocates nothing.
/// </summary>
internal sealed class HouseAdScreen
{
    private const float CardWidth = 1000, CardHeight = 560, PictureHeight = 400;

    private readonly GameObject root;
    private readonly GameObject card, dialog;
    /// <summary>
    /// AdShade has to stay fully opaque: while an ad is up, HouseAds.CoversScreen says that the
    /// scene beneath need not be drawn.
    /// </summary>
    private static readonly Color AdShade = new(0.02f, 0.03f, 0.06f, 1f), DialogShade = new(0.02f, 0.03f, 0.06f, 0.72f);

    private readonly Image shade, frame, picture, progressBack, progressFill;
    private readonly Text headline, line, status, dialogTitle, dialogText;
    private readonly Button close, policy, terms, ok;
    private readonly Text closeCaption;
    /// <summary>
    /// Captions indexed by the whole seconds left, from 0 to AdSettings.MaxCountdownSeconds.
    /// </summary>
    private readonly string[] closeIn, rewardIn;
    private readonly AdTexts texts;
    private float elapsed;
    /// <summary>
    /// The second the labels were last brought up to date for; -1 means none yet.
    /// </summary>
    private int shownSecond;
    /// <summary>
    /// Set when the running video reaches its end, so that Advance reports the reward a single
    /// time.
    /// </summary>
    private bool rewarded;
    /// <summary>
    /// The button handlers read these at the click, because the links arrive with OpenDialog, after
    /// the buttons have been made.
    /// </summary>
    private string? policyLink, termsLink;
    private IAppServices? app;

    /// <summary>
    /// HouseAds passes its Close and AnswerDialog, which return at once when there is nothing to
    /// close or answer. The canvas starts inactive, and the empty labels get their words from
    /// OpenAd, Advance and OpenDialog.
    /// </summary>
    public HouseAdScreen(Runtime runtime, AdTexts texts, Action onClose, Action onAnswer)
    {
        this.texts = texts;
        closeIn = Countdown(texts.CloseIn);
        rewardIn = Countdown(texts.RewardIn);
        root = HouseAdWidgets.Canvas(runtime, "House Ad Screen", 30000);
        shade = HouseAdWidgets.Panel(root.Transform, "shade", AdShade);
        shade.Stretch();
        shade.RaycastTarget = true; // the ad takes every touch: nothing under it can be pressed

        var cardRect = new GameObject("ad", null, shade.Transform).AddComponent<RectWidget>();
        cardRect.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(CardWidth, CardHeight));
        card = cardRect.GameObject;
        frame = HouseAdWidgets.Place(HouseAdWidgets.Panel(card.Transform, "picture frame", Color.White, HouseAdWidgets.Rounded), 0, 0, CardWidth, PictureHeight);
        picture = HouseAdWidgets.Panel(frame.Transform, "picture", Color.White);
        picture.Stretch(12f); // centred in the frame, whatever the picture's shape
        picture.PreserveAspect = true;
        HouseAdWidgets.Badge(frame.Transform, texts.Badge, 14f);
        // The rows under the picture run from 414 to 466 (headline), 468 to 502 (line), 520 to 544
        // (status) and 548 to 560 (progress). The first two follow PictureHeight and the last two
        // CardHeight, so changing one constant alone can make them overlap.
        headline = HouseAdWidgets.Place(HouseAdWidgets.Label(card.Transform, "", 40, Color.White, UiFont.Bold), 0, PictureHeight + 14, CardWidth, 52);
        line = HouseAdWidgets.Place(HouseAdWidgets.Label(card.Transform, "", 24, new Color(0.85f, 0.87f, 0.9f)), 40, PictureHeight + 68, CardWidth - 80, 34);
        status = HouseAdWidgets.Place(HouseAdWidgets.Label(card.Transform, "", 20, HouseAdWidgets.Accent), 0, CardHeight - 40, CardWidth, 24);
        progressBack = HouseAdWidgets.Place(HouseAdWidgets.Panel(card.Transform, "progress", new Color(1f, 1f, 1f, 0.18f)), 0, CardHeight - 12, CardWidth, 12);
        progressFill = HouseAdWidgets.Panel(progressBack.Transform, "progress fill", HouseAdWidgets.Accent);
        progressFill.Stretch();
        (close, closeCaption) = HouseAdWidgets.Button(card.Transform, "close", texts.Close, Color.White, HouseAdWidgets.Ink, onClose);
        // The negative y lifts the button above the card, from -66 to -14, with its right edge on
        // the card's (780 + 220 = 1000).
        HouseAdWidgets.Place(close.GetComponent<Image>()!, CardWidth - 220, -66, 220, 52);

        var dialogCard = HouseAdWidgets.Panel(shade.Transform, "privacy dialog", HouseAdWidgets.Paper, HouseAdWidgets.Rounded);
        dialogCard.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 380));
        dialogCard.RaycastTarget = true;
        dialog = dialogCard.GameObject;
        dialogTitle = HouseAdWidgets.Place(HouseAdWidgets.Label(dialog.Transform, "", 34, HouseAdWidgets.Ink, UiFont.Bold), 40, 30, 680, 50);
        dialogText = HouseAdWidgets.Place(HouseAdWidgets.Label(dialog.Transform, "", 24, HouseAdWidgets.Quiet), 50, 96, 660, 170);
        dialogText.Wrap = true;
        dialogText.VerticalAlignment = TextVerticalAlign.Top;
        (policy, _) = HouseAdWidgets.Button(dialog.Transform, "privacy policy", texts.PrivacyPolicy, new Color(0.88f, 0.9f, 0.94f), HouseAdWidgets.Ink, () => Open(policyLink));
        // The three buttons span 40 to 250, 265 to 495 and 510 to 720 on a card 760 wide: margins
        // of 40, gaps of 15.
        HouseAdWidgets.Place(policy.GetComponent<Image>()!, 40, 286, 210, 64);
        (terms, _) = HouseAdWidgets.Button(dialog.Transform, "terms", texts.Terms, new Color(0.88f, 0.9f, 0.94f), HouseAdWidgets.Ink, () => Open(termsLink));
        HouseAdWidgets.Place(terms.GetComponent<Image>()!, 265, 286, 230, 64);
        (ok, _) = HouseAdWidgets.Button(dialog.Transform, "ok", texts.Ok, HouseAdWidgets.Accent, HouseAdWidgets.Ink, onAnswer);
        HouseAdWidgets.Place(ok.GetComponent<Image>()!, 510, 286, 210, 64);
    }

    public FullScreenAd? Ad { get; private set; }
    /// <summary>
    /// Both flags count, since the dialog's own flag says nothing about whether the canvas above it
    /// is active.
    /// </summary>
    public bool DialogUp => dialog.ActiveSelf && root.ActiveSelf;
    public bool IsUp => root.ActiveSelf;

    /// <summary>An interstitial after its countdown; a rewarded video at any time (early means no reward).</summary>
    public bool CanClose => close.Interactable;

    /// <summary>
    /// A running ad takes precedence over the dialog, so the result is null during an
    /// interstitial's countdown.
    /// </summary>
    public Button? PressableButton =>
        Ad is not null ? (close.Interactable ? close : null) : DialogUp ? ok : null;

    /// <summary>
    /// HouseAds calls this only while the screen is down. The same widgets serve one ad after
    /// another, so whatever the last one changed has to be set again here.
    /// </summary>
    public void OpenAd(FullScreenAd ad, AdArt art, AdSettings settings)
    {
        Ad = ad;
        elapsed = 0f;
        // No real second equals -1, so the first Advance is sure to write a label.
        shownSecond = -1;
        rewarded = false;
        frame.Color = art.Background;
        picture.Sprite = art.Picture;
        picture.Enabled = picture.Sprite is not null;
        headline.Value = art.Headline;
        line.Value = art.Line;
        progressBack.GameObject.SetActive(ad.IsRewarded);
        status.GameObject.SetActive(ad.IsRewarded);
        progressFill.FillAmount = 0f;
        // A video may be skipped from the start; an interstitial's button stays locked until
        // Advance opens it.
        close.Interactable = ad.IsRewarded;
        closeCaption.Value = ad.IsRewarded ? texts.Skip : closeIn[Seconds(settings.InterstitialCloseSeconds)];
        shade.Color = AdShade;
        card.SetActive(true);
        dialog.SetActive(false);
        root.SetActive(true);
        // A step of zero writes the video's first status line, and unlocks an interstitial whose
        // countdown is zero, before the next frame.
        Advance(0f, settings);
    }

    /// <summary>Runs the ad's clock; true in the frame a rewarded video reaches its end.</summary>
    public bool Advance(float dt, AdSettings settings)
    {
        if (Ad is null) return false;
        elapsed += dt;
        var length = Ad.IsRewarded ? settings.RewardedSeconds : settings.InterstitialCloseSeconds;
        // Rounded up: with a length of 5, an elapsed 0.1 gives 5 and an elapsed 4.2 gives 1.
        var left = Seconds(length - elapsed);
        if (Ad.IsRewarded)
        {
            // A length of zero would divide by zero, so it counts as a full bar.
            progressFill.FillAmount = length > 0f ? Math.Clamp(elapsed / length, 0f, 1f) : 1f;
            if (!rewarded && elapsed >= length)
            {
                rewarded = true;
                status.Value = texts.RewardEarned;
                closeCaption.Value = texts.Close;
                return true;
            }
            // The text is set only when the second changes, not in every frame.
            if (!rewarded && left != shownSecond) status.Value = rewardIn[left];
        }
        else if (!close.Interactable)
        {
            if (elapsed >= length)
            {
                close.Interactable = true;
                closeCaption.Value = texts.Close;
            }
            else if (left != shownSecond)
            {
                closeCaption.Value = closeIn[left];
            }
        }
        shownSecond = left;
        return false;
    }

    public void CloseAd()
    {
        Ad = null;
        card.SetActive(false);
        // The dialog may have opened over the ad; the canvas then stays up until it is answered.
        if (!dialog.ActiveSelf) root.SetActive(false);
    }

    public void OpenDialog(AdSettings settings, AdConfiguration config, IAppServices services)
    {
        app = services;
        dialogTitle.Value = texts.PrivacyTitle;
        dialogText.Value = texts.PrivacyText;
        policyLink = config.PrivacyPolicyLink;
        termsLink = config.UserAgreementLink;
        // A missing link hides its button and leaves the others where they are.
        policy.GameObject.SetActive(!string.IsNullOrEmpty(policyLink));
        terms.GameObject.SetActive(!string.IsNullOrEmpty(termsLink));
        // With an ad running, the card and the opaque shade stay as they are and the dialog joins
        // them.
        if (Ad is null)
        {
            card.SetActive(false);
            shade.Color = DialogShade;
        }
        dialog.SetActive(true);
        root.SetActive(true);
    }

    public void CloseDialog()
    {
        dialog.SetActive(false);
        // A running ad keeps the canvas; CloseAd takes it down later.
        if (Ad is null) root.SetActive(false);
    }

    private void Open(string? link)
    {
        if (!string.IsNullOrEmpty(link)) app?.OpenUrl(link);
    }

    /// <summary>
    /// The clamp keeps the result a valid index into the caption tables: -0.3 gives 0, and a time
    /// above the maximum shows the maximum until the rest falls below it.
    /// </summary>
    private static int Seconds(float s) => (int)Math.Clamp(MathF.Ceiling(s), 0f, AdSettings.MaxCountdownSeconds);

    private static string[] Countdown(Func<int, string> text)
    {
        // One entry more than the maximum, because both 0 and the maximum itself are looked up.
        var lines = new string[(int)AdSettings.MaxCountdownSeconds + 1];
        for (var i = 0; i < lines.Length; i++) lines[i] = text(i);
        return lines;
    }
}
