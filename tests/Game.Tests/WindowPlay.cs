using Engine.Core;
using Engine.Hosting;
using Engine.Store;
using Game;

namespace Game.Tests;

/// <summary>
/// The game in a real window, played by a script that runs once a frame, after the frame is
/// drawn: it waits (<c>yield return</c> a frame count, or a condition), looks, takes
/// screenshots and presses real keys through <see cref="XDo"/>. A failed check or a step that
/// waits too long ends the run with its exception.
/// </summary>
internal sealed class WindowPlay
{
    /// <summary>Where the screenshots stay for a look after the run.</summary>
    public static string ShotFolder => Path.Combine(Path.GetTempPath(), "busgame-hud-shots");

    public static bool Available => WindowHost.DisplayAvailable && XDo.Installed;

    public const string SkipReason = "needs a display and xdotool: run ./test.sh, which starts a virtual display when xvfb-run is installed";

    private readonly IEnumerator<object?> script;
    private Func<bool>? until;
    private string untilWhat = "";
    private double untilDeadline;
    private int waitFrames;

    private WindowPlay(IEnumerator<object?> script) => this.script = script;

    /// <summary>
    /// Opens a window of <paramref name="width"/> × <paramref name="height"/>, starts the game in the
    /// scene <paramref name="start"/> picks, and runs <paramref name="script"/> until it ends.
    /// </summary>
    public static void Run(int width, int height, Func<Runtime, int> start, Func<Runtime, IEnumerable<object?>> script, Action<PrefStore>? prefs = null)
    {
        var data = Directory.CreateTempSubdirectory("busgame-window-");
        Directory.CreateDirectory(ShotFolder);
        try
        {
            using var runtime = GameSetup.CreateRuntime(new GameOptions(), data.FullName, new Log { WriteToStandardError = false });
            // What the game asks of the desktop (links, quitting) is recorded, not done.
            runtime.App = new RecordingApp();
            prefs?.Invoke(runtime.Prefs);
            var first = start(runtime);
            var play = new WindowPlay(script(runtime).GetEnumerator());
            Exception? failure = null;
            void Step(Runtime rt)
            {
                try
                {
                    if (!play.Advance(rt)) rt.App.Quit();
                }
                catch (Exception e)
                {
                    failure = e;
                    rt.App.Quit();
                }
            }
            WindowHost.FrameDrawn += Step;
            try
            {
                WindowHost.Run(runtime, new HostOptions { Title = GameInfo.Title, Width = width, Height = height, Seconds = 600 }, rt =>
                {
                    // Keys go where the pointer is: over this window.
                    XDo.MouseMove(width / 2, height / 2);
                    rt.Scenes.LoadImmediately(first);
                });
            }
            finally
            {
                WindowHost.FrameDrawn -= Step;
            }
            if (failure is not null) throw new InvalidOperationException("window script failed: " + failure.Message, failure);
            if (!play.finished) throw new InvalidOperationException("the window closed before the script ended");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private bool finished;

    /// <summary>One frame of the script; false once it has ended.</summary>
    private bool Advance(Runtime rt)
    {
        if (waitFrames > 0)
        {
            waitFrames--;
            return true;
        }
        if (until is not null)
        {
            if (!until())
            {
                if (rt.Time.UnscaledTime > untilDeadline) throw new TimeoutException("waited too long for " + untilWhat);
                return true;
            }
            until = null;
        }
        if (!script.MoveNext())
        {
            finished = true;
            return false;
        }
        switch (script.Current)
        {
            case int frames:
                waitFrames = Math.Max(0, frames - 1);
                break;
            case Wait w:
                (until, untilWhat, untilDeadline) = (w.Condition, w.What, rt.Time.UnscaledTime + w.Seconds);
                break;
        }
        return true;
    }

    /// <summary>Waits until <paramref name="condition"/> holds, at most <paramref name="seconds"/> of the run's real time.</summary>
    public static Wait Until(string what, Func<bool> condition, double seconds = 30) => new(what, condition, seconds);

    public sealed record Wait(string What, Func<bool> Condition, double Seconds);

    /// <summary>Saves what the window shows now; returns its path.</summary>
    public static string Shot(Runtime rt, string name)
    {
        var path = Path.Combine(ShotFolder, name + ".png");
        WindowHost.SaveScreenshot(path, rt.Log);
        return path;
    }

    /// <summary>Holds a key for <paramref name="frames"/> frames, as a hand does; yield the result.</summary>
    public static IEnumerable<object?> Hold(string key, int frames)
    {
        XDo.KeyDown(key);
        yield return frames;
        XDo.KeyUp(key);
        yield return 2;
    }

    /// <summary>Clicks at a window point: press, a few frames, release.</summary>
    public static IEnumerable<object?> Click(System.Numerics.Vector2 at)
    {
        XDo.MouseMove((int)at.X, (int)at.Y);
        yield return 2;
        XDo.MouseDown();
        yield return 3;
        XDo.MouseUp();
        yield return 2;
    }
}
