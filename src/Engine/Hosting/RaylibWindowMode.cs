using Raylib_cs;

namespace Engine.Hosting;

/// <summary>The open raylib window of <see cref="WindowHost"/>.</summary>
internal sealed class RaylibWindowMode : IWindowMode
{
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
