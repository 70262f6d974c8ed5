/*
 * Runs the measurement named by the first argument and returns its exit code; anything else goes
 * to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;

namespace Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        // The frame count is read only from the third argument: "--ad-stats banner --headless" has
        // no number there and runs 600.
        if (args.Length >= 2 && args[0] == "--ad-stats") return AdScreenStats.Run(args[1], args.Length > 2 && long.TryParse(args[2], out var n) ? n : 600, args.Contains("--headless"), args.Contains("--empty"));
        if (args.Length > 0 && args[0] == "reloads") return LevelReloads.Run(args[1..]);
        if (args.Length > 0 && args[0] == "render-costs") return RenderCosts.Run(args[1..]);
        if (args.Length > 0 && args[0] == "startup") return StartupTimes.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
