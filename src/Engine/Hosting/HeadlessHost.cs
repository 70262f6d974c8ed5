using System.Diagnostics;
using Engine.Core;

namespace Engine.Hosting;

/// <summary>
/// The real frame loop without window, GPU or audio device: every frame is exactly 1/60 s of
/// real time, and frames run as fast as the CPU allows.
/// </summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Runs until the frame or time limit, or until the game quits; returns the stats line if asked.</summary>
    public static string? Run(Runtime runtime, HostOptions options, Func<bool>? keepRunning = null)
    {
        var stats = options.Stats ? new FrameStats(fpsFromWork: true) : null;
        long frame = 0;
        while (!runtime.App.QuitRequested)
        {
            if (options.Frames > 0 && frame >= options.Frames) break;
            if (options.Seconds > 0 && runtime.Time.Time >= options.Seconds - 1e-9) break;
            if (keepRunning is not null && !keepRunning()) break;
            var t0 = Stopwatch.GetTimestamp();
            runtime.Frame(FrameTime);
            stats?.Add(FrameStats.Ms(Stopwatch.GetTimestamp() - t0), FrameTime);
            frame++;
        }
        return stats?.Summary();
    }
}
