namespace Engine.Core;

/// <summary>
/// An asynchronous scene load. Progress reaches 0.9 when only activation remains; while
/// <see cref="AllowSceneActivation"/> is false the load waits there.
/// </summary>
public sealed class SceneLoad
{
    internal SceneLoad(SceneDefinition definition, int buildIndex, Scene scene)
    {
        Definition = definition;
        BuildIndex = buildIndex;
        Scene = scene;
    }

    internal SceneDefinition Definition { get; }
    internal Scene Scene { get; }
    internal IEnumerator<float>? Steps { get; set; }
    internal bool Built { get; set; }

    public int BuildIndex { get; }
    public string SceneName => Definition.Name;
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
}
