using BenchmarkDotNet.Running;

namespace Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--ad-stats") return AdScreenStats.Run(args[1], args.Length > 2 && long.TryParse(args[2], out var n) ? n : 600, args.Contains("--headless"), args.Contains("--empty"));
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
