/*
 * Checks the headless run itself, on which timed tests depend: how seconds and steps turn into
 * frames, and what happens to a runtime that is handed in.
 */
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests;

public class HostingHeadlessRunTests
{
    // Fractions of a frame round up; whole frames must not gain one from float error.
    [Theory]
    [InlineData(0.5, 30)]
    [InlineData(1.0, 60)]
    [InlineData(1.25, 75)]
    [InlineData(1.01, 61)]
    [InlineData(0.3f, 18)]
    [InlineData(0.0, 0)]
    public void Seconds_GameTime_FewestWholeFramesThatCoverIt(double seconds, int frames)
    {
        using var run = HeadlessRun.OneScene();
        run.Seconds(seconds);
        // 1.01 s is 60.6 frames and rounds up to 61, but 0.3f widened to double is slightly over
        // 18 frames and must still give 18.
        Assert.Equal(frames, run.Runtime.Time.FrameCount);
        Assert.True(run.Runtime.Time.Time >= seconds - 1e-6);
    }

    [Fact]
    public void Steps_Count_OnePhysicsStepPerFrame()
    {
        using var run = HeadlessRun.OneScene();
        run.Steps(7);
        Assert.Equal(7, run.Runtime.Time.FrameCount);
        Assert.Equal(7, run.Runtime.Physics.StepCount);
    }

    [Fact]
    public void AdoptedRuntime_LogCapturedFromThenOn_AndDisposedWithTheRun()
    {
        var runtime = new Runtime(new RuntimeOptions { Log = new Log { WriteToStandardError = false } });
        runtime.Log.Info("before");
        // No using here: the run takes ownership of the runtime, and the explicit Dispose below is
        // what the last check is about.
        var run = new HeadlessRun(runtime);
        run.AddScene("a", _ => { });
        run.Load(0);
        Assert.Equal(["scene loaded: 0 a"], run.LogLines);
        // Kept in a local so that its state can still be read once the run is disposed.
        var scene = run.Scene;
        Assert.Equal("a", scene.Name);
        run.Dispose();
        Assert.False(scene.IsLive);
    }
}
