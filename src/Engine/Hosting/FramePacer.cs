using System.Diagnostics;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// Keeps a window at the display's pace (60 frames a second at most): waits before the buffer
/// swap until the frame's turn, so that the swap itself can be timed, and input is still read
/// right before the next frame.
/// </summary>
internal sealed class FramePacer
{
    private readonly long period;
    private long lastPresentTicks;

    /// <param name="refreshHz">The display's refresh rate; 0 or unknown counts as 60.</param>
    public FramePacer(int refreshHz)
    {
        var hz = refreshHz is > 0 and < 60 ? refreshHz : 60;
        period = Stopwatch.Frequency / hz;
        BudgetMs = 1000.0 / hz;
    }

    /// <summary>Time a frame may take, in ms.</summary>
    public double BudgetMs { get; }

    /// <summary>Waits until the frame that started at <paramref name="frameStart"/> may be shown.</summary>
    public void WaitBeforePresent(long frameStart)
    {
        var due = frameStart + period - lastPresentTicks;
        var left = due - Stopwatch.GetTimestamp();
        // Waits shorter than a tenth of a millisecond are not worth the call.
        if (left * 10_000 > Stopwatch.Frequency) Raylib.WaitTime(left / (double)Stopwatch.Frequency);
    }

    /// <summary>How long the swap took; the next wait leaves room for as much.</summary>
    public void Presented(long ticks) => lastPresentTicks = Math.Min(ticks, period / 2);
}
