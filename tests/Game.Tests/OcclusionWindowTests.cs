/*
 * Draws the same moments of an autoplayed level twice, with and without buildings as occluders,
 * and requires equal colours and fewer draw calls. The game advances only through runtime.Frame
 * between moments; Picture does not step it, so both pictures of a pair show one state. Picture
 * sets the renderer's occluder mode on each call and returns the pixels with the draw count.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Game.Level.Autopilot;
using Raylib_cs;

namespace Game.Tests;

/// <summary>The city's buildings hide what lies behind them, and nothing they hide is missed from the picture.</summary>
[Collection("Frontend")]
public sealed class OcclusionWindowTests
{
    [SkippableFact]
    public void LongestLevel_DrawnWithTheBuildingsHiding_IsThePictureDrawnWithout_WithFewerDraws()
    {
        Skip.IfNot(WindowHost.DisplayAvailable, "no display: run ./test.sh, which starts a virtual one when xvfb-run is installed");
        var options = new GameOptions { Autoplay = true, Level = 9, Traffic = 20 };
        using var runtime = GameSetup.CreateRuntime(options, dataDir: null, new Log { WriteToStandardError = false });
        runtime.Scenes.LoadImmediately(GameSetup.PrepareLevelStart(runtime, options, print: null));
        runtime.Quality.Level = 5;
        // A fixed scale keeps both pictures of a pair at the same resolution, which a pixel by
        // pixel comparison needs.
        runtime.Quality.FixedRenderScale = 1f;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(640, 360, "occlusion test");
        try
        {
            // Declared inside the try, so the renderer is disposed before the finally block closes
            // the window and its graphics context.
            using var renderer = new Renderer(runtime);
            var hidden = new List<int>();
            // Moments of the demo drive along the route: streets, junctions, stands.
            for (var moment = 0; moment < 5; moment++)
            {
                for (var i = 0; i < 240; i++) runtime.Frame(HeadlessHost.FrameTime);
                var (with, calls) = Picture(runtime, renderer, occluders: true);
                // Read at once, because the next Picture call replaces the count, with 0 as the
                // assert below demands.
                hidden.Add(renderer.StaticBatchesHidden);
                var (without, allCalls) = Picture(runtime, renderer, occluders: false);
                Assert.Equal(0, renderer.StaticBatchesHidden);
                var differ = 0;
                // Four bytes make a pixel; red, green and blue are compared and alpha is ignored.
                for (var p = 0; p < with.Length; p += 4)
                    if (with[p] != without[p] || with[p + 1] != without[p + 1] || with[p + 2] != without[p + 2]) differ++;
                Assert.True(differ == 0, $"moment {moment}: {differ} pixels differ when the buildings hide what is behind them");
                // Each hidden batch must save exactly one draw call: with 200 calls in full and 30
                // batches hidden, 170 have to remain.
                Assert.Equal(allCalls - hidden[^1], calls);
            }
            // Without this check, a run in which nothing was ever hidden would pass, as both
            // pictures and both counts would match.
            Assert.True(hidden.Sum() > 0, "the buildings never hid anything");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static unsafe (byte[] Pixels, int DrawCalls) Picture(Runtime runtime, Renderer renderer, bool occluders)
    {
        renderer.UseOccluders = occluders;
        runtime.BeginRender();
        Raylib.BeginDrawing();
        renderer.Draw();
        // Raylib collects draws in a batch; it is flushed here so that the screen read below
        // includes them.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // The image lives in unmanaged memory, so its bytes are copied before the finally
            // block frees it. At 640×360 that is 921,600 bytes.
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return (pixels, renderer.DrawCalls);
        }
        finally
        {
            Raylib.UnloadImage(image);
            runtime.EndRender();
            Raylib.EndDrawing();
        }
    }
}
