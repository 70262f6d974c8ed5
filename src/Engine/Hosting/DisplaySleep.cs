using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Keeps the screen saver and display sleep away while asked to, on each desktop: the X screen
/// saver extension's suspend on X11, the execution state on Windows, a power assertion on macOS.
/// A missing system library leaves the display to its own settings (and says so once).
/// </summary>
public sealed class DisplaySleep : IDisposable
{
    private readonly Action<string>? report;
    private IntPtr display;
    private uint assertion;
    private bool unavailable;

    public DisplaySleep(Action<string>? report = null) => this.report = report;

    /// <summary>Whether the display is being kept awake right now.</summary>
    public bool Active { get; private set; }

    /// <summary>Applies the wish; cheap when it has not changed.</summary>
    public void Set(bool keepAwake)
    {
        if (keepAwake == Active || unavailable) return;
        try
        {
            Active = keepAwake && Apply(true);
            if (!keepAwake) Apply(false);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            Active = false;
            report?.Invoke($"cannot keep the display awake here ({e.Message}); the screen saver may come on");
        }
    }

    private bool Apply(bool on)
    {
        if (OperatingSystem.IsWindows())
        {
            const uint Continuous = 0x80000000, SystemRequired = 0x1, DisplayRequired = 0x2;
            return Native.SetThreadExecutionState(on ? Continuous | SystemRequired | DisplayRequired : Continuous) != 0;
        }
        if (OperatingSystem.IsMacOS())
        {
            if (on)
            {
                var type = Native.CFStringCreateWithCString(IntPtr.Zero, "PreventUserIdleDisplaySleep", 0x08000100);
                var name = Native.CFStringCreateWithCString(IntPtr.Zero, "Playing", 0x08000100);
                var ok = Native.IOPMAssertionCreateWithName(type, 255, name, out assertion) == 0;
                Native.CFRelease(type);
                Native.CFRelease(name);
                return ok;
            }
            if (assertion != 0) Native.IOPMAssertionRelease(assertion);
            assertion = 0;
            return false;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false; // Wayland alone: no X server to ask
        if (display == IntPtr.Zero) display = Native.XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return false;
        if (!Native.XScreenSaverQueryExtension(display, out _, out _))
        {
            if (on) report?.Invoke("the X server has no screen saver extension; the screen saver may come on");
            return false;
        }
        Native.XScreenSaverSuspend(display, on);
        // Suspending stops the idle clock but leaves a saver that is already on: wake the screen too.
        if (on) Native.XResetScreenSaver(display);
        Native.XFlush(display);
        return on;
    }

    public void Dispose()
    {
        Set(false);
        if (display != IntPtr.Zero)
        {
            try
            {
                Native.XCloseDisplay(display);
            }
            catch (DllNotFoundException)
            {
                // never opened through a missing library
            }
            display = IntPtr.Zero;
        }
    }

    private static class Native
    {
        [DllImport("libX11.so.6")] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport("libX11.so.6")] public static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] public static extern int XFlush(IntPtr display);
        [DllImport("libX11.so.6")] public static extern int XResetScreenSaver(IntPtr display);
        [DllImport("libXss.so.1")] public static extern bool XScreenSaverQueryExtension(IntPtr display, out int eventBase, out int errorBase);
        [DllImport("libXss.so.1")] public static extern void XScreenSaverSuspend(IntPtr display, bool suspend);
        [DllImport("kernel32.dll")] public static extern uint SetThreadExecutionState(uint flags);
        [DllImport("/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation")]
        public static extern IntPtr CFStringCreateWithCString(IntPtr allocator, string text, uint encoding);
        [DllImport("/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation")]
        public static extern void CFRelease(IntPtr cf);
        [DllImport("/System/Library/Frameworks/IOKit.framework/IOKit")]
        public static extern int IOPMAssertionCreateWithName(IntPtr type, uint level, IntPtr name, out uint id);
        [DllImport("/System/Library/Frameworks/IOKit.framework/IOKit")]
        public static extern int IOPMAssertionRelease(uint id);
    }
}
