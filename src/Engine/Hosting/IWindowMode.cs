namespace Engine.Hosting;

/// <summary>How the desktop window fills the screen.</summary>
public enum DisplayMode
{
    Window = 0,

    /// <summary>A window without borders over the whole monitor, at the desktop's resolution.</summary>
    Borderless = 1,

    /// <summary>The monitor handed to the game alone (exclusive fullscreen).</summary>
    Fullscreen = 2,
}

/// <summary>
/// The desktop window's mode, as a game's display setting changes it. A window host hands one
/// out through <see cref="Core.Runtime.Window"/> while its window is open.
/// </summary>
public interface IWindowMode
{
    bool IsFullscreen { get; }

    /// <summary>Full screen in <see cref="FullscreenKind"/>, or back to the window; no change when already so.</summary>
    void SetFullscreen(bool fullscreen);

    /// <summary>Resizes the window, never past the monitor it is on; ignored while fullscreen.</summary>
    void SetSize(int width, int height);

    DisplayMode Display => IsFullscreen ? DisplayMode.Fullscreen : DisplayMode.Window;

    /// <summary>Changes the mode; leaving full screen gives the window back its earlier place and size.</summary>
    void SetDisplay(DisplayMode mode) => SetFullscreen(mode != DisplayMode.Window);

    /// <summary>What full screen means for F11 and <see cref="SetFullscreen"/>: borderless or exclusive.</summary>
    DisplayMode FullscreenKind
    {
        get => DisplayMode.Fullscreen;
        set { }
    }

    /// <summary>Whether the window has the keyboard (false while the player is in another program).</summary>
    bool IsFocused => true;

    bool IsMinimized => false;

    /// <summary>Frames wait for the monitor (vsync), or run up to <paramref name="cap"/> a second (0: as fast as they can).</summary>
    void SetFrameRate(bool vsync, int cap)
    {
    }
}
