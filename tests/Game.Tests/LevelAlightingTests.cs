/*
 * Checks how passengers leave the bus at a stand: who gets off, when, which seats become free,
 * what they pay and when the level completes. Aboard builds a small level with riders already
 * seated, then a test parks the bus or opens its doors and advances the simulated time. The riders
 * list is kept apart from the bus's own totalPassenger, so riders can still be examined after they
 * have left. Several checks sit just before or after a known moment, so a change to the alighting
 * delays means changing these times too.
 */
using Engine.Core;
using Game.Level;

namespace Game.Tests;

public class LevelAlightingTests
{
    /// <summary>A level whose first stand is where the passengers get off; <paramref name="aboard"/> sit in the bus already.</summary>
    private static (GameRun, LevelFixture, List<GameObject>) Aboard(int aboard, bool final, long seed = 1)
    {
        LevelFixture f = null!;
        // With final set there is a single stand, so the first is also the last; otherwise a
        // second one follows. The fixture is caught in f because it is created inside the
        // callback.
        var w = LevelFixture.Run(s => f = LevelFixture.Build(s, final ? [0] : [3, 0]), seed);
        w.Frames(1);
        var riders = new List<GameObject>();
        for (var i = 0; i < aboard; i++)
        {
            var p = w.Scene.Instantiate(f.Template);
            p.Name = "rider" + i;
            p.GetComponent<passengerMoveAndSite>()!.Sit(f.Bus.Transform);
            riders.Add(p);
        }
        w.Frames(1);
        return (w, f, riders);
    }

    private static int Removed(List<GameObject> riders) => riders.FindAll(r => r.IsDestroyed).Count;

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 1)]
    [InlineData(5, 1, 4)]
    public void DropPassenger_NonFinal_SomeGetOffSomeStay(int aboard, int min, int max)
    {
        var seen = new HashSet<int>();
        for (var seed = 1; seed <= 20; seed++)
        {
            var (w, f, riders) = Aboard(aboard, final: false, seed);
            using var _ = w;
            f.Way.ParkBus();
            // Waiting time grows with the load, as riders leave one after another: 5 aboard get 13
            // seconds.
            w.Seconds(aboard + 8);
            var off = Removed(riders);
            Assert.InRange(off, min, max);
            Assert.Equal(aboard - off, f.Way.totalPassenger.Count);
            Assert.True(GlobalConstant.sitInBus);
            Assert.Equal(0, f.Gm.cashindex);
            Assert.False(f.Gm.IsCompleting);
            seen.Add(off);
        }
        // Over the 20 seeds every count in the range must turn up. For 5 aboard that means 1, 2, 3
        // and 4, so a fixed number would fail.
        Assert.Equal(max - min + 1, seen.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(13)]
    public void DropPassenger_FinalStand_AllOffAndCompletesOnTime(int aboard)
    {
        var (w, f, riders) = Aboard(aboard, final: true);
        using var _ = w;
        f.Way.ParkBus();
        // Completion must fall in a window of 0.15 seconds: with 4 aboard it has not come at 8.4
        // seconds and has at 8.55.
        w.Seconds(aboard + 4.4);
        Assert.False(f.Gm.IsCompleting);
        w.Seconds(0.15);
        Assert.True(f.Gm.IsCompleting);
        Assert.False(GlobalConstant.sitInBus);
        Assert.Empty(f.Way.totalPassenger);
        // The level can complete while riders are still walking away, so they get more time before
        // being counted as removed.
        w.Seconds(3);
        Assert.Equal(aboard, Removed(riders));
    }

    [Fact]
    public void DropPassenger_EmptyBusAtFinalStand_CompletesLevel()
    {
        var (w, f, _) = Aboard(0, final: true);
        using var __ = w;
        f.Gm.OpenBusGate();
        // The same delay as with riders, with zero seconds added for passengers.
        w.Seconds(4.6);
        Assert.True(f.Gm.IsCompleting);
    }

    [Fact]
    public void DropPassenger_Order_FirstSeatedLeavesFirstAndSeatFreedAtDoor()
    {
        var (w, f, riders) = Aboard(3, final: true);
        using var _ = w;
        f.Way.ParkBus();
        // At this moment the first rider is outside and the second is still hidden in the bus. The
        // seat is already free, but the rider stays in totalPassenger until later.
        w.Seconds(1.55);
        Assert.True(riders[0].ActiveSelf);
        Assert.False(riders[1].ActiveSelf);
        Assert.False(f.Way.totalSeat[0].seatwp.isreserved);
        Assert.True(f.Way.totalSeat[1].seatwp.isreserved);
        Assert.Contains(riders[0], f.Way.totalPassenger);
        // Detached from the bus, so the rider no longer moves with it.
        Assert.Null(riders[0].Transform.Parent);
        Assert.Same(f.Way.DropWayPointDoor_1, riders[0].GetComponent<passengerDrop>()!.WayPoints);
        w.Seconds(1);
        Assert.DoesNotContain(riders[0], f.Way.totalPassenger);
        Assert.True(riders[1].ActiveSelf);
    }

    [Fact]
    public void Fares_ThreeOff_UseSlotsInOrderWithinBounds()
    {
        var (w, f, _) = Aboard(3, final: true);
        using var __ = w;
        var fares = new List<(int Cash, int Slot)>();
        f.Way.ParkBus();
        // Steps one frame at a time so that the log is read after each of them.
        for (var i = 0; i < 8 * 60; i++)
        {
            w.Frames(1);
            foreach (var line in w.LogLines)
            {
                var parts = line.Split(' ');
                // A fare is logged as two whole numbers, cash then slot, such as "650 0"; other
                // lines are passed over. Contains keeps a pair seen again from being counted
                // twice.
                if (parts.Length == 2 && int.TryParse(parts[0], out var cash) && int.TryParse(parts[1], out var slot) && !fares.Contains((cash, slot))) fares.Add((cash, slot));
            }
        }
        Assert.Equal([0, 1, 2], fares.ConvertAll(x => x.Slot));
        Assert.All(fares, x => Assert.InRange(x.Cash, 500, 799));
        var sum = 0;
        foreach (var x in fares) sum += x.Cash;
        Assert.Equal(sum, f.Gm.totalLevelEarning);
    }

    [Fact]
    public void Fares_SingleMarkerPath_PaysNothing()
    {
        var (w, f, riders) = Aboard(1, final: true);
        using var _ = w;
        // Leaves a path of one marker: the rider is still removed at its end, but no fare is paid.
        f.Way.DropWayPointDoor_1 = [f.Way.DropWayPointDoor_1[0]];
        f.Way.ParkBus();
        w.Seconds(6);
        Assert.True(riders[0].IsDestroyed);
        Assert.Equal(0, f.Gm.totalLevelEarning);
    }

    [Fact]
    public void Alighting_RiderWithoutSeat_FreesNoSeat()
    {
        var (w, f, riders) = Aboard(13, final: true);
        using var _ = w;
        // Twelve riders fill the seats, so the thirteenth has -1 for a seat number. It is moved to
        // the front below because the first in the list leaves first.
        Assert.Equal(-1, riders[12].GetComponent<SeatReserved>()!.seatNumber);
        // Seat 0 is taken again by someone still aboard: the seatless rider must not free it.
        f.Way.totalPassenger.Remove(riders[12]);
        f.Way.totalPassenger.Insert(0, riders[12]);
        f.Way.totalSeat[0].seatwp.isreserved = true;
        f.Way.ParkBus();
        w.Seconds(1.55);
        Assert.True(riders[12].ActiveSelf);
        Assert.True(f.Way.totalSeat[0].seatwp.isreserved);
    }

    [Fact]
    public void Alighting_ThenBoarding_WaitingPassengersTakeFreedSeats()
    {
        var (w, f, riders) = Aboard(2, final: false);
        using var _ = w;
        f.Gm.OpenBusGate();
        // The flag is off while riders get off and comes back on when they have finished, which
        // lets boarding begin.
        Assert.False(GlobalConstant.sitInBus);
        w.Seconds(4.4);
        Assert.True(GlobalConstant.sitInBus);
        f.BoardAll(w);
        Assert.True(f.CloseBtn.ActiveSelf);
        // Of two riders one gets off, so the one who stayed is counted with those from the stand.
        Assert.Equal(1 + GlobalConstant.totalPassengerOnStand, f.Way.totalPassenger.Count);
        // Index 1 is the first to board, behind the rider who stayed, and takes the seat that
        // riders[0] left.
        Assert.Equal(0, f.Way.totalPassenger[1].GetComponent<SeatReserved>()!.seatNumber);
        Assert.Contains(riders[1], f.Way.totalPassenger);
    }

    [Fact]
    public void DestroyComponent_Activated_RemovesObjectOnNextFrame()
    {
        var (w, _, _) = Aboard(0, final: false);
        using var __ = w;
        var o = w.Scene.CreateObject("puff");
        // Switched off before the component is added, so that its work begins only with the
        // activation below.
        o.SetActive(false);
        o.AddComponent<destroy>();
        o.SetActive(true);
        Assert.False(o.IsDestroyed);
        w.Frames(1);
        Assert.True(o.IsDestroyed);
    }
}
