using Engine.Core;
using Game.Frontend;

namespace Game.ClassicMenu;

/// <summary>The menu tune in the classic menu: started when it is not already playing, the level tune stopped.</summary>
public sealed class ClassicMusic : Component
{
    protected override void Start()
    {
        if (MainMenuAudioManager.Instance is not { } audio) return;
        audio.StopAudioClip(audio.GamePlayAudioClip);
        foreach (var data in audio.audioDatas)
            if (data.ClipName == audio.MainMenuAudioClip && data._mySource is { IsPlaying: true }) return;
        audio.PlayAudioClip(audio.MainMenuAudioClip);
    }
}
