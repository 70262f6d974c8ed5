namespace Engine;

/// <summary>Canvases and widgets: pointer routing each frame, drawing on top of the 3D view.</summary>
public sealed class UiSystem
{
    internal UiSystem() { }

    /// <summary>Routes pointer and touch events to widgets; runs before Update.</summary>
    internal void Update() { }
}
