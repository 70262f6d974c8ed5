using Game.Traffic;

namespace Game.Tests;

/// <summary>The speed model alone: a car's speed from its limit and the gap ahead, step by step.</summary>
public sealed class TrafficCarFollowingTests
{
    private const float Dt = 0.02f;
    private const int Minute = 3000;

    [Theory]
    [InlineData(11f)]
    [InlineData(7f)]
    [InlineData(3f)]
    public void Step_FreeRoad_TakesOffGentlyAndSettlesAtTheLimit(float limit)
    {
        var v = 0f;
        for (var i = 0; i < Minute; i++)
        {
            var m = CarFollowing.Step(v, limit, float.PositiveInfinity, 0f, Dt);
            Assert.InRange((m.Speed - v) / Dt, 0f, CarFollowing.MaxAccel + 1e-3f);
            Assert.True(m.Speed <= limit, $"{m.Speed} over the limit {limit}");
            Assert.Equal(m.Speed * Dt, m.Advance, 6);
            v = m.Speed;
        }
        Assert.Equal(limit, v, 1);
    }

    // Whatever the approach, the car comes to rest short of a standing obstacle, no closer than
    // the minimum gap and not far from the jam gap; already too close, it does not move at all.
    [Theory]
    [InlineData(11f, 60f)] // room to brake in comfort
    [InlineData(11f, 12f)] // too close for comfort: hard braking
    [InlineData(0f, 30f)] // from standing: creeps up
    [InlineData(5f, 0.5f)] // already closer than the minimum gap
    public void Step_StandingObstacle_StopsShortAndNeverInsideTheMinimumGap(float speed, float gap)
    {
        var v = speed;
        var g = gap;
        for (var i = 0; i < Minute; i++)
        {
            var m = CarFollowing.Step(v, 11f, g, 0f, Dt);
            Assert.True(m.Advance >= 0f);
            Assert.True(g - m.Advance >= MathF.Min(g, CarFollowing.MinGap) - 1e-4f, $"moved to {g - m.Advance} m");
            g -= m.Advance;
            v = m.Speed;
        }
        Assert.Equal(0f, v, 2);
        if (gap > CarFollowing.MinGap) Assert.InRange(g, CarFollowing.MinGap, CarFollowing.JamGap + 1f);
        else Assert.Equal(gap, g);
    }

    [Fact]
    public void Step_SlowerCarAhead_FollowerMatchesItsSpeedAtMoreThanTheHeadway()
    {
        const float lead = 8f;
        var v = 11f;
        var g = 40f;
        var closest = g;
        for (var i = 0; i < Minute; i++)
        {
            var m = CarFollowing.Step(v, 11f, g, lead, Dt);
            g += lead * Dt - m.Advance;
            v = m.Speed;
            closest = MathF.Min(closest, g);
        }
        Assert.Equal(lead, v, 1);
        Assert.True(closest > CarFollowing.JamGap + lead * CarFollowing.Headway, $"closed to {closest} m");
    }

    [Theory]
    [InlineData(10f, 7f, 5f, 7f)] // a slower turn close ahead
    [InlineData(10f, 7f, 50f, 11f)] // still far from it
    [InlineData(10f, 13f, 1f, 11f)] // the next lane is faster
    [InlineData(7f, 7f, 3.9f, 7f)] // at the turn's speed already: within the last 4 m
    [InlineData(7f, 7f, 4.1f, 11f)]
    public void LimitAhead_NextLaneLimit_AppliesWhenNearEnoughToBrakeInComfort(float speed, float nextLimit, float toEnd, float expected)
    {
        Assert.Equal(expected, CarFollowing.LimitAhead(speed, 11f, nextLimit, toEnd));
    }

    // Behind the player's bus: the faster a car came up, the further back it comes to a stand,
    // and once standing it does not creep into the room it left.
    [Fact]
    public void Step_BehindTheBus_StandsFurtherBackTheFasterItCameAndNeverCreeps()
    {
        var last = 0f;
        foreach (var speed in new[] { 1f, 6f, 11f })
        {
            var jam = CarFollowing.BusJamGap(speed);
            var v = speed;
            var g = 60f;
            var stoodAt = float.NaN;
            for (var i = 0; i < Minute; i++)
            {
                var m = CarFollowing.Step(v, 11f, g, 0f, Dt, jam);
                g -= m.Advance;
                v = m.Speed;
                if (v == 0f && float.IsNaN(stoodAt)) stoodAt = g;
            }
            Assert.Equal(0f, v);
            Assert.Equal(stoodAt, g);
            // The braking ends a little inside the model's balance point, never closer than the jam gap.
            Assert.InRange(g, jam, jam + CarFollowing.MinGap + CarFollowing.CreepSlack);
            Assert.True(g > last + 0.2f, $"from {speed} m/s it stood {g} m back, after {last} m from slower");
            last = g;
        }
    }

    // A standing car moves up only for room worth moving into, or when what is ahead moves off.
    [Theory]
    [InlineData(1f, 0f, false)] // a little room: it stays
    [InlineData(CarFollowing.CreepSlack + 1f, 0f, true)] // room worth it: it moves up
    [InlineData(1f, 2f, true)] // the car ahead pulls away: it follows
    public void Step_StandingCar_MovesUpOnlyForRealRoom(float extra, float ahead, bool moves)
    {
        var v = 0f;
        var g = CarFollowing.JamGap + CarFollowing.MinGap + extra;
        var moved = 0f;
        for (var i = 0; i < 300; i++)
        {
            var m = CarFollowing.Step(v, 11f, g, ahead, Dt);
            g += ahead * Dt - m.Advance;
            v = m.Speed;
            moved += m.Advance;
        }
        Assert.Equal(moves, moved > 0.2f);
        Assert.True(g >= CarFollowing.MinGap);
    }

    // Backing away from the bus that reverses towards the car: at the bus's pace (making up what
    // it lost before it got going) up to a walking pace, never into the room behind it, and to a
    // stand once the bus stops.
    [Theory]
    [InlineData(0.8f, 30f)] // a slowly reversing bus, room behind: the gap holds
    [InlineData(3f, 30f)] // faster than a car backs: it backs at its limit
    [InlineData(0.8f, 2f)] // a car close behind: it backs only the room it has
    public void BackOff_BusComingTowards_KeepsTheGapWithinTheRoomBehind(float closing, float room)
    {
        const float want = 5f;
        var v = 0f;
        var gap = want;
        var backed = 0f;
        var fastest = 0f;
        for (var i = 0; i < 4 * 50; i++)
        {
            var m = CarFollowing.BackOff(v, closing, gap, want, room - backed, Dt);
            Assert.True(m.Advance <= 0f);
            Assert.Equal(m.Speed * Dt, m.Advance, 5);
            backed -= m.Advance;
            gap += -m.Advance - closing * Dt;
            v = m.Speed;
            fastest = MathF.Max(fastest, -v);
        }
        Assert.True(backed <= room - CarFollowing.MinGap + 1e-4f, $"backed {backed} m into {room} m");
        Assert.True(fastest <= CarFollowing.MaxReverse + 1e-4f);
        if (room > 10f && closing <= CarFollowing.MaxReverse) Assert.InRange(gap, want - 0.3f, want);
        if (room > 10f && closing > CarFollowing.MaxReverse) Assert.Equal(CarFollowing.MaxReverse, fastest, 3);
        if (room < 10f) Assert.Equal(room - CarFollowing.MinGap, backed, 2);
        // The bus stops: the car makes up what room it can and comes to a stand.
        for (var i = 0; i < 10 * 50; i++)
        {
            var m = CarFollowing.BackOff(v, 0f, gap, want, room - backed, Dt);
            backed -= m.Advance;
            gap -= m.Advance;
            v = m.Speed;
        }
        Assert.Equal(0f, v, 2);
        Assert.True(backed <= room - CarFollowing.MinGap + 1e-4f);
        if (room > 10f) Assert.InRange(gap, want - 0.3f, want + 0.3f);
    }
}
