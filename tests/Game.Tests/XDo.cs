using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace Game.Tests;

/// <summary>
/// Real input for a real window through xdotool: the X server turns it into the same key and
/// mouse events a player's hands make. Keys go to the window under the pointer, so a run first
/// moves the pointer over the window. Also finds the widgets on screen to aim at.
/// </summary>
internal static class XDo
{
    private const string Tool = "xdotool";

    public static bool Installed { get; } = Probe();

    public static void KeyDown(string key) => Run("keydown", key);

    public static void KeyUp(string key) => Run("keyup", key);

    public static void MouseMove(int x, int y) => Run("mousemove", Px(x), Px(y));

    public static void MouseDown() => Run("mousedown", "1");

    public static void MouseUp() => Run("mouseup", "1");

    /// <summary>The id of the first window titled exactly <paramref name="title"/>, or "".</summary>
    public static string Window(string title) =>
        Run("search", "--name", "^" + title + "$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";

    /// <summary>Presses the mouse in the middle of a widget (let go with <see cref="MouseUp"/> some frames later).</summary>
    public static void PressOn(string window, Widget widget)
    {
        var c = widget.ScreenRect.Center;
        Run("mousemove", "--window", window, Px(c.X), Px(c.Y), "mousedown", "1");
    }

    /// <summary>The last drawn image of that name: the one on top.</summary>
    public static Widget? FindShown(Runtime rt, string name)
    {
        Widget? found = null;
        foreach (var w in rt.Ui.DrawList)
            if (w.GameObject.Name == name && w is Image) found = w;
        return found;
    }

    public static string Px(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);

    /// <summary>Runs xdotool to its end and returns what it printed; a failure or a hang throws.</summary>
    public static string Run(params string[] args)
    {
        var info = new ProcessStartInfo(Tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(5000)) throw new TimeoutException("xdotool " + string.Join(' ', args) + " hung");
        // "search" finding nothing exits 1 with nothing printed: that is an answer, not a failure.
        if (p.ExitCode != 0 && !(args.Length > 0 && args[0] == "search")) throw new InvalidOperationException("xdotool " + string.Join(' ', args) + ": " + p.StandardError.ReadToEnd());
        return output;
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
