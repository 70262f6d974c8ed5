namespace Engine;

/// <summary>Draws the live scenes' mesh renderers through the main camera. Needs an open window.</summary>
public sealed class Renderer : IDisposable
{
    private readonly Runtime runtime;

    public Renderer(Runtime runtime) => this.runtime = runtime;

    /// <summary>Draw calls issued in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Draws the 3D view into the current frame buffer.</summary>
    public void Draw()
    {
        _ = runtime;
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(140, 184, 230, 255));
    }

    public void Dispose() { }
}
