using System.Numerics;

namespace Engine;

/// <summary>Finger down, drag and up on the widget of its object, with screen positions in pixels.</summary>
public sealed class TouchTrigger : Component
{
    public EventHook<Vector2> PointerDown = new();
    public EventHook<Vector2> Drag = new();
    public EventHook<Vector2> PointerUp = new();
}
