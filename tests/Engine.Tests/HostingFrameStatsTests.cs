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
}
