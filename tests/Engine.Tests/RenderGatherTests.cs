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
            main = Cam(s, "main", "MainCamera");
        });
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
        stand!.Enabled = false;
        Assert.Null(r.Gather());
    }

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
}
