using Engine.Core;
using Engine.Store;

namespace Engine.Hosting;

/// <summary>
/// A headless runtime driven by hand, a frame or a physics step at a time: the harness of the
/// tests and of tools that script a run. A fresh one is seeded, keeps its store in memory and
/// captures its log quietly; it can also take over a runtime made elsewhere (a game's start-up).
/// </summary>
public class HeadlessRun : IDisposable
{
    public const float FrameTime = HeadlessHost.FrameTime;

    private Scene? building;

    /// <summary>A fresh runtime with no scenes yet.</summary>
    public HeadlessRun(long seed = 1)
        : this(new Runtime(new RuntimeOptions { Seed = seed, Headless = true, Log = new Log { WriteToStandardError = false } }))
    {
    }

    /// <summary>Drives a runtime made elsewhere; its log is captured from here on.</summary>
    public HeadlessRun(Runtime runtime)
    {
        Runtime = runtime;
        Runtime.Log.Capture(LogLines);
    }

    /// <summary>A fresh runtime in one scene built by <paramref name="build"/>, loaded at once (Start runs in the first frame).</summary>
    public static HeadlessRun OneScene(Action<Scene>? build = null, long seed = 1)
    {
        var run = new HeadlessRun(seed);
        run.AddScene("Test", s => build?.Invoke(s));
        run.Load(0);
        return run;
    }

    public Runtime Runtime { get; }
    public PrefStore Prefs => Runtime.Prefs;

    /// <summary>Every log line since the run was made.</summary>
    public List<string> LogLines { get; } = new();

    /// <summary>The scene being built, else the active one.</summary>
    public Scene Scene => building ?? Runtime.Scenes.ActiveScene ?? throw new InvalidOperationException("no scene is loaded");

    /// <summary>Adds a scene built by <paramref name="build"/> to the end of the build list.</summary>
    public void AddScene(string name, Action<Scene> build) =>
        Runtime.Scenes.Add(SceneDefinition.FromAction(name, s =>
        {
            building = s;
            try
            {
                build(s);
            }
            finally
            {
                building = null;
            }
        }));

    public void AddScene(SceneDefinition definition) => Runtime.Scenes.Add(definition);

    /// <summary>Loads a scene of the build at once: its objects wake now and start in the next frame.</summary>
    public void Load(int index) => Runtime.Scenes.LoadImmediately(index);

    /// <summary>Runs whole frames, of 1/60 s unless told.</summary>
    public void Frames(int count, float dt = FrameTime)
    {
        for (var i = 0; i < count; i++) Runtime.Frame(dt);
    }

    /// <summary>Runs the fewest whole frames that make at least this much game time.</summary>
    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / FrameTime - 1e-4));

    /// <summary>Runs physics steps, one frame of exactly one step each.</summary>
    public void Steps(int count) => Frames(count, GameTime.FixedStep + 1e-6f);

    /// <summary>A key pressed for one frame and let go in the next.</summary>
    public void Key(int key)
    {
        Runtime.Input.PressKey(key);
        Frames(1);
        Runtime.Input.ReleaseKey(key);
        Frames(1);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        GC.SuppressFinalize(this);
    }
}
