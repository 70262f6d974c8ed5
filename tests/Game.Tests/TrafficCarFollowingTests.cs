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
}
