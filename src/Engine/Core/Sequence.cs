using System.Collections;

namespace Engine.Core;

/// <summary>A running timed sequence; stops when its component's object is destroyed or deactivated.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner) => Owner = owner;

    internal Component Owner { get; }
    internal readonly Stack<IEnumerator> Stack = new();
    internal Wait.Kind? WaitKind;
    internal double ResumeAt;
    internal Sequence? WaitingFor;
    internal SceneLoad? WaitingLoad;
    internal long SteppedFrame = -1;

    public bool IsRunning { get; internal set; } = true;
}
