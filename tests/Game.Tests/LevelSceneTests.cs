using System.Numerics;
using Engine.Core;
using Engine.Store;
using Engine.UI;
using Game;
using Game.Content;
using Game.Core;
using Game.Level;

namespace Game.Tests;

/// <summary>The real level scene on a headless runtime with an in-memory store.</summary>
public class LevelSceneTests
{
    internal static Runtime Start(int level = 0, int bus = 0, long seed = 1, Action<PrefStore>? prefs = null, bool headless = true)
    {
        var runtime = GameSetup.CreateRuntime(new GameOptions { Headless = headless, Seed = seed }, null, new Log { WriteToStandardError = false });
        prefs?.Invoke(runtime.Prefs);
        GlobalConstant.Reset();
        PrefsManager.CurrentGameLevel = level;
        PrefsManager.PlayerCurrentBus = bus;
        runtime.Scenes.LoadImmediately(runtime.Scenes.IndexOf("Gameplay"));
        runtime.Frame(1f / 60f);
        return runtime;
    }

    private static void Frames(Runtime rt, int n)
    {
        for (var i = 0; i < n; i++) rt.Frame(1f / 60f);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 2)]
    public void Scene_StoredLevelAndBus_StartsThatBusAtThatLevelsStart(int level, int bus)
    {
        using var rt = Start(level, bus);
        var gm = GameManager.Instance!;
        var file = LevelFiles.LoadAll(LevelFiles.DefaultFolder)[level];
        Assert.Equal(BusCatalog.Buses.Count, gm.VehicleBus.Length);
        Assert.Equal(LevelFiles.LoadAll(LevelFiles.DefaultFolder).Count, gm.levels.Length);
        Assert.Same(gm.VehicleBus[bus], gm.ActiveBus);
        for (var i = 0; i < gm.VehicleBus.Length; i++) Assert.Equal(i == bus, gm.VehicleBus[i].ActiveSelf);
        Assert.True(Vector3.Distance(file.Start.Position, gm.ActiveBus!.Transform.Position) < 1f);
        Assert.Equal((level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), gm.levelShowText!.Value);
        Assert.True(gm.Environment!.ActiveSelf);
        Assert.Equal(file.Stands.Count, gm.CurrentLevelManager!.busStands.Length);
        Assert.True(gm.CurrentLevelManager.busStands[0].ActiveSelf);
        Assert.False(gm.CurrentLevelManager.busStands[1].ActiveSelf);
        Assert.True(gm.casAnimhObj.Length >= BusCatalog.Buses.Max(b => b.Seats));
        Assert.InRange(GlobalConstant.totalPassengerOnStand, 2, 5);
    }

    [Fact]
    public void Scene_BusPutIntoBay_ShowsDoorButtonThroughTriggers()
    {
        using var rt = Start();
        var gm = GameManager.Instance!;
        var door = ParkingManager.Instance!.GateBtn!;
        Frames(rt, 5);
        Assert.False(door.ActiveSelf);
        Park(gm);
        Frames(rt, 5);
        Assert.True(ParkingManager.Instance.tFront);
        Assert.True(ParkingManager.Instance.tBack);
        Assert.True(door.ActiveSelf);
        Assert.True(gm.gateArrow!.ActiveSelf); // the first level guides
    }

    [Fact]
    public void Scene_StopCycleByButtons_BoardsEveryoneAndMovesToNextStand()
    {
        using var rt = Start();
        var gm = GameManager.Instance!;
        var spawned = GlobalConstant.totalPassengerOnStand;
        Park(gm);
        Frames(rt, 5);
        Tap(rt, ParkingManager.Instance!.GateBtn!);
        Frames(rt, 2);
        Assert.True(GlobalConstant.sitInBus);
        Assert.True(gm.ActiveVehicle!.Paused);
        for (var i = 0; i < 60 * 30 && !gm.gateCloseBtn!.ActiveSelf; i++) rt.Frame(1f / 60f);
        Assert.True(gm.gateCloseBtn!.ActiveSelf);
        Assert.Equal(spawned, gm.ActiveBusWayPoint!.totalPassenger.Count);
        Frames(rt, 2);
        Tap(rt, gm.gateCloseBtn);
        Frames(rt, 90);
        Assert.Equal(1, gm.busStopNo);
        Assert.False(gm.ActiveVehicle.Paused);
        Assert.False(GlobalConstant.sitInBus);
    }

    /// <summary>Puts the bus where the bay wants it, as a perfect driver would stop.</summary>
    internal static void Park(GameManager gm)
    {
        var bay = ParkingManager.Instance!.Transform;
        var bus = gm.ActiveBus!.Transform;
        bus.Position = new Vector3(bay.Position.X, bus.Position.Y, bay.Position.Z);
        bus.Rotation = bay.Rotation;
    }

    internal static void Tap(Runtime rt, GameObject button)
    {
        var c = button.GetComponent<Widget>()!.ScreenRect.Center;
        rt.Input.PointerDown(5, c);
        rt.Input.PointerUp(5, c);
    }
}
