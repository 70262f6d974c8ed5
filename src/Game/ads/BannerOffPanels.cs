using Engine.Ads;
using Engine.Core;

namespace Game.Ads;

/// <summary>
/// Hides the manager's banner while any of these panels is open (their buttons sit where the
/// banner does) and shows it again when they close. A banner made later takes the same rule.
/// </summary>
public sealed class BannerOffPanels : Component
{
    public GameObject?[] panels = [];

    [NotCopied] private BannerView? view;
    [NotCopied] private bool hidden;

    protected override void LateUpdate()
    {
        if (AdsManager.instance is not { bannerAdView: { } current } manager) return;
        var hide = false;
        for (var i = 0; i < panels.Length; i++)
            if (panels[i] is { ActiveInHierarchy: true }) hide = true;
        if (current == view && hide == hidden) return;
        (view, hidden) = (current, hide);
        if (hide) manager.HideBanner();
        else manager.ShowBanner();
    }
}
