using Engine.Core;
namespace Engine.Audio;

/// <summary>The ears of the scene (put it on the camera): spatial sources fade with distance from it.</summary>
public sealed class AudioListener : Component
{
    protected override void OnEnable() => Runtime.Audio.Listener = this;

    protected override void OnDisable()
    {
        if (GameObject.Runtime?.Audio is { } audio && audio.Listener == this) audio.Listener = null;
    }
}
