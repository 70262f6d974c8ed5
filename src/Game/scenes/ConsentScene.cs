using Engine;

namespace Game.Scenes;

/// <summary>The one-time privacy consent (build index 1).</summary>
public sealed class ConsentScene : SceneDefinition
{
    public override string Name => "consent";

    public override IEnumerable<float> Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        yield break;
    }
}
