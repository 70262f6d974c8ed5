using Engine.Rendering;
namespace Engine.UI;

public enum FillMethod
{
    /// <summary>Cut from the left edge, as a bar (or from the right with <see cref="Image.FillFromEnd"/>).</summary>
    Horizontal,
    /// <summary>Cut from the bottom edge (or the top).</summary>
    Vertical,
    /// <summary>A pie from twelve o'clock, clockwise (or anticlockwise).</summary>
    Radial360,
}

/// <summary>A picture (or a plain coloured rectangle without a sprite); <see cref="FillAmount"/> cuts it from the left, as a bar.</summary>
public sealed class Image : Widget
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public float FillAmount = 1f;
    public FillMethod FillMethod = FillMethod.Horizontal;
    public bool FillFromEnd;

    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>Fill clamped to 0…1 (NaN as empty).</summary>
    public float ClampedFill => float.IsNaN(FillAmount) ? 0f : Math.Clamp(FillAmount, 0f, 1f);
}
