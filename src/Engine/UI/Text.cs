using Engine.Core;
using Engine.Rendering;
namespace Engine.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum TextVerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>A text label; <see cref="FontSize"/> is in reference pixels and scales with the screen.</summary>
public sealed class Text : Widget
{
    public string Value = "";
    public float FontSize = 24f;
    public Color Color = Color.White;
    public TextAlign Alignment = TextAlign.Center;
    public TextVerticalAlign VerticalAlignment = TextVerticalAlign.Middle;

    /// <summary>Breaks lines at spaces to fit the width (explicit line breaks always break).</summary>
    public bool Wrap;

    public UiFont Font = UiFont.Regular;

    /// <summary>A soft drop shadow keeps labels readable over the 3D view; clear for none.</summary>
    public Color ShadowColor = Color.Clear;

    [NotCopied] internal object? RenderCache;

    public Text() => RaycastTarget = false;
}
