using Raylib_cs;

namespace Game.Frontend;

/// <summary>The open raylib window; <see cref="Current"/> is null when no window is open (headless, tests).</summary>
public sealed class RaylibWindowMode : IWindowMode
{
    public static IWindowMode? Current => Raylib.IsWindowReady() ? new RaylibWindowMode() : null;

    public bool IsFullscreen => Raylib.IsWindowFullscreen();

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen == Raylib.IsWindowFullscreen()) return;
        if (fullscreen)
        {
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }
        Raylib.ToggleFullscreen();
    }

    public void SetSize(int width, int height)
    {
        if (Raylib.IsWindowFullscreen()) return;
        var monitor = Raylib.GetCurrentMonitor();
        // Never larger than the screen the window is on.
        var w = Math.Min(width, Math.Max(640, Raylib.GetMonitorWidth(monitor)));
        var h = Math.Min(height, Math.Max(360, Raylib.GetMonitorHeight(monitor)));
        Raylib.SetWindowSize(w, h);
    }
}
