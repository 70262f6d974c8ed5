using Engine;

namespace Game.Scenes;

/// <summary>The level scene.</summary>
public sealed class GameplayScene : SceneDefinition
{
    public override string Name => "Gameplay";

    public override IEnumerable<float> Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        yield break;
    }
}
