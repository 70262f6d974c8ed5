namespace Engine;

/// <summary>Boolean flags that drive an object's animation (doors, walking). Parts read the flags each frame.</summary>
public sealed class Animator : Component
{
    [NotCopied] private readonly Dictionary<string, bool> flags = new();

    public void SetBool(string name, bool value) => flags[name] = value;

    public bool GetBool(string name) => flags.TryGetValue(name, out var v) && v;
}
