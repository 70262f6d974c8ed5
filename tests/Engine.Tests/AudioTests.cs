using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
namespace Engine.Tests;

public class AudioTests
{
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
        AudioSource src = null!;
        using var w = HeadlessRun.OneScene(s => src = Source(s, SoundBank.ButtonClick)); // 0.06 s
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
            fast = Source(s, SoundBank.Door); // 0.8 s
            fast.Pitch = 2f;
            loop = Source(s, SoundBank.EngineHum, loop: true);
        });
        fast.Play();
        loop.Play();
        w.Frames(25); // 0.4167 s: a doubled door has ended
        Assert.False(fast.IsPlaying);
        w.Frames(60);
        Assert.True(loop.IsPlaying);
        Assert.InRange(loop.PlaybackTime, 0f, SoundBank.EngineHum.Length);
    }

    [Fact]
    public void Play_WhilePlaying_RestartsFromTheBeginning_StopStops()
    {
        AudioSource src = null!;
        using var w = HeadlessRun.OneScene(s => src = Source(s, SoundBank.MainMenuMusic, loop: true));
        src.Play();
        w.Frames(30);
        Assert.Equal(0.5f, src.PlaybackTime, 2);
        src.Play();
        Assert.Equal(0f, src.PlaybackTime);
        src.Stop();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void GlobalPause_HoldsPosition_AndTimeScaleZeroDoesNot()
    {
        AudioSource src = null!;
        using var w = HeadlessRun.OneScene(s => src = Source(s, SoundBank.GamePlayMusic, loop: true));
        src.Play();
        w.Runtime.Audio.Paused = true;
        w.Frames(30);
        Assert.True(src.IsPlaying);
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
            hidden = Source(s, SoundBank.Cash, loop: true);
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
            src.Clip = SoundBank.MainMenuMusic;
            src.PlayOnAwake = true;
            src.Loop = true;
        });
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
        w.Runtime.Audio.ListenerVolume = float.NaN; // ignored
        Assert.Equal(expected, w.Runtime.Audio.ListenerVolume);
    }

    [Fact]
    public void SoundBank_ClipsAreShortNamedAndLoopsJoinSmoothly()
    {
        AudioClip[] clips = [SoundBank.ButtonClick, SoundBank.Cash, SoundBank.Tick, SoundBank.Door, SoundBank.EngineHum, SoundBank.MainMenuMusic, SoundBank.GamePlayMusic];
        Assert.Equal(["Button Click", "Cash", "Tick", "Door", "Engine", "Main Menu", "Game Play"], clips.Select(c => c.Name));
        foreach (var c in clips)
        {
            Assert.InRange(c.Length, 0.02f, 12f);
            Assert.Contains(c.Samples, s => Math.Abs((int)s) > 8000); // not silent
        }
        foreach (var loop in new[] { SoundBank.EngineHum, SoundBank.MainMenuMusic, SoundBank.GamePlayMusic })
        {
            // The jump from the last sample to the first is no bigger than steps inside the clip.
            var s = loop.Samples;
            var maxStep = 0;
            for (var i = 1; i < s.Length; i++) maxStep = Math.Max(maxStep, Math.Abs(s[i] - s[i - 1]));
            Assert.True(Math.Abs(s[0] - s[^1]) <= maxStep, loop.Name);
        }
        var wav = SoundBank.Tick.ToWav();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(44 + SoundBank.Tick.Samples.Length * 2, wav.Length);
    }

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
            src = Source(s, SoundBank.EngineHum, loop: true);
            src.Volume = 0.8f;
            src.Spatial = spatial;
            src.Transform.Position = new System.Numerics.Vector3(distance, 0, 0);
        });
        Assert.Equal(expected, src.EffectiveVolume, 3);
    }
}
