using System.Diagnostics;
using System.Runtime.InteropServices;
using BusGame;
using Engine.Core;
using Engine.Hosting;
using Engine.Tests;
using Game;
using Game.Frontend;
using Game.Level;

namespace Game.Tests;

/// <summary>Real X11 under Xvfb: short taps reach the game, and the display stays awake while it runs.</summary>
[Collection("Frontend")]
public sealed class HostDesktopTests : IDisposable
{
    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busgame-desktop-");

    public void Dispose()
    {
        MainMenuAudioManager.Instance = null;
        MenuManager.Instance = null;
        RatingManager.Instance = null;
        data.Delete(recursive: true);
    }

    private static bool HasProgram(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, name)));

    private static void XDoTool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        Process.Start(info)!.Dispose(); // runs beside the frame loop, as a player's hand would
    }

    // xdotool presses and lets go within microseconds: each tap falls inside one frame.
    [SkippableFact]
    public void Window_TapsInsideOneFrame_CountForWidgetsAndGameKeys()
    {
        Skip.IfNot(WindowHost.DisplayAvailable && HasProgram("xdotool"), "needs a display and xdotool (./test.sh starts a virtual display)");
        MenuManager.isNext = false;
        var title = "busgame-taps-" + Guid.NewGuid().ToString("N");
        using var runtime = GameSetup.CreateRuntime(new GameOptions(), data.FullName);
        runtime.Prefs.SetString("privacyPolicy", "IsRead");
        var frame = 0;
        var step = "wait";
        var tappedAt = 0;
        void Step(Runtime rt)
        {
            frame++;
            var menu = MenuManager.Instance;
            if (menu is null || frame < 30) return;
            switch (step)
            {
                case "wait":
                    XDoTool("search", "--name", title, "mousemove", "--window", "%1", "640", "307", "mousedown", "1", "mouseup", "1");
                    (step, tappedAt) = ("clicked PLAY", frame);
                    break;
                case "clicked PLAY" when menu.levelPanel!.ActiveSelf:
                    XDoTool("search", "--name", title, "key", "--delay", "0", "Escape");
                    (step, tappedAt) = ("tapped Escape", frame);
                    break;
                case "tapped Escape" when menu.menuPanel!.ActiveSelf:
                    step = "done";
                    rt.App.Quit();
                    break;
            }
            if (frame - tappedAt > 240) rt.App.Quit(); // four seconds without an answer: the tap was lost
        }
        WindowHost.FrameDrawn += Step;
        try
        {
            WindowHost.Run(runtime, new HostOptions { Title = title, Seconds = 60 }, rt => rt.Scenes.LoadImmediately(2));
        }
        finally
        {
            WindowHost.FrameDrawn -= Step;
        }
        Assert.Equal("done", step);
    }

    // The game's keep-awake wish reaches the window host whichever scene the run starts in.
    [SkippableTheory]
    [InlineData("splash")]
    [InlineData("garage")]
    [InlineData("Gameplay")]
    public void Window_AnyStartScene_HostKeepsTheDisplayAwake(string scene)
    {
        Skip.IfNot(WindowHost.DisplayAvailable, "no display: run ./test.sh, which starts a virtual one when xvfb-run is installed");
        Skip.IfNot(XScreenSaver.Available, "no X screen saver extension here");
        var awake = new List<bool>();
        void Record(Runtime rt) => awake.Add(WindowHost.KeptAwake);
        // Started as the program starts a scene; listening after the start-up, whose reset drops earlier listeners.
        using (var runtime = GameSetup.CreateRuntime(new GameOptions(), data.FullName))
        {
            var start = GameSetup.FindScene(runtime, scene);
            WindowHost.FrameDrawn += Record;
            try
            {
                WindowHost.Run(runtime, new HostOptions { Frames = 20 }, rt => rt.Scenes.LoadImmediately(start));
            }
            finally
            {
                WindowHost.FrameDrawn -= Record;
            }
        }
        Assert.Equal(20, awake.Count);
        Assert.All(awake, Assert.True);
        Assert.False(WindowHost.KeptAwake); // released at exit
    }

    // With a one-second screen saver the X server blanks an idle screen at once; a running level keeps it off.
    [SkippableFact]
    public void Window_LevelRunning_XScreenSaverStaysOff()
    {
        Skip.IfNot(WindowHost.DisplayAvailable && XScreenSaver.Available, "needs an X display with the screen saver extension");
        // One connection for the whole test, held while the game starts and stops.
        using var saver = new XScreenSaver();
        Skip.IfNot(saver.HasExtension, "this X server has no screen saver extension");
        saver.SetTimeout(1);
        try
        {
            saver.Reset();
            var watch = Stopwatch.StartNew();
            while (!saver.IsOn && watch.Elapsed.TotalSeconds < 6) Thread.Sleep(50);
            Skip.IfNot(saver.IsOn, "this X server never starts its screen saver");
            saver.Reset();

            var loaded = new ManualResetEventSlim();
            using var game = ChildProcess.StartAssembly(typeof(Program).Assembly.Location,
                "--level", "0", "--seconds", "600", "--data-dir", data.FullName);
            game.ErrorDataReceived += (_, e) =>
            {
                if (e.Data?.Contains("scene loaded: 3 Gameplay", StringComparison.Ordinal) == true) loaded.Set();
            };
            game.BeginErrorReadLine();
            game.BeginOutputReadLine();
            try
            {
                Assert.True(loaded.Wait(TimeSpan.FromSeconds(90)), "the level never loaded");
                // The saver came on while the game started; its first frame must turn it off.
                watch.Restart();
                while (saver.IsOn && watch.Elapsed.TotalSeconds < 10) Thread.Sleep(50);
                var on = 0;
                for (var i = 0; i < 40; i++)
                {
                    if (saver.IsOn) on++;
                    Thread.Sleep(100);
                }
                Assert.False(game.HasExited, "the game ended early");
                Assert.Equal(0, on);
            }
            finally
            {
                game.Kill(entireProcessTree: true);
                game.WaitForExit(30_000);
            }
        }
        finally
        {
            saver.SetTimeout(0);
            saver.Reset();
        }
    }
}

/// <summary>The X screen saver as a test sets and watches it, on a connection of its own.</summary>
internal sealed class XScreenSaver : IDisposable
{
    private readonly IntPtr display = XOpenDisplay(IntPtr.Zero);

    /// <summary>
    /// Whether the library is here. No connection is opened to find out: closing the last one makes
    /// a virtual X server start over, which would pull the display from under the next window.
    /// </summary>
    public static bool Available => System.Runtime.InteropServices.NativeLibrary.TryLoad("libXss.so.1", out _);

    /// <summary>Whether this connection's server has the screen saver extension.</summary>
    public bool HasExtension => display != IntPtr.Zero && XScreenSaverQueryExtension(display, out _, out _);

    public void SetTimeout(int seconds)
    {
        XSetScreenSaver(display, seconds, 0, 1, 1);
        XFlush(display);
    }

    /// <summary>Turns the screen saver off and restarts its idle clock.</summary>
    public void Reset()
    {
        XForceScreenSaver(display, 0);
        XFlush(display);
    }

    public bool IsOn
    {
        get
        {
            var info = XScreenSaverAllocInfo();
            try
            {
                XScreenSaverQueryInfo(display, XDefaultRootWindow(display), info);
                return Marshal.ReadInt32(info, IntPtr.Size) == 1; // state: off 0, on 1, disabled 3
            }
            finally
            {
                XFree(info);
            }
        }
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSetScreenSaver(IntPtr display, int timeout, int interval, int preferBlanking, int allowExposures);
    [DllImport("libX11.so.6")] private static extern int XForceScreenSaver(IntPtr display, int mode);
    [DllImport("libXss.so.1")] private static extern bool XScreenSaverQueryExtension(IntPtr display, out int eventBase, out int errorBase);
    [DllImport("libXss.so.1")] private static extern IntPtr XScreenSaverAllocInfo();
    [DllImport("libXss.so.1")] private static extern int XScreenSaverQueryInfo(IntPtr display, IntPtr drawable, IntPtr info);
}
