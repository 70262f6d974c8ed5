/*
 * Tests the renderer in a real window: which meshes it holds across scene reloads, and which
 * render scale it picks and adapts. One window, opened by the class fixture, serves the whole
 * class, and each test body runs through WithWindow, which skips it when there is no display. A
 * body builds a Runtime, registers a scene that Stage fills, loads it and only then makes the
 * Renderer, which it disposes before the runtime. Draw advances the runtime by one frame and
 * renders it.
 */
using System.Numerics;
using Raylib_cs;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Camera = Engine.Rendering.Camera;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Rendering.Mesh;

namespace Engine.Tests;

/// <summary>
/// One small window for all of <see cref="RenderWindowTests"/>: a virtual X server resets when its
/// last client leaves, and a window opened during the reset fails, so the tests do not open and
/// close one each.
/// </summary>
public sealed class SmallWindow : IDisposable
{
    public SmallWindow()
    {
        // With no display no window is opened and nothing throws here; WithWindow asks the same
        // property and skips the tests.
        if (!WindowHost.DisplayAvailable) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 180, "render test");
    }

    public void Dispose()
    {
        // Nothing to close when the constructor returned early or the window failed to open.
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}

/// <summary>
/// Raylib keeps one window per process as global state, and xUnit runs the classes of one
/// collection one after another.
/// </summary>
[Collection(WindowCollection.Name)]
public class RenderWindowTests(SmallWindow window) : IClassFixture<SmallWindow>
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
        // A weak reference lets the test see whether the mesh was collected; a plain list of
        // meshes would itself keep each one alive.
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

    /// <summary>
    /// The simulation step comes before BeginDrawing, so the picture shows the state after this
    /// frame's update.
    /// </summary>
    private static void Draw(Runtime runtime, Renderer renderer)
    {
        runtime.Frame(1f / 60f);
        Raylib.BeginDrawing();
        renderer.Draw();
        Raylib.EndDrawing();
    }

    private void WithWindow(Action body)
    {
        // The skip must come before the assertions, or a machine without a display would report a
        // failure; it needs the Skippable attributes on the calling test.
        Skip.IfNot(WindowHost.DisplayAvailable, "no display: run ./test.sh, which starts a virtual one when xvfb-run is installed");
        Assert.NotNull(window);
        Assert.True(Raylib.IsWindowReady(), "the window did not open");
        body();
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
            // Two meshes for three renderers: the load's own box, and the shared box counted once
            // although an active and an inactive object both use it.
            Assert.Equal(2, renderer.Held.Meshes);
            for (var i = 0; i < 10; i++)
            {
                runtime.Scenes.LoadImmediately(0);
                // Called after the load, when the previous scene's own box is no longer in use but
                // the shared one is. Eleven loads build eleven own boxes, so holding on to all of
                // them would end at 12 instead of 2.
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
            // Quality is set before the renderer exists, because the expected value is that of the
            // first frame, with no frame times reported yet.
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
            // Frames that pay for their pixels: 30 ms at the full window.
            for (var i = 0; i < 120; i++)
            {
                // The reported cost follows the current scale, closing the control loop: 30 ms at
                // 1, 17.8 ms at 0.7 and 16.1 ms at 0.65, the first of these under the 16.7 ms of a
                // 60 Hz frame.
                renderer.FrameDone(6.0 + 24.0 * renderer.RenderScale * renderer.RenderScale);
                Draw(runtime, renderer);
            }
            var low = renderer.RenderScale;
            Assert.True(low <= 0.65f, $"still at {low} after two seconds of long frames");
            for (var i = 0; i < 1200; i++)
            {
                // A flat 4 ms leaves room at any scale; 1200 frames are twenty seconds at 60 Hz
                // for the climb back to 1.
                renderer.FrameDone(4.0);
                Draw(runtime, renderer);
            }
            Assert.Equal(1f, renderer.RenderScale, 2);
        });
    }
}
