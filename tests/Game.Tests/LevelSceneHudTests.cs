using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Content;
using Game.Frontend;
using Game.Level;
using Game.Props;
using Game.Scenes;
using Game.Traffic;

namespace Game.Tests;

/// <summary>The level scene's screen: key shortcuts, the pause menu's settings, the bus paint and the city's edge.</summary>
public class LevelSceneHudTests
{
    private static void Frames(Runtime rt, int n)
    {
        for (var i = 0; i < n; i++) rt.Frame(1f / 60f);
    }

    private static void Key(Runtime rt, int key)
    {
        rt.Input.PressKey(key);
        rt.Frame(1f / 60f);
        rt.Input.ReleaseKey(key);
        rt.Frame(1f / 60f);
    }

    private static GameObject Child(GameObject parent, string name) =>
        parent.Transform.Find(name)?.GameObject ?? throw new InvalidOperationException("no child " + name);

    [Theory]
    [InlineData("gear R")]
    [InlineData("camera C")]
    [InlineData("pause Escape")]
    [InlineData("pause P")]
    [InlineData("reset Backspace")]
    [InlineData("doors F at the bay")]
    [InlineData("doors F away from the bay")]
    public void Shortcut_KeyOfOnScreenButton_DoesWhatTheButtonDoes(string which)
    {
        using var rt = LevelSceneTests.Start();
        var gm = GameManager.Instance!;
        Frames(rt, 3);
        switch (which)
        {
            case "gear R":
                Assert.Equal(1, gm.currentgear);
                Key(rt, KeyCode.R);
                Assert.Equal(0, gm.currentgear);
                Assert.Same(gm.gearReverse, gm.gearBTN!.Sprite);
                break;
            case "camera C":
                var before = gm.vc!.Mode;
                Key(rt, KeyCode.C);
                Assert.NotEqual(before, gm.vc.Mode);
                break;
            case "pause Escape":
            case "pause P":
                Key(rt, which.EndsWith('P') ? KeyCode.P : KeyCode.Escape);
                Assert.True(gm.PausePanel!.ActiveSelf);
                Assert.Equal(0f, rt.Time.TimeScale);
                // The same key resumes, not pauses again behind the panel.
                Key(rt, which.EndsWith('P') ? KeyCode.P : KeyCode.Escape);
                Assert.False(gm.PausePanel.ActiveSelf);
                Assert.Equal(1f, rt.Time.TimeScale);
                break;
            case "reset Backspace":
                var save = rt.Scenes.ActiveScene!.CreateObject("save");
                save.Transform.Position = gm.ActiveBus!.Transform.Position + new Vector3(0f, 0f, 30f);
                gm.savePoint = save.Transform;
                Key(rt, KeyCode.Backspace);
                Assert.True(Vector3.Distance(save.Transform.Position, gm.ActiveBus.Transform.Position) < 1f);
                break;
            case "doors F at the bay":
                LevelSceneTests.Park(gm);
                Frames(rt, 5);
                Key(rt, KeyCode.F);
                Assert.True(gm.ActiveVehicle!.Paused);
                Assert.True(GlobalConstant.sitInBus);
                break;
            default:
                Key(rt, KeyCode.F);
                Assert.False(gm.ActiveVehicle!.Paused);
                Assert.False(GlobalConstant.sitInBus);
                break;
        }
    }

    [Fact]
    public void PauseSettings_OpenedFromPause_EscapeStepsBackOneLayerAtATime()
    {
        using var rt = LevelSceneTests.Start();
        var gm = GameManager.Instance!;
        Frames(rt, 3);
        Key(rt, KeyCode.Escape);
        var settings = rt.FindObjectOfType<GameSetting>(includeInactive: true)!;
        Assert.False(settings.GameObject.ActiveSelf);
        LevelSceneTests.Tap(rt, Child(gm.PausePanel!, "Settings"));
        Frames(rt, 2);
        Assert.True(settings.GameObject.ActiveInHierarchy);

        // An open list closes first, then the panel, then the pause menu.
        LevelSceneTests.Tap(rt, settings.quality!.GameObject);
        Frames(rt, 1);
        Assert.Same(settings.quality, rt.Ui.OpenDropdown);
        Key(rt, KeyCode.Escape);
        Assert.Null(rt.Ui.OpenDropdown);
        Assert.True(settings.GameObject.ActiveSelf);
        Key(rt, KeyCode.Escape);
        Assert.False(settings.GameObject.ActiveSelf);
        Assert.True(gm.PausePanel!.ActiveSelf);
        Assert.Equal(0f, rt.Time.TimeScale);
        Key(rt, KeyCode.Escape);
        Assert.False(gm.PausePanel.ActiveSelf);
        Assert.Equal(1f, rt.Time.TimeScale);
    }

    /// <summary>Pauses the running level with its key and opens the settings from the pause menu.</summary>
    private static (GameManager gm, GameSetting settings) OpenPauseSettings(Runtime rt)
    {
        var gm = GameManager.Instance!;
        Frames(rt, 3);
        Key(rt, KeyCode.Escape);
        LevelSceneTests.Tap(rt, Child(gm.PausePanel!, "Settings"));
        Frames(rt, 2);
        return (gm, rt.FindObjectOfType<GameSetting>()!);
    }

    [Fact]
    public void PauseSettings_ArrowControlChosen_ShowsArrowButtonsWhilePaused()
    {
        using var rt = LevelSceneTests.Start();
        var (gm, settings) = OpenPauseSettings(rt);
        settings.ControlType(2);
        Frames(rt, 2);
        Assert.True(gm.ActiveBus!.GetComponent<VehicleStandardInput>()!.ArrowControll!.ActiveSelf);
    }

    // The level hands its pause to the settings panel: the sound switch cannot undo the pause's silence.
    [Fact]
    public void PauseSettings_SoundSwitchedOffAndOnWhilePaused_SilentUntilResume()
    {
        using var rt = LevelSceneTests.Start();
        var (gm, settings) = OpenPauseSettings(rt);
        settings.SoundFX();
        settings.SoundFX();
        Assert.True(rt.Audio.Paused);
        Key(rt, KeyCode.Escape);
        Key(rt, KeyCode.Escape);
        Assert.False(gm.IsPaused);
        Assert.False(rt.Audio.Paused);
    }

    // Stored quality (none = default) → far clip of the level camera, traffic density, before any panel opens.
    [Theory]
    [InlineData(-1, 220f, 20)]
    [InlineData(0, 160f, 10)]
    [InlineData(2, 300f, 30)]
    public void LevelStart_StoredQuality_AppliedToCameraAndTraffic(int stored, float farClip, int density)
    {
        TrafficPool.Shared.Density = 45;
        using var rt = LevelSceneTests.Start(prefs: p =>
        {
            if (stored >= 0) p.SetInt("QualitySettings", stored);
        });
        Frames(rt, 2);
        var gm = GameManager.Instance!;
        Assert.Equal(farClip, gm.vc!.GetComponent<Camera>()!.FarClip);
        Assert.Equal(density, TrafficPool.Shared.Density);
        Assert.False(rt.FindObjectOfType<GameSetting>(includeInactive: true)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Buses_EachCarriesPaintSwapper_OnItsFactoryPaint()
    {
        using var rt = LevelSceneTests.Start(bus: 1);
        var gm = GameManager.Instance!;
        foreach (var bus in gm.VehicleBus)
        {
            var paint = bus.GetComponent<busTexture>();
            Assert.NotNull(paint);
            Assert.NotEmpty(paint.mesh);
            var renderer = paint.mesh[0]!.GetComponent<MeshRenderer>()!;
            Assert.Same(paint.MetrialTaxture[0], renderer.Materials[paint.metrialIndex[0]]);
        }
        Assert.Same(gm.VehicleBus[1].GetComponent<busTexture>(), busTexture.instance);
    }

    [Fact]
    public void BusCopy_SeatRecords_OwnedByTheCopy()
    {
        using var rt = LevelSceneTests.Start();
        var template = GameManager.Instance!.VehicleBus[2];
        var copy = rt.Scenes.ActiveScene!.Instantiate(template);
        var a = template.GetComponent<BusWayPoint>()!.totalSeat;
        var b = copy.GetComponent<BusWayPoint>()!.totalSeat;
        Assert.Equal(a.Length, b.Length);
        Assert.NotSame(a[0], b[0]);
        Assert.NotSame(a[0].seatwp, b[0].seatwp);
        b[0].seatwp.isreserved = true;
        Assert.False(a[0].seatwp.isreserved);
        // The seat marker is the copy's own, not the template's.
        Assert.NotSame(a[0].seatwp.WP[0], b[0].seatwp.WP[0]);
        var top = b[0].seatwp.WP[0];
        while (top.Parent is not null) top = top.Parent;
        Assert.Same(copy, top.GameObject);
    }

    // Heading (degrees) towards the edge the bus is driven at, full throttle.
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void CityEdge_BusDrivenAtIt_StaysInside(float yaw)
    {
        using var rt = LevelSceneTests.Start();
        var gm = GameManager.Instance!;
        Frames(rt, 2);
        var edge = GameplayScene.BoundaryHalfSize(CityLayout.Default);
        var dir = new Vector3(MathF.Sin(yaw * MathUtil.Deg2Rad), 0f, MathF.Cos(yaw * MathUtil.Deg2Rad));
        var side = CityLayout.RightOf(dir) * 2f; // in the right-hand lane of the middle street
        var bus = gm.ActiveBus!.Transform;
        bus.Position = dir * (edge - 30f) + side + new Vector3(0f, bus.Position.Y, 0f);
        bus.Rotation = MathUtil.FromEulerDegrees(new Vector3(0f, yaw, 0f));
        gm.ActiveBus.GetComponent<Rigidbody>()!.Velocity = dir * 15f;
        rt.Input.SetVirtualAxis("Vertical", 1f);
        var farthest = 0f;
        for (var i = 0; i < 60 * 6; i++)
        {
            rt.Frame(1f / 60f);
            farthest = MathF.Max(farthest, Vector3.Dot(bus.Position, dir));
        }
        Assert.True(farthest > edge - 20f, "the bus never reached the edge");
        Assert.True(farthest < edge, $"the bus passed the edge: {farthest} of {edge}");
    }
}
