using Engine.Core;
using Engine.UI;

namespace Game.ClassicMenu;

/// <summary>A link reward's button: its caption says so once the reward has been claimed (the button is then greyed out).</summary>
public sealed class GiftCard : Component
{
    public Button? button;
    public Text? caption;
    public string ready = "";
    public string claimed = "";

    protected override void Update()
    {
        if (button is null || caption is null) return;
        var text = button.Interactable ? ready : claimed;
        if (!ReferenceEquals(caption.Value, text)) caption.Value = text;
    }
}
