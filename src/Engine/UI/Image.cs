namespace Engine;

/// <summary>A picture (or a plain coloured rectangle without a sprite); <see cref="FillAmount"/> cuts it from the left, as a bar.</summary>
public sealed class Image : Widget
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public float FillAmount = 1f;
}
