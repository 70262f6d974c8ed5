/*
 * Checks how trigger events at a bay's two ends decide that the bus is parked, and how the door
 * button, the arrows and the cameras respond. The bus is not driven: tests raise enter and leave
 * events by hand, or through ParkInBay, and then run a frame, since the door button changes only
 * on the next one. Level supplies the run and the fixture, and the test disposes the run.
 */
using Engine.Core;
using Engine.Physics;

namespace Game.Tests;

public class LevelParkingTests
{
    /// <summary>
    /// The level number goes both to the fixture's route and to the stored CurrentGameLevel, so the
    /// two agree.
    /// </summary>
    private static (GameRun, LevelFixture) Level(int level = 0)
    {
        LevelFixture f = null!;
        var w = LevelFixture.Run(s => f = LevelFixture.Build(s, [3, 3, 0], levelCount: 2, routeLevel: level), prefs: p => p.SetInt("CurrentGameLevel", level));
        w.Frames(1);
        return (w, f);
    }

    // Each step: which end (F/B), which bus marker (front/back/Player/other), enter (+) or leave (−).
    [Theory]
    [InlineData("F front +", false)]
    [InlineData("F front +|B back +", true)]
    [InlineData("B front +|F back +", false)]
    [InlineData("F front +|B back +|F front -", false)]
    [InlineData("F front +|B back +|F front -|F front +", true)]
    [InlineData("F Player +|B Player +", false)]
    [InlineData("F front +|B back +|B other -", true)]
    public void BayTest_MarkerEvents_ShowDoorButtonNextFrame(string events, bool shown)
    {
        var (w, f) = Level();
        using var _ = w;
        // No frame runs between events, so only the final state counts: "F front +|B back +|F
        // front -" matches both ends for a moment, finishes with one, and the button stays hidden.
        foreach (var e in events.Split('|'))
        {
            var parts = e.Split(' ');
            var end = parts[0] == "F" ? f.FrontEnds[0] : f.BackEnds[0];
            // Any other name becomes an object tagged "car", whose leaving must not undo a match
            // made by the bus's own marker.
            var other = parts[1] switch { "front" => f.BusFront, "back" => f.BusBack, "Player" => f.BusBody, _ => LevelFixture.Tagged(w.Scene, "car") };
            if (parts[2] == "+") PhysicsEvents.TriggerEnter(end, other);
            else PhysicsEvents.TriggerExit(end, other);
        }
        Assert.False(f.GateBtn.ActiveSelf); // not before the next frame
        w.Frames(1);
        Assert.Equal(shown, f.GateBtn.ActiveSelf);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void GuideArrow_Level_FollowsDoorButtonOnlyOnFirst(int level, bool arrowWhenParked)
    {
        var (w, f) = Level(level);
        using var _ = w;
        f.ParkInBay(0);
        w.Frames(1);
        Assert.True(f.GateBtn.ActiveSelf);
        Assert.Equal(arrowWhenParked, f.Arrow.ActiveSelf);
        // One end losing its marker is enough to end the parked state.
        PhysicsEvents.TriggerExit(f.BackEnds[0], f.BusBack);
        w.Frames(1);
        Assert.False(f.GateBtn.ActiveSelf);
        Assert.False(f.Arrow.ActiveSelf);
    }

    [Fact]
    public void OpenBusGate_AfterParking_UsesBayUpForGood()
    {
        var (w, f) = Level();
        using var _ = w;
        f.ParkInBay(0);
        w.Frames(1);
        f.Gm.OpenBusGate();
        Assert.True(f.Bays[0].isParked);
        Assert.False(f.Bays[0].ParkingObj!.ActiveSelf);
        Assert.False(f.GateBtn.ActiveSelf);
        Assert.False(f.Arrow.ActiveSelf);
        Assert.True(f.Vehicle.Paused);
        Assert.True(f.Way.BusCamera!.ActiveSelf);
        Assert.False(f.Way.MainCamera!.ActiveSelf);
        // Leaving and re-entering the front end brings the button back for an unused bay; here
        // isParked is set, so it must stay hidden.
        PhysicsEvents.TriggerExit(f.FrontEnds[0], f.BusFront);
        PhysicsEvents.TriggerEnter(f.FrontEnds[0], f.BusFront);
        w.Frames(2);
        Assert.False(f.GateBtn.ActiveSelf);
        Assert.False(f.Bays[0].ParkingObj!.ActiveSelf);
    }

    [Theory]
    [InlineData("+", false)]
    [InlineData("+|-", true)]
    [InlineData("+|+|-", true)] // several body colliders: the arrow follows the latest event
    [InlineData("+|-|+", false)]
    public void EndArrow_PlayerEvents_FollowLatest(string events, bool arrowShown)
    {
        var (w, f) = Level();
        using var _ = w;
        foreach (var e in events.Split('|'))
        {
            if (e == "+") PhysicsEvents.TriggerEnter(f.FrontEnds[0], f.BusBody);
            else PhysicsEvents.TriggerExit(f.FrontEnds[0], f.BusBody);
        }
        // No frame has run since the last event, so the arrow must change in the event itself. It
        // does not count colliders: after "+|+|-" a counter would still stand at one, yet the
        // arrow is expected to show.
        Assert.Equal(arrowShown, f.FrontEnds[0].arrow!.ActiveSelf);
    }
}
