namespace Engine.Core;

/// <summary>
/// Builds one scene in code. <see cref="Build"/> creates the objects and may yield progress
/// (0…1) between chunks of work so that an asynchronous load spreads them over frames.
/// </summary>
public abstract class SceneDefinition
{
    public abstract string Name { get; }

    public abstract IEnumerable<float> Build(Scene scene);

    public static SceneDefinition FromAction(string name, Action<Scene> build) => new ActionScene(name, build);

    private sealed class ActionScene(string name, Action<Scene> build) : SceneDefinition
    {
        public override string Name => name;

        public override IEnumerable<float> Build(Scene scene)
        {
            build(scene);
            yield break;
        }
    }
}
