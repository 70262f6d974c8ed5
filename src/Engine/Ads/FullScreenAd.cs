namespace Engine.Ads;

/// <summary>
/// Interstitials or rewarded videos: whether one is ready, showing one, and the notifications
/// that every subscriber receives, whoever asked for the ad. Notifications arrive on the main
/// thread, in the frame, never inside the call that caused them.
/// </summary>
public sealed class FullScreenAd
{
    internal enum State { Off, Loading, Ready }

    private readonly HouseAds ads;

    internal FullScreenAd(HouseAds ads, bool rewarded, string kind)
    {
        this.ads = ads;
        IsRewarded = rewarded;
        Kind = kind;
    }

    internal State Now { get; set; }

    /// <summary>Real seconds until the running load ends.</summary>
    internal float LoadLeft { get; set; }

    public bool IsRewarded { get; }

    /// <summary>"interstitial" or "rewarded video", for log lines.</summary>
    public string Kind { get; }

    public event Action? Opened;
    public event Action? Closed;

    /// <summary>Rewarded videos only: the video has run to its end.</summary>
    public event Action? RewardReceived;

    public event Action<AdError>? Error;

    /// <summary>The placement of the ad shown last, or null when it was shown without one.</summary>
    public string? LastPlacement { get; internal set; }

    /// <summary>Ads of this kind put on screen in this run.</summary>
    public int ShownCount { get; internal set; }

    public bool IsReady() => Now == State.Ready;

    public void Show() => ads.Show(this, null);

    public void Show(string placement) => ads.Show(this, placement);

    internal void RaiseOpened() => Opened?.Invoke();
    internal void RaiseClosed() => Closed?.Invoke();
    internal void RaiseReward() => RewardReceived?.Invoke();
    internal void RaiseError(AdError e) => Error?.Invoke(e);
}
