using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Core;

namespace Game.Level;

/// <summary>
/// With "hideTouchControls" on, the on-screen pedals and wheel fade out while the keyboard or a
/// gamepad drives and come back at the next click or touch. They keep working while hidden (the
/// keys turn the wheel), they only stop taking the pointer.
/// </summary>
public sealed class TouchControlsHider : Component
{
    public CanvasGroup[] groups = [];

    [NotCopied] private int shown = -1;

    protected override void Update()
    {
        var hide = PrefsManager.Store.Get(PrefKeys.HideTouchControls) && Runtime.Input.LastUsed != InputDevice.Pointer;
        if ((hide ? 1 : 0) == shown) return;
        shown = hide ? 1 : 0;
        foreach (var g in groups)
        {
            if (g is null) continue;
            g.Alpha = hide ? 0f : 1f;
            g.BlocksRaycasts = !hide;
            g.Interactable = !hide;
        }
    }

    /// <summary>Whether the controls are hidden now.</summary>
    public bool Hidden => shown == 1;
}
