using System.Diagnostics;

namespace Engine.Tests;

/// <summary>Starts this test assembly again as a child program (its entry point picks the command), or another program.</summary>
internal static class ChildProcess
{
    /// <summary>The dotnet host that runs this test, so the child gets the same runtime.</summary>
    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    public static Process Start(params string[] args) => StartAssembly(typeof(ChildProcess).Assembly.Location, args);

    /// <summary>Starts another program's assembly (the game's) with the same dotnet host.</summary>
    public static Process StartAssembly(string assembly, params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(assembly);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException($"the child {Path.GetFileName(assembly)} did not start");
    }
}
