using System.Diagnostics;
using Engine.Core;
using Engine.UI;

namespace Game.Tests;

/// <summary>Real mouse and keyboard for window tests under Xvfb (xdotool), and the widgets on screen to aim at.</summary>
internal static class RealInput
{
    public static bool Available
    {
        get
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
    }

    /// <summary>Runs xdotool to its end and returns what it printed.</summary>
    public static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>The last drawn image of that name: the one on top.</summary>
    public static Widget? FindShown(Runtime rt, string name)
    {
        Widget? found = null;
        foreach (var w in rt.Ui.DrawList)
            if (w.GameObject.Name == name && w is Image) found = w;
        return found;
    }

    /// <summary>The window of that exact title.</summary>
    public static string Window(string title) =>
        Xdotool("search", "--name", "^" + title + "$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";

    /// <summary>Presses the mouse in the middle of a widget (let go with <c>Xdotool("mouseup", "1")</c> some frames later).</summary>
    public static void PressOn(string window, Widget widget)
    {
        var c = widget.ScreenRect.Center;
        Xdotool("mousemove", "--window", window, ((int)c.X).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ((int)c.Y).ToString(System.Globalization.CultureInfo.InvariantCulture), "mousedown", "1");
    }
}
