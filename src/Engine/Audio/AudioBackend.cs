/*
 * Plays clips through raylib and owns the native memory behind them. AudioSystem opens the backend
 * with TryOpen, gives a source a voice from CreateVoice, and on each update syncs the voices
 * before calling Update, which refills streams and unloads finished one-shots. A voice holds
 * either a sound alias or a music stream, chosen by the loop flag at Start. Both draw on data the
 * backend caches per clip, so voices must let go of their handles before that data is freed.
 * NativeQuiet wraps only the opening of the device.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Engine.Core;

namespace Engine.Audio;

/// <summary>raylib's audio device: one sound per clip, an alias per voice, streams for loops.</summary>
internal sealed unsafe class AudioBackend : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so a clip is loaded once however often it plays; entries stay
    /// until Dispose.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, (IntPtr Data, int Size)> wavs = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioVoice> voices = new();
    private readonly List<Sound> oneShots = new();

    private AudioBackend() { }

    /// <summary>Opens the device with the native library's probing chatter kept off the console.</summary>
    public static AudioBackend? TryOpen()
    {
        using (NativeQuiet.Begin()) Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady() ? new AudioBackend() : null;
    }

    public void SetMasterVolume(float v) => Raylib.SetMasterVolume(v);

    public AudioVoice CreateVoice()
    {
        var v = new AudioVoice(this);
        voices.Add(v);
        return v;
    }

    internal void Forget(AudioVoice v) => voices.Remove(v);

    internal Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        fixed (short* p = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            s = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        return sounds[clip] = s;
    }

    /// <summary>
    /// Each call opens a new stream with its own position over the one cached WAV image; the caller
    /// must unload it, as AudioVoice.Release does.
    /// </summary>
    internal Music MusicOf(AudioClip clip)
    {
        // The stream decodes from this memory for as long as it plays: keep it unmanaged and alive.
        if (!wavs.TryGetValue(clip, out var w))
        {
            var bytes = clip.ToWav();
            var mem = (IntPtr)NativeMemory.Alloc((nuint)bytes.Length);
            Marshal.Copy(bytes, 0, mem, bytes.Length);
            wavs[clip] = w = (mem, bytes.Length);
        }
        // raylib picks the decoder by this extension, a C string that needs its closing zero.
        var ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        return Raylib.LoadMusicStreamFromMemory(ext, (byte*)w.Data, w.Size);
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        // An alias shares the clip's sample data but has its own volume, pitch and position, so a
        // clip can overlap itself.
        var alias = Raylib.LoadSoundAlias(SoundOf(clip));
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(alias, Math.Max(0.01f, pitch));
        Raylib.PlaySound(alias);
        oneShots.Add(alias);
    }

    public void Update()
    {
        foreach (var v in voices) v.Update();
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsSoundPlaying(oneShots[i])) continue;
            Raylib.UnloadSoundAlias(oneShots[i]);
            oneShots.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        // Order matters: voices and aliases go before the sounds whose data they share, and the
        // WAV memory is freed last because streams read from it. This loop runs backwards because
        // each voice's Dispose removes it from the list through Forget.
        for (var i = voices.Count - 1; i >= 0; i--) voices[i].Dispose();
        foreach (var s in oneShots) Raylib.UnloadSoundAlias(s);
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        Raylib.CloseAudioDevice();
        foreach (var w in wavs.Values) NativeMemory.Free((void*)w.Data);
        sounds.Clear();
        wavs.Clear();
    }
}

/// <summary>What one audio source plays through: a sound alias, or a stream while it loops.</summary>
internal sealed class AudioVoice(AudioBackend backend) : IDisposable
{
    private Sound? sound;
    private Music? music;
    private AudioClip? clip;
    private bool paused;
    /// <summary>
    /// The loop setting given to Start, not the current one; Sync compares the two to notice
    /// looping switched on later.
    /// </summary>
    private bool wantLoop;

    public void Start(AudioClip c, bool loop)
    {
        Release();
        clip = c;
        wantLoop = loop;
        paused = false;
        if (loop)
        {
            var m = backend.MusicOf(c);
            m.Looping = true;
            music = m;
            Raylib.PlayMusicStream(m);
        }
        else
        {
            var s = Raylib.LoadSoundAlias(backend.SoundOf(c));
            sound = s;
            Raylib.PlaySound(s);
        }
    }

    public void Sync(float volume, float pitch, bool loop, bool globalPause)
    {
        // Non-finite input becomes volume 0 or pitch 1 before the limits apply, so NaN never
        // reaches raylib from here.
        var v = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);
        var p = Math.Max(0.01f, float.IsFinite(pitch) ? pitch : 1f);
        if (sound is { } s)
        {
            Raylib.SetSoundVolume(s, v);
            Raylib.SetSoundPitch(s, p);
            // Looping switched on after the start: carry on as a stream once the sound ends.
            if (loop && !wantLoop && !globalPause && !Raylib.IsSoundPlaying(s) && clip is not null) Start(clip, loop: true);
        }
        // If the block above has just called Start, music is the new stream, which gets its volume
        // and pitch in this same call.
        if (music is { } m)
        {
            Raylib.SetMusicVolume(m, v);
            Raylib.SetMusicPitch(m, p);
        }
        // Acts only on a change. Start clears paused, so a voice started during a global pause is
        // paused by the Sync that AudioSystem.Restart makes right after it.
        if (globalPause != paused)
        {
            paused = globalPause;
            if (paused)
            {
                if (sound is { } ps) Raylib.PauseSound(ps);
                if (music is { } pm) Raylib.PauseMusicStream(pm);
            }
            else
            {
                if (sound is { } rs) Raylib.ResumeSound(rs);
                if (music is { } rm) Raylib.ResumeMusicStream(rm);
            }
        }
    }

    public void Update()
    {
        // A raylib stream holds only a short buffer, which must be refilled regularly for the
        // music to go on.
        if (music is { } m && !paused) Raylib.UpdateMusicStream(m);
    }

    public void Stop() => Release();

    private void Release()
    {
        if (sound is { } s)
        {
            Raylib.StopSound(s);
            Raylib.UnloadSoundAlias(s);
        }
        if (music is { } m)
        {
            Raylib.StopMusicStream(m);
            Raylib.UnloadMusicStream(m);
        }
        // Cleared so that a second Release, such as Stop followed by Dispose, does not unload the
        // same handles twice.
        sound = null;
        music = null;
    }

    public void Dispose()
    {
        Release();
        backend.Forget(this);
    }
}

/// <summary>Points the process's stdout and stderr at /dev/null for a moment (Linux and macOS).</summary>
internal static partial class NativeQuiet
{
    [DllImport("libc", EntryPoint = "dup")]
    private static extern int Dup(int fd);

    [DllImport("libc", EntryPoint = "dup2")]
    private static extern int Dup2(int fd, int fd2);

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    public static IDisposable Begin()
    {
        if (OperatingSystem.IsWindows()) return new Restore(-1, -1);
        try
        {
            Console.Out.Flush();
            Console.Error.Flush();
            var nul = Open("/dev/null", 1);
            if (nul < 0) return new Restore(-1, -1);
            // Keeps the real stdout and stderr open under new numbers while 1 and 2 point at
            // /dev/null; Restore copies them back and closes the spares.
            var savedOut = Dup(1);
            var savedErr = Dup(2);
            Dup2(nul, 1);
            Dup2(nul, 2);
            Close(nul);
            return new Restore(savedOut, savedErr);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Restore(-1, -1);
        }
    }

    private sealed class Restore(int savedOut, int savedErr) : IDisposable
    {
        public void Dispose()
        {
            // A negative number means nothing was saved, so Dispose does nothing on Windows or
            // when /dev/null could not be opened.
            if (savedOut >= 0)
            {
                Dup2(savedOut, 1);
                Close(savedOut);
            }
            if (savedErr >= 0)
            {
                Dup2(savedErr, 2);
                Close(savedErr);
            }
        }
    }
}
