using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Game.Props;

/// <summary>A keyboard shortcut for the on-screen button on the same object.</summary>
public sealed class RunButton : Component
{
    public int keyPress;

    /// <summary>A virtual key of the input table instead: every key the table gives it now (the player may rebind them).</summary>
    public string action = "";

    [NotCopied] private Button? button;
    [NotCopied] private Widget? face;
    [NotCopied] private long shownFrame = -1;

    // A key that opens a popup (or shows this button) in this frame is not yet a press here.
    protected override void OnEnable() => shownFrame = Time.FrameCount;

    protected override void Start()
    {
        button = GetComponent<Button>();
        face = GetComponent<Widget>();
    }

    protected override void Update()
    {
        var key = PressedKey();
        if (key == KeyCode.None || Time.FrameCount == shownFrame) return;
        button ??= GetComponent<Button>();
        // A greyed-out button must not be pressable through its key either.
        if (button is not { IsInteractable: true }) return;
        // With a widget focused, Return and the arrows belong to the focus ring.
        if (Runtime.Ui.FocusedWidget is not null && FocusKey(key)) return;
        if (!Reachable()) return;
        button.OnClick.Invoke();
    }

    // The shortcut's key that went down this frame, or none.
    private int PressedKey()
    {
        var input = Runtime.Input;
        if (action.Length == 0) return input.GetKeyDown(keyPress) ? keyPress : KeyCode.None;
        var keys = input.Bindings.KeysFor(action);
        for (var i = 0; i < keys.Count; i++)
            if (input.GetKeyDown(keys[i])) return keys[i];
        return KeyCode.None;
    }

    private static bool FocusKey(int key) => key is KeyCode.Return or KeyCode.KeypadEnter or KeyCode.Tab
        or KeyCode.LeftArrow or KeyCode.RightArrow or KeyCode.UpArrow or KeyCode.DownArrow;

    /// <summary>A button hidden under a popup is out of reach for its key as for the pointer.</summary>
    private bool Reachable()
    {
        face ??= GetComponent<Widget>();
        // A face that takes no touches cannot be covered in the hit test's sense.
        if (face is not { RaycastTarget: true }) return true;
        if (Runtime.Ui.HitTest(face.ScreenRect.Center) is not { } top) return false;
        for (var t = top.Transform; t is not null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }
}
