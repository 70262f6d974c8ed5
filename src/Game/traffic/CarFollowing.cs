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

    /// <summary>
    /// Room a car leaves to the player's bus when it comes to a stand behind it: the bus may need to
    /// back out of a bay it overshot. A car that arrives faster stops a little further back.
    /// </summary>
    public const float BusGapSlow = 4.2f;

    public const float BusGapPerSpeed = 0.12f;
    public const float BusGapMax = 5.6f;

    /// <summary>A standing car moves up only once the room ahead has grown this much past its jam gap.</summary>
    public const float CreepSlack = 1.5f;

    /// <summary>Fastest a car backs away from the bus coming towards it, m/s (a walking pace).</summary>
    public const float MaxReverse = 1.5f;

    /// <summary>How briskly a car takes up backing, m/s².</summary>
    public const float ReverseAccel = 2f;

    /// <summary>Speed and distance covered in one step (both negative while backing).</summary>
    public readonly record struct Move(float Speed, float Advance);

    /// <summary>
    /// The limit to drive at now: the lane's, or the next lane's (a turn) when it is lower and the
    /// lane's end, <paramref name="toEnd"/> metres away, is near enough to slow down for in comfort.
    /// </summary>
    public static float LimitAhead(float speed, float laneLimit, float nextLimit, float toEnd) =>
        nextLimit < laneLimit && toEnd < (speed * speed - nextLimit * nextLimit) / (2f * ComfortBrake) + 4f ? nextLimit : laneLimit;

    /// <summary>
    /// The jam gap behind the player's bus for a car that came up to it at <paramref name="approachSpeed"/>:
    /// with the minimum gap, 4.2 to 5.6 metres of free road up to the bus's box as the car senses it.
    /// </summary>
    public static float BusJamGap(float approachSpeed) =>
        MathF.Min(BusGapMax, BusGapSlow + BusGapPerSpeed * MathF.Max(0f, approachSpeed)) - MinGap;

    /// <summary>
    /// One step of <paramref name="dt"/> seconds at <paramref name="speed"/> under <paramref name="limit"/>,
    /// with free road for <paramref name="gap"/> metres (infinite when clear) up to an obstacle moving
    /// away at <paramref name="obstacleSpeed"/> (negative when it comes towards the car), keeping
    /// <paramref name="jamGap"/> to it at a stand. The car never moves closer to it than
    /// <see cref="MinGap"/>, and a standing car does not creep up a little at a time: it waits until
    /// the obstacle moves off or there is room worth moving up into (<see cref="CreepSlack"/>).
    /// </summary>
    public static Move Step(float speed, float limit, float gap, float obstacleSpeed, float dt, float jamGap = JamGap)
    {
        var v = MathF.Max(0f, speed);
        var blocked = !float.IsPositiveInfinity(gap);
        if (blocked && v < 0.05f && obstacleSpeed < 0.3f && gap < jamGap + MinGap + CreepSlack) return new Move(0f, 0f);
        var ratio = v / limit;
        var accel = MaxAccel * (1f - ratio * ratio * ratio * ratio);
        if (blocked)
        {
            var dv = v - obstacleSpeed;
            var wanted = jamGap + MathF.Max(0f, v * Headway + v * dv / (2f * MathF.Sqrt(MaxAccel * ComfortBrake)));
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

    /// <summary>
    /// One step of backing away from an obstacle that comes towards the car at <paramref name="closing"/>
    /// m/s, from <paramref name="speed"/> (negative: backwards), <paramref name="gap"/> metres from it
    /// and wanting <paramref name="wantGap"/>, with <paramref name="room"/> metres free behind. The car
    /// matches the obstacle's pace and makes up the room it lost, up to <see cref="MaxReverse"/>; it
    /// slows to stop short of what stands behind it, and stops once it has its room again.
    /// </summary>
    public static Move BackOff(float speed, float closing, float gap, float wantGap, float room, float dt)
    {
        var free = MathF.Max(0f, room - MinGap);
        var want = Math.Clamp(MathF.Max(0f, closing) + 0.5f * (wantGap - gap), 0f, MaxReverse);
        want = MathF.Min(want, MathF.Sqrt(2f * ComfortBrake * free));
        // The last few centimetres are not worth backing for.
        if (want < 0.1f) want = 0f;
        var back = MathF.Max(0f, -speed);
        back = back < want ? MathF.Min(want, back + ReverseAccel * dt) : MathF.Max(want, back - ComfortBrake * dt);
        var advance = MathF.Min(back * dt, free);
        return new Move(-advance / dt, -advance);
    }
}
