namespace Engine.UI;

/// <summary>An invisible rectangle that lays out its children (a panel root, a row of buttons).</summary>
public sealed class RectWidget : Widget
{
    public RectWidget() => RaycastTarget = false;
}
