using System.Numerics;
using Raylib_cs;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Camera = Engine.Rendering.Camera;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Rendering.Mesh;

namespace Engine.Tests;

[Collection(WindowCollection.Name)]
public class RenderWindowTests
{
    private static readonly Material Paint = new() { Name = "paint" };

    /// <summary>A camera looking at a box of its own and at one shared by every load.</summary>
    private static void Stage(Scene s, Mesh shared, List<WeakReference<Mesh>> made)
    {
        var cam = s.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 2f, -8f);
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One);
        var own = b.Build("own box");
        made.Add(new WeakReference<Mesh>(own));
        Add(s, own, new Vector3(-1f, 0f, 0f));
        Add(s, shared, new Vector3(1f, 0f, 0f));
        // Switched off, as the level's spare buses are: still in use.
        var spare = Add(s, shared, new Vector3(3f, 0f, 0f));
        spare.GameObject.SetActive(false);
    }

    private static MeshRenderer Add(Scene s, Mesh mesh, Vector3 at)
    {
        var go = s.CreateObject("box");
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Paint;
        return r;
    }

    private static void Draw(Runtime runtime, Renderer renderer)
    {
        runtime.Frame(1f / 60f);
        Raylib.BeginDrawing();
        renderer.Draw();
        Raylib.EndDrawing();
    }

    private static void WithWindow(Action body)
    {
        Skip.IfNot(WindowHost.DisplayAvailable, "no display: run ./test.sh, which starts a virtual one when xvfb-run is installed");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 180, "render test");
        try
        {
            body();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [SkippableFact]
    public void Reload_TenTimes_KeepsOnlyWhatTheLiveSceneDraws()
    {
        WithWindow(() =>
        {
            var b = new MeshBuilder();
            b.Box(Vector3.Zero, Vector3.One);
            var shared = b.Build("shared box");
            var made = new List<WeakReference<Mesh>>();
            using var runtime = new Runtime(new RuntimeOptions { Headless = false });
            runtime.Scenes.Add(SceneDefinition.FromAction("level", s => Stage(s, shared, made)));
            runtime.Scenes.LoadImmediately(0);
            using var renderer = new Renderer(runtime);
            Draw(runtime, renderer);
            Assert.Equal(2, renderer.Held.Meshes);
            for (var i = 0; i < 10; i++)
            {
                runtime.Scenes.LoadImmediately(0);
                renderer.ReleaseUnused();
                Draw(runtime, renderer);
            }
            Assert.Equal(2, renderer.Held.Meshes);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            // The earlier loads' own meshes are gone, not just their GPU copies.
            Assert.Equal(1, made.Count(w => w.TryGetTarget(out _)));
        });
    }

    public static TheoryData<int, float?, float> Scales => new()
    {
        // quality, the player's fixed choice (none: Auto), the scale of the first frame
        { 0, null, 0.7f },
        { 1, null, 0.85f },
        { 5, null, 1f },
        { 0, 1f, 1f },
        { 5, 0.7f, 0.7f },
        { 3, 0.85f, 0.85f },
    };

    [SkippableTheory]
    [MemberData(nameof(Scales))]
    public void RenderScale_AutoStartsAtTheLevelsCeiling_AFixedChoiceWins(int quality, float? fixedScale, float expected)
    {
        WithWindow(() =>
        {
            using var runtime = new Runtime(new RuntimeOptions { Headless = false });
            runtime.Scenes.Add(SceneDefinition.FromAction("level", s => Stage(s, new MeshBuilder().Build(), [])));
            runtime.Scenes.LoadImmediately(0);
            runtime.Quality.Level = quality;
            runtime.Quality.FixedRenderScale = fixedScale;
            using var renderer = new Renderer(runtime);
            Draw(runtime, renderer);
            Assert.Equal(expected, renderer.RenderScale, 2);
        });
    }

    [SkippableFact]
    public void RenderScale_Auto_FallsWhenFramesRunLongAndRisesWhenTheyGetShort()
    {
        WithWindow(() =>
        {
            using var runtime = new Runtime(new RuntimeOptions { Headless = false });
            runtime.Scenes.Add(SceneDefinition.FromAction("level", s => Stage(s, new MeshBuilder().Build(), [])));
            runtime.Scenes.LoadImmediately(0);
            runtime.Quality.Level = 5;
            using var renderer = new Renderer(runtime);
            Draw(runtime, renderer);
            for (var i = 0; i < 60; i++)
            {
                renderer.FrameDone(30.0);
                Draw(runtime, renderer);
            }
            var low = renderer.RenderScale;
            Assert.True(low <= 0.6f, $"still at {low} after a second of 30 ms frames");
            for (var i = 0; i < 1200; i++)
            {
                renderer.FrameDone(4.0);
                Draw(runtime, renderer);
            }
            Assert.Equal(1f, renderer.RenderScale, 2);
        });
    }
}
