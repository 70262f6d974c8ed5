using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>Finger down, drag and up on the widget of its object, with screen positions in pixels.</summary>
public sealed class TouchTrigger : Component, IPointerHandler
{
    public readonly EventHook<Vector2> PointerDown = new();
    public readonly EventHook<Vector2> Drag = new();
    public readonly EventHook<Vector2> PointerUp = new();

    [NotCopied] private int pointer = -1;

    /// <summary>Whether a finger is down on it now.</summary>
    public bool IsHeld => pointer >= 0;

    void IPointerHandler.OnPointerDown(PointerEvent e)
    {
        if (pointer >= 0) return; // one finger at a time
        pointer = e.PointerId;
        PointerDown.Invoke(e.Position);
    }

    void IPointerHandler.OnPointerDrag(PointerEvent e)
    {
        if (e.PointerId == pointer) Drag.Invoke(e.Position);
    }

    void IPointerHandler.OnPointerUp(PointerEvent e, bool over)
    {
        if (e.PointerId != pointer) return;
        pointer = -1;
        PointerUp.Invoke(e.Position);
    }

    protected override void OnDisable() => pointer = -1;
}
