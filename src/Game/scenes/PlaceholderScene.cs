using Engine;

namespace Game.Scenes;

/// <summary>A minimal scene with a camera, until the real scenes are in the build.</summary>
public sealed class PlaceholderScene : SceneDefinition
{
    public override string Name => "Placeholder";

    public override IEnumerable<float> Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        yield break;
    }
}
