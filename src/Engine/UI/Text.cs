namespace Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A text label.</summary>
public sealed class Text : Widget
{
    public string Value = "";
    public float FontSize = 24f;
    public Color Color = Color.White;
    public TextAlign Alignment = TextAlign.Center;
    public bool Wrap;

    public Text() => RaycastTarget = false;
}
