using System.Diagnostics;
using Raylib_cs;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>
/// A real desktop window on raylib: resizable, high-DPI aware, vsync unless the window's memory
/// says otherwise, F11 for full screen; its mode, place and pacing are kept through
/// <see cref="HostOptions.WindowMemory"/>. The host holds the frame rate itself, so that the
/// buffer swap can be timed alone. Closing the window ends the run with the store closed by the
/// caller's dispose.
/// </summary>
public static class WindowHost
{
    /// <summary>Whether a window can be opened here (a display is set on Linux).</summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Whether the host kept the display awake in the last frame (the game's keep-awake flag reached it).</summary>
    public static bool KeptAwake { get; private set; }

    /// <summary>Raised once the window and its GL context exist, before the first frame.</summary>
    public static event Action<Runtime>? WindowOpened;

    /// <summary>Raised after each frame is drawn and before it is shown (screenshots of a scripted walk).</summary>
    public static event Action<Runtime>? FrameDrawn;

    /// <summary>Drops every listener of the events above and the last run's flag: a new run does not inherit the last one's.</summary>
    public static void ResetEvents()
    {
        WindowOpened = null;
        FrameDrawn = null;
        KeptAwake = false;
    }

    public static string? Run(Runtime runtime, HostOptions options, Action<Runtime>? beforeFirstFrame = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: it roughly doubles a frame's cost on software GL; the renderer smooths edges in a pass instead.
        // Always running: a minimised window still runs its frames, so that a level can pause itself.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        Raylib.SetWindowMinSize(RaylibWindowMode.MinWidth, RaylibWindowMode.MinHeight);
        Raylib.SetTargetFPS(0); // the pacer below keeps the frame rate
        if (options.Icon is { } icon) SetIcon(icon);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        var window = new RaylibWindowMode(options.WindowMemory);
        window.Start(options.Fullscreen);
        GamepadMappings.Load(runtime);

        // The window's devices: its keyboard, mouse and gamepad, and the audio device on the first sound.
        runtime.Window = window;
        using var device = new RaylibInput();
        runtime.Input.AttachDevice(device);
        runtime.Audio.AllowDevice();
        runtime.App.Vibrated += Rumble;
        using var sleep = new DisplaySleep(runtime.Log.Warn);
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
        var pacer = new FramePacer { Hz = window.PaceHz };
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
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) window.SetFullscreen(!window.IsFullscreen);
                window.Track();
                pacer.Hz = window.PaceHz; // the frame-rate setting may have changed
                renderer.Resolution.BudgetMs = (float)pacer.BudgetMs;
                runtime.Ui.DisplayScale = RaylibWindowMode.DisplayScale;
                sleep.Set(runtime.App.KeepAwake);
                KeptAwake = sleep.Active;

                runtime.Frame(dt);
                var simulated = Stopwatch.GetTimestamp();
                runtime.BeginRender();
                Raylib.BeginDrawing();
                // Under a full-screen advert, or in a minimised window, the 3D view would be drawn for nobody to see.
                var hidden = window.IsMinimized;
                if (runtime.Ads.CoversScreen || hidden) Raylib.ClearBackground(Raylib_cs.Color.Black);
                else renderer.Draw();
                // The 3D view's rasterising belongs to its own figure, not to whatever is drawn next.
                GpuFinish.Wait();
                var rendered = Stopwatch.GetTimestamp();
                if (!hidden) ui.Draw();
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
                if (hidden) Raylib.WaitTime(0.05); // a few frames a second keep the game's clock and pause going
            }
            if (options.Screenshot is not null && !File.Exists(options.Screenshot)) SaveScreenshot(options.Screenshot, runtime.Log);
        }
        finally
        {
            window.Flush();
            runtime.Scenes.SceneLoaded -= Loaded;
            runtime.Scenes.BuildBudgetMs = budget;
            runtime.App.Vibrated -= Rumble;
            runtime.Window = null;
            KeptAwake = false;
            Raylib.CloseWindow();
        }
        return stats?.Summary();
    }

    private static unsafe void SetIcon(Texture icon)
    {
        fixed (byte* pixels = icon.Pixels)
            Raylib.SetWindowIcon(new Raylib_cs.Image { Data = pixels, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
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
}
