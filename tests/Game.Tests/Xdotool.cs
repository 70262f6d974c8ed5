using System.Diagnostics;
using System.Globalization;

namespace Game.Tests;

/// <summary>Real mouse and keyboard input for window tests, through the xdotool program.</summary>
internal static class Xdotool
{
    public static bool Available()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", "version") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
            p!.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>Runs xdotool with these arguments and returns what it printed.</summary>
    public static string Run(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>The id of the first window titled exactly <paramref name="title"/>, or "".</summary>
    public static string Window(string title) =>
        Run("search", "--name", "^" + title + "$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";

    public static string Px(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);
}
