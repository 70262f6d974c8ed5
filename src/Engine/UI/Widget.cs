using System.Numerics;

namespace Engine;

/// <summary>
/// A rectangle on a canvas, laid out against the 1280×720 reference resolution: anchors
/// (0…1 of the parent rectangle), pivot, anchored position and size in reference pixels.
/// </summary>
public abstract class Widget : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 Size = new(100, 100);

    /// <summary>Whether this widget takes pointer and touch events.</summary>
    public bool RaycastTarget = true;
}
