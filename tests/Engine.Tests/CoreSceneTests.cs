using Engine.Core;
namespace Engine.Tests;

public class CoreSceneTests
{
    private sealed class Marker : Component
    {
        public int Woke;
        protected override void Awake() => Woke++;
    }

    private static Runtime WithScenes(params (string Name, int Chunks)[] scenes) => WithScenes(new List<Marker>(), scenes);

    private static Runtime WithScenes(List<Marker> made, params (string Name, int Chunks)[] scenes)
    {
        var rt = new Runtime(new RuntimeOptions { Headless = true });
        rt.Log.WriteToStandardError = false;
        foreach (var (name, chunks) in scenes)
            rt.Scenes.Add(new Chunked(name, chunks, made));
        return rt;
    }

    private sealed class Chunked(string name, int chunks, List<Marker> made) : SceneDefinition
    {
        public override string Name => name;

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
        using var rt = WithScenes(("menu", 1), ("level", 4));
        rt.Scenes.LoadImmediately(0);
        var load = rt.Scenes.LoadSceneAsync("level")!;
        load.AllowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            rt.Frame(1f / 60f);
            seen.Add(load.Progress);
        }
        Assert.Equal(0.9f, load.Progress, 3);
        Assert.False(load.IsDone);
        Assert.Equal("menu", rt.Scenes.ActiveScene!.Name);
        Assert.True(seen.Count(p => p > 0f && p < 0.9f) >= 2, "progress should rise in steps");
        load.AllowSceneActivation = true;
        rt.Frame(1f / 60f);
        Assert.True(load.IsDone);
        Assert.Equal("level", rt.Scenes.ActiveScene!.Name);
        Assert.Equal(4, rt.Scenes.ActiveScene.Roots.Count);
    }

    [Theory]
    // build budget in ms (0: one step a frame), frames until the level is active
    [InlineData(0.0, 8)]
    [InlineData(60_000.0, 2)]
    public void AsyncLoad_BuildBudget_StepsWithinAFrame_ActivationStillAFrameLater(double budget, int frames)
    {
        using var rt = WithScenes(("menu", 1), ("level", 6));
        rt.Scenes.LoadImmediately(0);
        rt.Scenes.BuildBudgetMs = budget;
        var load = rt.Scenes.LoadSceneAsync("level")!;
        var taken = 0;
        while (!load.IsDone && taken < 50)
        {
            rt.Frame(1f / 60f);
            taken++;
        }
        Assert.Equal(frames, taken);
        Assert.Equal(6, rt.Scenes.ActiveScene!.Roots.Count);
    }

    [Fact]
    public void LoadingSceneObjects_DoNotWake_UntilActivated()
    {
        var made = new List<Marker>();
        using var rt = WithScenes(made, ("menu", 1), ("level", 2));
        rt.Scenes.LoadImmediately(0);
        var load = rt.Scenes.LoadSceneAsync(1)!;
        load.AllowSceneActivation = false;
        for (var i = 0; i < 5; i++) rt.Frame(1f / 60f);
        Assert.Equal(3, made.Count);
        Assert.Equal([1, 0, 0], made.Select(m => m.Woke));
        load.AllowSceneActivation = true;
        rt.Frame(1f / 60f);
        Assert.Equal([1, 1, 1], made.Select(m => m.Woke));
    }

    [Fact]
    public void DontDestroyOnLoad_SurvivesSwitch_OthersDestroyed()
    {
        using var rt = WithScenes(("a", 2), ("b", 1));
        rt.Scenes.LoadImmediately(0);
        var keep = rt.Scenes.ActiveScene!.Roots[0];
        var gone = rt.Scenes.ActiveScene.Roots[1];
        rt.Scenes.DontDestroyOnLoad(keep);
        rt.Scenes.LoadScene("b");
        rt.Frame(1f / 60f);
        Assert.Equal("b", rt.Scenes.ActiveScene!.Name);
        Assert.False(keep.IsDestroyed);
        Assert.True(gone.IsDestroyed);
        Assert.Equal(1, keep.GetComponent<Marker>()!.Woke);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void LoadScene_OutsideBuild_LoggedAndIgnored(int index)
    {
        using var rt = WithScenes(("a", 1));
        rt.Scenes.LoadImmediately(0);
        var lines = new List<string>();
        using (rt.Log.Capture(lines))
        {
            rt.Scenes.LoadScene(index);
            Assert.Null(rt.Scenes.LoadSceneAsync(index));
            rt.Frame(1f / 60f);
        }
        Assert.Equal("a", rt.Scenes.ActiveScene!.Name);
        Assert.Contains(lines, l => l.Contains("not in the build"));
    }

    [Fact]
    public void SceneLoaded_LogsIndexAndName()
    {
        using var rt = WithScenes(("a", 1), ("garage", 1));
        var lines = new List<string>();
        using (rt.Log.Capture(lines))
        {
            rt.Scenes.LoadImmediately(0);
            rt.Scenes.LoadScene("garage");
            rt.Frame(1f / 60f);
        }
        Assert.Contains("scene loaded: 1 garage", lines);
    }

    private sealed class Survivor : Component
    {
        protected override void Awake() => GameObject.Runtime!.Scenes.DontDestroyOnLoad(GameObject);
    }

    [Fact]
    public void RootMovingToSurvivorsWhileWaking_DoesNotSkipTheNextRoot()
    {
        var made = new List<Marker>();
        using var rt = new Runtime(new RuntimeOptions { Headless = true });
        rt.Scenes.Add(SceneDefinition.FromAction("a", s =>
        {
            s.CreateObject("survivor").AddComponent<Survivor>();
            made.Add(s.CreateObject("next").AddComponent<Marker>());
        }));
        rt.Scenes.LoadImmediately(0);
        Assert.Equal(1, made[0].Woke);
        Assert.Equal("survivor", rt.Scenes.Persistent.Roots[0].Name);
    }

    [Fact]
    public void ObjectCreatedInRunningScene_WakesAtOnce()
    {
        using var rt = WithScenes(("a", 1));
        rt.Scenes.LoadImmediately(0);
        rt.Frame(1f / 60f);
        var late = new GameObject("late", rt.Scenes.ActiveScene).AddComponent<Marker>();
        Assert.Equal(1, late.Woke);
        Assert.True(late.GameObject.ActiveInHierarchy);
    }
}
