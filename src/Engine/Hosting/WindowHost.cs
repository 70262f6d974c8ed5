using System.Diagnostics;
using Raylib_cs;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>
/// A real desktop window on raylib: resizable, vsync, at most 60 frames a second, F11 for fullscreen.
/// Closing the window ends the run with the store closed by the caller's dispose.
/// </summary>
public static class WindowHost
{
    /// <summary>Whether a window can be opened here (a display is set on Linux).</summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Raised once the window and its GL context exist, before the first frame.</summary>
    public static event Action<Runtime>? WindowOpened;

    /// <summary>Raised after each frame is drawn and before it is shown (screenshots of a scripted walk).</summary>
    public static event Action<Runtime>? FrameDrawn;

    public static string? Run(Runtime runtime, HostOptions options, Action<Runtime>? beforeFirstFrame = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: it roughly doubles a frame's cost on software GL; the renderer smooths edges in a pass instead.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetTargetFPS(0); // the host keeps the pace itself, so that the swap can be timed alone
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        if (options.Fullscreen) ToggleFullscreen();

        runtime.App.Vibrated += Rumble;
        using var renderer = new Renderer(runtime);
        using var ui = new UiRenderer(runtime);
        WindowOpened?.Invoke(runtime);
        beforeFirstFrame?.Invoke(runtime);
        var cleanup = new LoadCleanup(renderer);
        Scene? shown = null;
        void Loaded(Scene _)
        {
            cleanup.SceneLoaded();
            shown = null; // nothing here may keep the old scene alive
        }
        runtime.Scenes.SceneLoaded += Loaded;
        var stats = options.Stats ? new FrameStats() : null;
        var pacer = new FramePacer(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        renderer.Resolution.BudgetMs = (float)pacer.BudgetMs;
        // A scene loading over frames may take most of a frame, not one step each.
        var budget = runtime.Scenes.BuildBudgetMs;
        runtime.Scenes.BuildBudgetMs = pacer.BudgetMs * 0.6;
        long frame = 0;
        var last = Stopwatch.GetTimestamp();
        try
        {
            while (!Raylib.WindowShouldClose() && !runtime.App.QuitRequested)
            {
                if (options.Frames > 0 && frame >= options.Frames) break;
                if (options.Seconds > 0 && runtime.Time.Time >= options.Seconds - 1e-9) break;
                var now = Stopwatch.GetTimestamp();
                var dt = (float)((now - last) / (double)Stopwatch.Frequency);
                last = now;
                if (frame == 0) dt = 1f / 60f;
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();

                runtime.Frame(dt);
                var simulated = Stopwatch.GetTimestamp();
                runtime.BeginRender();
                Raylib.BeginDrawing();
                renderer.Draw();
                // The 3D view's rasterising belongs to its own figure, not to whatever is drawn next.
                GpuFinish.Wait();
                var rendered = Stopwatch.GetTimestamp();
                ui.Draw();
                cleanup.AfterDraw(runtime.Scenes.IsLoading);
                FrameDrawn?.Invoke(runtime);
                var isLast = (options.Frames > 0 && frame + 1 >= options.Frames) ||
                             (options.Seconds > 0 && runtime.Time.Time >= options.Seconds - 1e-9);
                if (isLast && options.Screenshot is not null) SaveScreenshot(options.Screenshot, runtime.Log);
                runtime.EndRender();
                GpuFinish.Wait();
                var drawn = Stopwatch.GetTimestamp();
                // What the render scale follows: the frame's work without the swap, which may wait for the display.
                renderer.FrameDone(FrameStats.Ms(drawn - now));
                pacer.WaitBeforePresent(now);
                var presentStart = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                var presented = Stopwatch.GetTimestamp();
                pacer.Presented(presented - presentStart);
                if (shown is null && runtime.Scenes.ActiveScene is { } active)
                {
                    shown = active;
                    var line = runtime.Loads.FirstFrame(active.Name, presented, ProcessAgeMs());
                    runtime.Log.Info(line);
                    stats?.AddLoad(line);
                }
                stats?.Add(FrameSample.Of(now, simulated, rendered, drawn, presentStart, presented, dt, renderer));
                frame++;
            }
            if (options.Screenshot is not null && !File.Exists(options.Screenshot)) SaveScreenshot(options.Screenshot, runtime.Log);
        }
        finally
        {
            runtime.Scenes.SceneLoaded -= Loaded;
            runtime.Scenes.BuildBudgetMs = budget;
            runtime.App.Vibrated -= Rumble;
            Raylib.CloseWindow();
        }
        return stats?.Summary();
    }

    private static double ProcessAgeMs()
    {
        using var p = Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalMilliseconds;
    }

    // A phone's buzz becomes a short rumble of the first gamepad, where there is one.
    private static void Rumble()
    {
        if (Raylib.IsGamepadAvailable(0)) Raylib.SetGamepadVibration(0, 0.5f, 0.8f, 0.25f);
    }

    /// <summary>Writes the frame buffer being drawn as a PNG.</summary>
    public static void SaveScreenshot(string path, Log log)
    {
        Rlgl.DrawRenderBatchActive(); // what is still batched would be missing from the picture
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!Raylib.ExportImage(image, full)) log.Warn($"could not write the screenshot {full}");
            else log.Info($"screenshot: {full}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }
        Raylib.ToggleFullscreen();
        if (!Raylib.IsWindowFullscreen()) Raylib.SetWindowSize(1280, 720);
    }
}
