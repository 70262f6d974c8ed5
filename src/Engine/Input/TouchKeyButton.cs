/*
 * Counts the fingers on one widget and turns them into a single key hold: the first press sends
 * the key down, and the last lift, or a disable while held, sends the same code up.
 */
using Engine.Core;
using Engine.UI;
namespace Engine.Input;

/// <summary>An on-screen button that holds a virtual key while pressed.</summary>
public sealed class TouchKeyButton : Component, IPointerHandler
{
    public int KeyCode = Input.KeyCode.Return;

    [NotCopied] private int fingers;
    /// <summary>
    /// The code that was sent down, so editing KeyCode mid-press still releases the right key; -1
    /// when none.
    /// </summary>
    [NotCopied] private int heldCode = -1;

    public bool IsHeld => fingers > 0;

    void IPointerHandler.OnPointerDown(PointerEvent e)
    {
        if (fingers++ > 0) return;
        heldCode = KeyCode;
        Runtime.Input.TouchKey(heldCode, down: true);
    }

    void IPointerHandler.OnPointerDrag(PointerEvent e) { }

    void IPointerHandler.OnPointerUp(PointerEvent e, bool over)
    {
        if (fingers == 0 || --fingers > 0) return;
        Release();
    }

    private void Release()
    {
        if (heldCode >= 0) GameObject.Runtime?.Input.TouchKey(heldCode, down: false);
        heldCode = -1;
    }

    protected override void OnDisable()
    {
        if (fingers > 0) Release();
        fingers = 0;
    }
}
