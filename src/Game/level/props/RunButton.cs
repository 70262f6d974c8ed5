using Engine;

namespace Game.Level;

/// <summary>A keyboard shortcut for the on-screen button on the same object.</summary>
public sealed class RunButton : Component
{
    public int keyPress;

    [NotCopied] private Button? button;

    protected override void Start() => button = GetComponent<Button>();

    protected override void Update()
    {
        if (!Runtime.Input.GetKeyDown(keyPress)) return;
        button ??= GetComponent<Button>();
        // A greyed-out button must not be pressable through its key either.
        if (button is { Interactable: true }) button.OnClick.Invoke();
    }
}
