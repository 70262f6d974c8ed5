namespace Game.Traffic;

/// <summary>
/// How a traffic car picks its speed, in the manner of the intelligent-driver model: a gentle
/// take-off towards the speed limit and firm but bounded braking for what stands ahead. Pure
/// functions of what the car knows, so the behaviour can be checked without a scene.
/// </summary>
internal static class CarFollowing
{
    /// <summary>Take-off acceleration, m/s².</summary>
    public const float MaxAccel = 1.6f;

    /// <summary>Braking a driver chooses when there is room, m/s².</summary>
    public const float ComfortBrake = 2.5f;

    /// <summary>The hardest a car ever brakes, m/s².</summary>
    public const float MaxBrake = 8f;

    /// <summary>Room a standing car leaves to what stands ahead, metres.</summary>
    public const float JamGap = 2f;

    /// <summary>Seconds of travel kept as distance to the car ahead.</summary>
    public const float Headway = 1.2f;

    /// <summary>Closer than this a car never moves to what stands ahead, metres.</summary>
    public const float MinGap = 0.8f;

    /// <summary>Speed and distance covered in one step.</summary>
    public readonly record struct Move(float Speed, float Advance);

    /// <summary>
    /// The limit to drive at now: the lane's, or the next lane's (a turn) when it is lower and the
    /// lane's end, <paramref name="toEnd"/> metres away, is near enough to slow down for in comfort.
    /// </summary>
    public static float LimitAhead(float speed, float laneLimit, float nextLimit, float toEnd) =>
        nextLimit < laneLimit && toEnd < (speed * speed - nextLimit * nextLimit) / (2f * ComfortBrake) + 4f ? nextLimit : laneLimit;

    /// <summary>
    /// One step of <paramref name="dt"/> seconds at <paramref name="speed"/> under <paramref name="limit"/>,
    /// with free road for <paramref name="gap"/> metres (infinite when clear) up to an obstacle moving
    /// away at <paramref name="obstacleSpeed"/>. The car never moves closer to it than <see cref="MinGap"/>.
    /// </summary>
    public static Move Step(float speed, float limit, float gap, float obstacleSpeed, float dt)
    {
        var v = speed;
        var ratio = v / limit;
        var accel = MaxAccel * (1f - ratio * ratio * ratio * ratio);
        var blocked = !float.IsPositiveInfinity(gap);
        if (blocked)
        {
            var dv = v - obstacleSpeed;
            var wanted = JamGap + MathF.Max(0f, v * Headway + v * dv / (2f * MathF.Sqrt(MaxAccel * ComfortBrake)));
            var q = wanted / MathF.Max(gap - MinGap, 0.1f);
            accel -= MaxAccel * q * q;
        }
        accel = Math.Clamp(accel, -MaxBrake, MaxAccel);
        v = MathF.Max(0f, v + accel * dt);
        var advance = v * dt;
        // Never move into what stands ahead, whatever the model says.
        if (blocked && advance > gap - MinGap)
        {
            advance = MathF.Max(0f, gap - MinGap);
            v = advance / dt;
        }
        return new Move(v, advance);
    }
}
