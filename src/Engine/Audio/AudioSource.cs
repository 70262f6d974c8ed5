using Engine.Core;
namespace Engine.Audio;

/// <summary>Which of the two volumes under the master volume a source follows.</summary>
public enum AudioCategory
{
    Effects,
    Music,
}

/// <summary>
/// Plays a clip; without an audio device it keeps its state truthfully and stays silent: it
/// counts its own playback position in real time (times the pitch), so a clip that is not
/// looping stops being "playing" when it would have ended. Under the global pause it holds
/// its place and still counts as playing.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool PlayOnAwake;

    /// <summary>Music or effects: the player sets the two volumes apart (<see cref="AudioSystem.MusicVolume"/>).</summary>
    public AudioCategory Category;

    /// <summary>Fades with the distance from the listener: full up to <see cref="MinDistance"/>, silent from <see cref="MaxDistance"/>.</summary>
    public bool Spatial;
    public float MinDistance = 2f;
    public float MaxDistance = 60f;

    [NotCopied] private bool playing;
    [NotCopied] private float position;
    [NotCopied] internal AudioVoice? Voice;

    public bool IsPlaying => playing;

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime => position;

    /// <summary>
    /// The volume it plays at now: its own times its category's, faded by distance when spatial
    /// (the master listener volume aside).
    /// </summary>
    public float EffectiveVolume
    {
        get
        {
            var v = float.IsFinite(Volume) ? Math.Clamp(Volume, 0f, 1f) : 0f;
            var audio = GameObject?.Runtime?.Audio;
            if (audio is not null) v *= audio.VolumeOf(Category);
            if (!Spatial || audio?.Listener is not { } ears) return v;
            var d = System.Numerics.Vector3.Distance(Transform.Position, ears.Transform.Position);
            var span = Math.Max(1e-3f, MaxDistance - MinDistance);
            var t = MathUtil.Clamp01((d - MinDistance) / span);
            return v * (1f - t) * (1f - t); // quadratic: falls off quickly near the source, gently far away
        }
    }

    /// <summary>Plays the clip from the beginning (restarting it if it is playing).</summary>
    public void Play()
    {
        position = 0f;
        playing = Clip is not null && Clip.Samples.Length > 0;
        var audio = GameObject?.Runtime?.Audio;
        if (audio is null) return;
        audio.Restart(this);
    }

    public void Stop()
    {
        playing = false;
        position = 0f;
        Voice?.Stop();
    }

    /// <summary>Plays a clip once over whatever this source is playing.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) =>
        GameObject?.Runtime?.Audio.PlayOneShot(clip, Volume * volumeScale, Pitch, Category);

    internal void Advance(float dt, bool paused)
    {
        if (!playing || paused || Clip is null) return;
        position += dt * Math.Max(0f, float.IsFinite(Pitch) ? Pitch : 0f);
        var length = Clip.Length;
        if (position < length) return;
        if (Loop && length > 0f) position %= length;
        else
        {
            playing = false;
            position = 0f;
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        Voice?.Dispose();
        Voice = null;
    }
}
