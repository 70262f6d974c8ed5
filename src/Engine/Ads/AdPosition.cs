namespace Engine.Ads;

/// <summary>A banner's place as one-bit flags: one horizontal and one vertical flag OR-ed together.</summary>
[Flags]
public enum AdPosition
{
    Left = 1,
    HorizontalCenter = 2,
    Right = 4,
    Top = 8,
    VerticalCenter = 16,
    Bottom = 32,
}
