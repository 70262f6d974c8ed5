/*
 * Runs MainMenuAudioManager through scene loads and frames, checking that a single manager
 * survives, that it starts and stops the right sources, and that the built-in clips suit their
 * use. The manager tests begin with MenuAndLevel, which registers a manager template as a resource
 * and loads a menu scene whose MenuManager brings the manager to life. They run at least one frame
 * before they read the static Instance. Source looks entries up through that same static, so its
 * answer changes when the manager is replaced. The last two tests need no run and inspect the
 * shipped template and the samples directly.
 */
using Engine.Audio;
using Engine.Core;
using Game.Content;
using Game.Frontend;

namespace Game.Tests;

/// <summary>
/// Instance is static, so these tests must not overlap with others that use it; xUnit runs the
/// classes of one collection one after another.
/// </summary>
[Collection("Frontend")]
public sealed class FrontendMusicTests
{
    /// <summary>
    /// The default range of 1 to 1 leaves no room for a random pitch. A clicks value of 2 makes two
    /// entries with the same name, four entries in all.
    /// </summary>
    private static GameObject Template(float minPitch = 1f, float maxPitch = 1f, int clicks = 1)
    {
        var go = new GameObject("AudioManager");
        var m = go.AddComponent<MainMenuAudioManager>();
        m.audioDatas.Add(new AudioData { ClipName = "Main Menu", AudioClip = GameSounds.MainMenuMusic, minPitch = minPitch, maxPitch = maxPitch });
        m.audioDatas.Add(new AudioData { ClipName = "Game Play", AudioClip = GameSounds.GamePlayMusic, minPitch = minPitch, maxPitch = maxPitch });
        for (var i = 0; i < clicks; i++)
            m.audioDatas.Add(new AudioData { ClipName = "Button Click", AudioClip = GameSounds.ButtonClick, minPitch = minPitch, maxPitch = maxPitch });
        return go;
    }

    /// <summary>Menu fixture (index 0, loaded) that makes the manager as the menu does, and a level fixture (index 1).</summary>
    private static GameRun MenuAndLevel(Func<GameObject>? template = null, bool levelCarriesManager = false)
    {
        var run = new GameRun();
        // Registered before the load, because the menu scene needs the template. The default is
        // wrapped in a lambda since a method with optional parameters does not convert to a
        // parameterless Func.
        run.Runtime.Resources.Register(AudioManagerTemplate.ResourceName, template ?? (() => Template()));
        run.AddScene("garage", s => s.CreateObject("Menu").AddComponent<MenuManager>());
        run.AddScene("Gameplay", s =>
        {
            // Runs when scene 1 is loaded, so the extra copy meets a manager that is already
            // alive.
            if (levelCarriesManager) s.Instantiate(run.Runtime.Resources.Load(AudioManagerTemplate.ResourceName)!);
        });
        run.Load(0);
        return run;
    }

    /// <summary>
    /// Matches the exact name and takes the first entry only, so with duplicates the others must be
    /// reached through audioDatas. It throws when no manager is alive or no entry matches.
    /// </summary>
    private static AudioSource Source(string clip) =>
        MainMenuAudioManager.Instance!.audioDatas.First(d => d.ClipName == clip)._mySource!;

    [Fact]
    public void Manager_MenuLoadedTwice_OneManagerMenuMusicPlaysLevelMusicStops()
    {
        using var run = MenuAndLevel();
        run.Frames(2);
        var first = MainMenuAudioManager.Instance;
        Assert.NotNull(first);
        Assert.True(Source("Main Menu").IsPlaying);
        Assert.True(Source("Main Menu").Loop);

        run.Load(1);
        // Swaps the tracks by hand, so that the return to the menu has both changes to undo.
        first!.StopAudioClip("Main Menu");
        first.PlayAudioClip("Game Play");
        run.Load(0);
        run.Frames(2);

        Assert.Same(first, MainMenuAudioManager.Instance);
        Assert.Equal(1, run.Count<MainMenuAudioManager>());
        // Living in the persistent scene is what carries the manager through the loads.
        Assert.Same(run.Runtime.Scenes.Persistent, first.GameObject.Scene);
        Assert.True(Source("Main Menu").IsPlaying);
        Assert.False(Source("Game Play").IsPlaying);
    }

    [Fact]
    public void Manager_SceneCarriesSecondCopy_CopyDestroyedMusicUndisturbed()
    {
        using var run = MenuAndLevel(levelCarriesManager: true);
        run.Frames(2);
        var first = MainMenuAudioManager.Instance!;
        var pitch = Source("Main Menu").Pitch;

        run.Load(1);
        run.Frames(2);

        Assert.Same(first, MainMenuAudioManager.Instance);
        Assert.Equal(1, run.Count<MainMenuAudioManager>());
        Assert.True(Source("Main Menu").IsPlaying);
        Assert.Equal(pitch, Source("Main Menu").Pitch);
    }

    [Fact]
    public void Manager_AfterDestroyAudioManager_NextMenuMakesNewOneAndPlaysMusic()
    {
        using var run = MenuAndLevel();
        run.Frames(2);
        var first = MainMenuAudioManager.Instance!;
        // Kept in a local because Source goes through Instance, which is null after the destroy
        // call.
        var oldSource = Source("Main Menu");

        first.DestroyAudioManager();
        Assert.Null(MainMenuAudioManager.Instance);
        Assert.Equal(0f, oldSource.Volume);
        // Instance and the volume change within the call itself; the object is checked as
        // destroyed only after a frame.
        run.Frames(1);
        Assert.True(first.GameObject.IsDestroyed);

        run.Load(1);
        run.Load(0);
        run.Frames(2);

        Assert.NotNull(MainMenuAudioManager.Instance);
        Assert.NotSame(first, MainMenuAudioManager.Instance);
        Assert.NotSame(oldSource, Source("Main Menu"));
        Assert.True(Source("Main Menu").IsPlaying);
        // The old source was silenced to 0, so full volume shows that the silence did not carry
        // over.
        Assert.Equal(1f, Source("Main Menu").Volume);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void Click_EntriesSharingName_AllPlay(int entries, int expectedPlaying)
    {
        using var run = MenuAndLevel(() => Template(clicks: entries));
        run.Frames(1);
        MainMenuAudioManager.Instance!.PlayAudioClip("Button Click");
        // A lookup that stopped at the first match would give 1 for two entries.
        var playing = MainMenuAudioManager.Instance.audioDatas.Count(d => d.ClipName == "Button Click" && d._mySource!.IsPlaying);
        Assert.Equal(expectedPlaying, playing);
        Assert.False(MainMenuAudioManager.Instance.audioDatas.First(d => d.ClipName == "Button Click")._mySource!.Loop);
    }

    [Fact]
    public void Play_PitchRange_EveryPlayDrawsFreshPitchInRange()
    {
        using var run = MenuAndLevel(() => Template(0.9f, 1.1f));
        run.Frames(1);
        var m = MainMenuAudioManager.Instance!;
        // Equal pitches collapse in the set: one draw reused for all 20 plays would leave a count
        // of 1, while more than 10 still allows some repeats.
        var pitches = new HashSet<float>();
        for (var i = 0; i < 20; i++)
        {
            m.PlayAudioClip("Button Click");
            m.PlayAudioClip("Main Menu");
            Assert.InRange(Source("Button Click").Pitch, 0.9f, 1.1f);
            Assert.InRange(Source("Main Menu").Pitch, 0.9f, 1.1f);
            pitches.Add(Source("Main Menu").Pitch);
        }
        Assert.True(pitches.Count > 10);
    }

    [Theory]
    [InlineData("main menu")]
    [InlineData("Nothing")]
    [InlineData("")]
    public void Play_UnknownOrOtherCaseName_NothingPlays(string name)
    {
        using var run = MenuAndLevel();
        run.Frames(1);
        var m = MainMenuAudioManager.Instance!;
        // Silences the menu's own music first, so anything playing at the end was started by the
        // name under test.
        m.StopAudioClip("Main Menu");
        m.PlayAudioClip(name);
        Assert.DoesNotContain(m.audioDatas, d => d._mySource!.IsPlaying);
    }

    [Fact]
    public void Template_ShippedAudioManager_HasTheThreeNamedClips()
    {
        var names = AudioManagerTemplate.Build().GetComponent<MainMenuAudioManager>()!.audioDatas.Select(d => d.ClipName).ToArray();
        // The names are compared in order, and callers pass these exact strings to the play and
        // stop methods.
        Assert.Equal(["Main Menu", "Game Play", "Button Click"], names);
    }

    [Fact]
    public void Sounds_ClipsAreShortNamedAndLoopsJoinSmoothly()
    {
        AudioClip[] clips = [GameSounds.ButtonClick, GameSounds.MainMenuMusic, GameSounds.GamePlayMusic];
        Assert.Equal(["Button Click", "Main Menu", "Game Play"], clips.Select(c => c.Name));
        foreach (var c in clips)
        {
            Assert.InRange(c.Length, 0.02f, 12f);
            // Widened to int first, since Math.Abs throws for the lowest short value.
            Assert.Contains(c.Samples, s => Math.Abs((int)s) > 8000); // not silent
        }
        Assert.Same(GameSounds.ButtonClick, clips[0]); // made once
        // Skips the button click, which is not played as a loop.
        foreach (var loop in clips[1..])
        {
            // The jump from the last sample to the first is no bigger than steps inside the clip.
            var s = loop.Samples;
            // Largest step between neighbours. Samples 0, 300, 500 give 300, and their wrap from
            // 500 back to 0 is a jump of 500, which would fail as an audible click.
            var maxStep = 0;
            for (var i = 1; i < s.Length; i++) maxStep = Math.Max(maxStep, Math.Abs(s[i] - s[i - 1]));
            Assert.True(Math.Abs(s[0] - s[^1]) <= maxStep, loop.Name);
        }
    }
}
