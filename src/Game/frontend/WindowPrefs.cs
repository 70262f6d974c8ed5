using Engine.Core;
using Engine.Hosting;
using Engine.Store;
using Game.Core;

namespace Game.Frontend;

/// <summary>
/// The desktop window kept in the store: "displayFullscreen" (F11 and the settings' switch),
/// "displayBorderless" (what full screen means), "displayFrameRate", and the window's place as
/// a window under "windowX", "windowY", "windowWidth", "windowHeight" and "windowMaximized".
/// </summary>
public sealed class WindowPrefs(Runtime runtime) : IWindowMemory
{
    /// <summary>The frame-rate choices by their stored index (named by their text's key): vsync first (the default), then caps.</summary>
    public static readonly (string TextKey, bool Vsync, int Cap)[] FrameRates =
        [("display.vsync", true, 0), ("display.fps_30", false, 30), ("display.fps_60", false, 60), ("display.fps_120", false, 120), ("display.unlimited", false, 0)];

    public WindowState Load() => Read(runtime.Prefs);

    public void Save(WindowState state) => Write(runtime.Prefs, state);

    public static WindowState Read(PrefStore prefs)
    {
        var kind = prefs.Get(PrefKeys.DisplayBorderless) ? DisplayMode.Borderless : DisplayMode.Fullscreen;
        var display = StoredDisplay(prefs);
        var (_, vsync, cap) = FrameRates[StoredFrameRate(prefs)];
        var w = prefs.Get(PrefKeys.WindowWidth);
        var h = prefs.Get(PrefKeys.WindowHeight);
        // A place the window never had (or a size not kept) leaves it where the window system puts it.
        WindowPlacement? placement = w > 0 && h > 0
            ? new WindowPlacement(prefs.Get(PrefKeys.WindowX), prefs.Get(PrefKeys.WindowY), w, h, prefs.Get(PrefKeys.WindowMaximized))
            : null;
        return new WindowState(display, kind, placement, vsync, cap);
    }

    public static void Write(PrefStore prefs, WindowState state)
    {
        prefs.Set(PrefKeys.DisplayFullscreen, state.Display == DisplayMode.Window ? 0 : 1);
        prefs.Set(PrefKeys.DisplayBorderless, state.FullscreenKind == DisplayMode.Borderless);
        if (state.Placement is { } p)
        {
            prefs.Set(PrefKeys.WindowX, p.X);
            prefs.Set(PrefKeys.WindowY, p.Y);
            prefs.Set(PrefKeys.WindowWidth, p.Width);
            prefs.Set(PrefKeys.WindowHeight, p.Height);
            prefs.Set(PrefKeys.WindowMaximized, p.Maximized);
        }
        var rate = Array.FindIndex(FrameRates, r => r.Vsync == state.Vsync && (r.Vsync || r.Cap == state.FrameCap));
        if (rate >= 0) prefs.Set(PrefKeys.DisplayFrameRate, rate);
    }

    /// <summary>The stored mode: the window unless "displayFullscreen" is 1, then borderless or exclusive.</summary>
    public static DisplayMode StoredDisplay(PrefStore prefs) =>
        prefs.Get(PrefKeys.DisplayFullscreen) != 1 ? DisplayMode.Window
        : prefs.Get(PrefKeys.DisplayBorderless) ? DisplayMode.Borderless : DisplayMode.Fullscreen;

    /// <summary>The stored frame-rate choice; an index outside the list reads as vsync.</summary>
    public static int StoredFrameRate(PrefStore prefs) => prefs.Get(PrefKeys.DisplayFrameRate) is var i && i >= 0 && i < FrameRates.Length ? i : 0;
}
