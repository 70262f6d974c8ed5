namespace Engine;

/// <summary>Fades a subtree of widgets and decides whether it takes input.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}
