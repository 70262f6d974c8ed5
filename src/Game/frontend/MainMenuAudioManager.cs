using Engine.Audio;
using Engine.Core;

namespace Game.Frontend;

/// <summary>
/// Plays the music and interface sounds by name. One lives for the whole run; a second copy
/// destroys itself when it wakes.
/// </summary>
public sealed class MainMenuAudioManager : Component
{
    public string MainMenuAudioClip = "Main Menu";
    public string GamePlayAudioClip = "Game Play";
    public List<AudioData> audioDatas = new();

    public static MainMenuAudioManager? Instance;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this && !Instance.GameObject.IsDestroyed)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
        Runtime.Scenes.DontDestroyOnLoad(GameObject);
        for (var i = 0; i < audioDatas.Count; i++)
        {
            audioDatas[i] = audioDatas[i].CopyUnbound();
            audioDatas[i].AddAudioSource(GameObject);
            // The two tunes follow the music volume; every other clip is an effect.
            if (audioDatas[i]._mySource is { } source && IsMusic(audioDatas[i].ClipName)) source.Category = AudioCategory.Music;
        }
        if (!string.IsNullOrEmpty(MainMenuAudioClip)) PlayAudioClip(MainMenuAudioClip);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void PlayAudioClip(string ClipName)
    {
        for (var i = 0; i < audioDatas.Count; i++)
        {
            var data = audioDatas[i];
            if (!string.Equals(data.ClipName, ClipName, StringComparison.Ordinal)) continue;
            data.PlayAudioClip();
            if (data._mySource is not null && IsMusic(ClipName))
                data._mySource.Loop = true;
        }
    }

    private bool IsMusic(string clipName) => clipName == MainMenuAudioClip || clipName == GamePlayAudioClip;

    public void StopAudioClip(string ClipName)
    {
        for (var i = 0; i < audioDatas.Count; i++)
            if (string.Equals(audioDatas[i].ClipName, ClipName, StringComparison.Ordinal)) audioDatas[i].StopAudio();
    }

    /// <summary>Silences every source and removes the manager; the next menu makes a new one.</summary>
    public void DestroyAudioManager()
    {
        foreach (var data in audioDatas)
            if (data._mySource is not null) data._mySource.Volume = 0f;
        if (Instance == this) Instance = null;
        GameObject.Destroy(GameObject);
    }

    /// <summary>The click sound of the menu buttons: played only when a manager exists.</summary>
    public static void Click(string clipName) => Instance?.PlayAudioClip(clipName);
}
