/*
 * Checks audio playback rules and sound synthesis without an audio device. Clips are synthesised
 * once and shared by the tests, and each playback test builds its own one-scene headless run. The
 * scene callback creates the sources, the test then steps whole frames, and playback state is read
 * back from the source or from the runtime's audio. A default frame lasts 1/60 s, so frame counts
 * stand for clip time. The synth tests need no scene and look straight at sample buffers.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
namespace Engine.Tests;

public class AudioTests
{
    /// <summary>
    /// Tests count frames against these lengths, so changing one shifts where a clip ends: 0.06 s
    /// falls between three frames (0.05 s) and four (0.067 s).
    /// </summary>
    private static readonly AudioClip Click = Tone("click", 0.06f);
    private static readonly AudioClip Hiss = Tone("hiss", 0.8f);
    private static readonly AudioClip Hum = Tone("hum", 1f);
    private static readonly AudioClip Tune = Tone("tune", 9.6f);

    /// <summary>A steady tone of the given length (a 20 ms release at its end).</summary>
    private static AudioClip Tone(string name, float seconds)
    {
        // The buffer is exactly as long as the note, so nothing wraps round to the start.
        var b = Synth.Silence(seconds);
        Synth.Note(b, 0f, seconds, 220f, 0.5f, decay: 0f, wave: Synth.Sine);
        return Synth.ToClip(name, b);
    }

    /// <summary>
    /// Adds a source on its own object. Play on awake is not set here, so a test has to call Play
    /// itself.
    /// </summary>
    private static AudioSource Source(Scene s, AudioClip clip, bool loop = false)
    {
        var src = s.CreateObject("speaker").AddComponent<AudioSource>();
        src.Clip = clip;
        src.Loop = loop;
        return src;
    }

    [Fact]
    public void Headless_NoDevice_PlayReportsPlayingUntilTheClipWouldEnd()
    {
        // The scene callback assigns this before OneScene returns, which is why the null is never
        // seen below.
        AudioSource src = null!;
        using var w = HeadlessRun.OneScene(s => src = Source(s, Click)); // 0.06 s
        Assert.False(w.Runtime.Audio.DeviceReady);
        src.Play();
        Assert.True(src.IsPlaying);
        w.Frames(3); // 0.05 s
        Assert.True(src.IsPlaying);
        w.Frames(1);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, w.Runtime.Audio.PlayingCount);
    }

    [Fact]
    public void Pitch_SpeedsUpTheClip_LoopKeepsPlaying()
    {
        AudioSource fast = null!, loop = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            fast = Source(s, Hiss); // 0.8 s
            fast.Pitch = 2f;
            loop = Source(s, Hum, loop: true);
        });
        fast.Play();
        loop.Play();
        // At pitch 2 the 0.8 s clip lasts 0.4 s, just under these 25 frames.
        w.Frames(25); // 0.4167 s: a doubled door has ended
        Assert.False(fast.IsPlaying);
        // 85 frames make 1.42 s, past the end of the 1 s clip, so the loop must have wrapped and
        // its time must still lie within the clip.
        w.Frames(60);
        Assert.True(loop.IsPlaying);
        Assert.InRange(loop.PlaybackTime, 0f, Hum.Length);
    }

    [Fact]
    public void Play_WhilePlaying_RestartsFromTheBeginning_StopStops()
    {
        AudioSource src = null!;
        using var w = HeadlessRun.OneScene(s => src = Source(s, Tune, loop: true));
        src.Play();
        w.Frames(30);
        Assert.Equal(0.5f, src.PlaybackTime, 2);
        src.Play();
        // No frame runs between Play and this read, so the position must be exactly zero.
        Assert.Equal(0f, src.PlaybackTime);
        src.Stop();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void GlobalPause_HoldsPosition_AndTimeScaleZeroDoesNot()
    {
        AudioSource src = null!;
        using var w = HeadlessRun.OneScene(s => src = Source(s, Tune, loop: true));
        src.Play();
        w.Runtime.Audio.Paused = true;
        w.Frames(30);
        Assert.True(src.IsPlaying);
        // Paused sound still counts as playing, but 30 frames must not move it at all.
        Assert.Equal(0f, src.PlaybackTime);
        w.Runtime.Audio.Paused = false;
        w.Runtime.Time.TimeScale = 0f; // a paused game still plays its menu sounds
        w.Frames(30);
        Assert.Equal(0.5f, src.PlaybackTime, 2);
    }

    [Fact]
    public void Source_WithoutClip_OrDisabled_IsNotPlaying()
    {
        AudioSource none = null!, hidden = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            none = s.CreateObject("none").AddComponent<AudioSource>();
            // Looping rules out that the clip simply ran out; only the deactivation can end it.
            hidden = Source(s, Hiss, loop: true);
        });
        none.Play();
        Assert.False(none.IsPlaying);
        hidden.Play();
        hidden.GameObject.SetActive(false);
        Assert.False(hidden.IsPlaying);
    }

    [Fact]
    public void PlayOnAwake_StartsWhenTheObjectWakes()
    {
        AudioSource src = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            src = s.CreateObject("music").AddComponent<AudioSource>();
            src.Clip = Tune;
            src.PlayOnAwake = true;
            src.Loop = true;
        });
        // Neither Play nor a frame has run: loading the scene alone must start the source.
        Assert.True(src.IsPlaying);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    public void ListenerVolume_IsClamped(float set, float expected)
    {
        using var w = HeadlessRun.OneScene();
        w.Runtime.Audio.ListenerVolume = set;
        // Comes after the real value, so the assertion also proves that NaN leaves the earlier
        // setting in place.
        w.Runtime.Audio.ListenerVolume = float.NaN; // ignored
        Assert.Equal(expected, w.Runtime.Audio.ListenerVolume);
    }

    // Each source follows its own category's volume under the master; bad values keep the last good one.
    [Theory]
    [InlineData(0.5f, 0.25f, 0.4f, 0.2f)]
    [InlineData(0f, 1f, 0f, 0.8f)]
    [InlineData(2f, -1f, 0.8f, 0f)]
    [InlineData(float.NaN, float.PositiveInfinity, 0.8f, 0.8f)]
    public void Categories_MusicAndEffectsVolumes_ScaleOnlyTheirOwnSources(float music, float effects, float expectedMusic, float expectedEffect)
    {
        // The click keeps its default category and must follow the effects volume. With a source
        // volume of 0.8, music at 0.5 gives 0.4 and effects at 0.25 give 0.2; 2 counts as 1 and -1
        // as 0.
        AudioSource tune = null!, click = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            tune = Source(s, Tune, loop: true);
            tune.Category = AudioCategory.Music;
            click = Source(s, Click);
            tune.Volume = click.Volume = 0.8f;
        });
        w.Runtime.Audio.MusicVolume = music;
        w.Runtime.Audio.EffectsVolume = effects;
        w.Runtime.Audio.ListenerVolume = 0.5f; // the master stays apart, on the device
        Assert.Equal((expectedMusic, expectedEffect), (tune.EffectiveVolume, click.EffectiveVolume));
    }

    [Fact]
    public void Synth_NotePastTheEnd_WrapsToTheStart_ClipPeaksAtFourFifths()
    {
        // The note runs from 0.09 s to 0.14 s in a 0.1 s buffer, so its tail lands on 0 to 0.04 s.
        // The silent range checked below keeps 5 ms clear of both the tail and the note's start.
        var b = Synth.Silence(0.1f);
        Synth.Note(b, 0.09f, 0.05f, 440f, 0.25f, decay: 0f, wave: Synth.Sine);
        int At(float t) => (int)(t * Synth.Rate);
        Assert.Contains(b[..At(0.03f)], v => v != 0f);             // the last 40 ms wrapped round
        Assert.All(b[At(0.045f)..At(0.085f)], v => Assert.Equal(0f, v)); // the gap stays silent

        var clip = Synth.ToClip("wrap", b);
        Assert.Equal(("wrap", Synth.Rate, b.Length), (clip.Name, clip.SampleRate, clip.Samples.Length));
        // The peak is 0.8 × 32767 = 26213.6, with one step allowed for rounding. Widening to int
        // first matters, as Math.Abs throws on the smallest short.
        Assert.Equal(0.8f * short.MaxValue, clip.Samples.Max(v => Math.Abs((int)v)), 1f);
        var wav = clip.ToWav();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(44 + clip.Samples.Length * 2, wav.Length);

        // Silence has a zero peak, so scaling to the peak has nothing to divide by and must still
        // give zeros.
        var silent = Synth.ToClip("silent", Synth.Silence(0.01f));
        Assert.All(silent.Samples, v => Assert.Equal(0, v));
    }

    [Fact]
    public void Synth_Noise_SameSeedSameBurst_OtherSeedAnother()
    {
        // Starts from a fresh buffer on each call, so two bursts differ only by seed and
        // smoothing.
        float[] Burst(int seed, float smooth)
        {
            var b = Synth.Silence(0.05f);
            Synth.Noise(b, 0f, 0.05f, 0.5f, seed, smooth);
            return b;
        }
        Assert.Equal(Burst(3, 0f), Burst(3, 0f));
        Assert.NotEqual(Burst(3, 0f), Burst(4, 0f));
        // Smoothing takes the edge off: smaller steps from sample to sample.
        static float Roughness(float[] b) => b.Zip(b.Skip(1), (x, y) => MathF.Abs(y - x)).Sum();
        Assert.True(Roughness(Burst(3, 0.35f)) < Roughness(Burst(3, 0f)));
        Assert.True(Roughness(Burst(3, 0.9f)) < Roughness(Burst(3, 0.35f)));
    }

    /// <summary>
    /// Full volume holds up to 2 m and nothing is left from 60 m on; a source that is not spatial
    /// ignores distance. The listener stays at the origin, so the X position is the distance.
    /// </summary>
    [Theory]
    [InlineData(false, 50f, 0.8f)]
    [InlineData(true, 1f, 0.8f)]
    [InlineData(true, 31f, 0.2f)]   // halfway from 2 to 60: (1 − 0.5)² of 0.8
    [InlineData(true, 90f, 0f)]
    public void Spatial_FadesWithDistanceFromListener(bool spatial, float distance, float expected)
    {
        AudioSource src = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            s.CreateObject("camera").AddComponent<AudioListener>();
            src = Source(s, Hum, loop: true);
            src.Volume = 0.8f;
            src.Spatial = spatial;
            src.Transform.Position = new System.Numerics.Vector3(distance, 0, 0);
        });
        Assert.Equal(expected, src.EffectiveVolume, 3);
    }
}
