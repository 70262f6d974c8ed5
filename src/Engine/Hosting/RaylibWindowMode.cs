using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// The open raylib window of <see cref="WindowHost"/>: its display mode, its frame pacing, and
/// its place as a window, remembered through an <see cref="IWindowMemory"/>. Sizes and places are
/// in the units raylib's window calls take (a scaled display's pixels outside macOS).
/// </summary>
internal sealed class RaylibWindowMode(IWindowMemory? memory) : IWindowMode
{
    public const int MinWidth = 640, MinHeight = 360;

    // A move or a resize is saved once the window has stood still this many frames.
    private const int SettleFrames = 20;

    private DisplayMode display = DisplayMode.Window;
    private DisplayMode kind = DisplayMode.Fullscreen;
    private WindowPlacement windowed;
    private bool maximized;
    private bool vsync = true;
    private int cap;
    private WindowState? saved, seen;
    private int still;

    public bool IsFullscreen => display != DisplayMode.Window;

    public DisplayMode Display => display;

    public DisplayMode FullscreenKind
    {
        get => kind;
        set => kind = value == DisplayMode.Borderless ? DisplayMode.Borderless : DisplayMode.Fullscreen;
    }

    public bool IsFocused => Raylib.IsWindowFocused();

    public bool IsMinimized => Raylib.IsWindowMinimized();

    /// <summary>The desktop's scale for this window (1 on an unscaled display).</summary>
    public static float DisplayScale => Raylib.GetWindowScaleDPI().X;

    /// <summary>Takes the remembered place, pacing and mode; <paramref name="fullscreen"/> asks for full screen this run whatever was kept.</summary>
    public void Start(bool fullscreen)
    {
        var state = memory?.Load() ?? WindowState.Default;
        windowed = Current();
        FullscreenKind = state.FullscreenKind;
        // A first start fits its default size to the screen too (a 1024×600 screen gets no 1280×720 window).
        var wanted = state.Placement ?? windowed;
        var fit = WindowPlacement.Fit(wanted, Monitors(), MinWidth, MinHeight);
        if (state.Placement is not null || fit != windowed)
        {
            Raylib.SetWindowSize(fit.Width, fit.Height);
            Raylib.SetWindowPosition(fit.X, fit.Y);
            windowed = fit with { Maximized = false };
            if (fit.Maximized)
            {
                Raylib.MaximizeWindow();
                maximized = true;
            }
        }
        SetFrameRate(state.Vsync, state.FrameCap);
        SetDisplay(fullscreen ? kind : state.Display);
        // The mode asked for counts as saved (a run started with --fullscreen keeps the stored
        // choice); the place is saved once the window has settled where it fits today's monitors.
        saved = state with { Display = display };
    }

    public void SetFullscreen(bool fullscreen) => SetDisplay(fullscreen ? kind : DisplayMode.Window);

    public void SetDisplay(DisplayMode mode)
    {
        if (mode == display) return;
        if (mode != DisplayMode.Window) kind = mode;
        // Always by way of the window: each of raylib's full-screen kinds undoes only itself.
        if (display == DisplayMode.Borderless) Raylib.ToggleBorderlessWindowed();
        else if (display == DisplayMode.Fullscreen) Raylib.ToggleFullscreen();
        display = DisplayMode.Window;
        if (mode == DisplayMode.Window)
        {
            // Leaving full screen gives the window back the size and place it had before.
            Raylib.SetWindowSize(windowed.Width, windowed.Height);
            Raylib.SetWindowPosition(windowed.X, windowed.Y);
            if (maximized) Raylib.MaximizeWindow();
        }
        else
        {
            if (maximized) Raylib.RestoreWindow();
            if (mode == DisplayMode.Borderless)
            {
                Raylib.ToggleBorderlessWindowed();
            }
            else
            {
                var monitor = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.ToggleFullscreen();
            }
            display = mode;
        }
        SetFrameRate(vsync, cap); // a mode change may reset the swap interval
    }

    public void SetSize(int width, int height)
    {
        if (IsFullscreen) return;
        if (maximized)
        {
            Raylib.RestoreWindow();
            maximized = false;
        }
        var monitor = Raylib.GetCurrentMonitor();
        // Never larger than the screen the window is on.
        var w = Math.Min(width, Math.Max(MinWidth, Raylib.GetMonitorWidth(monitor)));
        var h = Math.Min(height, Math.Max(MinHeight, Raylib.GetMonitorHeight(monitor)));
        Raylib.SetWindowSize(w, h);
    }

    public void SetFrameRate(bool vsync, int cap)
    {
        this.vsync = vsync;
        this.cap = Math.Max(0, cap);
        if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        RefreshPace();
    }

    /// <summary>
    /// Frames a second the host holds the window to (0: as many as it makes): with vsync the
    /// monitor's rate as well, for drivers (and virtual screens) that ignore vsync. Asked of the
    /// monitor only when the choice, the mode or the window's place changes.
    /// </summary>
    public int PaceHz { get; private set; } = 60;

    private void RefreshPace()
    {
        if (!vsync)
        {
            PaceHz = cap;
            return;
        }
        var hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        PaceHz = hz is > 0 and < 1000 ? hz : 60;
    }

    /// <summary>Once a frame: notes the window's place while it is a window and saves what changed.</summary>
    public void Track()
    {
        if (display == DisplayMode.Window && !Raylib.IsWindowMinimized())
        {
            maximized = Raylib.IsWindowMaximized();
            if (!maximized)
            {
                var place = Current();
                // Moved, perhaps onto a monitor of another rate.
                if (vsync && (place.X != windowed.X || place.Y != windowed.Y)) RefreshPace();
                windowed = place;
            }
        }
        if (memory is null || saved is null) return;
        var now = State();
        still = now == seen ? still + 1 : 0;
        seen = now;
        if (now == saved) return;
        // Mode and pacing at once; a window being dragged or resized once it has come to rest.
        var onlyMoved = now with { Placement = saved.Value.Placement } == saved;
        if (onlyMoved && still < SettleFrames) return;
        Save(now);
    }

    /// <summary>Saves what is not saved yet (the host calls it as the window closes).</summary>
    public void Flush()
    {
        if (memory is null || saved is null) return;
        var now = State();
        if (now != saved) Save(now);
    }

    public WindowState State() => new(display, kind, windowed with { Maximized = maximized }, vsync, cap);

    private void Save(WindowState state)
    {
        memory!.Save(state);
        saved = state;
    }

    private static WindowPlacement Current()
    {
        var pos = Raylib.GetWindowPosition();
        return new WindowPlacement((int)pos.X, (int)pos.Y, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), false);
    }

    private static MonitorArea[] Monitors()
    {
        var list = new MonitorArea[Math.Max(0, Raylib.GetMonitorCount())];
        for (var i = 0; i < list.Length; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list[i] = new MonitorArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        return list;
    }
}
