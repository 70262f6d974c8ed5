namespace Engine.Hosting;

/// <summary>
/// The desktop window's mode, as a game's display setting changes it. A window host hands one
/// out through <see cref="Core.Runtime.Window"/> while its window is open.
/// </summary>
public interface IWindowMode
{
    bool IsFullscreen { get; }

    /// <summary>Fullscreen on the monitor the window is on, or back to a window; no change when already so.</summary>
    void SetFullscreen(bool fullscreen);

    /// <summary>Resizes the window, never past the monitor it is on; ignored while fullscreen.</summary>
    void SetSize(int width, int height);
}
