using Engine.Core;

namespace Engine.Ads;

/// <summary>While this component is active, the ad provider keeps its privacy dialog back (see <see cref="HouseAds.DialogHolds"/>).</summary>
public sealed class HoldAdDialog : Component
{
    private bool holding;

    protected override void OnEnable()
    {
        if (holding) return;
        holding = true;
        Runtime.Ads.DialogHolds++;
    }

    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();

    private void Release()
    {
        if (!holding) return;
        holding = false;
        Runtime.Ads.DialogHolds--;
    }
}
