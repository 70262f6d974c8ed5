using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Vehicles;

/// <summary>
/// Drives a wheeled vehicle on its object's rigid body. Inputs are written every physics step
/// and read by the next one. Each wheel is a ray with a spring and damper; the tyre pushes
/// along and across the road within a friction circle; an engine with a torque curve and
/// automatic gears drives the rear axle. The body colliders must leave room below for the
/// wheels: their bottom should sit at least the wheel radius above the ground.
/// </summary>
public sealed class VehicleController : Component, IPhysicsStepListener
{
    private const int WheelCount = 4; // front left, front right, rear left, rear right
    private const float ResetLift = 0.25f;
    private const float AirDensity = 1.2f;

    /// <summary>−1 (full left) … 1 (full right).</summary>
    [NotCopied] public float Steer;

    /// <summary>−1 … 1; negative drives backwards.</summary>
    [NotCopied] public float Throttle;

    [NotCopied] public float Brake;
    [NotCopied] public float Handbrake;

    /// <summary>Freezes the vehicle where it stands while set.</summary>
    [NotCopied] public bool Paused;

    /// <summary>The figures of this vehicle; each bus has its own.</summary>
    public VehicleSettings Settings = new();

    /// <summary>Optional wheel models (front left, front right, rear left, rear right), children of this object.</summary>
    public Transform?[] WheelModels = new Transform?[WheelCount];

    [NotCopied] private Rigidbody? body;
    [NotCopied] private PhysicsWorld? world;
    [NotCopied] private readonly float[] compression = new float[WheelCount];
    [NotCopied] private readonly float[] spin = new float[WheelCount];
    [NotCopied] private readonly bool[] anchored = new bool[WheelCount];
    [NotCopied] private readonly Vector3[] anchors = new Vector3[WheelCount];
    [NotCopied] private readonly float[] load = new float[WheelCount];
    [NotCopied] private readonly bool[] onGround = new bool[WheelCount];
    [NotCopied] private readonly Vector3[] contact = new Vector3[WheelCount];
    [NotCopied] private readonly Vector3[] contactNormal = new Vector3[WheelCount];
    [NotCopied] private readonly Vector3[] attach = new Vector3[WheelCount];
    [NotCopied] private bool resetPending, resetHasPlace;
    [NotCopied] private Vector3 resetPosition;
    [NotCopied] private Quaternion resetRotation;

    /// <summary>
    /// Forward speed in metres per second; negative while rolling backwards. Each physics step with
    /// a wheel on the ground writes it; a tool or test may set it to show a speed without driving.
    /// </summary>
    public float Speed { get; set; }

    /// <summary>Current gear: 1 and up forwards, −1 reverse.</summary>
    public int Gear { get; private set; } = 1;

    public float EngineRpm { get; private set; }

    /// <summary>Steering angle of the road wheels at the axle's middle, degrees, positive to the right.</summary>
    public float SteerAngle { get; private set; }

    public int GroundedWheels { get; private set; }

    public Rigidbody? Body => body;

    /// <summary>Puts the vehicle upright, at rest, lifted clear of the ground where it is, at the next step.</summary>
    public void ResetVehicle()
    {
        resetPending = true;
        resetHasPlace = false;
    }

    /// <summary>Puts the vehicle upright and at rest at a place, heading as <paramref name="rotation"/> turns it, at the next step.</summary>
    public void ResetVehicle(Vector3 position, Quaternion rotation)
    {
        resetPending = true;
        resetHasPlace = true;
        resetPosition = position;
        resetRotation = rotation;
    }

    protected override void Awake()
    {
        var own = GetComponent<Rigidbody>();
        // A body given its own mass keeps it; otherwise the figures decide.
        massFromSettings = own is null || own.Mass == DefaultBodyMass;
        body = own ?? GameObject.AddComponent<Rigidbody>();
        ApplyFigures();
    }

    private const float DefaultBodyMass = 1f;
    [NotCopied] private bool massFromSettings;

    /// <summary>The mass the dynamics work with: the body's.</summary>
    public float Mass => body?.Mass ?? Settings.Mass;

    protected override void OnEnable()
    {
        world = Runtime.Physics;
        world.AddListener(this);
    }

    protected override void OnDisable() => world?.RemoveListener(this);

    /// <summary>Mass and balance come from the figures; the body is set up for driving.</summary>
    private void ApplyFigures()
    {
        if (body is null) return;
        var s = Settings;
        if (massFromSettings) body.Mass = s.Mass;
        body.CenterOfMass = new Vector3(0f, s.CenterOfMassHeight, s.RearAxleZ + s.Wheelbase * FrontLoadShare(s));
        body.LinearDamping = 0f;
        body.AngularDamping = 0.3f;
        body.Continuous = false;
    }

    private static float FrontLoadShare(VehicleSettings s) => Math.Clamp(s.FrontLoadShare, 0.1f, 0.9f);

    void IPhysicsStepListener.BeforeSimulation(float dt)
    {
        if (body is null || body.Body is null || !body.IsActiveAndEnabled) return;
        ApplyFigures();
        if (resetPending) DoReset();
        if (body.Frozen != Paused)
        {
            body.Frozen = Paused;
            body.ApplySettings();
        }
        if (Paused)
        {
            Speed = 0f;
            for (var i = 0; i < WheelCount; i++) anchored[i] = false;
            return;
        }
        Drive(dt);
    }

    private void DoReset()
    {
        resetPending = false;
        var pos = resetHasPlace ? resetPosition : Transform.Position;
        var rot = resetHasPlace ? resetRotation : Transform.Rotation;
        var f = Vector3.Transform(Vector3.UnitZ, rot);
        f.Y = 0f;
        var upright = f.LengthSquared() < 1e-6f ? Quaternion.Identity : MathUtil.LookRotation(Vector3.Normalize(f), Vector3.UnitY);
        if (world!.Raycast(pos + new Vector3(0f, Settings.Height + 2f, 0f), -Vector3.UnitY, Settings.Height + 50f, out var hit, ignore: body))
            pos.Y = hit.Point.Y;
        pos.Y += ResetLift;
        body!.Teleport(pos, upright);
        Speed = 0f;
        SteerAngle = 0f;
        Array.Clear(compression);
        Array.Clear(anchored);
    }

    private void Drive(float dt)
    {
        var s = Settings;
        var b = body!;
        var jb = b.Body!;
        Quaternion q = jb.Orientation;
        Vector3 com = jb.Position;
        Vector3 v = jb.Velocity;
        Vector3 w = jb.AngularVelocity;
        var up = Vector3.Transform(Vector3.UnitY, q);
        var fwd = Vector3.Transform(Vector3.UnitZ, q);
        var speed = Vector3.Dot(v, fwd);

        var mass = MathF.Max(b.Mass, 1f);
        var g = MathF.Max(world!.Gravity.Length(), 0.1f);
        var frontShare = FrontLoadShare(s);
        var omega = 2f * MathF.PI * MathF.Max(s.SuspensionFrequency, 0.2f);
        var travel = MathF.Max(s.SuspensionTravel, 0.05f);
        var r = MathF.Max(s.WheelRadius, 0.05f);
        var attachY = travel + r - MathF.Min(g / (omega * omega), travel * 0.8f);
        var comLocal = b.CenterOfMass;

        // Steering: the lock narrows with speed and the wheels turn at a limited rate.
        var lockDeg = s.MaxSteerAngle / (1f + Square(speed / MathF.Max(s.SteerNarrowingSpeed, 0.1f)));
        var target = Math.Clamp(Steer, -1f, 1f) * lockDeg;
        SteerAngle = MathUtil.MoveTowards(SteerAngle, target, s.SteerRate * dt);
        Ackermann(SteerAngle * MathUtil.Deg2Rad, s.Wheelbase, s.Track, out var steerLeft, out var steerRight);

        // Pedals: pushing against the motion brakes before it drives the other way.
        var throttle = Math.Clamp(float.IsFinite(Throttle) ? Throttle : 0f, -1f, 1f);
        var brake = MathUtil.Clamp01(float.IsFinite(Brake) ? Brake : 0f);
        var hand = MathUtil.Clamp01(float.IsFinite(Handbrake) ? Handbrake : 0f);
        if (throttle < 0f && speed > 1f)
        {
            brake = MathF.Max(brake, -throttle);
            throttle = 0f;
        }
        else if (throttle > 0f && speed < -1f)
        {
            brake = MathF.Max(brake, throttle);
            throttle = 0f;
        }
        var driveForce = Engine(s, speed, throttle, r);

        // Suspension first: the loads decide what each tyre can do.
        var groundedCount = 0;
        var totalLoad = 0f;
        for (var i = 0; i < WheelCount; i++)
        {
            var front = i < 2;
            var local = new Vector3(i % 2 == 0 ? -s.Track * 0.5f : s.Track * 0.5f, attachY, front ? s.FrontAxleZ : s.RearAxleZ);
            var a = com + Vector3.Transform(local - comLocal, q);
            attach[i] = a;
            var x = 0f;
            onGround[i] = false;
            if (world.Raycast(a, -up, travel + r, out var hit, ignore: b))
            {
                x = travel + r - hit.Distance;
                onGround[i] = true;
                contact[i] = hit.Point;
                contactNormal[i] = hit.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.Normal) : up;
                groundedCount++;
            }
            var m = mass * (front ? frontShare : 1f - frontShare) * 0.5f;
            var k = m * omega * omega;
            var c = 2f * s.SuspensionDamping * MathF.Sqrt(k * m);
            var rate = (x - compression[i]) / dt;
            compression[i] = x;
            var f = 0f;
            if (onGround[i])
            {
                f = k * x + c * rate;
                if (x > travel) f += 10f * k * (x - travel); // bump stop
            }
            load[i] = f;
        }
        for (var axle = 0; axle < WheelCount; axle += 2)
        {
            // Anti-roll: the more compressed side carries more, the other less.
            var m = mass * (axle == 0 ? frontShare : 1f - frontShare) * 0.5f;
            var roll = s.AntiRoll * m * omega * omega * (compression[axle] - compression[axle + 1]);
            if (onGround[axle]) load[axle] += roll;
            if (onGround[axle + 1]) load[axle + 1] -= roll;
        }
        for (var i = 0; i < WheelCount; i++)
        {
            load[i] = MathF.Max(load[i], 0f);
            totalLoad += load[i];
            if (load[i] > 0f) b.AddImpulse(up * (load[i] * dt), attach[i]);
        }
        GroundedWheels = groundedCount;
        // The speed is read from the wheels: in the air they keep turning as they were.
        if (groundedCount > 0) Speed = speed;

        var brakeTotal = brake * s.BrakeDeceleration * mass;
        var handForce = hand * s.HandbrakeStrength * mass * g * 0.5f;
        var holding = MathF.Abs(throttle) < 0.05f;
        // Off the throttle the engine drags the driven axle, as a real bus slows when coasting.
        var engineDrag = holding ? s.EngineBraking * mass * 0.5f * MathUtil.Clamp01((MathF.Abs(speed) - 0.5f) / 2.5f) : 0f;
        for (var i = 0; i < WheelCount; i++)
        {
            var front = i < 2;
            if (!onGround[i] || load[i] <= 0f)
            {
                anchored[i] = false;
                spin[i] += speed / r * dt;
                continue;
            }
            var n = contactNormal[i];
            var dir = fwd;
            if (front)
            {
                var angle = i == 0 ? steerLeft : steerRight;
                dir = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, angle));
            }
            var along = dir - n * Vector3.Dot(dir, n);
            if (along.LengthSquared() < 1e-8f) continue;
            along = Vector3.Normalize(along);
            var side = Vector3.Cross(n, along);
            var p = contact[i];
            var vp = v + Vector3.Cross(w, p - com);
            var vLong = Vector3.Dot(vp, along);
            var vLat = Vector3.Dot(vp, side);
            spin[i] += vLong / r * dt;
            var m = mass * (front ? frontShare : 1f - frontShare) * 0.5f;
            var fMax = s.Grip * load[i];
            var wheelBrake = (totalLoad > 0f ? brakeTotal * load[i] / totalLoad : 0f) + (front ? 0f : handForce);

            // Standing with a brake on: hold the tyre where it stands instead of creeping.
            if (wheelBrake > 0f && holding && MathF.Abs(vLong) < 0.3f)
            {
                if (!anchored[i] || Vector3.DistanceSquared(anchors[i], p) > 0.25f)
                {
                    anchored[i] = true;
                    anchors[i] = p;
                }
                var offset = p - anchors[i];
                offset -= n * Vector3.Dot(offset, n);
                var planar = vp - n * Vector3.Dot(vp, n);
                var kHold = m * 150f;
                var cHold = 2f * 0.8f * MathF.Sqrt(kHold * m);
                var hold = -(offset * kHold + planar * cHold);
                var limit = MathF.Min(fMax, wheelBrake + fMax * 0.5f);
                var len = hold.Length();
                if (len > limit) hold *= limit / len;
                b.AddImpulse(hold * dt, p);
                continue;
            }
            anchored[i] = false;

            var fx = front ? 0f : driveForce * 0.5f;
            var resist = wheelBrake + s.RollingResistance * load[i] + (front ? 0f : engineDrag);
            fx -= MathF.Sign(vLong) * MathF.Min(resist, MathF.Abs(vLong) * m / dt);

            var slip = MathF.Atan2(vLat, MathF.Max(MathF.Abs(vLong), 1.5f));
            var peak = MathF.Max(s.PeakSlipAngle, 0.5f) * MathUtil.Deg2Rad;
            var fy = -load[i] * s.Grip * Math.Clamp(slip / peak, -1f, 1f);
            var cap = MathF.Abs(vLat) * m / dt;
            fy = Math.Clamp(fy, -cap, cap);

            var mag = MathF.Sqrt(fx * fx + fy * fy);
            if (mag > fMax && mag > 0f)
            {
                fx *= fMax / mag;
                fy *= fMax / mag;
            }
            b.AddImpulse((along * fx + side * fy) * dt, p);
        }

        var drag = -0.5f * AirDensity * s.DragArea * v.Length() * v;
        b.AddImpulse(drag * dt);
        PoseWheelModels(attachY, travel, steerLeft, steerRight);
    }

    /// <summary>Force at the driven wheels from the engine, with automatic gears and the governor.</summary>
    private float Engine(VehicleSettings s, float speed, float throttle, float r)
    {
        var wheelRpm = MathF.Abs(speed) / (2f * MathF.PI * r) * 60f;
        var gears = s.GearRatios;
        if (gears.Length == 0) return 0f;
        if (throttle < 0f)
        {
            Gear = -1;
            var reverse = s.ReverseRatio * s.FinalDrive;
            var governor = Math.Clamp((s.ReverseTopSpeed + speed) / 0.5f, 0f, 1f);
            return -Converter(s, wheelRpm * reverse, -throttle) * reverse * s.DrivelineEfficiency / r * governor;
        }
        if (Gear < 1) Gear = 1;
        if (Gear > gears.Length) Gear = gears.Length;
        var rpm = wheelRpm * gears[Gear - 1] * s.FinalDrive;
        if (rpm > s.ShiftUpRpm && Gear < gears.Length) Gear++;
        else if (rpm < s.ShiftDownRpm && Gear > 1) Gear--;
        var ratio = gears[Gear - 1] * s.FinalDrive;
        if (throttle <= 0f)
        {
            EngineRpm = MathF.Max(s.IdleRpm, wheelRpm * ratio);
            return 0f;
        }
        var cut = Math.Clamp((s.TopSpeed - speed) / 0.5f, 0f, 1f);
        return Converter(s, wheelRpm * ratio, throttle) * ratio * s.DrivelineEfficiency / r * cut;
    }

    /// <summary>
    /// Torque into the gearbox. Below the stall speed the converter lets the engine run faster
    /// than the wheels and multiplies its torque, so a loaded bus pulls away on a hill.
    /// </summary>
    private float Converter(VehicleSettings s, float turbineRpm, float throttle)
    {
        var stall = MathF.Max(s.StallRpm, s.IdleRpm);
        var slip = 1f - MathUtil.Clamp01(turbineRpm / stall);
        EngineRpm = MathF.Max(turbineRpm, s.IdleRpm + (stall - s.IdleRpm) * throttle);
        var multiply = 1f + (MathF.Max(s.ConverterMultiplication, 1f) - 1f) * slip;
        return s.TorqueAt(EngineRpm) * throttle * multiply;
    }

    /// <summary>Inner wheel turns more than the outer so both roll round the same centre.</summary>
    private static void Ackermann(float center, float wheelbase, float track, out float left, out float right)
    {
        if (MathF.Abs(center) < 1e-4f)
        {
            left = right = 0f;
            return;
        }
        var radius = wheelbase / MathF.Tan(MathF.Abs(center));
        var inner = MathF.Atan(wheelbase / MathF.Max(radius - track * 0.5f, 0.1f));
        var outer = MathF.Atan(wheelbase / (radius + track * 0.5f));
        // A right turn is a positive turn about +Y (forward swings towards +X); its inner wheel is the right one.
        if (center > 0f)
        {
            left = outer;
            right = inner;
        }
        else
        {
            left = -inner;
            right = -outer;
        }
    }

    private void PoseWheelModels(float attachY, float travel, float steerLeft, float steerRight)
    {
        var models = WheelModels;
        var s = Settings;
        for (var i = 0; i < WheelCount && i < models.Length; i++)
        {
            var t = models[i];
            if (t is null) continue;
            var front = i < 2;
            var x = i % 2 == 0 ? -s.Track * 0.5f : s.Track * 0.5f;
            var y = attachY - (travel - MathF.Min(compression[i], travel));
            t.LocalPosition = new Vector3(x, y, front ? s.FrontAxleZ : s.RearAxleZ);
            var yaw = front ? (i == 0 ? steerLeft : steerRight) : 0f;
            t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin[i] % (2f * MathF.PI));
        }
    }

    private static float Square(float x) => x * x;
}
