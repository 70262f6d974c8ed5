namespace Engine;

/// <summary>Root of a tree of widgets drawn on top of the 3D view; higher sort orders draw (and take touches) on top.</summary>
public sealed class Canvas : Component
{
    public int SortOrder;
}
