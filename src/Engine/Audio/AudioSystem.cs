using Engine.Core;
namespace Engine.Audio;

/// <summary>
/// The audio device, the listener volume and the global pause. Works silently without a device:
/// the device is opened only in a window, on the first sound, and when it cannot be opened the
/// sources go on keeping their state.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly GameTime time;
    private readonly Log log;
    private readonly List<AudioSource> active = new();
    private float listenerVolume = 1f;
    private bool deviceAllowed;
    private bool deviceTried;
    private AudioBackend? backend;

    internal AudioSystem(GameTime time, Log log)
    {
        this.time = time;
        this.log = log;
    }

    /// <summary>Master volume 0…1.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set
        {
            if (!float.IsFinite(value)) return;
            listenerVolume = Math.Clamp(value, 0f, 1f);
            backend?.SetMasterVolume(listenerVolume);
        }
    }

    /// <summary>Volume 0…1 of the music sources, under the master volume.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = Unit(value, musicVolume);
    }

    /// <summary>Volume 0…1 of every other sound (clicks, the bus, the street), under the master volume.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = Unit(value, effectsVolume);
    }

    public float VolumeOf(AudioCategory category) => category == AudioCategory.Music ? musicVolume : effectsVolume;

    private float musicVolume = 1f, effectsVolume = 1f;

    private static float Unit(float value, float keep) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : keep;

    /// <summary>Pauses every source at once while set.</summary>
    public bool Paused { get; set; }

    public bool DeviceReady => backend is not null;

    /// <summary>Where spatial sources are heard from; set by an enabled <see cref="AudioListener"/>.</summary>
    public AudioListener? Listener { get; internal set; }

    /// <summary>Sources playing now (or held by the pause).</summary>
    public int PlayingCount => active.Count;

    /// <summary>A window exists: the device may be opened when the first sound plays.</summary>
    internal void AllowDevice() => deviceAllowed = true;

    internal void Restart(AudioSource source)
    {
        if (source.IsPlaying && !active.Contains(source)) active.Add(source);
        if (Device() is not { } b || source.Clip is null || !source.IsPlaying)
        {
            source.Voice?.Stop();
            return;
        }
        source.Voice ??= b.CreateVoice();
        source.Voice.Start(source.Clip, source.Loop);
        Sync(source);
    }

    internal void PlayOneShot(AudioClip clip, float volume, float pitch, AudioCategory category)
    {
        if (Paused) return;
        Device()?.PlayOneShot(clip, volume * VolumeOf(category), pitch);
    }

    internal void Update()
    {
        var dt = time.UnscaledDeltaTime;
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var s = active[i];
            s.Advance(dt, Paused);
            if (!s.IsPlaying || s.GameObject is null || s.GameObject.IsDestroyed)
            {
                s.Voice?.Stop();
                active[i] = active[^1];
                active.RemoveAt(active.Count - 1);
                continue;
            }
            if (s.Voice is not null) Sync(s);
        }
        backend?.Update();
    }

    private void Sync(AudioSource s) => s.Voice!.Sync(s.EffectiveVolume, s.Pitch, s.Loop, Paused);

    private AudioBackend? Device()
    {
        if (backend is not null || !deviceAllowed || deviceTried) return backend;
        deviceTried = true;
        backend = AudioBackend.TryOpen();
        if (backend is null)
        {
            log.Info("audio: no audio device could be opened; the game runs silently");
            return null;
        }
        backend.SetMasterVolume(listenerVolume);
        log.Info("audio: device ready");
        return backend;
    }

    public void Dispose()
    {
        foreach (var s in active)
        {
            s.Voice?.Dispose();
            s.Voice = null;
        }
        active.Clear();
        backend?.Dispose();
        backend = null;
    }
}
