using Engine.Core;
using Game.Frontend;

namespace Game.Level;

/// <summary>Makes the music manager from its stored template when the level starts without one (a direct start).</summary>
public sealed class LevelMusic : Component
{
    protected override void Awake()
    {
        if (MainMenuAudioManager.Instance is { GameObject.IsDestroyed: false }) return;
        AudioManagerTemplate.Register(Runtime.Resources);
        if (Runtime.Resources.Load(AudioManagerTemplate.ResourceName) is { } template) GameObject.Scene!.Instantiate(template);
    }
}
