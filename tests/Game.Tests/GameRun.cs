using Engine.Core;
using Engine.Hosting;
using Engine.Store;
using Game.Core;
using Game.Frontend;
using Game.Level;

namespace Game.Tests;

/// <summary>
/// The game's test harness: the engine's headless run (seeded, in-memory store, quiet captured
/// log) with the game's statics reset, the game's key table and the device's services recorded. Tests build their
/// scenes with lambdas and drive whole frames or seconds of game time. A run of the game's own
/// start-up is <c>new HeadlessRun(GameSetup.CreateRuntime(...))</c>, which resets the same way.
/// </summary>
internal class GameRun : HeadlessRun
{
    public GameRun(long seed = 1, Action<PrefStore>? prefs = null) : base(seed)
    {
        RunState.Reset(Prefs, new GameLinks());
        Runtime.App = App;
        ControlKeys.Current.Feed(Runtime.Input);
        prefs?.Invoke(Prefs);
    }

    public RecordingApp App { get; } = new();

    /// <summary>A run in one scene built by <paramref name="build"/>, loaded at once (Start runs in the first frame).</summary>
    public static GameRun OneScene(Action<Scene> build, long seed = 1, Action<PrefStore>? prefs = null)
    {
        var run = new GameRun(seed, prefs);
        run.AddScene("Test", build);
        run.Load(0);
        return run;
    }

    /// <summary>The game's own scenes, started at build index <paramref name="scene"/> after one frame.</summary>
    public static GameRun Game(int scene, Action<PrefStore>? prefs = null)
    {
        var run = new GameRun(prefs: prefs);
        foreach (var def in GameSetup.BuildList()) run.AddScene(def);
        run.Load(scene);
        run.Frames(1);
        return run;
    }

    /// <summary>Components of this type in the loaded scenes, inactive ones included.</summary>
    public int Count<T>() where T : class
    {
        var list = new List<T>();
        Runtime.FindObjectsOfType(list, includeInactive: true);
        return list.Count;
    }
}
