using Engine.Ads;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Store;
using Engine.UI;
namespace Engine.Core;

/// <summary>Settings a host gives the runtime when it creates it.</summary>
public sealed class RuntimeOptions
{
    public long Seed { get; init; } = 1;
    public bool Headless { get; init; } = true;
    public string ApplicationId { get; init; } = "app";

    /// <summary>Folder for prefs.db and game.log; null keeps everything in memory (tests).</summary>
    public string? DataDir { get; init; }
    public Log? Log { get; init; }
}

/// <summary>
/// One running game: the clock, the random source, the log, the scenes and the engine's
/// subsystems, and the frame in the order that <see cref="Lifecycle"/> documents.
/// </summary>
public sealed class Runtime : IDisposable
{
    public Runtime(RuntimeOptions options)
    {
        Options = options;
        Log = options.Log ?? new Log();
        Time = new GameTime();
        Random = new GameRandom(options.Seed);
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceRunner(Time, Log);
        Timers = new Timers(Time, Log);
        Resources = new Resources();
        App = new AppServices(Log, options.ApplicationId, options.Headless);
        Prefs = PrefStore.InMemory();
        Input = new InputSystem();
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(Time, Log);
        Ui = new UiSystem(Input);
        Scenes = new SceneManager(this);
        Ads = new HouseAds(this);
    }

    public RuntimeOptions Options { get; }
    public Log Log { get; }
    public GameTime Time { get; }
    public GameRandom Random { get; }
    public Lifecycle Lifecycle { get; }
    public SequenceRunner Sequences { get; }
    public Timers Timers { get; }
    public Resources Resources { get; }
    public IAppServices App { get; set; }
    public PrefStore Prefs { get; set; }
    public InputSystem Input { get; }
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    public UiSystem Ui { get; }
    public SceneManager Scenes { get; }

    /// <summary>The desktop window's mode while a window host has its window open; null headless.</summary>
    public IWindowMode? Window { get; set; }

    /// <summary>The advertising provider; off until the game starts it.</summary>
    public HouseAds Ads { get; }

    /// <summary>The engine's graphics quality level, shared by the settings and the renderer.</summary>
    public QualitySettings Quality { get; } = new();

    /// <summary>Real-time marks for the start-up and load figures a window host logs.</summary>
    public LoadTimer Loads { get; } = new();

    /// <summary>The process exit code a host returns when the run ends (a demo run may fail).</summary>
    public int ExitCode { get; set; }

    /// <summary>
    /// Goes up whenever what a walk of the live scenes finds may have changed: an object created,
    /// destroyed, moved to another parent or scene, activated or deactivated, a component added,
    /// removed, enabled or disabled. Whoever walks the scenes every frame can keep the last walk
    /// until it moves. Fields of the components themselves are not tracked.
    /// </summary>
    public int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void Frame(float realDelta)
    {
        Physics.EndRender(); // true poses back before any logic, should a host not have ended its drawing
        Time.BeginFrame(realDelta);
        Input.BeginFrame(Time.UnscaledDeltaTime);
        Ui.Update();
        Ads.Tick();
        Lifecycle.RunStarts();

        var steps = Time.TakeSteps();
        for (var i = 0; i < steps; i++)
        {
            Time.InFixedStep = true;
            Lifecycle.RunFixedUpdate();
            Physics.Step(GameTime.FixedStep);
            Time.InFixedStep = false;
            Sequences.AfterPhysicsStep();
        }

        Lifecycle.RunUpdate();
        Sequences.AfterUpdate();
        Timers.Tick();
        Lifecycle.RunLateUpdate();
        Audio.Update();

        Lifecycle.ApplyDestroys();
        Scenes.Advance();
        Prefs.Tick();
    }

    /// <summary>
    /// Called by a host after <see cref="Frame"/> and before drawing: moving bodies show their pose
    /// between the last two physics steps (<see cref="GameTime.InterpolationAlpha"/>) until
    /// <see cref="EndRender"/> or the next frame puts the true poses back. Headless runs skip it.
    /// </summary>
    public void BeginRender() => Physics.BeginRender(Time.InterpolationAlpha);

    /// <summary>After drawing: the bodies' transforms hold their true physics poses again.</summary>
    public void EndRender() => Physics.EndRender();

    /// <summary>First active component of type T in the active scene or among the survivors.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in LoadedScenes())
            foreach (var root in scene.Roots)
                if (root.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var scene in LoadedScenes())
            foreach (var root in scene.Roots)
                root.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>First active object with exactly this tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        GameObject? hit = null;
        foreach (var scene in LoadedScenes())
        {
            scene.ForEachObject(o =>
            {
                if (hit is null && o.ActiveInHierarchy && o.Tag == tag) hit = o;
            });
            if (hit is not null) return hit;
        }
        return null;
    }

    public GameObject? Find(string name)
    {
        GameObject? hit = null;
        foreach (var scene in LoadedScenes())
        {
            scene.ForEachObject(o =>
            {
                if (hit is null && o.ActiveInHierarchy && o.Name == name) hit = o;
            });
            if (hit is not null) return hit;
        }
        return null;
    }

    private IEnumerable<Scene> LoadedScenes()
    {
        if (Scenes.ActiveScene is { } a) yield return a;
        yield return Scenes.Persistent;
    }

    public void Dispose()
    {
        Scenes.ActiveScene?.Unload(Lifecycle);
        Scenes.Persistent.Unload(Lifecycle);
        Audio.Dispose();
        Physics.Dispose();
        Prefs.Dispose();
        Log.Dispose();
    }
}
