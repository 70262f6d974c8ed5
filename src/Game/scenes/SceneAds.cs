using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Ads;
using Game.Core;
using Game.Frontend;
using Game.Level;

namespace Game.Scenes;

/// <summary>
/// Where the ads sit in the scenes. With ads off the scenes hold no manager, no banner, no
/// free-cash button and no timer break; the other placements stay and find nothing to show.
/// </summary>
internal static class SceneAds
{
    public const float MinutesBetweenBreaks = 3f;

    /// <summary>The splash holds the run's one manager; it survives every scene after it.</summary>
    public static void Splash(Scene scene)
    {
        if (!scene.Runtime.Ads.Enabled) return;
        var manager = scene.CreateObject("AdsManager").AddComponent<AdsManager>();
        manager.privacyPolicyLink = GameLinks.Current.PrivacyPolicy;
        manager.termOfServiceLink = GameLinks.Current.TermsOfService;
    }

    /// <summary>
    /// The menu: a standard banner at the bottom centre of the main panel that leaves with the
    /// menu (the level's driving controls stay clear), and a free-cash popup whose watch button plays a rewarded
    /// video worth <see cref="MenuManager.AdRewardedCash"/>. <paramref name="bannerOff"/> lists the
    /// panels the banner steps aside for (none without ads); panels built later join it.
    /// </summary>
    public static GameObject Menu(Scene scene, Transform canvas, MenuManager menu, out BannerOffPanels? bannerOff)
    {
        bannerOff = null; // no banner with the ads off
        var (offer, card) = MenuUi.Popup(canvas, "popupRewarded", Texts.Get("ads.free_cash_title"), "");
        var status = MenuUi.Label(card, "", 40, 90, 540, 130, 26, MenuUi.Ink);
        var (_, watch) = MenuUi.PopupButtons(card, 620, 340, Texts.Get("ads.no_thanks"), () => MenuUi.ClosePopup(offer), Texts.Get("ads.watch"), menu.Click);
        var video = watch.GameObject.AddComponent<RewardedAd>();
        video.placementID = "Free cash";
        video.OnAdReceivedReward.AddListener(menu.AdRewardedCash);
        video.OnRewardedAdClosed.AddListener(() => offer.SetActive(false));
        video.OnRewardedAdError.AddListener(() => offer.SetActive(false));
        var companion = offer.AddComponent<RewardedOffer>();
        (companion.watch, companion.status) = (watch, status);
        (companion.readyText, companion.waitingText) = (Texts.Get("ads.free_cash_ready"), Texts.Get("ads.no_video"));
        menu.popupRewarded = offer;
        if (!scene.Runtime.Ads.Enabled) return offer;

        if (Content(menu.menuPanel) is { } main)
        {
            var free = MenuUi.Button(main, Texts.Get("menu.free_cash"), MenuUi.Width - 270, 96, 240, 54, MenuUi.Good, () => OpenPopup(offer), 24, Color.White);
            free.GameObject.Name = "button FREE CASH";
        }
        var banner = scene.CreateObject("Menu Banner").AddComponent<Banner>();
        banner.bannerSize = Banner.BannerSize.StandardBanner;
        banner.VerticalAlignment = Banner.Vertical.BannerBottom;
        banner.HorizontalAlignment = Banner.Horizontal.BannerHorizontalCenter;
        banner.bannerOnAllScenes = false;
        banner.PlacementID = "Main menu";
        // The level panel's cards and the garage's DRIVE button sit at the bottom centre too.
        bannerOff = banner.GameObject.AddComponent<BannerOffPanels>();
        bannerOff.panels = [menu.levelPanel, menu.GaragePanel, menu.LoadingPanel];
        return offer;
    }

    private static void OpenPopup(GameObject popup)
    {
        popup.SetActive(true);
        MainMenuAudioManager.Click("Button Click");
    }

    /// <summary>The layout frame inside a full-screen panel.</summary>
    private static Transform? Content(GameObject? panel)
    {
        if (panel is null) return null;
        for (var i = 0; i < panel.Transform.ChildCount; i++)
            if (panel.Transform.GetChild(i).GameObject.Name == "content") return panel.Transform.GetChild(i);
        return null;
    }

    /// <summary>
    /// The level's first canvas, which the timer's break panel goes under: over the driving
    /// controls and the map, under the pause, completion and loading panels. Made before any other.
    /// </summary>
    public static void LevelBreakCanvas(Scene scene)
    {
        AdBreakPanelTemplate.Register(scene.Runtime.Resources);
        MenuUi.Canvas(scene, "Ad Break Canvas", 4);
    }

    /// <summary>
    /// The level: an interstitial when the completion panel comes up, one on the pause menu's
    /// restart and home buttons (under a placement with the level), and a break every few
    /// minutes. The timer lives on the driving controls, which the pause and the completion
    /// hide: no break comes up behind the pause menu, and a break's ad cannot undo a pause.
    /// </summary>
    internal static void Level(GameplayHud ui)
    {
        ui.CompletePanel.AddComponent<InterstitialAtBreaks>().placementID = "Level complete";
        foreach (var (button, placement) in (ReadOnlySpan<(Button, string)>)[(ui.PauseRestart, "Pause menu restart"), (ui.PauseHome, "Pause menu home")])
        {
            var ad = button.GameObject.AddComponent<InterstitialAtButton>();
            ad.isCustomLvl = true;
            ad.placementID = placement;
        }
        if (!ui.Controls.Scene!.Runtime.Ads.Enabled) return;
        var timer = ui.Controls.AddComponent<InterstitialAtTimer>();
        timer.placementID = "Driving break";
        timer.ShowInterstitialAfterMins = MinutesBetweenBreaks;
    }
}
