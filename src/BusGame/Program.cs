/*
 * Starts the game and turns the way a run ends into an exit code. Main answers version, help and
 * bad options itself; Run then readies the level catalogue, data folder, folder lock, log and
 * runtime, in that order, and Play picks the first scene and hands over to the headless or
 * windowed host. Bad usage gives 2, a run that cannot start gives 1, an exception out of Play
 * gives CrashExitCode, and a finished run gives the runtime's own code.
 */
using Engine.Core;
using Engine.Hosting;
using Game;
using Game.Content;

namespace BusGame;

public static class Program
{
    /// <summary>Exit code of a run that stopped on an error the game did not expect.</summary>
    public const int CrashExitCode = 70;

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
        // Help and version have returned by now, so null options can only come with an error
        // message.
        if (options is null) return BadOption(error!);
        return Run(options);
    }

    private static int BadOption(string error)
    {
        Console.Error.WriteLine(error);
        Console.Error.WriteLine(CommandLine.Usage);
        return 2;
    }

    /// <summary>Runs the game; <paramref name="setUp"/> lets a test add to the runtime before the first scene loads.</summary>
    public static int Run(GameOptions options, Action<Runtime>? setUp = null)
    {
        // Loaded only when a level was asked for, which is why the catalogue can be taken as
        // non-null in the check below. Levels count from 0: with 10 of them, 9 is the last
        // accepted, and an empty catalogue refuses even 0.
        var catalog = options.Level is not null ? LevelCatalog.Load(options.LevelFolder) : null;
        if (options.Level is { } chosen && chosen >= catalog!.Count)
            return BadOption(catalog.Count > 0
                ? $"--level needs a level from 0 to {catalog.Count - 1}, got {chosen}"
                : $"--level: no level can be played: {catalog.FolderProblem}");
        var dataDir = DataFolder.Resolve(GameInfo.DataFolderName, options.DataDir, GameInfo.DataDirVariable);
        // Prepare returns a description of the problem, or null when the folder can be used. A
        // folder named by --data-dir counts as a usage error; one found any other way ends with 1.
        if (DataFolder.Prepare(dataDir) is { } unusable)
        {
            if (options.DataDir is not null) return BadOption("--data-dir: " + unusable);
            Console.Error.WriteLine(unusable + $": choose another with --data-dir or {GameInfo.DataDirVariable}");
            return 1;
        }
        // Before the log: a second copy must not even turn the first one's log over.
        using var dataLock = DataFolderLock.TryAcquire(dataDir);
        if (dataLock is null)
        {
            Console.Error.WriteLine($"another copy of {GameInfo.Title} is running on the data folder {dataDir}; " +
                                    "close it first (its progress is saved as it plays), or start this one with --data-dir and another folder");
            return 1;
        }

        var log = new Log();
        // Covers exceptions that the catch below cannot see, such as those on other threads. It is
        // a named function so that the finally block can remove the same handler, and repeated
        // calls to Run do not pile up handlers.
        void Crashed(object? sender, UnhandledExceptionEventArgs e) => log.ErrorLines("unhandled exception: " + e.ExceptionObject);
        AppDomain.CurrentDomain.UnhandledException += Crashed;
        try
        {
            // Declared outside the inner try, so an exception from Play is logged before the
            // runtime is disposed. The folder lock is released after both.
            using var runtime = GameSetup.CreateRuntime(options, dataDir, log);
            try
            {
                return Play(runtime, options, dataDir, catalog, setUp);
            }
            catch (Exception e)
            {
                log.ErrorLines("unhandled exception: " + e);
                Console.Error.WriteLine($"the game stopped on an error it did not expect ({e.GetType().Name}); the details are in {Path.Combine(dataDir, "game.log")}");
                return CrashExitCode;
            }
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= Crashed;
        }
    }

    private static int Play(Runtime runtime, GameOptions options, string dataDir, LevelCatalog? catalog, Action<Runtime>? setUp)
    {
        // A level whose file is broken cannot start: the log and the terminal say why.
        if (options.Level is { } level && catalog?.Problem(level) is { } problem)
        {
            runtime.Log.Error($"--level {level} cannot be played: {problem}");
            return 1;
        }
        // Any one of the three options sends the choice to PrepareLevelStart, and FindScene is
        // then not asked. Both give a scene index, negative when there is none to start.
        var start = options.Autoplay || options.Level is not null || options.Bus is not null
            ? GameSetup.PrepareLevelStart(runtime, options, Console.WriteLine)
            : GameSetup.FindScene(runtime, options.Scene);
        if (start < 0) return BadOption($"unknown scene: {options.Scene}");
        var host = new HostOptions
        {
            Frames = options.Frames,
            Seconds = options.Seconds,
            Stats = options.Stats,
            Fullscreen = options.Fullscreen,
            Screenshot = options.Screenshot,
            Title = GameInfo.NameAndVersion,
            Icon = options.Headless ? null : GameIcon.Draw(64),
            WindowMemory = GameSetup.WindowMemory(runtime),
        };
        runtime.Log.Info($"data folder: {dataDir}");
        setUp?.Invoke(runtime);
        string? stats;
        if (options.Headless)
        {
            // Loaded before the loop begins; the windowed branch instead passes the same load as a
            // callback for WindowHost.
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
        // Read after the host has returned, so a code set during play counts.
        return runtime.ExitCode;
    }
}
