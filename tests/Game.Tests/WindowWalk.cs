using Engine.Core;
using Engine.Hosting;

namespace Game.Tests;

/// <summary>
/// A scripted walk through the game in a real window: <see cref="Step"/> runs after every drawn
/// frame, takes screenshots on the way and keeps the first failure, which ends the run.
/// </summary>
internal abstract class WindowWalk(string shotPrefix, string firstStage)
{
    protected string stage = firstStage;

    public List<string> Shots { get; } = new();
    public string Failure { get; private set; } = "";

    public abstract void Step(Runtime rt);

    /// <summary>
    /// Plays the game from a fresh data folder until the walk quits it: <paramref name="prepare"/>
    /// runs before the first frame, <paramref name="after"/> reads the runtime before it goes.
    /// </summary>
    public void Run(HostOptions host, Action<Runtime> load, Action<Runtime>? prepare = null, Action<Runtime>? after = null)
    {
        var data = Directory.CreateTempSubdirectory("busgame-window-");
        try
        {
            using var runtime = GameSetup.CreateRuntime(new GameOptions(), data.FullName);
            // After the start-up, whose reset of the run's state drops earlier listeners.
            WindowHost.FrameDrawn += Step;
            prepare?.Invoke(runtime);
            WindowHost.Run(runtime, host, load);
            Assert.Equal("", Failure);
            after?.Invoke(runtime);
        }
        finally
        {
            WindowHost.FrameDrawn -= Step;
            data.Delete(recursive: true);
        }
    }

    protected bool Expect(Runtime rt, bool ok, string what)
    {
        if (!ok) Fail(rt, what + " (at " + stage + ")");
        return ok;
    }

    protected void Fail(Runtime rt, string what)
    {
        Failure = what;
        stage = "done";
        rt.App.Quit();
    }

    protected void Shot(Runtime rt, string name)
    {
        var path = shotPrefix + name + ".png";
        Screenshots.Take(rt, path);
        Shots.Add(path);
    }
}
