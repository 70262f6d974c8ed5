using System.Diagnostics;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// Keeps a window at its pace (the monitor's rate with vsync, or the player's cap): waits before
/// the buffer swap until the frame's turn, so that the swap itself can be timed, and input is
/// still read right before the next frame.
/// </summary>
internal sealed class FramePacer
{
    private long period;
    private long lastPresentTicks;
    private int hz = -1;

    /// <summary>Time a frame may take, in ms: what the render scale aims for.</summary>
    public double BudgetMs { get; private set; } = 1000.0 / 60;

    /// <summary>
    /// Frames a second to hold to; 0 waits for nothing. The budget stays at a 60 Hz frame at
    /// most (a faster cap would push the picture to its lowest scale) and follows a slower cap.
    /// </summary>
    public int Hz
    {
        get => hz;
        set
        {
            if (value == hz) return;
            hz = Math.Max(0, value);
            period = hz > 0 ? Stopwatch.Frequency / hz : 0;
            BudgetMs = 1000.0 / (hz is > 0 and < 60 ? hz : 60);
        }
    }

    /// <summary>Waits until the frame that started at <paramref name="frameStart"/> may be shown.</summary>
    public void WaitBeforePresent(long frameStart)
    {
        if (period == 0) return;
        var due = frameStart + period - lastPresentTicks;
        var left = due - Stopwatch.GetTimestamp();
        // Waits shorter than a tenth of a millisecond are not worth the call.
        if (left * 10_000 > Stopwatch.Frequency) Raylib.WaitTime(left / (double)Stopwatch.Frequency);
    }

    /// <summary>How long the swap took; the next wait leaves room for as much.</summary>
    public void Presented(long ticks) => lastPresentTicks = Math.Min(ticks, period / 2);
}
