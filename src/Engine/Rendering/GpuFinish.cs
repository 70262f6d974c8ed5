using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// glFinish from the system's GL library: waits until the drawing of the frame so far is done.
/// A host calls it before the buffer swap so that a frame's measured work holds the rasterising
/// too (software GL does it late, and a swap with vsync also waits for the display), which the
/// render scale follows. Where the library cannot be found it does nothing.
/// </summary>
public static unsafe class GpuFinish
{
    private static readonly delegate* unmanaged<void> Finish = Load();

    public static bool Available => Finish != null;

    public static void Wait()
    {
        if (Finish != null) Finish();
    }

    private static delegate* unmanaged<void> Load()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var lib)) return null;
        return NativeLibrary.TryGetExport(lib, "glFinish", out var f) ? (delegate* unmanaged<void>)f : null;
    }
}
