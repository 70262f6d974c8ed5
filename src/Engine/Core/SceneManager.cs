namespace Engine.Core;

/// <summary>
/// The build list of scene definitions and the scene switch. Loads requested during a frame
/// take effect at the end of it, after the queued destroys.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private readonly List<SceneDefinition> build = new();
    private readonly List<SceneLoad> asyncLoads = new();
    private int pendingSync = -1;

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        Persistent = new Scene(runtime, "DontDestroyOnLoad", -1);
        Persistent.Activate();
    }

    /// <summary>The scene that holds objects that survive scene changes.</summary>
    public Scene Persistent { get; }
    public Scene? ActiveScene { get; private set; }
    public int BuildCount => build.Count;

    /// <summary>A scene switch is waiting for the end of a frame, or a scene is being built over frames.</summary>
    public bool IsLoading => pendingSync >= 0 || asyncLoads.Count > 0;

    /// <summary>Raised after a scene has become the active scene and its objects woke.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Add(SceneDefinition definition) => build.Add(definition);

    public SceneDefinition GetDefinition(int index) => build[index];

    /// <summary>Build index of a scene name, or −1.</summary>
    public int IndexOf(string name)
    {
        for (var i = 0; i < build.Count; i++)
            if (build[i].Name == name) return i;
        return -1;
    }

    /// <summary>Switches to the scene at the end of the frame. An unknown index is logged and ignored.</summary>
    public void LoadScene(int index)
    {
        if (!Valid(index)) return;
        runtime.Loads.LoadRequested();
        pendingSync = index;
    }

    public void LoadScene(string name) => LoadScene(Lookup(name));

    /// <summary>Starts building the scene over the next frames; it replaces the active scene once built and allowed.</summary>
    public SceneLoad? LoadSceneAsync(int index)
    {
        if (!Valid(index)) return null;
        runtime.Loads.LoadRequested();
        var def = build[index];
        var load = new SceneLoad(def, index, new Scene(runtime, def.Name, index));
        asyncLoads.Add(load);
        return load;
    }

    public SceneLoad? LoadSceneAsync(string name) => LoadSceneAsync(Lookup(name));

    /// <summary>Keeps a root object (and its children) alive across scene changes.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform;
        while (root.Parent is not null) root = root.Parent;
        var go = root.GameObject;
        if (go.Scene == Persistent) return;
        go.Scene?.RemoveRoot(go);
        go.SetSceneRecursive(Persistent);
        Persistent.AddRoot(go);
    }

    /// <summary>Loads a scene at once; used by hosts before the first frame and by tests.</summary>
    public void LoadImmediately(int index)
    {
        if (!Valid(index)) throw new ArgumentOutOfRangeException(nameof(index), $"no scene {index} in the build");
        runtime.Loads.LoadRequested();
        var def = build[index];
        var scene = new Scene(runtime, def.Name, index);
        foreach (var _ in def.Build(scene)) { }
        Switch(scene);
    }

    /// <summary>The safe point at the end of a frame: builds async loads a step further and switches.</summary>
    internal void Advance()
    {
        if (pendingSync >= 0)
        {
            var index = pendingSync;
            pendingSync = -1;
            asyncLoads.Clear();
            LoadImmediately(index);
            return;
        }
        for (var i = 0; i < asyncLoads.Count; i++)
        {
            var load = asyncLoads[i];
            if (!load.Built)
            {
                load.Steps ??= load.Definition.Build(load.Scene).GetEnumerator();
                if (NextStep(load))
                {
                    load.Progress = Math.Clamp(load.Steps.Current, 0f, 1f) * 0.9f;
                    continue;
                }
                load.Steps.Dispose();
                load.Built = true;
                load.Progress = 0.9f;
                continue; // activation happens on a later frame, as a real loader would
            }
            if (!load.AllowSceneActivation) continue;
            asyncLoads.Clear();
            Switch(load.Scene);
            load.Progress = 1f;
            load.IsDone = true;
            return;
        }
    }

    /// <summary>
    /// Real time a frame may spend building a scene that loads over frames, in ms: steps go on
    /// within it (at least one a frame). 0, the default, takes one step a frame, so that a
    /// headless run loads in the same frames on every machine; a window host gives a budget,
    /// so that a level does not take a frame per step.
    /// </summary>
    public double BuildBudgetMs { get; set; }

    private bool NextStep(SceneLoad load)
    {
        var steps = load.Steps!;
        if (!steps.MoveNext()) return false;
        if (BuildBudgetMs <= 0) return true;
        var until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(BuildBudgetMs * System.Diagnostics.Stopwatch.Frequency / 1000.0);
        while (System.Diagnostics.Stopwatch.GetTimestamp() < until)
            if (!steps.MoveNext()) return false;
        return true;
    }

    private void Switch(Scene scene)
    {
        var old = ActiveScene;
        old?.Unload(runtime.Lifecycle);
        ActiveScene = scene;
        scene.Activate();
        runtime.Log.Info($"scene loaded: {scene.BuildIndex} {scene.Name}");
        SceneLoaded?.Invoke(scene);
    }

    private bool Valid(int index)
    {
        if (index >= 0 && index < build.Count) return true;
        runtime.Log.Error($"scene {index} is not in the build");
        return false;
    }

    private int Lookup(string name)
    {
        var index = IndexOf(name);
        if (index < 0) runtime.Log.Error($"scene '{name}' is not in the build");
        return index;
    }
}
