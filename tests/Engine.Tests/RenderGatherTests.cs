/*
 * Checks which camera and which mesh renderers a Renderer picks from the scenes, without drawing
 * anything. Each test builds a scene, creates a Renderer on the same runtime and calls Gather,
 * which returns the chosen camera and fills the static and dynamic lists. Those lists must be read
 * after Gather. The last test compares a Renderer that has gathered before with a new one, to show
 * that reused results keep up with changes.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
namespace Engine.Tests;

public class RenderGatherTests
{
    private static Camera Cam(Scene s, string name, string tag = "Untagged", bool active = true)
    {
        var go = s.CreateObject(name);
        go.Tag = tag;
        var c = go.AddComponent<Camera>();
        if (!active) go.SetActive(false);
        return c;
    }

    [Fact]
    public void MainCamera_TaggedOneWins_OverEarlierCameras()
    {
        Camera? main = null;
        using var world = HeadlessRun.OneScene(s =>
        {
            Cam(s, "first");
            // The tagged camera is created second, so simply taking the first camera found would
            // fail.
            main = Cam(s, "main", "MainCamera");
        });
        // Declared after the world, so it is disposed before the runtime it uses.
        using var r = new Renderer(world.Runtime);
        Assert.Same(main, r.Gather());
    }

    [Fact]
    public void MainCamera_Inactive_FallsBackToTheFirstActiveCamera()
    {
        Camera? stand = null;
        GameObject? mainObj = null;
        using var world = HeadlessRun.OneScene(s =>
        {
            mainObj = Cam(s, "main", "MainCamera").GameObject;
            stand = Cam(s, "stand");
        });
        mainObj!.SetActive(false);
        using var r = new Renderer(world.Runtime);
        Assert.Same(stand, r.Gather());
        // With the tagged camera inactive and this one disabled no usable camera is left, and
        // Gather answers with null.
        stand!.Enabled = false;
        Assert.Null(r.Gather());
    }

    /// <summary>
    /// The props ask for detail 0, 1 and 3. Level 0 shows the first, level 1 the first two and
    /// level 5 all three.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(5, 3)]
    public void StaticProps_BelowTheDetailLevel_AreLeftOut(int quality, int expected)
    {
        using var world = HeadlessRun.OneScene(s =>
        {
            for (var detail = 0; detail < 3; detail++)
            {
                var go = s.CreateObject("prop");
                var mr = go.AddComponent<MeshRenderer>();
                mr.IsStatic = true;
                mr.MinDetail = detail == 2 ? 3 : detail;
            }
            // This renderer is not marked static, so it belongs in the dynamic list. The hidden
            // one would make two there if inactive objects were gathered.
            s.CreateObject("bus").AddComponent<MeshRenderer>();
            var hidden = s.CreateObject("hidden");
            hidden.AddComponent<MeshRenderer>();
            hidden.SetActive(false);
        });
        world.Runtime.Quality.Level = quality;
        using var r = new Renderer(world.Runtime);
        r.Gather();
        Assert.Equal(expected, r.GatheredStatic.Count);
        Assert.Single(r.GatheredDynamic);
    }

    /// <summary>The renderer keeps its last walk of the scenes: every kind of change must still show.</summary>
    public static TheoryData<string> Changes => new()
    {
        "object deactivated", "parent activated", "renderer disabled", "renderer added", "renderer removed",
        "object destroyed", "moved under an inactive parent", "new root object", "made static", "detail raised",
        "moved into a template", "camera disabled",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void KeptWalk_SeesEveryChange_AsAFreshWalkDoes(string change)
    {
        GameObject? shown = null, hiddenParent = null, template = null;
        MeshRenderer? dynamicOne = null, prop = null;
        Camera? second = null;
        using var world = HeadlessRun.OneScene(s =>
        {
            Cam(s, "main", "MainCamera");
            second = Cam(s, "second");
            shown = s.CreateObject("shown");
            dynamicOne = s.CreateObject("bus", shown.Transform).AddComponent<MeshRenderer>();
            hiddenParent = s.CreateObject("hidden");
            s.CreateObject("hidden child", hiddenParent.Transform).AddComponent<MeshRenderer>();
            hiddenParent.SetActive(false);
            prop = s.CreateObject("prop").AddComponent<MeshRenderer>();
            prop.IsStatic = true;
            // Too much detail for level 1, so the prop is missing at first and the "detail raised"
            // case can bring it in.
            prop.MinDetail = 3;
        });
        // Created outside the scene, so moving an object under it takes that object out of the
        // scene.
        template = new GameObject("template");
        world.Runtime.Quality.Level = 1;
        using var kept = new Renderer(world.Runtime);
        // This first call gives the renderer a walk to keep; without it the later Gather would
        // have nothing stale to reuse.
        kept.Gather();
        var before = Snapshot(kept);
        switch (change)
        {
            case "object deactivated": shown!.SetActive(false); break;
            case "parent activated": hiddenParent!.SetActive(true); break;
            case "renderer disabled": dynamicOne!.Enabled = false; break;
            case "renderer added": shown!.AddComponent<MeshRenderer>(); break;
            case "renderer removed": dynamicOne!.GameObject.RemoveComponent(dynamicOne); break;
            case "object destroyed": GameObject.Destroy(shown!); break;
            case "moved under an inactive parent": shown!.Transform.SetParent(hiddenParent!.Transform); break;
            case "new root object": world.Scene.CreateObject("car").AddComponent<MeshRenderer>(); break;
            case "made static": dynamicOne!.IsStatic = true; break;
            case "detail raised": world.Runtime.Quality.Level = 5; break;
            case "moved into a template": shown!.Transform.SetParent(template.Transform); break;
            // The tagged camera is still chosen after this, so the change shows up in the camera
            // count alone.
            case "camera disabled": second!.Enabled = false; break;
        }
        // Removals and destroys happen at the end of a frame.
        world.Frames(1);
        var camera = kept.Gather();
        using var fresh = new Renderer(world.Runtime);
        // This call also fills the new renderer's lists, so it must come before its snapshot is
        // taken.
        Assert.Same(fresh.Gather(), camera);
        var after = Snapshot(kept);
        Assert.Equal(Snapshot(fresh), after);
        // Guards against a case that changes nothing, where the kept and the fresh result would
        // agree without proving anything.
        Assert.NotEqual(before, after);

        // Joins the names in gathered order, then the camera count, so a different order counts as
        // a difference too. The starting scene gives an empty static part, then "d:bus", then the
        // count.
        static string Snapshot(Renderer r) =>
            string.Join(",", r.GatheredStatic.Select(m => "s:" + m.GameObject.Name)) + "|" +
            string.Join(",", r.GatheredDynamic.Select(m => "d:" + m.GameObject.Name)) + "|" + r.CameraCount;
    }
}
