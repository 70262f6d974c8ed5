namespace Engine.Core;

/// <summary>
/// A node of a scene: name, tag, activation, a transform and components. An object without a
/// scene is a template: it is never woken and serves only to be copied.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    /// <summary>Creates an object. With a parent it joins the parent's scene; with neither it is a template.</summary>
    public GameObject(string name, Scene? scene = null, Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent is not null)
        {
            Scene = parent.GameObject.Scene;
            Transform.SetParent(parent, keepWorld: false);
        }
        else
        {
            Scene = scene;
            scene?.AddRoot(this);
        }
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene? Scene { get; private set; }
    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }

    /// <summary>The runtime that runs this object's scene; null for templates.</summary>
    public Runtime? Runtime => Scene?.Runtime;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component; on a live active object it wakes (and enables) at once.</summary>
    public Component AddComponent(Component component)
    {
        if (component.GameObject is not null) throw new InvalidOperationException("Component is already attached.");
        component.GameObject = this;
        components.Add(component);
        Runtime?.HierarchyChanged();
        if (ActiveInHierarchy) Lifecycle.Activate(component);
        return component;
    }

    /// <summary>Removes a component at the end of the frame, with its disable and destroy callbacks.</summary>
    public void RemoveComponent(Component component) => Runtime?.Lifecycle.QueueDestroy(component);

    internal void DetachComponent(Component component)
    {
        if (components.Remove(component)) Runtime?.HierarchyChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        // Index loops: a foreach over the read-only list would allocate an enumerator per call.
        for (var i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>Activates or deactivates the object. Wake, enable and disable callbacks run at once.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActivation();
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject obj)
    {
        if (obj.Runtime is { } rt) rt.Lifecycle.QueueDestroy(obj);
        else obj.IsDestroyed = true;
    }

    /// <summary>Deep copy of a template (or a live object) with references inside the tree remapped.</summary>
    public static GameObject Instantiate(GameObject template, Scene scene, Transform? parent = null) =>
        Cloner.Clone(template, scene, parent);

    public override string ToString() => Name;

    internal void OnParentChanged()
    {
        // Counted before and after: the runtime of the scene it leaves and of the one it joins
        // differ when either side is a template's (no runtime).
        Runtime?.HierarchyChanged();
        var parentScene = Transform.Parent?.GameObject.Scene;
        if (Transform.Parent is null)
        {
            Scene?.AddRoot(this);
        }
        else
        {
            Scene?.RemoveRoot(this);
            if (parentScene != Scene) SetSceneRecursive(parentScene);
        }
        Runtime?.HierarchyChanged();
        RefreshActivation();
        foreach (var c in components) c.InvokeParentChanged();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetSceneRecursive(scene);
    }

    /// <summary>Recomputes active-in-hierarchy and runs the callbacks for what changed.</summary>
    internal void RefreshActivation()
    {
        var parentActive = Transform.Parent is null ? Scene is { IsLive: true } : Transform.Parent.GameObject.ActiveInHierarchy;
        var now = activeSelf && parentActive && !IsDestroyed;
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        Runtime?.HierarchyChanged();
        if (now)
        {
            // Index loop: a wake may add components to this object.
            for (var i = 0; i < components.Count && ActiveInHierarchy; i++) Lifecycle.Activate(components[i]);
        }
        else
        {
            for (var i = 0; i < components.Count; i++) Lifecycle.Deactivate(components[i]);
            Runtime?.Sequences.StopAll(this);
        }
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshActivation();
    }
}
