using Engine.Core;

namespace Game.Tests;

public class LevelParkingTests
{
    private static (LevelWorld, LevelFixture) Level(int level = 0)
    {
        LevelFixture f = null!;
        var w = new LevelWorld((s, _) => f = LevelFixture.Build(s, [3, 3, 0], levelCount: 2, routeLevel: level), prefs: p => p.SetInt("CurrentGameLevel", level));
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
        foreach (var e in events.Split('|'))
        {
            var parts = e.Split(' ');
            var end = parts[0] == "F" ? f.FrontEnds[0] : f.BackEnds[0];
            var other = parts[1] switch { "front" => f.BusFront, "back" => f.BusBack, "Player" => f.BusBody, _ => LevelWorld.Tagged(w.Scene, "car") };
            if (parts[2] == "+") LevelWorld.Enter(end, other);
            else LevelWorld.Exit(end, other);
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
        LevelWorld.Exit(f.BackEnds[0], f.BusBack);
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
        LevelWorld.Exit(f.FrontEnds[0], f.BusFront);
        LevelWorld.Enter(f.FrontEnds[0], f.BusFront);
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
            if (e == "+") LevelWorld.Enter(f.FrontEnds[0], f.BusBody);
            else LevelWorld.Exit(f.FrontEnds[0], f.BusBody);
        }
        Assert.Equal(arrowShown, f.FrontEnds[0].arrow!.ActiveSelf);
    }
}
