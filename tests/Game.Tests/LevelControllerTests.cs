/*
 * Runs the level controller in a small scene without meshes and checks what the player would see:
 * the level and bus picked at start, gear, speed label, route of stands, save points, doors, pause
 * and leaving. Each test calls Level, which builds a LevelFixture in a fresh GameRun and steps one
 * frame, then works the GameManager's public methods directly. Waits are passed by stepping game
 * time with Seconds or Frames, not by sleeping. GameManager, BusWayPoint and ParkingManager are
 * reached through static instances, so each test disposes its run.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Store;
using Engine.UI;
using Game.Frontend;
using Game.Level;

namespace Game.Tests;

public class LevelControllerTests
{
    /// <summary>
    /// Gives a level that has already woken up. The numbers in stands are the waiting markers per
    /// stand, with 0 for the final one, so [3, 0] is one stop and then the end. Values that must be
    /// in the store before the scene loads go in through prefs.
    /// </summary>
    private static (GameRun World, LevelFixture Fixture) Level(int[] stands, Action<PrefStore>? prefs = null, int levelCount = 1, int routeLevel = 0)
    {
        // Assigned inside the scene callback, which Run triggers by loading the scene, so it is
        // filled by the time Run returns.
        LevelFixture f = null!;
        var w = LevelFixture.Run(s => f = LevelFixture.Build(s, stands, levelCount, routeLevel: routeLevel), prefs: prefs);
        w.Frames(1);
        return (w, f);
    }

    [Fact]
    public void WakeUp_EmptyStore_PlacesBusZeroAtLevelZeroStart()
    {
        var (w, f) = Level([3, 0], levelCount: 2);
        using var _ = w;
        Assert.Same(f.Gm, GameManager.Instance);
        Assert.True(f.Bus.ActiveSelf);
        Assert.Same(f.Way, BusWayPoint.Instance);
        // The fixture puts the start of level l at (10 * l, 0, 5), so level 0 gives (0, 0, 5).
        Assert.Equal(new Vector3(0, 0, 5), f.Bus.Transform.Position);
        Assert.True(f.Gm.levels[0].ActiveSelf);
        Assert.False(f.Gm.levels[1].ActiveSelf);
        Assert.True(f.Level.mapLevel!.ActiveSelf);
        Assert.Same(f.Bays[0], ParkingManager.Instance);
        Assert.Equal("1", f.LevelLabel.Value);
    }

    [Theory]
    [InlineData(1, 0, 1, "2")]
    [InlineData(7, 0, 0, "1")] // a stored level beyond the scene's falls back to the first
    [InlineData(0, 5, 0, "1")] // likewise a stored bus
    [InlineData(-1, 0, 0, "1")]
    public void WakeUp_StoredLevel_ShowsLevelOrFallsBack(int storedLevel, int storedBus, int expectedLevel, string label)
    {
        var (w, f) = Level([3, 0], p =>
        {
            p.SetInt("CurrentGameLevel", storedLevel);
            p.SetInt("PlayerCurrentBus", storedBus);
        }, levelCount: 2);
        using var _ = w;
        Assert.Equal(expectedLevel, f.Gm.currentLevel);
        Assert.Equal(label, f.LevelLabel.Value);
        Assert.True(f.Gm.levels[expectedLevel].ActiveSelf);
        Assert.True(f.Bus.ActiveSelf);
        // The scene has a single bus, so a stored bus other than 0 cannot be honoured. Stored
        // level 1 with bus 0 is taken as it is and logs nothing, while level 7 or bus 5 must leave
        // the "outside the scene's" line in the log.
        var fellBack = storedLevel != expectedLevel || storedBus != 0;
        Assert.Equal(fellBack, w.LogLines.Exists(l => l.Contains("outside the scene's")));
    }

    [Theory]
    [InlineData(0, false, 1, "forward")]
    [InlineData(1, true, 0, "reverse")]
    [InlineData(2, false, 1, "forward")]
    [InlineData(3, true, 0, "reverse")]
    public void BusGear_Presses_TogglesPictureAndReverse(int presses, bool reverse, int gear, string picture)
    {
        var (w, f) = Level([3, 0]);
        using var _ = w;
        // The gear starts forward (1), so an odd number of presses ends in reverse (0) and an even
        // number back in forward.
        for (var i = 0; i < presses; i++) f.Gm.BusGear();
        Assert.Equal(reverse, f.Input.reverse);
        Assert.Equal(gear, f.Gm.currentgear);
        Assert.Equal(picture, f.Gear.Sprite!.Name);
    }

    [Fact]
    public void BusGear_UnknownState_ChangesNothing()
    {
        var (w, f) = Level([3, 0]);
        using var _ = w;
        // 0 and 1 are the two gears the button switches between; with 5 the press must leave both
        // the number and the input's reverse flag alone.
        f.Gm.currentgear = 5;
        f.Gm.BusGear();
        Assert.Equal(5, f.Gm.currentgear);
        Assert.False(f.Input.reverse);
    }

    [Theory]
    [InlineData(0f, "00")]
    [InlineData(5f, "18")]
    [InlineData(27.78f, "100")]
    [InlineData(0.1f, "00")]
    [InlineData(-5f, "-18")]
    public void SpeedLabel_Speed_ShowsKmh(float metresPerSecond, string shown)
    {
        var (w, f) = Level([3, 0]);
        using var _ = w;
        // Metres per second times 3.6: 5 gives 18, and 27.78 gives 100.008, shown as 100. 0.1
        // gives 0.36, which shows as two zeros, and a negative speed keeps its sign.
        f.Vehicle.Speed = metresPerSecond;
        w.Frames(1);
        Assert.Equal(shown, f.Speed.Value);
    }

    [Fact]
    public void ActivateNextStop_ThreeStands_WalksRouteAndStopsAtEnd()
    {
        var (w, f) = Level([3, 3, 0]);
        using var _ = w;
        var active = new List<bool[]>();
        // Two calls reach the last of three stands. The third has nowhere further to go, so it
        // must leave stand 2 active and busStopNo at 2 instead of running past the array.
        for (var i = 0; i < 3; i++)
        {
            f.Gm.ActivateNextStop();
            active.Add([f.Level.busStands[0].ActiveSelf, f.Level.busStands[1].ActiveSelf, f.Level.busStands[2].ActiveSelf]);
        }
        Assert.Equal([false, true, false], active[0]);
        Assert.Equal([false, false, true], active[1]);
        Assert.Equal([false, false, true], active[2]);
        Assert.Equal(2, f.Gm.busStopNo);
        Assert.Same(f.Bays[2], ParkingManager.Instance);
        Assert.True(f.Gm.IsFinalBusStand());
        Assert.False(f.Stands[0].mapTrack!.ActiveSelf);
        Assert.True(f.Stands[2].mapTrack!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, "walk0a-0")]
    [InlineData(2, "walk0b-0")]
    [InlineData(3, "walk0c-0")]
    [InlineData(0, null)]
    [InlineData(4, null)]
    public void GetWP_Index_ReturnsActiveStandPath(int index, string? firstMarker)
    {
        var (w, f) = Level([3, 0]);
        using var _ = w;
        // The index counts from 1, and the names come from the fixture, which adds the marker's
        // number to "walk0a-", "walk0b-" and "walk0c-". 0 and 4 lie outside the three paths and
        // give null, which the ?. passes through.
        Assert.Equal(firstMarker, f.Gm.getWP(index)?[0].GameObject.Name);
    }

    [Fact]
    public void ResetBus_SavePoints_UsesLatestOrStays()
    {
        var (w, f) = Level([3, 0]);
        using var _ = w;
        f.Bus.Transform.Position = new Vector3(50, 0, 50);
        // No save point has been touched yet, so the bus has to stay where it is.
        f.Gm.ResetBus();
        Assert.Equal(new Vector3(50, 0, 50), f.Bus.Transform.Position);

        var first = w.Scene.CreateObject("save1").AddComponent<SavePoint>();
        first.Transform.Position = new Vector3(1, 0, 1);
        var second = w.Scene.CreateObject("save2").AddComponent<SavePoint>();
        second.Transform.Position = new Vector3(2, 0, 2);
        second.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        PhysicsEvents.TriggerEnter(first, f.BusBody);
        // Only the bus may claim a save point: a traffic collider entering the second one leaves
        // the first in force.
        PhysicsEvents.TriggerEnter(second, LevelFixture.Tagged(w.Scene, "traffic"));
        Assert.Same(first.Transform, f.Gm.savePoint);
        PhysicsEvents.TriggerEnter(second, f.BusBody);
        // Given a speed first, so that the zero velocity checked below can only come from the
        // reset.
        f.Bus.GetComponent<Rigidbody>()!.Velocity = new Vector3(3, 0, 0);
        f.Gm.ResetBus();
        Assert.Equal(new Vector3(2, 0, 2), f.Bus.Transform.Position);
        Assert.Equal(second.Transform.Rotation, f.Bus.Transform.Rotation);
        Assert.Equal(Vector3.Zero, f.Bus.GetComponent<Rigidbody>()!.Velocity);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void EnableCloseGateBtn_Level_ShowsArrowOnlyOnFirst(int level, bool arrow)
    {
        // The route is built on the same level that the store selects; otherwise level 1 would be
        // played without any stands.
        var (w, f) = Level([3, 0], p => p.SetInt("CurrentGameLevel", level), levelCount: 2, routeLevel: level);
        using var _ = w;
        f.Gm.EnableCloseGateBtn();
        Assert.True(f.CloseBtn.ActiveSelf);
        Assert.Equal(arrow, f.Arrow.ActiveSelf);
    }

    [Fact]
    public void CloseBusGate_Pressed_HidesImageThenButtonAfterOnePointThreeSeconds()
    {
        var (w, f) = Level([3, 3, 0]);
        using var _ = w;
        f.Gm.OpenBusGate();
        Assert.True(f.Doors.GetBool("gateOpen"));
        Assert.False(f.Way.vehicleAudio!.ActiveSelf);
        f.Gm.EnableCloseGateBtn();
        f.Gm.CloseBusGate();
        Assert.False(f.Doors.GetBool("gateOpen"));
        Assert.True(f.Way.vehicleAudio.ActiveSelf);
        var image = f.CloseBtn.GetComponent<Image>()!;
        // 1.25 s is just short of the 1.3 s wait and the further 0.1 s takes it to 1.35 s, so the
        // two groups of checks stand on either side of the moment the bus may drive on.
        w.Seconds(1.25);
        Assert.False(image.Enabled);
        Assert.True(f.CloseBtn.ActiveSelf);
        Assert.Equal(0, f.Gm.busStopNo);
        w.Seconds(0.1);
        // The picture is switched on again as its button goes away, ready for the next stop.
        Assert.True(image.Enabled);
        Assert.False(f.CloseBtn.ActiveSelf);
        Assert.Equal(1, f.Gm.busStopNo);
        Assert.False(f.Vehicle.Paused);
    }

    [Fact]
    public void PauseAndResume_DriveBusWait_HoldsWhilePaused()
    {
        var (w, f) = Level([3, 3, 0]);
        using var _ = w;
        f.Gm.CloseBusGate();
        f.Gm.GamePaused();
        Assert.True(f.Gm.PausePanel!.ActiveSelf);
        Assert.False(f.Gm.ControllPanel!.ActiveSelf);
        Assert.True(w.Runtime.Audio.Paused);
        // More than twice the 1.3 s wait, yet the stop number must not move, because the wait runs
        // on game time that the pause holds.
        w.Seconds(3);
        Assert.Equal(0, f.Gm.busStopNo);
        f.Gm.GameResume();
        Assert.False(w.Runtime.Audio.Paused);
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
        // Enough for the whole 1.3 s wait, so the check holds however little of it had passed
        // before the pause.
        w.Seconds(1.4);
        Assert.Equal(1, f.Gm.busStopNo);
    }

    // Pause and resume give the sound back only if the player has it on; a settings panel opened
    // from the pause menu keeps the game silent until it resumes.
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void PauseAndResume_SoundSetting_IsKept(int soundsFX, bool silentAfter)
    {
        var (w, f) = Level([3, 0], prefs: p => p.SetInt("soundsFX", soundsFX));
        using var _ = w;
        f.Gm.GamePaused();
        var panel = w.Scene.CreateObject("settings");
        panel.AddComponent<GameSetting>().LevelPause = f.Gm;
        w.Frames(2);
        Assert.True(w.Runtime.Audio.Paused);
        // Pressed twice, so the end result still follows the stored value: 0 brings the sound back
        // on resume and 1 leaves it silent.
        panel.GetComponent<GameSetting>()!.SoundFX();
        panel.GetComponent<GameSetting>()!.SoundFX();
        Assert.True(w.Runtime.Audio.Paused);
        f.Gm.GameResume();
        Assert.Equal(silentAfter, w.Runtime.Audio.Paused);
    }

    [Theory]
    [InlineData(0, "Gameplay")]
    [InlineData(1, "garage")]
    [InlineData(2, "garage")]
    public void Leaving_Button_LoadsSceneAfterLoadingPanel(int button, string scene)
    {
        var (w, f) = Level([3, 0]);
        using var _ = w;
        f.Gm.GamePaused();
        // Kept for comparison by reference, since a restart loads another "Gameplay" and the name
        // alone could not tell the new scene from the old.
        var oldScene = w.Scene;
        if (button == 0) f.Gm.GameRestart();
        else if (button == 1) f.Gm.GameHome();
        else f.Gm.GameNextLevel();
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
        Assert.True(f.Gm.loadingPanel!.ActiveSelf);
        Assert.False(f.Gm.PausePanel!.ActiveSelf);
        // The old scene must still be there after 1.5 s and be gone by 1.8 s, which leaves the
        // loading panel time to show.
        w.Seconds(1.5);
        Assert.Same(oldScene, w.Scene);
        w.Seconds(0.3);
        Assert.NotSame(oldScene, w.Scene);
        Assert.Equal(scene, w.Scene.Name);
    }
}
