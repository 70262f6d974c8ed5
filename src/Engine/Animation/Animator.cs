using Engine.Core;
namespace Engine.Animation;

/// <summary>
/// Boolean flags that drive an object's animation (doors, walking). <see cref="AnimatorTween"/>
/// components under the object follow the flags; other parts read them too.
/// </summary>
public sealed class Animator : Component
{
    [NotCopied] private readonly Dictionary<string, bool> flags = new();

    /// <summary>Multiplies every tween's pace; 0 holds the animation.</summary>
    public float Speed = 1f;

    public void SetBool(string name, bool value) => flags[name] = value;

    public bool GetBool(string name) => flags.TryGetValue(name, out var v) && v;
}
