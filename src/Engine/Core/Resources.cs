namespace Engine.Core;

/// <summary>Stored templates loaded by name; each is built once, on first load, and then copied.</summary>
public sealed class Resources
{
    private readonly Dictionary<string, Func<GameObject>> factories = new();
    private readonly Dictionary<string, GameObject> built = new();

    public void Register(string name, Func<GameObject> factory) => factories[name] = factory;

    /// <summary>The template of that name, or null when none is registered.</summary>
    public GameObject? Load(string name)
    {
        if (built.TryGetValue(name, out var t)) return t;
        if (!factories.TryGetValue(name, out var f)) return null;
        t = f();
        if (t.Scene is not null) throw new InvalidOperationException($"resource '{name}' must be a template (no scene)");
        built[name] = t;
        return t;
    }
}
