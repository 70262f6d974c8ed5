using Engine.Core;
namespace Engine.Tests;

/// <summary>A headless runtime with one live scene built by the test.</summary>
internal sealed class TestWorld : IDisposable
{
    public TestWorld(Action<Scene>? build = null, long seed = 1)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, Headless = true });
        Runtime.Scenes.Add(SceneDefinition.FromAction("Test", s => build?.Invoke(s)));
        Runtime.Scenes.LoadImmediately(0);
    }

    public Runtime Runtime { get; }
    public Scene Scene => Runtime.Scenes.ActiveScene!;

    /// <summary>Runs whole frames of 1/60 s.</summary>
    public void Frames(int count, float dt = 1f / 60f)
    {
        for (var i = 0; i < count; i++) Runtime.Frame(dt);
    }

    public void Dispose() => Runtime.Dispose();
}
