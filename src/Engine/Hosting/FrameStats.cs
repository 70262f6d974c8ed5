using System.Diagnostics;

namespace Engine.Hosting;

/// <summary>
/// Frame timings and allocations for the --stats line. Allocation is the mean over frames
/// after the warm-up, so loading does not count against steady state.
/// </summary>
public sealed class FrameStats
{
    private readonly List<double> frameMs = new(1 << 16);
    private readonly List<double> fps = new(1 << 16);
    private readonly double warmupSeconds;
    private double elapsed;
    private long allocStart = -1;
    private long steadyFrames;

    private readonly bool fpsFromWork;

    /// <param name="fpsFromWork">Headless: frames per second the CPU could run, from each frame's work.</param>
    public FrameStats(double warmupSeconds = 3, bool fpsFromWork = false)
    {
        this.warmupSeconds = warmupSeconds;
        this.fpsFromWork = fpsFromWork;
    }

    public int Frames => frameMs.Count;

    /// <summary>Records one frame: its own work in ms, and the real time between frames.</summary>
    public void Add(double workMs, double frameSeconds)
    {
        frameMs.Add(workMs);
        var fpsSeconds = fpsFromWork ? workMs / 1000.0 : frameSeconds;
        if (fpsSeconds > 0) fps.Add(1.0 / fpsSeconds);
        elapsed += frameSeconds;
        if (elapsed >= warmupSeconds)
        {
            if (allocStart < 0) allocStart = GC.GetAllocatedBytesForCurrentThread();
            else steadyFrames++;
        }
    }

    public string Summary()
    {
        var alloc = steadyFrames > 0 ? (GC.GetAllocatedBytesForCurrentThread() - allocStart) / (double)steadyFrames : 0;
        using var p = Process.GetCurrentProcess();
        return $"frames {Frames}, fps median {Percentile(fps, 0.5):0}, frame ms p50 {Percentile(frameMs, 0.5):0.00} p99 {Percentile(frameMs, 0.99):0.00}, " +
               $"allocated bytes per frame {alloc:0}, peak memory {p.PeakWorkingSet64 / (1024.0 * 1024.0):0} MB";
    }

    private static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(q * (sorted.Length - 1) + 0.5))];
    }

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
