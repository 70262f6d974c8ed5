using Engine.Core;

namespace Game.Tests;

/// <summary>A headless runtime with one live scene that a content test builds.</summary>
internal sealed class ContentWorld : IDisposable
{
    public ContentWorld(Action<Scene> build)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = 1, Headless = true });
        Runtime.Scenes.Add(SceneDefinition.FromAction("Content", build));
        Runtime.Scenes.LoadImmediately(0);
    }

    public Runtime Runtime { get; }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Runtime.Frame(1f / 60f);
    }

    public void Dispose() => Runtime.Dispose();
}
