/*
 * Puts a scene's banner choice into effect through the ad manager and passes the banner's events
 * on to the scene's hooks. Start only books SetUp, which turns the three choices into provider
 * values, has the manager replace its banner view, subscribes to the new view and then loads it.
 * Each event goes through Say, which logs a line and fires the matching hook. The view belongs to
 * AdsManager, which holds one at a time, so a Banner that sets up later takes the place of an
 * earlier one.
 */
using Engine.Ads;
using Engine.Core;

namespace Game.Ads;

/// <summary>
/// A banner of a chosen size and place, set up through the ad manager 2 s of game time after
/// this component starts. With <see cref="bannerOnAllScenes"/> false it goes when this scene ends.
/// </summary>
public sealed class Banner : Component
{
    /// <summary>
    /// The numbers are indexes into the sizes table in SetUp, so a new or moved entry must be
    /// changed in both places.
    /// </summary>
    public enum BannerSize
    {
        StandardBanner = 0,
        LargeBanner = 1,
        SmartBanner = 2,
        AdaptiveBanner = 3,
        IABMediumRectangle = 4,
    }

    /// <summary>
    /// Indexes the verticals table in SetUp; the order here must match it.
    /// </summary>
    public enum Vertical
    {
        BannerTop = 0,
        BannerBottom = 1,
        BannerVerticalCenter = 2,
    }

    /// <summary>
    /// Indexes the horizontals table in SetUp, where the centre comes first, unlike in Vertical.
    /// </summary>
    public enum Horizontal
    {
        BannerHorizontalCenter = 0,
        BannerLeft = 1,
        BannerRight = 2,
    }

    public BannerSize bannerSize = BannerSize.StandardBanner;
    public Vertical VerticalAlignment = Vertical.BannerBottom;
    public Horizontal HorizontalAlignment = Horizontal.BannerHorizontalCenter;
    public bool bannerOnAllScenes = true;
    public string PlacementID = "";
    public readonly EventHook OnBannerLoaded = new();
    public readonly EventHook OnBannerFailedToLoaded = new();
    public readonly EventHook OnBannerOpen = new();
    public readonly EventHook OnBannerFailToOpen = new();
    public readonly EventHook OnBannerClosed = new();
    public AdPosition[] vertical = [];
    public AdPosition[] horizontal = [];
    public AdBannerSize[] banners = [];

    protected override void Start() => Invoke(SetUp, 2f);

    private void SetUp()
    {
        // The game's order of each enumeration, as the provider's sizes and position flags.
        AdBannerSize[] sizes = [AdBannerSize.Standard, AdBannerSize.Large, AdBannerSize.Smart, AdBannerSize.Adaptive, AdBannerSize.IabMediumRectangle];
        AdPosition[] horizontals = [AdPosition.HorizontalCenter, AdPosition.Left, AdPosition.Right];
        AdPosition[] verticals = [AdPosition.Top, AdPosition.Bottom, AdPosition.VerticalCenter];
        // The instance is set in the manager's Awake and cleared when that manager is destroyed.
        // Without one the banner is given up for good, as SetUp is booked only once.
        if (AdsManager.instance is not { } manager)
        {
            AdsLog.Info(Log, "Banner has no ad manager; no banner shown");
            return;
        }
        // The defaults 0, 0 and 1 pick Standard, HorizontalCenter and Bottom; the manager joins
        // the two positions into one flag value.
        manager.LoadBanner(Pick(sizes, (int)bannerSize), Pick(horizontals, (int)HorizontalAlignment), Pick(verticals, (int)VerticalAlignment), PlacementID);
        if (manager.bannerAdView is { } view)
        {
            // LoadBanner has only created the view, so subscribing here, before showBannerAd
            // starts the load, lets the hooks hear the first result.
            view.Loaded += Loaded;
            view.FailedToLoad += FailedToLoad;
            view.Opened += Opened;
            view.FailedToOpen += FailedToOpen;
            view.Closed += Closed;
        }
        manager.showBannerAd();
    }

    // An enumeration value from outside the table (a bad scene value) takes the first entry.
    private static T Pick<T>(T[] table, int index) => index >= 0 && index < table.Length ? table[index] : table[0];

    /// <summary>
    /// Acts on whichever view the manager holds now, and does nothing while there is no manager or
    /// no view.
    /// </summary>
    public void ShowBannerAd() => AdsManager.instance?.ShowBanner();

    private void Loaded() => Say("BannerV2 ad loaded", OnBannerLoaded);

    private void FailedToLoad(AdError error) => Say("BannerV2 ad failed to load with error code: " + error, OnBannerFailedToLoaded);

    private void Opened() => Say("BannerV2 ad opened", OnBannerOpen);

    private void FailedToOpen(AdError error) => Say("BannerV2 ad failed to load with error code: " + error, OnBannerFailToOpen);

    private void Closed() => Say("BannerV2 ad closed", OnBannerClosed);

    private void Say(string line, EventHook hook)
    {
        AdsLog.Info(Log, line);
        hook.Invoke();
    }

    protected override void OnDestroy()
    {
        if (!bannerOnAllScenes) AdsManager.instance?.DestroyBanner();
    }
}
