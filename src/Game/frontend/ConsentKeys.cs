using Engine;

namespace Game;

/// <summary>Return (or the pad's A) accepts on the consent screen, as the only button a player needs there.</summary>
public sealed class ConsentKeys : Component
{
    public Button? accept;

    protected override void Update()
    {
        if (accept is null || !accept.Interactable) return;
        if (Runtime.Input.GetKeyDown(MenuNavigator.KeyReturn) || Runtime.Input.GetKeyDown(MenuNavigator.PadSubmit)) accept.OnClick.Invoke();
    }
}
