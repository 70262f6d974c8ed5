/*
 * Checks how scenes are loaded, switched and woken, using a headless run that advances only when a
 * test asks for frames. WithScenes registers scenes in argument order, which fixes their build
 * indices, and each scene builds itself in chunks that create one root with a Marker. The Marker
 * counts its wake-ups, so the tests can tell an object that is built but held back from one that
 * is live. Tests that need the markers pass in a list, which the scenes fill in creation order.
 */
using Engine.Core;
using Engine.Hosting;
namespace Engine.Tests;

public class CoreSceneTests
{
    /// <summary>
    /// Counts wake-ups instead of keeping a flag, so a second Awake on the same component would
    /// show as 2.
    /// </summary>
    private sealed class Marker : Component
    {
        public int Woke;
        protected override void Awake() => Woke++;
    }

    private static HeadlessRun WithScenes(params (string Name, int Chunks)[] scenes) => WithScenes(new List<Marker>(), scenes);

    /// <summary>
    /// All scenes share the list, so its order is the order of building across scenes, not within
    /// one of them.
    /// </summary>
    private static HeadlessRun WithScenes(List<Marker> made, params (string Name, int Chunks)[] scenes)
    {
        var run = new HeadlessRun();
        foreach (var (name, chunks) in scenes) run.AddScene(new Chunked(name, chunks, made));
        return run;
    }

    private sealed class Chunked(string name, int chunks, List<Marker> made) : SceneDefinition
    {
        public override string Name => name;

        /// <summary>
        /// Runs lazily: each resumption creates one root and then reports the share built, so four
        /// chunks give 0.25, 0.5, 0.75 and 1. The object exists before its share is reported.
        /// </summary>
        public override IEnumerable<float> Build(Scene scene)
        {
            for (var i = 0; i < chunks; i++)
            {
                made.Add(scene.CreateObject($"{name}-{i}").AddComponent<Marker>());
                yield return (i + 1f) / chunks;
            }
        }
    }

    [Fact]
    public void AsyncLoad_HeldActivation_StopsAtPointNine_ThenSwitches()
    {
        using var run = WithScenes(("menu", 1), ("level", 4));
        run.Load(0);
        var load = run.Runtime.Scenes.LoadSceneAsync("level")!;
        // Must be set before any frame runs, because the 20 frames below are more than this load
        // needs to finish and switch.
        load.AllowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            run.Frames(1);
            seen.Add(load.Progress);
        }
        Assert.Equal(0.9f, load.Progress, 3);
        Assert.False(load.IsDone);
        Assert.Equal("menu", run.Scene.Name);
        // Looks for frames strictly between the two ends, so a build that went from 0 to 0.9 in a
        // single frame would fail.
        Assert.True(seen.Count(p => p > 0f && p < 0.9f) >= 2, "progress should rise in steps");
        // Releasing the hold is enough: the finished build goes live in the next frame, with all
        // four chunks as roots.
        load.AllowSceneActivation = true;
        run.Frames(1);
        Assert.True(load.IsDone);
        Assert.Equal("level", run.Scene.Name);
        Assert.Equal(4, run.Scene.Roots.Count);
    }

    [Theory]
    // build budget in ms (0: one step a frame), frames until the level is active
    [InlineData(0.0, 8)]
    [InlineData(60_000.0, 2)]
    public void AsyncLoad_BuildBudget_StepsWithinAFrame_ActivationStillAFrameLater(double budget, int frames)
    {
        using var run = WithScenes(("menu", 1), ("level", 6));
        run.Runtime.Scenes.LoadImmediately(0);
        run.Runtime.Scenes.BuildBudgetMs = budget;
        var load = run.Runtime.Scenes.LoadSceneAsync("level")!;
        var taken = 0;
        // The cap turns a load that never finishes into a failed count below instead of a test
        // that hangs.
        while (!load.IsDone && taken < 50)
        {
            run.Frames(1);
            taken++;
        }
        // Six chunks take seven resumptions, six that yield and one that ends the iterator. At one
        // a frame, with activation a frame later, that makes 8; an ample budget fits all seven
        // into the first frame, which leaves 2.
        Assert.Equal(frames, taken);
        Assert.Equal(6, run.Runtime.Scenes.ActiveScene!.Roots.Count);
    }

    [Fact]
    public void LoadingSceneObjects_DoNotWake_UntilActivated()
    {
        var made = new List<Marker>();
        using var run = WithScenes(made, ("menu", 1), ("level", 2));
        run.Load(0);
        var load = run.Runtime.Scenes.LoadSceneAsync(1)!;
        load.AllowSceneActivation = false;
        for (var i = 0; i < 5; i++) run.Frames(1);
        // One marker from the menu and two from the level: the level's objects are already built
        // although activation is held.
        Assert.Equal(3, made.Count);
        Assert.Equal([1, 0, 0], made.Select(m => m.Woke));
        load.AllowSceneActivation = true;
        run.Frames(1);
        // The menu's marker stays at 1, so the switch wakes the new scene's objects without waking
        // the old one again.
        Assert.Equal([1, 1, 1], made.Select(m => m.Woke));
    }

    [Fact]
    public void DontDestroyOnLoad_SurvivesSwitch_OthersDestroyed()
    {
        using var run = WithScenes(("a", 2), ("b", 1));
        run.Load(0);
        // Both roots are fetched before the call below, since a kept root moves out of this
        // scene's list and the indices would shift.
        var keep = run.Scene.Roots[0];
        var gone = run.Scene.Roots[1];
        run.Runtime.Scenes.DontDestroyOnLoad(keep);
        run.Runtime.Scenes.LoadScene("b");
        run.Frames(1);
        Assert.Equal("b", run.Scene.Name);
        Assert.False(keep.IsDestroyed);
        Assert.True(gone.IsDestroyed);
        // Still 1: neither the move to the survivors nor the scene switch wakes the object a
        // second time.
        Assert.Equal(1, keep.GetComponent<Marker>()!.Woke);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void LoadScene_OutsideBuild_LoggedAndIgnored(int index)
    {
        using var run = WithScenes(("a", 1));
        run.Load(0);
        var lines = new List<string>();
        // Capturing starts after the valid load, so the line looked for below can only come from
        // the two refused requests or the frame after them.
        using (run.Runtime.Log.Capture(lines))
        {
            run.Runtime.Scenes.LoadScene(index);
            // The refused asynchronous load gives null instead of an operation, so callers have to
            // check before they use the result.
            Assert.Null(run.Runtime.Scenes.LoadSceneAsync(index));
            run.Frames(1);
        }
        Assert.Equal("a", run.Scene.Name);
        Assert.Contains(lines, l => l.Contains("not in the build"));
    }

    [Fact]
    public void SceneLoaded_LogsIndexAndName()
    {
        using var run = WithScenes(("a", 1), ("garage", 1));
        var lines = new List<string>();
        using (run.Runtime.Log.Capture(lines))
        {
            run.Load(0);
            run.Runtime.Scenes.LoadScene("garage");
            run.Frames(1);
        }
        // Matches the whole line, and the index is 1 because "garage" was added second.
        Assert.Contains("scene loaded: 1 garage", lines);
    }

    /// <summary>
    /// Takes its own object out of the scene from inside Awake, which changes the list of roots
    /// while the scene is still waking them.
    /// </summary>
    private sealed class Survivor : Component
    {
        protected override void Awake() => GameObject.Runtime!.Scenes.DontDestroyOnLoad(GameObject);
    }

    [Fact]
    public void RootMovingToSurvivorsWhileWaking_DoesNotSkipTheNextRoot()
    {
        var made = new List<Marker>();
        using var run = new HeadlessRun();
        run.AddScene("a", s =>
        {
            // Has to be created first: when it leaves, "next" slides from index 1 to 0, where a
            // plain index walk would step over it.
            s.CreateObject("survivor").AddComponent<Survivor>();
            made.Add(s.CreateObject("next").AddComponent<Marker>());
        });
        run.Load(0);
        Assert.Equal(1, made[0].Woke);
        Assert.Equal("survivor", run.Runtime.Scenes.Persistent.Roots[0].Name);
    }

    [Fact]
    public void ObjectCreatedInRunningScene_WakesAtOnce()
    {
        using var run = WithScenes(("a", 1));
        run.Load(0);
        run.Frames(1);
        var late = new GameObject("late", run.Scene).AddComponent<Marker>();
        // No frame runs between AddComponent and this check, so Awake has to happen within the
        // call itself.
        Assert.Equal(1, late.Woke);
        Assert.True(late.GameObject.ActiveInHierarchy);
    }
}
