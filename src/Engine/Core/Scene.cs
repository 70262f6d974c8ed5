namespace Engine.Core;

/// <summary>A loaded (or loading) set of root objects. Objects wake only once the scene is live.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();
    private bool activating;

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Runtime Runtime { get; }
    public string Name { get; }

    /// <summary>Index in the build list; −1 for the scene of objects that survive scene changes.</summary>
    public int BuildIndex { get; }

    /// <summary>True once activated: its active objects are awake and receive callbacks.</summary>
    public bool IsLive { get; private set; }

    public IReadOnlyList<GameObject> Roots => roots;

    public GameObject CreateObject(string name, Transform? parent = null) =>
        parent is null ? new GameObject(name, this) : new GameObject(name, null, parent);

    public GameObject Instantiate(GameObject template, Transform? parent = null) => Cloner.Clone(template, this, parent);

    internal void AddRoot(GameObject obj)
    {
        if (roots.Contains(obj)) return;
        roots.Add(obj);
        Runtime.HierarchyChanged();
        // An object created in a running scene wakes at once, like one added under a live parent.
        if (IsLive && !activating) obj.RefreshActivation();
    }

    internal void RemoveRoot(GameObject obj)
    {
        if (roots.Remove(obj)) Runtime.HierarchyChanged();
    }

    /// <summary>Makes the scene live: every active object wakes, then (next frame) starts.</summary>
    internal void Activate()
    {
        IsLive = true;
        Runtime.HierarchyChanged();
        // Wake a snapshot: a wake may move its root to the survivors (shifting this list) or
        // create more roots, which are woken after it.
        activating = true;
        var woken = new HashSet<GameObject>();
        try
        {
            while (true)
            {
                var pending = roots.FindAll(r => !woken.Contains(r));
                if (pending.Count == 0) break;
                foreach (var root in pending)
                {
                    woken.Add(root);
                    if (root.Scene == this) root.RefreshActivation();
                }
            }
        }
        finally
        {
            activating = false;
        }
    }

    internal void Unload(Lifecycle lifecycle)
    {
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (i >= roots.Count) continue;
            lifecycle.DestroyNow(roots[i]);
        }
        roots.Clear();
        IsLive = false;
        Runtime.HierarchyChanged();
    }

    /// <summary>Visits every object of the scene, depth first, active or not.</summary>
    public void ForEachObject(Action<GameObject> visit)
    {
        for (var i = 0; i < roots.Count; i++) Visit(roots[i].Transform, visit);

        static void Visit(Transform t, Action<GameObject> visit)
        {
            visit(t.GameObject);
            for (var i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), visit);
        }
    }

    public override string ToString() => $"{BuildIndex} {Name}";
}
