using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Game.Frontend;

/// <summary>Return (or the pad's A) accepts on the consent screen, as the only button a player needs there.</summary>
public sealed class ConsentKeys : Component
{
    public Button? accept;

    protected override void Update()
    {
        // With a control focused, the widgets press it themselves.
        if (accept is null || Runtime.Ui.FocusedWidget is not null) return;
        if (Runtime.Input.GetKeyDown(KeyCode.Return) || Runtime.Input.GetPadButtonDown(PadButton.FaceDown)) accept.Press();
    }
}
