using Engine.Hosting;

namespace Engine.Tests;

public sealed class HostingFrameStatsTests
{
    [Theory]
    // when half a second of 300 ms frames starts, whether they show in p99
    [InlineData(0.5, false)] // loading the first scene: loads have figures of their own
    [InlineData(2.4, false)]
    [InlineData(5.0, true)]  // a hitch in play counts
    public void SlowFrames_CountOnlyAfterTheWarmUp(double from, bool counted)
    {
        var stats = new FrameStats(warmupSeconds: 3);
        const double dt = 1 / 60.0;
        var frames = 0;
        for (var t = 0.0; t < 10.0 - dt / 2; t += dt, frames++)
            stats.Add(t >= from - dt / 2 && t < from + 0.5 - dt / 2 ? 300.0 : 10.0, dt);
        var summary = stats.Summary();
        Assert.Equal(frames, stats.Frames);
        Assert.Contains("after the first 3 s", summary);
        Assert.Contains(counted ? "p99 300.00" : "p99 10.00", summary);
    }

    [Fact]
    public void SlowestFrames_NameThePhaseTheyLoseTimeIn()
    {
        var stats = new FrameStats(warmupSeconds: 0);
        for (var i = 0; i < 1000; i++)
        {
            // Every 50th frame spends 20 ms more in its 3D view; the others are 2 + 8 + 1 + 0.5 ms.
            var render = i % 50 == 0 ? 28.0 : 8.0;
            stats.Add(new FrameSample { SimulationMs = 2, RenderMs = render, UiMs = 1, PresentMs = 0.5, WorkMs = 3.5 + render, FrameSeconds = 1 / 60.0 });
        }
        var summary = stats.Summary();
        Assert.Contains("phases ms p50: simulation 2.00, 3D render 8.00, UI 1.00, present 0.50", summary);
        Assert.Contains("slowest 1 % (20 frames) phases ms p50: simulation 2.00, 3D render 28.00, UI 1.00, present 0.50", summary);
    }
}
