using Engine.Core;
using Engine.UI;
namespace Engine.Input;

/// <summary>
/// An on-screen pedal, arrow or button: while a finger holds the widget of its object, the named
/// axis gets <see cref="AxisValue"/> (press and hold; any number of these at once, one finger each).
/// </summary>
public sealed class TouchAxisButton : Component, IPointerHandler
{
    public string AxisName = "Horizontal";
    public float AxisValue = 1f;

    [NotCopied] private int fingers;
    [NotCopied] private float applied;

    public bool IsHeld => fingers > 0;

    void IPointerHandler.OnPointerDown(PointerEvent e)
    {
        if (fingers++ > 0) return;
        applied = AxisValue;
        Runtime.Input.AddTouchAxis(AxisName, applied);
    }

    void IPointerHandler.OnPointerDrag(PointerEvent e) { }

    void IPointerHandler.OnPointerUp(PointerEvent e, bool over)
    {
        if (fingers == 0 || --fingers > 0) return;
        Release();
    }

    private void Release()
    {
        if (applied != 0f) GameObject.Runtime?.Input.AddTouchAxis(AxisName, -applied);
        applied = 0f;
    }

    protected override void OnDisable()
    {
        if (fingers > 0) Release();
        fingers = 0;
    }
}
