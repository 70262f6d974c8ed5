using System.Diagnostics;

namespace Game.Tests;

/// <summary>
/// Real input for a real window through xdotool: the X server turns it into the same key and
/// mouse events a player's hands make. Keys go to the window under the pointer, so a run first
/// moves the pointer over the window.
/// </summary>
internal static class XDo
{
    private const string Tool = "xdotool";

    public static bool Installed { get; } = Probe();

    public static void KeyDown(string key) => Run("keydown", key);

    public static void KeyUp(string key) => Run("keyup", key);

    public static void MouseMove(int x, int y) => Run("mousemove", x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static void MouseDown() => Run("mousedown", "1");

    public static void MouseUp() => Run("mouseup", "1");

    private static void Run(params string[] args)
    {
        var info = new ProcessStartInfo(Tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        if (!p.WaitForExit(5000)) throw new TimeoutException("xdotool " + string.Join(' ', args) + " hung");
        if (p.ExitCode != 0) throw new InvalidOperationException("xdotool " + string.Join(' ', args) + ": " + p.StandardError.ReadToEnd());
    }

    private static bool Probe()
    {
        try
        {
            var info = new ProcessStartInfo(Tool, "version") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            using var p = Process.Start(info);
            return p is not null && p.WaitForExit(5000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
