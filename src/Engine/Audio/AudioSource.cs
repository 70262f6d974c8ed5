namespace Engine;

/// <summary>Plays a clip; without an audio device it keeps its state truthfully and stays silent.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool PlayOnAwake;

    [NotCopied] private bool playing;

    public bool IsPlaying => playing;

    public void Play() => playing = Clip is not null;

    public void Stop() => playing = false;

    /// <summary>Plays a clip once over whatever this source is playing.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) { }
}
