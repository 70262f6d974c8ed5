/*
 * Runs the program under bad conditions and checks its exit code and its log. Most tests call
 * Program.Main or Program.Run in this process; the test with two copies starts real child
 * processes, since one of them has to be killed. The codes expected are 0 for a normal run, 2 for
 * a refused option, 1 for a broken level or a data folder in use, and Program.CrashExitCode for an
 * unexpected exception. xUnit makes a new instance for each test, so each has its own folder,
 * deleted in Dispose.
 */
using System.Diagnostics;
using BusGame;
using Engine.Core;
using Engine.Hosting;
using Engine.Tests;

namespace Game.Tests;

/// <summary>The program with bad options, a broken level, a crash, and two copies on one data folder.</summary>
public sealed class HostBadDataTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("busgame-bad-");

    public void Dispose() => dir.Delete(recursive: true);

    private string LogFile => Path.Combine(dir.FullName, "game.log");

    /// <summary>
    /// Attribute arguments must be constants, so {file} marks where the test puts the path of a
    /// plain file. As a data folder that path is unusable, and so is a folder below it.
    /// </summary>
    [Theory]
    [InlineData("--level", "10")]
    [InlineData("--level", "999999")]
    [InlineData("--bus", "99")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", " ")]
    [InlineData("--data-dir", "{file}")]
    [InlineData("--data-dir", "{file}/below")]
    public void Main_LevelBusOrDataFolderUnusable_BadOptionExitTwo(string option, string value)
    {
        var file = Path.Combine(dir.FullName, "plain-file");
        File.WriteAllText(file, "");
        var args = new List<string> { "--headless", "--frames", "2", "--data-dir", Path.Combine(dir.FullName, "data") };
        // In the --data-dir rows the option is given twice, a usable folder first and the bad
        // value second, and the run must still be refused.
        args.AddRange([option, value.Replace("{file}", file, StringComparison.Ordinal)]);
        Assert.Equal(2, Program.Main([.. args]));
        Assert.False(File.Exists(Path.Combine(dir.FullName, "data", "game.log")), "a refused run must not touch the log");
    }

    [Fact]
    public void Run_BrokenLevelFromTheCommandLine_ExitsOneWithFileAndFieldInTheLog_OtherLevelsStart()
    {
        // Level 3 is broken in a copy, so the shipped levels stay whole for other tests.
        var levels = LevelFolderCopy.Shipped();
        try
        {
            FrontendBadDataTests.BreakLevel3(levels);
            GameOptions Options(int level) => new() { Headless = true, Frames = 3, Level = level, DataDir = dir.FullName, LevelFolder = levels.FullName };
            Assert.Equal(1, Program.Run(Options(3)));
            // Read before the next run, which starts a new game.log and moves this one aside.
            Assert.Contains("--level 3 cannot be played: " + FrontendBadDataTests.BrokenField, File.ReadAllText(LogFile));
            Assert.Equal(0, Program.Run(Options(4)));
            // The 3 is the build index of the Gameplay scene, not the level number, which is 4
            // here.
            Assert.Contains("scene loaded: 3 Gameplay", File.ReadAllText(LogFile));
        }
        finally
        {
            levels.Delete(recursive: true);
        }
    }

    // Every line carries its time stamp, and the last run's log is kept beside the new one.
    [Fact]
    public void Log_TwoRuns_PreviousKeptAsDotOne_EveryLineStamped()
    {
        string[] Args(string scene) => ["--headless", "--frames", "3", "--scene", scene, "--data-dir", dir.FullName];
        Assert.Equal(0, Program.Main(Args("consent")));
        Assert.Equal(0, Program.Main(Args("garage")));
        var previous = File.ReadAllLines(LogFile + ".1");
        var current = File.ReadAllLines(LogFile);
        Assert.Contains(previous, l => l.EndsWith("scene loaded: 1 consent", StringComparison.Ordinal));
        Assert.Contains(current, l => l.EndsWith("scene loaded: 2 garage", StringComparison.Ordinal));
        // Shows that the second run began a new file instead of adding to the first one's.
        Assert.DoesNotContain(current, l => l.Contains("consent", StringComparison.Ordinal));
        Assert.All(previous.Concat(current), l => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \S", l));
    }

    [Fact]
    public void Run_UnexpectedException_WrittenToTheLogLineByLine_ExitCode()
    {
        var options = new GameOptions { Headless = true, Frames = 3, Scene = "garage", DataDir = dir.FullName };
        // The handler throws while the garage scene loads, so the exception rises from inside the
        // run and not from the option checks.
        var code = Program.Run(options, rt => rt.Scenes.SceneLoaded += _ => throw new InvalidOperationException("the test broke it"));
        Assert.Equal(Program.CrashExitCode, code);
        var lines = File.ReadAllLines(LogFile);
        Assert.Contains(lines, l => l.Contains("error: unhandled exception: System.InvalidOperationException: the test broke it", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("error:    at ", StringComparison.Ordinal)); // the stack, a line each
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT", l));
    }

    // A second copy on the same folder stops before it touches anything; once the first has gone, even killed, the folder is free.
    [Fact]
    public void SecondCopy_SameDataFolder_SaysSoAndExits_FreeAgainAfterTheFirstIsKilled()
    {
        var game = typeof(Program).Assembly.Location;
        // So many frames that the copy is still running when the test kills it.
        using var first = ChildProcess.StartAssembly(game, "--headless", "--frames", "100000000", "--scene", "garage", "--data-dir", dir.FullName);
        try
        {
            var watch = Stopwatch.StartNew();
            // The scene line in the log shows that the first copy is past its start-up and holds
            // the folder. After 60 seconds the wait ends anyway, and the checks below decide.
            while (!(File.Exists(LogFile) && File.ReadAllText(LogFile).Contains("scene loaded", StringComparison.Ordinal)) && watch.Elapsed.TotalSeconds < 60)
                Thread.Sleep(50);
            Assert.False(first.HasExited, "the first copy ended early");
            var firstLog = File.ReadAllText(LogFile);

            using var second = ChildProcess.StartAssembly(game, "--headless", "--frames", "2", "--scene", "garage", "--data-dir", dir.FullName);
            // Reading to the end before waiting keeps the child from blocking on a full error
            // pipe.
            var message = second.StandardError.ReadToEnd();
            Assert.True(second.WaitForExit(60_000));
            Assert.Equal(1, second.ExitCode);
            Assert.Contains("another copy of City Bus Route is running on the data folder", message);
            Assert.False(File.Exists(LogFile + ".1"), "the second copy turned the first one's log over");
            // The first copy is still running and may have added lines, so its earlier log must be
            // the beginning of the file, not the whole.
            Assert.StartsWith(firstLog, File.ReadAllText(LogFile));
        }
        finally
        {
            // A killed process runs no clean-up of its own, so the third copy can start only if
            // the lock goes with the process. The wait makes sure it has ended.
            first.Kill(entireProcessTree: true);
            first.WaitForExit(30_000);
        }

        using var third = ChildProcess.StartAssembly(game, "--headless", "--frames", "2", "--scene", "garage", "--data-dir", dir.FullName);
        third.StandardError.ReadToEnd();
        Assert.True(third.WaitForExit(60_000));
        Assert.Equal(0, third.ExitCode);
    }

    [Fact]
    public void Lock_HeldInThisProcess_SecondTakeRefused_ReleasedOnDispose()
    {
        var held = DataFolderLock.TryAcquire(dir.FullName);
        Assert.NotNull(held);
        Assert.Null(DataFolderLock.TryAcquire(dir.FullName));
        // Main meets the same lock although it runs in the process that holds it, and gives the
        // exit code a second copy gets.
        Assert.Equal(1, Program.Main(["--headless", "--frames", "2", "--data-dir", dir.FullName]));
        // Has to come before the next TryAcquire, which would otherwise return null as the one
        // above did.
        held!.Dispose();
        using var again = DataFolderLock.TryAcquire(dir.FullName);
        Assert.NotNull(again);
    }
}
