using Engine.Input;
namespace Engine.UI;

/// <summary>
/// A component that takes pointer presses routed by the widgets. The press goes to the top-most
/// widget under the pointer that takes touches, then to the handlers of the nearest object at
/// or above it that has any; they keep that pointer (drag, release) until it lifts.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEvent e);

    void OnPointerDrag(PointerEvent e);

    /// <param name="over">Whether the pointer was released over the handler's object.</param>
    void OnPointerUp(PointerEvent e, bool over);
}

/// <summary>A control that keyboard and gamepad focus can reach.</summary>
internal interface IFocusable
{
    bool IsInteractable { get; }
    Widget? FocusWidget { get; }
    void Submit();

    /// <summary>Arrow keys while focused; returns true when the control used the move itself.</summary>
    bool Move(int dx, int dy);
}
