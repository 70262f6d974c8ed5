using Engine;

namespace Game.Scenes;

/// <summary>The menu with level selection, garage and settings (build index 2).</summary>
public sealed class GarageScene : SceneDefinition
{
    public override string Name => "garage";

    public override IEnumerable<float> Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        yield break;
    }
}
