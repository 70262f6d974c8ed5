using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>What one drawn frame cost, phase by phase, and how much it drew.</summary>
public struct FrameSample
{
    /// <summary>The frame's own work in ms: everything but the wait for the next frame's turn.</summary>
    public double WorkMs;

    /// <summary>Real time from this frame's start to the next one's, in seconds.</summary>
    public double FrameSeconds;

    public double SimulationMs, RenderMs, UiMs, PresentMs;
    public int DrawCalls, Triangles;
    public float RenderScale;

    /// <summary>
    /// A frame from its time stamps: started, simulated, 3D drawn, interface drawn, swap begun
    /// and done (a wait before the swap is not the frame's work), with what the renderer drew.
    /// </summary>
    public static FrameSample Of(long start, long simulated, long rendered, long drawn, long presentStart, long presented, double frameSeconds, Renderer renderer) => new()
    {
        WorkMs = FrameStats.Ms(drawn - start + presented - presentStart),
        FrameSeconds = frameSeconds,
        SimulationMs = FrameStats.Ms(simulated - start),
        RenderMs = FrameStats.Ms(rendered - simulated),
        UiMs = FrameStats.Ms(drawn - rendered),
        PresentMs = FrameStats.Ms(presented - presentStart),
        DrawCalls = renderer.DrawCalls,
        Triangles = renderer.Triangles,
        RenderScale = renderer.RenderScale,
    };
}

/// <summary>
/// Frame timings and allocations for the --stats line. Timings and allocation are over the frames
/// after the warm-up (the first seconds, when a run loads its first scene), so that loading,
/// which has figures of its own, does not count against steady play. Windows add the frame's
/// phases, what it drew, the render scale, and the start-up and load times.
/// </summary>
public sealed class FrameStats
{
    private const int Capacity = 1 << 16;
    private readonly List<double> frameMs = new(Capacity);
    private readonly List<double> fps = new(Capacity);
    private readonly List<double> simulation = new(Capacity), render = new(Capacity), ui = new(Capacity), present = new(Capacity);
    private readonly List<double> drawCalls = new(Capacity), triangles = new(Capacity), scales = new(Capacity);
    private readonly List<string> loads = new();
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

    /// <summary>Every frame recorded, the warm-up included.</summary>
    public int Frames { get; private set; }

    /// <summary>Records one frame: its own work in ms, and the real time between frames.</summary>
    public void Add(double workMs, double frameSeconds) => Steady(workMs, frameSeconds);

    // Counts the frame; true once the warm-up is over, when its figures count too.
    private bool Steady(double workMs, double frameSeconds)
    {
        Frames++;
        elapsed += frameSeconds;
        if (elapsed < warmupSeconds) return false;
        if (allocStart < 0) allocStart = GC.GetAllocatedBytesForCurrentThread();
        else steadyFrames++;
        frameMs.Add(workMs);
        var fpsSeconds = fpsFromWork ? workMs / 1000.0 : frameSeconds;
        if (fpsSeconds > 0) fps.Add(1.0 / fpsSeconds);
        return true;
    }

    /// <summary>Records a drawn frame with its phases and what it drew.</summary>
    public void Add(in FrameSample s)
    {
        if (!Steady(s.WorkMs, s.FrameSeconds)) return;
        simulation.Add(s.SimulationMs);
        render.Add(s.RenderMs);
        ui.Add(s.UiMs);
        present.Add(s.PresentMs);
        drawCalls.Add(s.DrawCalls);
        triangles.Add(s.Triangles);
        scales.Add(s.RenderScale);
    }

    /// <summary>A start-up or load time for the summary ("menu first frame 640 ms after the process started").</summary>
    public void AddLoad(string line) => loads.Add(line);

    public string Summary()
    {
        var alloc = steadyFrames > 0 ? (GC.GetAllocatedBytesForCurrentThread() - allocStart) / (double)steadyFrames : 0;
        using var p = Process.GetCurrentProcess();
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture,
            $"frames {Frames} ({frameMs.Count} after the first {warmupSeconds:0} s), fps median {Percentile(fps, 0.5):0}, frame ms p50 {Percentile(frameMs, 0.5):0.00} p99 {Percentile(frameMs, 0.99):0.00}, " +
            $"allocated bytes per frame {alloc:0}, peak memory {p.PeakWorkingSet64 / (1024.0 * 1024.0):0} MB");
        if (simulation.Count > 0)
        {
            s.Append(CultureInfo.InvariantCulture,
                $"\nphases ms p50: simulation {Percentile(simulation, 0.5):0.00}, 3D render {Percentile(render, 0.5):0.00}, UI {Percentile(ui, 0.5):0.00}, present {Percentile(present, 0.5):0.00}" +
                $"\ndraw calls p50 {Percentile(drawCalls, 0.5):0} max {Percentile(drawCalls, 1):0}, triangles p50 {Percentile(triangles, 0.5):0} max {Percentile(triangles, 1):0}, render scale median {Percentile(scales, 0.5):0.00}");
            if (simulation.Count == frameMs.Count) AppendSlowest(s);
        }
        foreach (var line in loads) s.Append('\n').Append(line);
        return s.ToString();
    }

    // Which phase the slowest frames lose their time in: the p99 is made of them.
    private void AppendSlowest(StringBuilder s)
    {
        var limit = Percentile(frameMs, 0.99);
        List<double> sim = new(), ren = new(), u = new(), pre = new();
        for (var i = 0; i < frameMs.Count; i++)
        {
            if (frameMs[i] < limit) continue;
            sim.Add(simulation[i]);
            ren.Add(render[i]);
            u.Add(ui[i]);
            pre.Add(present[i]);
        }
        s.Append(CultureInfo.InvariantCulture,
            $"\nslowest 1 % ({sim.Count} frames) phases ms p50: simulation {Percentile(sim, 0.5):0.00}, 3D render {Percentile(ren, 0.5):0.00}, UI {Percentile(u, 0.5):0.00}, present {Percentile(pre, 0.5):0.00}");
    }

    internal static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(q * (sorted.Length - 1) + 0.5))];
    }

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
