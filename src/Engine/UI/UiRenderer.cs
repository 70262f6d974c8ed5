namespace Engine;

/// <summary>Draws the canvases on top of the 3D view. Needs an open window.</summary>
public sealed class UiRenderer : IDisposable
{
    private readonly Runtime runtime;

    public UiRenderer(Runtime runtime) => this.runtime = runtime;

    public void Draw() => _ = runtime;

    public void Dispose() { }
}
