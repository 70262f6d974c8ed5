/*
 * Loads the Gameplay scene on a headless runtime and checks what the stored level and bus select,
 * how triggers reveal the door button, and how a full stop cycle leads to the next stand. Tests
 * get their run from Start, dispose it themselves, and read the scene through
 * GameManager.Instance, ParkingManager.Instance and GlobalConstant. Park and Place only write the
 * bus's state and Tap only queues pointer input, so frames must run afterwards before the result
 * can be checked.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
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
    internal static HeadlessRun Start(int level = 0, int bus = 0, long seed = 1, Action<PrefStore>? prefs = null, bool headless = true)
    {
        var run = new HeadlessRun(GameSetup.CreateRuntime(new GameOptions { Headless = headless, Seed = seed }, null, new Log { WriteToStandardError = false }));
        // Runs before the two writes below, so the level and bus arguments win over the same
        // settings made by the callback. All of it has to be stored before the scene loads, which
        // picks its level and bus from there.
        prefs?.Invoke(run.Prefs);
        PrefsManager.CurrentGameLevel = level;
        PrefsManager.PlayerCurrentBus = bus;
        run.Load(run.Runtime.Scenes.IndexOf("Gameplay"));
        run.Frames(1);
        return run;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 2)]
    public void Scene_StoredLevelAndBus_StartsThatBusAtThatLevelsStart(int level, int bus)
    {
        using var run = Start(level, bus);
        var gm = GameManager.Instance!;
        var file = LevelFiles.LoadAll(LevelFiles.DefaultFolder)[level];
        Assert.Equal(BusCatalog.Buses.Count, gm.VehicleBus.Length);
        Assert.Equal(LevelFiles.LoadAll(LevelFiles.DefaultFolder).Count, gm.levels.Length);
        Assert.Same(gm.VehicleBus[bus], gm.ActiveBus);
        for (var i = 0; i < gm.VehicleBus.Length; i++) Assert.Equal(i == bus, gm.VehicleBus[i].ActiveSelf);
        // Within a metre rather than equal, since a frame has already run since the bus was
        // placed.
        Assert.True(Vector3.Distance(file.Start.Position, gm.ActiveBus!.Transform.Position) < 1f);
        // The stored level counts from 0 and the label from 1: level 3 shows "4".
        Assert.Equal((level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), gm.levelShowText!.Value);
        Assert.True(gm.Environment!.ActiveSelf);
        Assert.Equal(file.Stands.Count, gm.CurrentLevelManager!.busStands.Length);
        Assert.True(gm.CurrentLevelManager.busStands[0].ActiveSelf);
        Assert.False(gm.CurrentLevelManager.busStands[1].ActiveSelf);
        // Sized for the bus with the most seats in the catalog, whichever bus is driven.
        Assert.True(gm.casAnimhObj.Length >= BusCatalog.Buses.Max(b => b.Seats));
        Assert.InRange(GlobalConstant.totalPassengerOnStand, 2, 5);
    }

    [Fact]
    public void Scene_BusPutIntoBay_ShowsDoorButtonThroughTriggers()
    {
        using var run = Start();
        var gm = GameManager.Instance!;
        var door = ParkingManager.Instance!.GateBtn!;
        // Lets the triggers run with the bus still away from the bay, so the hidden button means
        // something.
        run.Frames(5);
        Assert.False(door.ActiveSelf);
        Park(gm);
        run.Frames(5);
        Assert.True(ParkingManager.Instance.tFront);
        Assert.True(ParkingManager.Instance.tBack);
        Assert.True(door.ActiveSelf);
        Assert.True(gm.gateArrow!.ActiveSelf); // the first level guides
    }

    [Fact]
    public void Scene_StopCycleByButtons_BoardsEveryoneAndMovesToNextStand()
    {
        using var run = Start();
        var gm = GameManager.Instance!;
        // Read before boarding starts, to compare with the passengers on the bus later.
        var spawned = GlobalConstant.totalPassengerOnStand;
        Park(gm);
        run.Frames(5);
        Tap(run, ParkingManager.Instance!.GateBtn!);
        run.Frames(2);
        Assert.True(GlobalConstant.sitInBus);
        Assert.True(gm.ActiveVehicle!.Paused);
        // Waits at most 1800 frames and stops once the close button shows; the assert after it
        // turns a timeout into a failure.
        for (var i = 0; i < 60 * 30 && !gm.gateCloseBtn!.ActiveSelf; i++) run.Frames(1);
        Assert.True(gm.gateCloseBtn!.ActiveSelf);
        Assert.Equal(spawned, gm.ActiveBusWayPoint!.totalPassenger.Count);
        run.Frames(2);
        Tap(run, gm.gateCloseBtn);
        run.Frames(90);
        Assert.Equal(1, gm.busStopNo);
        Assert.False(gm.ActiveVehicle.Paused);
        Assert.False(GlobalConstant.sitInBus);
    }

    /// <summary>Puts the bus where the bay wants it, as a perfect driver would stop.</summary>
    internal static void Park(GameManager gm)
    {
        var bay = ParkingManager.Instance!.Transform;
        var bus = gm.ActiveBus!.Transform;
        // Height is kept, so the bus stays on its wheels whatever the height of the bay's origin.
        bus.Position = new Vector3(bay.Position.X, bus.Position.Y, bay.Position.Z);
        bus.Rotation = bay.Rotation;
    }

    /// <summary>Puts the bus's middle <paramref name="along"/> metres from the bay's middle (and <paramref name="side"/> towards the kerb), turned <paramref name="yaw"/> degrees off the bay's heading, at rest.</summary>
    internal static void Place(GameManager gm, float along, float side = 0f, float yaw = 0f)
    {
        var bay = ParkingManager.Instance!.Transform;
        var bus = gm.ActiveBus!.Transform;
        // Offsets follow the bay's own axes, so the same numbers work for a bay facing any way.
        var at = bay.Position + bay.Forward * along + bay.Right * side;
        bus.Position = new Vector3(at.X, bus.Position.Y, at.Z);
        bus.Rotation = bay.Rotation * Engine.Core.MathUtil.FromEulerDegrees(new Vector3(0f, yaw, 0f));
        gm.ActiveBus.GetComponent<Engine.Physics.Rigidbody>()!.Velocity = Vector3.Zero;
    }

    internal static void Tap(HeadlessRun run, GameObject button)
    {
        // The press and release share pointer id 5 and hit the button's centre, with no frame in
        // between.
        var c = button.GetComponent<Widget>()!.ScreenRect.Center;
        run.Runtime.Input.PointerDown(5, c);
        run.Runtime.Input.PointerUp(5, c);
    }
}
