namespace Engine.Hosting;

/// <summary>A monitor's rectangle on the desktop, in the window system's units.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where a window stands as a window: its top-left corner, its size and whether it is maximised
/// (then the rectangle is where it goes back to when it is restored).
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Maximized)
{
    /// <summary>
    /// The placement made to fit the monitors there are now: on the monitor it overlaps most,
    /// no larger than that monitor and no smaller than the minimum, and wholly on it. A window that
    /// overlaps no monitor (one unplugged since) comes back to the middle of the first monitor.
    /// </summary>
    public static WindowPlacement Fit(WindowPlacement wanted, IReadOnlyList<MonitorArea> monitors, int minWidth, int minHeight)
    {
        // A size never kept right counts as the smallest window.
        wanted = wanted with { Width = Math.Max(minWidth, wanted.Width), Height = Math.Max(minHeight, wanted.Height) };
        if (monitors.Count == 0) return wanted;
        var best = -1;
        long bestOverlap = 0;
        for (var i = 0; i < monitors.Count; i++)
        {
            var overlap = Overlap(wanted, monitors[i]);
            if (overlap <= bestOverlap) continue;
            bestOverlap = overlap;
            best = i;
        }
        var m = monitors[Math.Max(0, best)];
        var w = Math.Clamp(wanted.Width, Math.Min(minWidth, m.Width), Math.Max(1, m.Width));
        var h = Math.Clamp(wanted.Height, Math.Min(minHeight, m.Height), Math.Max(1, m.Height));
        if (best < 0) return new WindowPlacement(m.X + (m.Width - w) / 2, m.Y + (m.Height - h) / 2, w, h, wanted.Maximized);
        var x = Math.Clamp(wanted.X, m.X, m.X + m.Width - w);
        var y = Math.Clamp(wanted.Y, m.Y, m.Y + m.Height - h);
        return new WindowPlacement(x, y, w, h, wanted.Maximized);
    }

    private static long Overlap(WindowPlacement p, MonitorArea m)
    {
        long w = Math.Min((long)p.X + p.Width, (long)m.X + m.Width) - Math.Max(p.X, m.X);
        long h = Math.Min((long)p.Y + p.Height, (long)m.Y + m.Height) - Math.Max(p.Y, m.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>What a game keeps of its window between runs (a value: the host compares it every frame).</summary>
/// <param name="Placement">The window's place as a window; null the first time (centred, default size).</param>
/// <param name="FullscreenKind">What full screen means when F11 turns it on: borderless or exclusive.</param>
/// <param name="FrameCap">Frames a second without vsync; 0 for as many as the machine makes.</param>
public readonly record struct WindowState(DisplayMode Display, DisplayMode FullscreenKind, WindowPlacement? Placement, bool Vsync, int FrameCap)
{
    public static readonly WindowState Default = new(DisplayMode.Window, DisplayMode.Fullscreen, null, true, 0);
}

/// <summary>
/// Where a window host keeps its <see cref="WindowState"/>: read once when the window opens,
/// written when the player changes the window (F11, a move, a resize) and when it closes.
/// </summary>
public interface IWindowMemory
{
    WindowState Load();

    void Save(WindowState state);
}
