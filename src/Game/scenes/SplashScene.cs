using Engine;

namespace Game.Scenes;

/// <summary>The splash screen (build index 0).</summary>
public sealed class SplashScene : SceneDefinition
{
    public override string Name => "splash";

    public override IEnumerable<float> Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        yield break;
    }
}
