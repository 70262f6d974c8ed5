namespace Engine.Vehicles;

/// <summary>
/// The figures of one vehicle. Defaults describe a 12 m two-axle city bus. Lengths in metres
/// along the vehicle's own axes: +Z forward, +Y up, origin on the ground below the body's middle.
/// </summary>
public sealed class VehicleSettings
{
    /// <summary>Given to the rigid body unless the body was set up with a mass of its own.</summary>
    public float Mass = 15000f;
    public float Length = 12f;
    public float Width = 2.55f;
    public float Height = 3.1f;

    /// <summary>Local Z of the front axle; the rear axle sits <see cref="Wheelbase"/> behind it.</summary>
    public float FrontAxleZ = 3.1f;
    public float Wheelbase = 5.9f;
    public float Track = 2.1f;

    /// <summary>Share of the weight on the front axle; the rest stands on the driven rear axle.</summary>
    public float FrontLoadShare = 0.38f;
    public float WheelRadius = 0.48f;

    /// <summary>Height of the centre of mass above the ground. Kept lower than a real bus's so that full lock at speed never tips it.</summary>
    public float CenterOfMassHeight = 0.9f;

    public float SuspensionTravel = 0.3f;
    /// <summary>Natural frequency of the loaded suspension in hertz.</summary>
    public float SuspensionFrequency = 1.4f;
    public float SuspensionDamping = 0.45f;
    /// <summary>Anti-roll stiffness as a share of the spring stiffness of one wheel.</summary>
    public float AntiRoll = 0.8f;

    /// <summary>Peak tyre friction coefficient (1 on dry asphalt, lower on worn tyres).</summary>
    public float Grip = 0.9f;
    /// <summary>Slip angle in degrees at which the tyre gives its peak side force.</summary>
    public float PeakSlipAngle = 7f;
    public float RollingResistance = 0.009f;
    /// <summary>
    /// Deceleration in m/s² from the engine and driveline dragging the driven wheels while no
    /// throttle is given; it fades out at walking pace, where the converter lets the wheels run free.
    /// </summary>
    public float EngineBraking = 0.28f;
    public float DragArea = 5.4f; // drag coefficient × frontal area, m²

    /// <summary>Engine torque in N·m at the rpm of <see cref="TorqueCurveRpm"/>; linear in between.</summary>
    public float[] TorqueCurveRpm = [600f, 1000f, 1500f, 2000f, 2300f];
    public float[] TorqueCurve = [850f, 1250f, 1250f, 1050f, 800f];
    public float IdleRpm = 600f;
    public float ShiftUpRpm = 2050f;
    public float ShiftDownRpm = 1000f;
    public float[] GearRatios = [2.0f, 1.36f, 1.0f, 0.74f];
    public float ReverseRatio = 2.4f;

    /// <summary>Engine speed the torque converter allows when pulling away from rest.</summary>
    public float StallRpm = 1100f;
    /// <summary>Torque multiplication of the converter at a standstill, falling to 1 as the wheels catch up.</summary>
    public float ConverterMultiplication = 1.4f;
    public float FinalDrive = 4.7f;
    public float DrivelineEfficiency = 0.88f;

    /// <summary>The governor holds the bus at this speed.</summary>
    public float TopSpeedKmh = 75f;
    public float ReverseTopSpeedKmh = 15f;

    /// <summary>Deceleration of a full service brake on good grip, m/s².</summary>
    public float BrakeDeceleration = 6.5f;
    /// <summary>Holding force of the handbrake on the rear axle as a share of the vehicle's weight.</summary>
    public float HandbrakeStrength = 0.6f;

    /// <summary>Centre steering angle at full lock, standing still.</summary>
    public float MaxSteerAngle = 35f;
    /// <summary>Speed in m/s at which the lock has narrowed to half.</summary>
    public float SteerNarrowingSpeed = 9f;
    /// <summary>How fast the road wheels turn, degrees per second.</summary>
    public float SteerRate = 70f;

    public float TopSpeed => TopSpeedKmh / 3.6f;
    public float ReverseTopSpeed => ReverseTopSpeedKmh / 3.6f;
    public float RearAxleZ => FrontAxleZ - Wheelbase;

    /// <summary>A copy, for making one bus's figures from another's.</summary>
    public VehicleSettings Clone()
    {
        var c = (VehicleSettings)MemberwiseClone();
        c.TorqueCurveRpm = (float[])TorqueCurveRpm.Clone();
        c.TorqueCurve = (float[])TorqueCurve.Clone();
        c.GearRatios = (float[])GearRatios.Clone();
        return c;
    }

    /// <summary>Engine torque at an engine speed, from the curve; none past the last point.</summary>
    public float TorqueAt(float rpm)
    {
        var xs = TorqueCurveRpm;
        var ys = TorqueCurve;
        var n = Math.Min(xs.Length, ys.Length);
        if (n == 0) return 0f;
        if (rpm <= xs[0]) return ys[0];
        for (var i = 1; i < n; i++)
        {
            if (rpm > xs[i]) continue;
            var t = (rpm - xs[i - 1]) / MathF.Max(xs[i] - xs[i - 1], 1e-3f);
            return ys[i - 1] + (ys[i] - ys[i - 1]) * t;
        }
        return rpm <= xs[n - 1] * 1.05f ? ys[n - 1] : 0f;
    }
}
