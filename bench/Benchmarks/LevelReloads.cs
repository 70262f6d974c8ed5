using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using Game;
using Game.Level.Autopilot;

namespace Benchmarks;

/// <summary>
/// Restarts a level again and again in a window, the way the pause menu's restart loads the level
/// scene anew, with the demo driver at the wheel for a second each time, and prints the process's
/// memory after each load. Goal: the last load within 10 % of the first.
/// usage: reloads [COUNT] [LEVEL] (run under xvfb-run on a machine without a display)
/// </summary>
public static class LevelReloads
{
    private const int FramesPerLoad = 60;

    /// <summary>The kinds of resident memory on Linux: the heaps, mapped files, shared memory.</summary>
    private static string Resident()
    {
        if (!File.Exists("/proc/self/status")) return "";
        var parts = new List<string>();
        foreach (var l in File.ReadAllLines("/proc/self/status"))
            if (l.StartsWith("RssAnon", StringComparison.Ordinal) || l.StartsWith("RssFile", StringComparison.Ordinal) || l.StartsWith("RssShmem", StringComparison.Ordinal))
                parts.Add(string.Join(' ', l.Split(default(char[]), StringSplitOptions.RemoveEmptyEntries)));
        return string.Join(", ", parts);
    }

    public static int Run(string[] args)
    {
        var count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100;
        var level = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 9;
        if (!WindowHost.DisplayAvailable) throw new InvalidOperationException("reloads need a display: run them under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("busgame-reloads-");
        try
        {
            var options = new GameOptions { Autoplay = true, Level = level, Traffic = 20 };
            using var runtime = GameSetup.CreateRuntime(options, dir.FullName);
            runtime.Log.WriteToStandardError = false;
            var start = GameSetup.PrepareLevelStart(runtime, options, print: null);
            var resident = new List<double>();
            var managed = new List<double>();
            var loads = 0;
            var frames = 0;
            long allocatedAtSwitch = 0;
            void OnLoaded(Scene _)
            {
                frames = 0;
                allocatedAtSwitch = GC.GetAllocatedBytesForCurrentThread();
            }
            void OnFrame(Runtime rt)
            {
                if (rt.Scenes.IsLoading || ++frames != FramesPerLoad) return;
                using var p = Process.GetCurrentProcess();
                resident.Add(p.WorkingSet64 / (1024.0 * 1024.0));
                managed.Add(GC.GetTotalMemory(false) / (1024.0 * 1024.0));
                var line = string.Create(CultureInfo.InvariantCulture, $"load {++loads}: working set {resident[^1]:0} MB, managed heap {managed[^1]:0} MB");
                // Now and then what is still reachable, which tells a leak from garbage not yet collected.
                if (loads % 10 == 1) line += string.Create(CultureInfo.InvariantCulture, $", {GC.GetTotalMemory(true) / (1024.0 * 1024.0):0} MB after a full collection");
                line += " (" + Resident() + string.Create(CultureInfo.InvariantCulture, $", allocated since the switch {(GC.GetAllocatedBytesForCurrentThread() - allocatedAtSwitch) / 1048576.0:0.0} MB, gen0/1/2 {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)})");
                Console.WriteLine(line);
                if (loads >= count) rt.App.Quit();
                else rt.Scenes.LoadSceneAsync(start);
            }
            WindowHost.FrameDrawn += OnFrame;
            runtime.Scenes.SceneLoaded += OnLoaded;
            try
            {
                WindowHost.Run(runtime, new HostOptions { Title = "reload benchmark" }, rt => rt.Scenes.LoadImmediately(start));
            }
            finally
            {
                WindowHost.FrameDrawn -= OnFrame;
            }
            if (resident.Count == 0) return 1;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{resident.Count} loads of level {level}: working set first {resident[0]:0} MB, last {resident[^1]:0} MB ({(resident[^1] / resident[0] - 1) * 100:+0;-0} %), max {resident.Max():0} MB; managed heap first {managed[0]:0} MB, last {managed[^1]:0} MB"));
            return resident[^1] <= resident[0] * 1.1 ? 0 : 1;
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
