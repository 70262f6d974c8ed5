using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Game;
using Game.Level.Autopilot;

namespace Benchmarks;

/// <summary>
/// What each quality level's parts cost to draw: one frame of the longest level (the demo driver
/// ten seconds in, traffic 20) drawn again and again at each quality, as it is and with one part
/// taken back (edge smoothing, cast shadows, the draw distance, the small props, the full
/// resolution, the occluders), and with nothing in view (what any frame costs), in a 1280×720 window. Prints the median ms of the 3D view until drawn, of it until
/// handed to GL ("submit": a software renderer shades vertices and sorts triangles into tiles
/// there, on this thread), draw calls and triangles. Each case is measured in several rounds, and
/// its best round counts.
/// usage: render-costs [LEVEL] (run under xvfb-run on a machine without a display)
/// </summary>
public static class RenderCosts
{
    private const int Repeats = 40;
    private const int Rounds = 5;

    public static int Run(string[] args)
    {
        var level = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 9;
        if (!WindowHost.DisplayAvailable) throw new InvalidOperationException("render-costs need a display: run them under xvfb-run");
        var options = new GameOptions { Autoplay = true, Level = level, Traffic = 20 };
        using var runtime = GameSetup.CreateRuntime(options, dataDir: null);
        runtime.Log.WriteToStandardError = false;
        runtime.Scenes.LoadImmediately(GameSetup.PrepareLevelStart(runtime, options, print: null));
        for (var i = 0; i < 600; i++) runtime.Frame(HeadlessHost.FrameTime);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "render costs");
        var camera = FindMainCamera(runtime);
        var original = (QualityLevel[])QualitySettings.Levels.Clone();
        try
        {
            using var renderer = new Renderer(runtime);
            Console.WriteLine($"level {level}: the 3D view of one frame, the best of {Rounds} medians of {Repeats} draws");
            Console.WriteLine("quality  variant              ms  submit ms  draw calls  triangles");
            var cases = new List<(int Quality, string Name, QualityLevel Level)>();
            for (var q = 0; q < original.Length; q++)
            {
                var full = original[q];
                cases.Add((q, "as it is", full));
                cases.Add((q, "no occluders", full));
                cases.Add((q, "nothing in view", full with { DrawDistance = 1f }));
                if (full.SmoothEdges) cases.Add((q, "no edge smoothing", full with { SmoothEdges = false }));
                if (full.Shadows == ShadowQuality.Cast) cases.Add((q, "blob shadows", full with { Shadows = ShadowQuality.Blob }));
                if (full.Shadows != ShadowQuality.None) cases.Add((q, "no shadows", full with { Shadows = ShadowQuality.None }));
                if (q > 2) cases.Add((q, "draw distance 300", full with { DrawDistance = 300f }));
                if (full.Detail > 0) cases.Add((q, "no small props", full with { Detail = 0 }));
                if (full.RenderScale > 0.7f) cases.Add((q, "render scale 0.7", full with { RenderScale = 0.7f }));
                if (full.RenderScale > 0.5f) cases.Add((q, "render scale 0.5", full with { RenderScale = 0.5f }));
            }
            // Rounds over every case, keeping each case's best median: other programs on the machine
            // only ever make a draw slower.
            var best = new (double Ms, double Submit, int Calls, int Triangles)[cases.Count];
            for (var round = 0; round < Rounds; round++)
                for (var c = 0; c < cases.Count; c++)
                {
                    var (q, _, variant) = cases[c];
                    // The level's camera sees as far as the settings panel lets it at this quality.
                    if (camera is not null) camera.FarClip = q switch { 0 => 160f, 1 => 220f, 2 => 300f, _ => 600f };
                    QualitySettings.Levels[q] = variant;
                    runtime.Quality.Level = q;
                    renderer.UseOccluders = cases[c].Name != "no occluders";
                    var m = Measure(runtime, renderer);
                    if (round == 0 || m.Ms < best[c].Ms) best[c] = m;
                    QualitySettings.Levels[q] = original[q];
                }
            for (var c = 0; c < cases.Count; c++)
            {
                var (q, name, _) = cases[c];
                var (ms, submit, calls, triangles) = best[c];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{q,-8} {name,-20} {ms,6:0.00} {submit,9:0.00} {calls,10} {triangles,12}"));
            }
        }
        finally
        {
            Array.Copy(original, QualitySettings.Levels, original.Length);
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static (double Ms, double SubmitMs, int Calls, int Triangles) Measure(Runtime runtime, Renderer renderer)
    {
        var times = new double[Repeats];
        var submits = new double[Repeats];
        for (var i = -10; i < Repeats; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            runtime.BeginRender();
            Raylib.BeginDrawing();
            renderer.Draw();
            var t1 = Stopwatch.GetTimestamp();
            GpuFinish.Wait();
            if (i >= 0)
            {
                times[i] = FrameStats.Ms(Stopwatch.GetTimestamp() - t0);
                submits[i] = FrameStats.Ms(t1 - t0);
            }
            runtime.EndRender();
            Raylib.EndDrawing();
        }
        Array.Sort(times);
        Array.Sort(submits);
        return (times[Repeats / 2], submits[Repeats / 2], renderer.DrawCalls, renderer.Triangles);
    }

    private static Camera? FindMainCamera(Runtime runtime)
    {
        var go = runtime.FindWithTag("MainCamera");
        return go?.GetComponent<Camera>();
    }
}
