namespace Engine;

/// <summary>Makes the widget on its object clickable.</summary>
public sealed class Button : Component
{
    public bool Interactable = true;
    public EventHook OnClick = new();
}
