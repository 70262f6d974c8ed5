/*
 * Checks that the physics replay gives the same pose lines when it is run again, both in two
 * separate processes and twice within one. StartReplay launches the child, and Finish collects its
 * output as lines or fails the test on a timeout or a non-zero exit code.
 */
using System.Diagnostics;
using System.Globalization;

namespace Engine.Tests;

public class PhysicsDeterminismTests
{
    private const int Steps = 1800;

    private static Process StartReplay() =>
        ChildProcess.Start(PhysicsReplayProgram.Command, Steps.ToString(CultureInfo.InvariantCulture));

    private static string[] Finish(Process p)
    {
        // Both streams are read from before the wait: a child that fills a pipe nobody empties
        // would block and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the replay did not finish");
        }
        Assert.True(p.ExitCode == 0, $"the replay failed ({p.ExitCode}): {error.Result}");
        return output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    [Fact]
    public void Replay_TwoProcesses_SamePosesEveryStep()
    {
        // Two fresh processes: each has its own hashing seed.
        using var first = StartReplay();
        using var second = StartReplay();
        var a = Finish(first);
        var b = Finish(second);

        // One line is expected per Interval steps, so two equally empty or cut-off outputs cannot
        // pass as equal.
        Assert.Equal(Steps / PhysicsReplayProgram.Interval, a.Length);
        Assert.Equal(a.Length, b.Length);
        for (var i = 0; i < a.Length; i++)
            Assert.True(a[i] == b[i], $"the runs part at line {i}: '{a[i]}' against '{b[i]}'");
    }

    [Fact]
    public void Replay_SameProcessTwice_SamePoses()
    {
        // A second world in one process starts from the same state as the first.
        Assert.Equal(PhysicsReplayProgram.Replay(300), PhysicsReplayProgram.Replay(300));
    }
}
