using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Game;

namespace Benchmarks;

/// <summary>
/// One frame of the level scene on the longest level, the demo driver at the wheel and the city's
/// traffic and signals running, after 20 s of warm-up. Goal: 0 B allocated per frame.
/// The invocation count keeps every measured frame inside the level (it lasts about 39,000 frames).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10, invocationCount: 1000)]
public class LevelFrameBenchmarks
{
    private Runtime runtime = null!;

    [Params(9)]
    public int Level;

    [GlobalSetup]
    public void Setup()
    {
        // The level alone: a break panel on the way would be a one-off, not the frame's steady cost (AdScreenStats measures ads).
        var options = new GameOptions { Headless = true, Autoplay = true, Level = Level, Ads = Engine.Ads.AdMode.Off };
        runtime = GameSetup.CreateRuntime(options, dataDir: null);
        runtime.Log.WriteToStandardError = false;
        var start = GameSetup.PrepareLevelStart(runtime, options, print: null);
        runtime.Scenes.LoadImmediately(start);
        for (var i = 0; i < 20 * 60; i++) runtime.Frame(HeadlessHost.FrameTime);
    }

    [Benchmark]
    public void Frame() => runtime.Frame(HeadlessHost.FrameTime);

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();
}
