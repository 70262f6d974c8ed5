using System.Runtime;
using System.Runtime.InteropServices;
using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>
/// Hands back what a scene change left behind, once the new scene has been drawn (only then does
/// nothing hold on to the old one): the GPU copies that only the old scene used, the old scene's
/// objects in a full, compacting collection, and half a second later the memory that collection
/// freed (the runtime returns it to the system only on a later collection, and play itself hardly
/// collects) and the C heap's free pages, where the software renderer keeps its buffers.
/// The later collection is the aggressive kind: an ordinary one kept 15-40 MB of emptied heap
/// committed after each level load, the more the more garbage building the level made.
/// </summary>
internal sealed partial class LoadCleanup(Renderer renderer)
{
    /// <summary>Frames between the two collections.</summary>
    private const int SecondPassFrames = 30;

    private bool loaded = true;
    private int countdown;

    /// <summary>A new scene became active (the first one counts too).</summary>
    public void SceneLoaded() => loaded = true;

    /// <summary>Called after each frame is drawn and before it is shown.</summary>
    public void AfterDraw(bool loading)
    {
        if (loading) return;
        if (loaded)
        {
            loaded = false;
            renderer.ReleaseUnused();
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            countdown = SecondPassFrames;
            return;
        }
        if (countdown > 0 && --countdown == 0)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            if (OperatingSystem.IsLinux()) TrimCHeap();
        }
    }

    private static void TrimCHeap()
    {
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its allocator keeps its own counsel.
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
