using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Game;
using Game.Level.Autopilot;

namespace Benchmarks;

/// <summary>
/// Whole frames of the longest level in a 1280×720 window: the demo driver at the wheel, traffic
/// 20, at each quality, with the resolution on Auto and at 100 %. One benchmark call is one frame
/// (simulation, 3D view, interface, swap; no wait for the display). At the end each case prints
/// the --stats figures of its frames: the phases, draw calls, triangles and render scale.
/// Run under xvfb-run on a machine without a display.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10, invocationCount: 120)]
public class RenderBenchmarks
{
    private Runtime runtime = null!;
    private Renderer renderer = null!;
    private UiRenderer ui = null!;
    private FrameStats stats = null!;
    private long last;

    [Params(0, 1, 2, 3, 4, 5)]
    public int Quality;

    /// <summary>The resolution setting: Auto follows the frame time, 1 is the full window.</summary>
    [Params("Auto", "100 %")]
    public string Resolution = "Auto";

    [GlobalSetup]
    public void Setup()
    {
        if (!WindowHost.DisplayAvailable) throw new InvalidOperationException("RenderBenchmarks need a display: run them under xvfb-run");
        var options = new GameOptions { Autoplay = true, Level = 9, Traffic = 20 };
        runtime = GameSetup.CreateRuntime(options, dataDir: null);
        runtime.Log.WriteToStandardError = false;
        runtime.Prefs.SetInt("QualitySettings", Quality);
        runtime.Quality.Level = Quality;
        runtime.Quality.FixedRenderScale = Resolution == "Auto" ? null : 1f;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "render benchmark");
        renderer = new Renderer(runtime);
        ui = new UiRenderer(runtime);
        runtime.Scenes.LoadImmediately(GameSetup.PrepareLevelStart(runtime, options, print: null));
        stats = new FrameStats(warmupSeconds: 0);
        last = Stopwatch.GetTimestamp();
        // Ten seconds into the level: traffic about, the bus on its way.
        for (var i = 0; i < 600; i++) Frame();
        stats = new FrameStats(warmupSeconds: 0);
    }

    [Benchmark]
    public void Frame()
    {
        var start = Stopwatch.GetTimestamp();
        var dt = (start - last) / (double)Stopwatch.Frequency;
        last = start;
        runtime.Frame(1f / 60f);
        var simulated = Stopwatch.GetTimestamp();
        runtime.BeginRender();
        Raylib.BeginDrawing();
        renderer.Draw();
        GpuFinish.Wait();
        var rendered = Stopwatch.GetTimestamp();
        ui.Draw();
        runtime.EndRender();
        GpuFinish.Wait();
        var drawn = Stopwatch.GetTimestamp();
        renderer.FrameDone(FrameStats.Ms(drawn - start));
        Raylib.EndDrawing();
        var presented = Stopwatch.GetTimestamp();
        stats.Add(FrameSample.Of(start, simulated, rendered, drawn, drawn, presented, dt, renderer));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// quality {Quality}, resolution {Resolution}:");
        foreach (var line in stats.Summary().Split('\n')) Console.WriteLine("// " + line);
        ui.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
        runtime.Dispose();
    }
}
