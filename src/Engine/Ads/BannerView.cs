using Engine.Core;
using Engine.UI;

namespace Engine.Ads;

/// <summary>
/// One banner on screen: made with a size and a place, then loaded; it shows as soon as it has
/// loaded unless it was hidden. Once destroyed, every call on it does nothing.
/// </summary>
public sealed class BannerView
{
    internal enum State { Created, Loading, Loaded, Failed, Destroyed }

    private readonly HouseAds ads;
    private readonly HouseAdWidgets.BannerParts parts;

    internal BannerView(HouseAds ads, Runtime runtime, AdBannerSize size, AdPosition position)
    {
        this.ads = ads;
        Size = size;
        Position = position;
        parts = HouseAdWidgets.Banner(runtime, size, position, ads.Settings.Texts.Badge, Click);
    }

    internal State Now { get; private set; }
    internal float LoadLeft { get; set; }

    public AdBannerSize Size { get; }

    /// <summary>The position flags it was made with, e.g. right and top: 4 | 8 = 12.</summary>
    public AdPosition Position { get; }

    public string? Placement { get; private set; }

    public bool IsLoaded => Now == State.Loaded;
    public bool IsHidden { get; private set; }
    public bool IsDestroyed => Now == State.Destroyed;

    /// <summary>Whether the banner is on screen now.</summary>
    public bool IsOnScreen => parts.Root.ActiveSelf && !IsDestroyed;

    /// <summary>The banner's rectangle on the screen, in pixels.</summary>
    public RectF ScreenRect => parts.Body.ScreenRect;

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    public event Action? Opened;
    public event Action<AdError>? FailedToOpen;
    public event Action? Closed;

    public void SetPlacement(string placement)
    {
        if (!IsDestroyed) Placement = placement;
    }

    /// <summary>Starts loading an ad; a banner that is loading or loaded keeps what it has.</summary>
    public void Load()
    {
        if (Now is not (State.Created or State.Failed)) return;
        Now = State.Loading;
        LoadLeft = ads.Settings.LoadSeconds;
    }

    public void Show()
    {
        if (IsDestroyed) return;
        IsHidden = false;
        Refresh();
    }

    public void Hide()
    {
        if (IsDestroyed) return;
        IsHidden = true;
        Refresh();
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        Now = State.Destroyed;
        GameObject.Destroy(parts.Root);
        ads.Forget(this);
    }

    /// <summary>The load has ended; true when it brought an ad.</summary>
    internal void Finish(bool filled, AdArt art)
    {
        Now = filled ? State.Loaded : State.Failed;
        if (filled) HouseAdWidgets.Fill(parts, art);
        Refresh();
    }

    private void Refresh() => parts.Root.SetActive(Now == State.Loaded && !IsHidden);

    private void Click()
    {
        if (IsOnScreen) ads.BannerClicked(this);
    }

    internal void RaiseLoaded() => Loaded?.Invoke();
    internal void RaiseFailedToLoad(AdError e) => FailedToLoad?.Invoke(e);
    internal void RaiseOpened() => Opened?.Invoke();
    internal void RaiseFailedToOpen(AdError e) => FailedToOpen?.Invoke(e);
    internal void RaiseClosed() => Closed?.Invoke();
}
