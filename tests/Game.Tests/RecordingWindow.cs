/*
 * Stands in for the desktop window so that display code can be tested by its effects: the mode and
 * the ordered log in Calls.
 */
using Engine.Hosting;

namespace Game.Tests;

/// <summary>A desktop window without a screen: it takes every change and records it.</summary>
internal sealed class RecordingWindow : IWindowMode
{
    public List<string> Calls { get; } = new();

    public DisplayMode Display { get; private set; }

    public DisplayMode FullscreenKind { get; set; } = DisplayMode.Fullscreen;

    public bool IsFullscreen => Display != DisplayMode.Window;

    public bool IsFocused { get; set; } = true;

    public bool IsMinimized { get; set; }

    /// <summary>
    /// Goes through SetDisplay, so Calls gets the name of the mode, such as "Fullscreen" or
    /// "Window", and not a bool.
    /// </summary>
    public void SetFullscreen(bool fullscreen) => SetDisplay(fullscreen ? FullscreenKind : DisplayMode.Window);

    public void SetDisplay(DisplayMode mode)
    {
        Display = mode;
        Calls.Add(mode.ToString());
    }

    public void SetSize(int width, int height) => Calls.Add(width + "x" + height);

    public void SetFrameRate(bool vsync, int cap) => Calls.Add(vsync ? "vsync" : "cap " + cap);
}
