using Engine.Core;
using Engine.Store;
using Game;
using Game.Core;
using Game.Frontend;

namespace Game.Tests;

/// <summary>Records what the game asks of the device instead of doing it.</summary>
internal sealed class RecordingApp : IAppServices
{
    public List<string> Opened { get; } = new();
    public string ApplicationId => "com.example.citybusroute";
    public bool QuitRequested { get; private set; }
    public bool KeepAwake { get; set; }
    public event Action? Vibrated;

    public bool OpenUrl(string url)
    {
        if (!AppServices.IsOpenableUrl(url)) return false;
        Opened.Add(url);
        return true;
    }

    public void Quit() => QuitRequested = true;

    public void Vibrate() => Vibrated?.Invoke();
}

/// <summary>A fake ad manager that keeps the placements it was asked for.</summary>
internal sealed class RecordingAds : Component, IInterstitialAds
{
    public List<string> Placements { get; } = new();

    public void ShowInterstitial(string placement) => Placements.Add(placement);
}

/// <summary>
/// A headless runtime with the front end's statics reset, and a build list of small fixture
/// scenes. Tests drive whole frames of 1/60 s.
/// </summary>
internal sealed class FrontendRun : IDisposable
{
    public const float Frame = 1f / 60f;

    public FrontendRun()
    {
        var log = new Log { WriteToStandardError = false };
        log.Capture(LogLines);
        Runtime = new Runtime(new RuntimeOptions { Headless = true, Log = log });
        Runtime.App = App;
        RunState.Reset(Runtime.Prefs, new GameLinks());
    }

    public Runtime Runtime { get; }
    public RecordingApp App { get; } = new();
    public List<string> LogLines { get; } = new();
    public PrefStore Prefs => Runtime.Prefs;

    public Scene Active => Runtime.Scenes.ActiveScene!;

    public FrontendRun Scene(string name, Action<Scene> build)
    {
        Runtime.Scenes.Add(SceneDefinition.FromAction(name, build));
        return this;
    }

    public FrontendRun Load(int index)
    {
        Runtime.Scenes.LoadImmediately(index);
        return this;
    }

    /// <summary>The real game's scenes, started at build index <paramref name="scene"/> after one frame.</summary>
    public static FrontendRun Game(int scene, Action<PrefStore>? prefs = null)
    {
        var run = new FrontendRun();
        prefs?.Invoke(run.Prefs);
        foreach (var def in GameSetup.BuildList()) run.Runtime.Scenes.Add(def);
        run.Load(scene);
        run.Frames(1);
        return run;
    }

    /// <summary>A key pressed for one frame and let go in the next.</summary>
    public void Key(int key)
    {
        Runtime.Input.PressKey(key);
        Frames(1);
        Runtime.Input.ReleaseKey(key);
        Frames(1);
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Runtime.Frame(Frame);
    }

    /// <summary>Frames for that many seconds of game time, plus one to pass the boundary.</summary>
    public void Seconds(float s) => Frames((int)Math.Ceiling(s / Frame) + 1);

    public int Count<T>() where T : class
    {
        var list = new List<T>();
        Runtime.FindObjectsOfType(list, includeInactive: true);
        return list.Count;
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Front-end tests share the game's single instances, so they never run side by side.</summary>
[CollectionDefinition("Frontend", DisableParallelization = true)]
public sealed class FrontendCollection;
