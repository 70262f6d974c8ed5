using Engine.Core;
using Engine.Hosting;
using Game;
using Game.Content;

namespace BusGame;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error, help, version) = CommandLine.Parse(args);
        if (version)
        {
            Console.WriteLine(GameInfo.NameAndVersion);
            return 0;
        }
        if (help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        return Run(options);
    }

    public static int Run(GameOptions options)
    {
        var dataDir = DataFolder.Resolve(GameInfo.DataFolderName, options.DataDir, GameInfo.DataDirVariable);
        using var runtime = GameSetup.CreateRuntime(options, dataDir);
        var start = options.Autoplay || options.Level is not null || options.Bus is not null
            ? GameSetup.PrepareLevelStart(runtime, options, Console.WriteLine)
            : GameSetup.FindScene(runtime, options.Scene);
        if (start < 0)
        {
            Console.Error.WriteLine($"unknown scene: {options.Scene}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        var host = new HostOptions
        {
            Frames = options.Frames,
            Seconds = options.Seconds,
            Stats = options.Stats,
            Fullscreen = options.Fullscreen,
            Screenshot = options.Screenshot,
            Title = GameInfo.NameAndVersion,
            Icon = options.Headless ? null : GameIcon.Draw(64),
        };
        runtime.Log.Info($"data folder: {dataDir}");
        string? stats;
        if (options.Headless)
        {
            runtime.Scenes.LoadImmediately(start);
            stats = HeadlessHost.Run(runtime, host);
        }
        else
        {
            if (!WindowHost.DisplayAvailable)
            {
                Console.Error.WriteLine("no display found: set DISPLAY, or run with --headless");
                return 1;
            }
            stats = WindowHost.Run(runtime, host, rt => rt.Scenes.LoadImmediately(start));
        }
        if (stats is not null) Console.WriteLine(stats);
        return runtime.ExitCode;
    }
}
