using Engine.Audio;
using Engine.Core;
using Game.Content;

namespace Game.Frontend;

/// <summary>The stored "AudioManager" template: a music manager with the game's named clips.</summary>
public static class AudioManagerTemplate
{
    public const string ResourceName = "AudioManager";

    /// <summary>Registers the template once per runtime; later calls keep the first.</summary>
    public static void Register(Resources resources)
    {
        if (resources.Load(ResourceName) is not null) return;
        resources.Register(ResourceName, Build);
    }

    public static GameObject Build()
    {
        var go = new GameObject("AudioManager");
        var manager = go.AddComponent<MainMenuAudioManager>();
        manager.audioDatas.Add(new AudioData { ClipName = "Main Menu", AudioClip = GameSounds.MainMenuMusic, Volume = 0.6f, minPitch = 1f, maxPitch = 1f });
        manager.audioDatas.Add(new AudioData { ClipName = "Game Play", AudioClip = GameSounds.GamePlayMusic, Volume = 0.45f, minPitch = 1f, maxPitch = 1f });
        manager.audioDatas.Add(new AudioData { ClipName = "Button Click", AudioClip = GameSounds.ButtonClick, Volume = 0.8f, minPitch = 0.95f, maxPitch = 1.05f });
        return go;
    }
}
