/*
 * Checks the version text a player can see in three places: the output of `--version`, the first
 * line of the log and the title of the open window. The shortening rule is tested directly with
 * fixed inputs; the other tests run Program.Main inside the test process. The window test reads
 * title and icon back through the external tools xdotool and xprop, so it is skipped without them
 * or without a display.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using BusGame;
using Engine.Hosting;

namespace Game.Tests;

public class ShippingVersionTests
{
    [Theory]
    [InlineData("0.1.0+4ffec48c4b9e7c4a3cd5ef95a099bf7b088c239b", "0.1.0+4ffec48")] // the build's commit, cut short
    [InlineData("1.2.0-beta.2+0123456789abcdef", "1.2.0-beta.2+0123456")]
    [InlineData("1.2.0-beta.2", "1.2.0-beta.2")]                                 // no commit: a source archive
    [InlineData("1.2.0+abc", "1.2.0+abc")]
    [InlineData(null, "3.4.5")]                                                   // no informational version at all
    [InlineData("  ", "3.4.5")]
    public void Shorten_InformationalVersion(string? informational, string expected) =>
        Assert.Equal(expected, GameInfo.Shorten(informational, new Version(3, 4, 5, 0)));

    [Fact]
    public void Version_IsSemanticVersionWithOptionalCommit() =>
        Assert.Matches(new Regex(@"^\d+\.\d+\.\d+(-[0-9A-Za-z.-]+)?(\+[0-9A-Za-z]{1,7})?$"), GameInfo.Version);

    [Fact]
    public void VersionOptionAndLogFirstLine_ShowTheSameVersion()
    {
        var dir = Directory.CreateTempSubdirectory("busgame-version-");
        var stdout = Console.Out;
        var printed = new StringWriter();
        try
        {
            Console.SetOut(printed);
            Assert.Equal(0, Program.Main(["--version"]));
            // Console.Out belongs to the whole process, so it is put back before the second run;
            // the finally block repeats this for the case where Main throws or the assert fails
            // first.
            Console.SetOut(stdout);
            Assert.Equal(GameInfo.Title + " " + GameInfo.Version, printed.ToString().Trim());

            Assert.Equal(0, Program.Main(["--headless", "--frames", "2", "--data-dir", dir.FullName]));
            // EndsWith: a log line may carry a time stamp in front.
            Assert.EndsWith(GameInfo.NameAndVersion, File.ReadLines(Path.Combine(dir.FullName, "game.log")).First());
        }
        finally
        {
            Console.SetOut(stdout);
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Reads the open window's title and icon from the X server, as a window manager would.</summary>
    [SkippableFact]
    public void Window_TitleCarriesTheVersion_AndHasTheIcon()
    {
        Skip.IfNot(WindowHost.DisplayAvailable, "no display: run ./test.sh, which starts a virtual one when xvfb-run is installed");
        Skip.IfNot(OperatingSystem.IsLinux() && Exists("xdotool") && Exists("xprop"), "needs xdotool and xprop (apt-get install xdotool x11-utils)");
        var dir = Directory.CreateTempSubdirectory("busgame-title-");
        string? props = null;
        // Watched from beside the run: the game's start-up resets the host's frame events.
        using var done = new CancellationTokenSource();
        // Main blocks this thread until its 240 frames are over, so the window has to be read from
        // another thread while it is still open.
        var watcher = Task.Run(() =>
        {
            var pid = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            while (!done.IsCancellationRequested && props is null)
            {
                var window = Run("xdotool", "search", "--all", "--pid", pid, "--name", "^City Bus Route").Split('\n')[0].Trim();
                if (window.Length > 0)
                {
                    // A window found before its icon is set prints no "Icon (" text, so the loop
                    // asks again. Title and icon are then judged from one and the same reading.
                    var read = Run("xprop", "-id", window, "_NET_WM_NAME", "_NET_WM_ICON");
                    if (read.Contains("Icon (", StringComparison.Ordinal)) props = read;
                }
                // Waiting on the token instead of sleeping ends the 100 ms pause as soon as the
                // run is over.
                done.Token.WaitHandle.WaitOne(100);
            }
        });
        try
        {
            Assert.Equal(0, Program.Main(["--frames", "240", "--data-dir", dir.FullName]));
        }
        finally
        {
            // Cancel must come before Wait: a watcher that found no window would otherwise loop
            // for ever. After Wait, props is no longer being written and can be read.
            done.Cancel();
            watcher.Wait();
            dir.Delete(recursive: true);
        }
        Assert.NotNull(props);
        Assert.Contains($"_NET_WM_NAME(UTF8_STRING) = \"{GameInfo.NameAndVersion}\"", props);
        Assert.Contains("Icon (64 x 64)", props);
    }

    private static bool Exists(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, tool)));

    /// <summary>
    /// ArgumentList passes each argument whole, so the spaces in the window name need no quoting.
    /// The output is read to its end before WaitForExit, because a child that fills the pipe would
    /// otherwise never exit. The exit code is not looked at.
    /// </summary>
    private static string Run(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
