using System.Numerics;

namespace Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>
/// One finger this frame; positions in screen pixels, origin top-left, y down. <see cref="OverUi"/>:
/// its press landed on a widget, so its drag is the widget's, not the world's.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, bool OverUi = false);

public enum PointerEventKind
{
    Down,
    Move,
    Up,
}

/// <summary>A change of one pointer during a frame, in the order it happened.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, int PointerId, Vector2 Position);
