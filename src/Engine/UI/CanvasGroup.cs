using Engine.Core;
namespace Engine.UI;

/// <summary>Fades a subtree of widgets and decides whether it takes input.</summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    /// <summary>Opacity 0…1, multiplied down the tree.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : alpha;
    }

    /// <summary>False makes buttons, sliders and drop-downs below it unresponsive (they still block touches).</summary>
    public bool Interactable = true;

    /// <summary>False lets touches pass through the subtree to whatever lies beneath.</summary>
    public bool BlocksRaycasts = true;
}
