namespace Engine;

/// <summary>The physics world of the runtime; runs on the fixed step.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    /// <summary>One fixed step: simulation, then trigger and collision events on the main thread.</summary>
    internal void Step(float dt)
    {
        _ = runtime;
        _ = dt;
    }

    public void Dispose() { }
}
