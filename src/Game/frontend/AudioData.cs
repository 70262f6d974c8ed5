using Engine.Audio;
using Engine.Core;

namespace Game.Frontend;

/// <summary>One named clip of the music manager with its own source.</summary>
[CopyByValue]
public sealed class AudioData
{
    public string ClipName = "";
    public AudioClip? AudioClip;
    public float Volume = 1.0f;
    public float maxPitch;
    public float minPitch;
    public AudioSource? _mySource;

    private GameRandom? random;

    /// <summary>Creates this entry's source on <paramref name="owner"/>.</summary>
    public void AddAudioSource(GameObject owner)
    {
        _mySource = owner.AddComponent<AudioSource>();
        _mySource.Volume = Volume;
        _mySource.Clip = AudioClip;
        random = owner.Runtime?.Random;
    }

    /// <summary>Plays from the beginning at a fresh random pitch (restarts a playing source).</summary>
    public void PlayAudioClip()
    {
        if (_mySource is null) return;
        _mySource.Pitch = random?.Range(minPitch, maxPitch) ?? minPitch;
        _mySource.Stop();
        _mySource.Play();
    }

    public void StopAudio() => _mySource?.Stop();

    /// <summary>A copy without a source, so that two managers made from one template never share one.</summary>
    internal AudioData CopyUnbound() => new()
    {
        ClipName = ClipName,
        AudioClip = AudioClip,
        Volume = Volume,
        maxPitch = maxPitch,
        minPitch = minPitch,
    };
}
