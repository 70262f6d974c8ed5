using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Game.Content;

namespace Benchmarks;

/// <summary>
/// Drawing the city from the driving camera on the longest level, in a 1280×720 window
/// (run under xvfb-run on a machine without a display). One benchmark call is one drawn frame.
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    private Runtime runtime = null!;
    private Renderer renderer = null!;

    [Params(0, 1, 5)]
    public int Quality;

    [GlobalSetup]
    public void Setup()
    {
        if (!WindowHost.DisplayAvailable) throw new InvalidOperationException("RenderBenchmarks need a display: run them under xvfb-run");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "render benchmark");
        runtime = new Runtime(new RuntimeOptions { Headless = false });
        runtime.Log.WriteToStandardError = false;
        runtime.Quality.Level = Quality;
        runtime.Scenes.Add(SceneDefinition.FromAction("bench", s => ContentShowcase.Build(s, levelIndex: 9, busIndex: 4)));
        runtime.Scenes.LoadImmediately(0);
        renderer = new Renderer(runtime);
        for (var i = 0; i < 5; i++) Frame();
        Console.WriteLine($"quality {Quality}: {renderer.DrawCalls} draw calls, {renderer.StaticBatchesDrawn}/{renderer.StaticBatches} batches, {renderer.DynamicDrawn} dynamic");
    }

    [Benchmark]
    public void Frame()
    {
        runtime.Frame(1f / 60f);
        Raylib.BeginDrawing();
        renderer.Draw();
        Raylib.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer.Dispose();
        Raylib.CloseWindow();
        runtime.Dispose();
    }
}
