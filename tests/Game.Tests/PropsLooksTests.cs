/*
 * Tests small scene scripts: repainting a bus, spinning an object, fading a panel, activating
 * objects and giving renderers their own materials. Each test builds a scene in GameRun.OneScene,
 * keeps references in captured locals and steps frames where the work happens in Start or per
 * frame. Materials are told apart by name, shader or reference. busTexture.instance and the UIFade
 * flags are static and outlive a scene, so the fade test sets its flags before it builds one.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Props;

namespace Game.Tests;

public sealed class PropsLooksTests
{
    private static Material Paint(string name) => new() { Name = name };

    /// <summary>
    /// Holds the references that the scene callback fills in, so that BuildBus can return them
    /// together.
    /// </summary>
    private sealed class Bus
    {
        public busTexture Tex = null!;
        public MeshRenderer Body = null!;
        public MeshRenderer Roof = null!;
    }

    /// <summary>
    /// Entry i of metrialIndex names the material slot that is repainted on mesh i. The default [1,
    /// 0] paints the body's second slot, leaving its glass alone, and the roof's only slot.
    /// </summary>
    private static (GameRun, Bus) BuildBus(bool withMeshes, int[]? slots = null)
    {
        var bus = new Bus();
        var f = GameRun.OneScene(s =>
        {
            var root = s.CreateObject("bus");
            var body = s.CreateObject("body", root.Transform);
            bus.Body = body.AddComponent<MeshRenderer>();
            bus.Body.Materials = [Paint("glass"), Paint("body paint")];
            var roof = s.CreateObject("roof", root.Transform);
            bus.Roof = roof.AddComponent<MeshRenderer>();
            bus.Roof.Materials = [Paint("roof paint")];
            bus.Tex = new busTexture
            {
                MetrialTaxture = [Paint("red"), Paint("blue"), Paint("green")],
            };
            if (withMeshes)
            {
                bus.Tex.mesh = [body, roof];
                bus.Tex.metrialIndex = slots ?? [1, 0];
            }
            // The lists are filled before the component joins the object, because activation
            // already applies material 0 to them.
            root.AddComponent(bus.Tex);
        });
        return (f, bus);
    }

    /// <summary>
    /// No frame is stepped: the first paint and the static instance come from activation alone.
    /// </summary>
    [Fact]
    public void BusTexture_Activation_AppliesMaterialZeroAndSetsInstance()
    {
        var (f, bus) = BuildBus(withMeshes: true);
        using var _ = f;
        Assert.Same(bus.Tex, busTexture.instance);
        Assert.Equal(["glass", "red"], bus.Body.Materials.Select(m => m.Name));
        Assert.Equal(["red"], bus.Roof.Materials.Select(m => m.Name));
    }

    /// <summary>
    /// Only the first argument chooses the paint, and with three materials it is valid from 0 to 2.
    /// Outside that range the red from activation remains.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "blue")]
    [InlineData(2, 99, "green")]
    [InlineData(1, -4, "blue")]
    [InlineData(7, 0, "red")] // no such material: the paint stays
    [InlineData(-1, 0, "red")]
    public void BusTexture_ChangeTexture_IgnoresBusId(int id, int busid, string paint)
    {
        var (f, bus) = BuildBus(withMeshes: true);
        using var _ = f;
        bus.Tex.changeTexture(id, busid);
        Assert.Equal(["glass", paint], bus.Body.Materials.Select(m => m.Name));
        Assert.Equal([paint], bus.Roof.Materials.Select(m => m.Name));
    }

    /// <summary>
    /// With no meshes listed, neither the activation nor the call may repaint anything.
    /// </summary>
    [Fact]
    public void BusTexture_EmptyMeshList_ChangesNothing()
    {
        var (f, bus) = BuildBus(withMeshes: false);
        using var _ = f;
        bus.Tex.changeTexture(1, 0);
        Assert.Equal(["glass", "body paint"], bus.Body.Materials.Select(m => m.Name));
        Assert.Equal(["roof paint"], bus.Roof.Materials.Select(m => m.Name));
    }

    /// <summary>
    /// The body has two slots, so slot 5 does not exist there. It is passed over without an
    /// exception, and the roof after it is still painted.
    /// </summary>
    [Fact]
    public void BusTexture_SlotOutsideTheRenderer_SkipsThatRenderer()
    {
        var (f, bus) = BuildBus(withMeshes: true, slots: [5, 0]);
        using var _ = f;
        Assert.Equal(["glass", "body paint"], bus.Body.Materials.Select(m => m.Name));
        Assert.Equal(["red"], bus.Roof.Materials.Select(m => m.Name));
    }

    /// <summary>
    /// The turn is dir × speed × seconds, so half a unit of Y at speed 40 for 3 seconds gives 60°.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 100f, 1, 100f)]
    [InlineData(0f, 1f, 0f, 100f, 2, 200f)]
    [InlineData(0f, 0.5f, 0f, 40f, 3, 60f)]
    public void Rotator_Spin_TurnsDirTimesSpeedDegreesPerSecond(float dx, float dy, float dz, float speed, int seconds, float degrees)
    {
        Rotator rot = null!;
        using var f = GameRun.OneScene(s =>
        {
            rot = s.CreateObject("sign").AddComponent<Rotator>();
            rot.dir = new Vector3(dx, dy, dz);
            rot.speed = speed;
        });
        f.Frames(1); // Start and the first frame's turn
        var before = rot.Transform.Forward;
        f.Seconds(seconds);
        var after = rot.Transform.Forward;
        // Atan2 of the cross product's Y and the dot product gives a signed angle from −180 to
        // 180. A turn of 200° therefore comes out as −160°, and Wrap360 brings both sides to 200.
        var turned = MathF.Atan2(Vector3.Cross(before, after).Y, Vector3.Dot(before, after)) * MathUtil.Rad2Deg;
        Assert.Equal(MathUtil.Wrap360(degrees), MathUtil.Wrap360(turned), 1);
        // The test never sets target, so the script has to fall back to its own transform.
        Assert.Same(rot.Transform, rot.target);
    }

    [Fact]
    public void Rotator_DefaultSpeed_Is100()
    {
        Assert.Equal(100f, new Rotator().speed);
    }

    [Fact]
    public void UIFade_Start_FadesTheGroupOutAtOneAndAHalfPerSecond()
    {
        CanvasGroup group = null!;
        UIFade fade = null!;
        // The static flags start as the opposite of what Start must leave behind, so values left
        // by other code cannot make the asserts pass.
        UIFade.fadeIn = true;
        UIFade.fadeOut = false;
        using var f = GameRun.OneScene(s =>
        {
            var panel = s.CreateObject("splash panel");
            group = panel.AddComponent<CanvasGroup>();
            fade = panel.AddComponent<UIFade>();
        });
        f.Frames(1);
        Assert.Same(group, fade.Canvas_Group);
        Assert.False(UIFade.fadeIn);
        Assert.True(UIFade.fadeOut);
        // The first frame both starts the script and fades one step: 1.5/60 = 0.025, which leaves
        // 0.975. After 20 more frames it is 1 − 21 × 0.025 = 0.475.
        Assert.Equal(1f - 1.5f / 60f, group.Alpha, 4);
        f.Frames(20);
        Assert.Equal(1f - 21 * 1.5f / 60f, group.Alpha, 3);
        f.Frames(60);
        // 81 steps would take off more than 2, so an exact 0 shows that the alpha is stopped at
        // the bottom.
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void EnbaleObject_Start_ActivatesBothObjects()
    {
        GameObject a = null!, b = null!;
        using var f = GameRun.OneScene(s =>
        {
            a = s.CreateObject("a");
            a.SetActive(false);
            b = s.CreateObject("b");
            b.SetActive(false);
            var e = s.CreateObject("enabler").AddComponent<EnbaleObject>();
            e.Objen = a;
            e.Obj = b;
        });
        // Building the scene must not switch the objects on yet; that happens in Start, which runs
        // with the first frame.
        Assert.False(a.ActiveSelf);
        f.Frames(1);
        Assert.True(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
    }

    /// <summary>
    /// Three renderers share one material. The two active ones must get copies that keep the
    /// shader, so that changing one does not affect the others, while the inactive child keeps the
    /// shared object.
    /// </summary>
    [Fact]
    public void Test_Start_GivesActiveRenderersTheirOwnMaterialsWithTheSameShaders()
    {
        MeshRenderer own = null!, child = null!, hidden = null!;
        Material shared = new() { Name = "shared", Shader = "Unlit" };
        test t = null!;
        using var f = GameRun.OneScene(s =>
        {
            var root = s.CreateObject("prop");
            own = root.AddComponent<MeshRenderer>();
            own.Materials = [shared];
            child = s.CreateObject("child", root.Transform).AddComponent<MeshRenderer>();
            child.Materials = [shared, new Material { Name = "lit", Shader = "Lit" }];
            var off = s.CreateObject("off", root.Transform);
            hidden = off.AddComponent<MeshRenderer>();
            hidden.Materials = [shared];
            off.SetActive(false);
            t = root.AddComponent<test>();
        });
        f.Frames(1);
        Assert.Equal([own, child], t.children);
        Assert.NotSame(shared, own.Materials[0]);
        Assert.Equal("Unlit", own.Materials[0].Shader);
        Assert.Equal(["Unlit", "Lit"], child.Materials.Select(m => m.Shader));
        Assert.Same(shared, hidden.Materials[0]);
        // The field ends up with the material array of the last renderer handled, the child's.
        Assert.Same(child.Materials, t.mats);
    }
}
