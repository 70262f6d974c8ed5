using Engine.Core;
using Engine.UI;
using Game.Ads;

namespace Game.Level.Autopilot;

/// <summary>
/// What the demo driver does about ads, as a player would: taps an ad's close button once it
/// can be pressed, and the break panel's button once that can be pressed. Driving waits meanwhile.
/// </summary>
internal sealed class AutopilotAds
{
    private InterstitialAtTimer? timer;
    private bool looked;
    private GameObject? pressedPanel;

    /// <summary>True while an ad or a break panel is up (the driver keeps its hands off the bus).</summary>
    public bool Attend(Runtime runtime, IAutopilotInput controls)
    {
        if (runtime.Ads.IsShowing)
        {
            if (runtime.Ads.CloseButton is { } close) controls.Press(close.GameObject);
            return true;
        }
        if (!looked)
        {
            looked = true;
            timer = runtime.FindObjectOfType<InterstitialAtTimer>(includeInactive: true);
        }
        if (timer is not { panel: { ActiveInHierarchy: true } panel, btn: { } button }) return false;
        // One tap per panel: a pressed panel lingers to the end of the frame that destroys it.
        if (button.IsInteractable && panel != pressedPanel)
        {
            pressedPanel = panel;
            controls.Press(button.GameObject);
        }
        return true;
    }
}
