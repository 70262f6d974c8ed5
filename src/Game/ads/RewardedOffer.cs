using Engine.Core;
using Engine.UI;

namespace Game.Ads;

/// <summary>The free-cash popup's watch button can be pressed only while a video is ready, and the popup says so.</summary>
public sealed class RewardedOffer : Component
{
    public Button? watch;
    public Text? status;
    public string readyText = "";
    public string waitingText = "";

    [NotCopied] private int shown = -1;

    protected override void Update()
    {
        var ready = Runtime.Ads.Rewarded.IsReady();
        if (watch is not null) watch.Interactable = ready;
        if (status is null || shown == (ready ? 1 : 0)) return;
        shown = ready ? 1 : 0;
        status.Value = ready ? readyText : waitingText;
    }
}
