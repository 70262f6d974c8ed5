using System.Runtime.InteropServices;

namespace Engine.Input;

/// <summary>
/// Presses of the left mouse button as the X server saw them, through the input extension's
/// raw events on a connection of our own. The window library reads button state once a frame,
/// so a press and release inside one frame (a touchpad tap) would be lost without this.
/// Without X or the library it reports nothing.
/// </summary>
internal sealed class X11ButtonTaps : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15, RawButtonRelease = 16;
    private const int AllMasterDevices = 1;

    private IntPtr display;
    private int opcode;
    private readonly IntPtr eventBuffer = Marshal.AllocHGlobal(192);

    private X11ButtonTaps(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>Presses seen since the last <see cref="Drain"/> and whether the button is held now.</summary>
    public int Presses { get; private set; }
    public bool Held { get; private set; }

    /// <summary>A reader on the X server of DISPLAY, or null where there is none to be had.</summary>
    public static X11ButtonTaps? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = Native.XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 2; // from 2.1 on, raw events come even while another client holds a grab (every press grabs the pointer)
            if (!Native.XQueryExtension(d, "XInputExtension", out var op, out _, out _) || Native.XIQueryVersion(d, ref major, ref minor) != 0)
            {
                Native.XCloseDisplay(d);
                return null;
            }
            var mask = new byte[3];
            mask[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
            mask[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
            var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
            try
            {
                var em = new EventMask { DeviceId = AllMasterDevices, MaskLength = mask.Length, Mask = handle.AddrOfPinnedObject() };
                Native.XISelectEvents(d, Native.XDefaultRootWindow(d), ref em, 1);
            }
            finally
            {
                handle.Free();
            }
            Native.XFlush(d);
            return new X11ButtonTaps(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads what the server sent since the last call.</summary>
    public void Drain()
    {
        Presses = 0;
        if (display == IntPtr.Zero) return;
        while (Native.XPending(display) > 0)
        {
            Native.XNextEvent(display, eventBuffer);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36; the data pointer at 48 once fetched.
            if (Marshal.ReadInt32(eventBuffer, 0) != GenericEvent || Marshal.ReadInt32(eventBuffer, 32) != opcode) continue;
            if (!Native.XGetEventData(display, eventBuffer)) continue;
            try
            {
                var type = Marshal.ReadInt32(eventBuffer, 36);
                // XIRawEvent: detail (the button) at 56.
                var button = Marshal.ReadInt32(Marshal.ReadIntPtr(eventBuffer, 48), 56);
                if (button != 1) continue;
                if (type == RawButtonPress)
                {
                    Presses++;
                    Held = true;
                }
                else if (type == RawButtonRelease)
                {
                    Held = false;
                }
            }
            finally
            {
                Native.XFreeEventData(display, eventBuffer);
            }
        }
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        Native.XCloseDisplay(display);
        display = IntPtr.Zero;
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    private static class Native
    {
        [DllImport("libX11.so.6")] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport("libX11.so.6")] public static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] public static extern int XFlush(IntPtr display);
        [DllImport("libX11.so.6")] public static extern int XPending(IntPtr display);
        [DllImport("libX11.so.6")] public static extern int XNextEvent(IntPtr display, IntPtr ev);
        [DllImport("libX11.so.6")] public static extern IntPtr XDefaultRootWindow(IntPtr display);
        [DllImport("libX11.so.6")] public static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
        [DllImport("libX11.so.6")] public static extern bool XGetEventData(IntPtr display, IntPtr cookie);
        [DllImport("libX11.so.6")] public static extern void XFreeEventData(IntPtr display, IntPtr cookie);
        [DllImport("libXi.so.6")] public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
        [DllImport("libXi.so.6")] public static extern int XISelectEvents(IntPtr display, IntPtr window, ref EventMask masks, int count);
    }
}
