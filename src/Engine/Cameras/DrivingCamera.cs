using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Cameras;

public enum DrivingCameraMode
{
    SmoothFollow = 0,
    Attached = 1,
    Orbit = 2,
}

/// <summary>
/// The driving camera: follows <see cref="Target"/> behind, from the driver's seat, or orbiting it.
/// It moves the transform of the scene's camera (its own object's camera, else the first camera
/// found) after everything else has moved. Behind the target it turns with the target's heading
/// through a spring but keeps its distance exactly, so the target stays one size on screen at any
/// speed. Walls and bodies between the target and the camera pull it in (quickly) and let it out
/// again (slowly), and when little room is left it rises over the target instead; round things
/// without colliders listed in <see cref="SoftObstacles"/> (tree crowns) are kept out of the same
/// way; thin posts are looked past. It never drops below the ground. In the seat view it looks
/// from the target's <see cref="CameraSeat"/> if it has one. It follows the target as it is drawn
/// this frame (its body's pose between the last two physics steps), so the view moves as evenly
/// as the target on screen; the target's true pose is never changed.
/// </summary>
public sealed class DrivingCamera : Component
{
    public Transform? Target;
    public DrivingCameraMode Mode = DrivingCameraMode.SmoothFollow;

    /// <summary>The transform moved; found when the camera starts if left empty.</summary>
    public Transform? Controlled;

    public float Distance = 13f;
    public float Height = 4.5f;
    /// <summary>How far ahead of the target the camera looks, metres.</summary>
    public float LookAhead = 8f;
    public float LookHeight = 1.8f;
    /// <summary>Time for the spring to close most of the gap, seconds.</summary>
    public float FollowTime = 0.35f;
    public float TurnSharpness = 6f;

    /// <summary>The driver's eye in the target's space.</summary>
    public Vector3 SeatOffset = new(-0.7f, 2.3f, 5.2f);
    /// <summary>Pitch of the driver's view in degrees, positive looking down.</summary>
    public float SeatPitch = 6f;

    public float OrbitDistance = 18f;
    public float MinOrbitDistance = 6f;
    public float MaxOrbitDistance = 45f;
    /// <summary>Degrees turned per unit of the drag axes.</summary>
    public float OrbitSpeed = 0.3f;
    public float ZoomSpeed = 2f;
    public float OrbitPitch = 18f;
    /// <summary>Seconds without a drag before the camera drifts back behind the target.</summary>
    public float ReturnDelay = 1.5f;
    public float ReturnSharpness = 1.2f;
    public string OrbitXAxis = InputSystem.MouseX;
    public string OrbitYAxis = InputSystem.MouseY;
    public string ZoomAxis = InputSystem.MouseScrollWheel;

    /// <summary>Distance kept from walls and the ground, metres.</summary>
    public float Clearance = 0.35f;
    public float MinHeightAboveGround = 0.8f;
    public int ObstacleLayers = PhysicsWorld.AllLayers;

    /// <summary>Colliders narrower than this both ways across (posts, trunks) do not pull the camera in.</summary>
    public float ThinObstacle = 0.6f;

    /// <summary>Round obstacles without colliders that the camera neither enters nor looks through.</summary>
    public BoundingSphere[] SoftObstacles = [];

    /// <summary>Seconds to close most of the way when an obstacle pulls the camera in, and to ease out again.</summary>
    public float PullInTime = 0.08f, EaseOutTime = 0.7f;

    /// <summary>When the room left behind is under this share of <see cref="Distance"/>, the camera rises instead.</summary>
    public float RiseBelow = 0.6f;

    /// <summary>Degrees the camera rises per try when blocked, and seconds to move to a new height.</summary>
    public float RiseStep = 20f, RiseTime = 0.35f;

    [NotCopied] private Vector3 position;
    [NotCopied] private Quaternion rotation = Quaternion.Identity;
    [NotCopied] private Vector3 heading = Vector3.UnitZ;
    [NotCopied] private float orbitYaw, orbitPitchOffset, idle;
    [NotCopied] private float followYaw, followYawVelocity, boom = -1f, rise;
    [NotCopied] private bool placed;
    [NotCopied] private Transform? lastTarget;
    [NotCopied] private Rigidbody? targetBody;
    [NotCopied] private CameraSeat? seat;
    [NotCopied] private Func<Collider, bool>? solidFilter;
    // The target body's move from its true pose to its drawn pose this frame.
    [NotCopied] private Vector3 shownFrom, shownTo;
    [NotCopied] private Quaternion shownTurn = Quaternion.Identity;

    /// <summary>The camera position as last placed.</summary>
    public Vector3 CameraPosition => position;

    protected override void Start()
    {
        Controlled ??= GetComponent<Camera>()?.Transform ?? Runtime.FindObjectOfType<Camera>()?.Transform ?? Transform;
    }

    /// <summary>Places the camera at once, without smoothing (after a reset or a scene start).</summary>
    public void Snap() => placed = false;

    /// <summary>Frames a target of this length and height from behind: farther and higher for a bigger one.</summary>
    public void FitTo(float length, float height)
    {
        Distance = MathF.Max(6f, length * 0.5f + 7.5f);
        Height = height + 2.4f;
        LookHeight = Math.Clamp(height * 0.55f, 1f, 3f);
    }

    /// <summary>The seat view of the current target, if it has one.</summary>
    public CameraSeat? Seat => seat;

    protected override void LateUpdate() => Follow(Time.DeltaTime);

    protected override void OnDisable() => seat?.SetSeated(false);

    internal void Follow(float dt)
    {
        var target = Target;
        var moved = Controlled ?? Transform;
        if (target is null || !target.GameObject.ActiveInHierarchy) return;
        if (target != lastTarget)
        {
            lastTarget = target;
            targetBody = target.GameObject.GetComponentInParent<Rigidbody>();
            seat?.SetSeated(false);
            seat = target.GameObject.GetComponentInChildren<CameraSeat>();
            placed = false;
        }
        seat?.SetSeated(Mode == DrivingCameraMode.Attached);

        TakeShownShift();
        var tp = Shown(target.Position);
        var targetRotation = shownTurn * target.Rotation;
        var f = Vector3.Transform(Vector3.UnitZ, targetRotation);
        f.Y = 0f;
        if (f.LengthSquared() > 1e-4f) heading = Vector3.Normalize(f);
        var pivot = tp + new Vector3(0f, LookHeight, 0f);

        if (placed && Vector3.DistanceSquared(position, tp) > 200f * 200f) placed = false; // the target jumped
        switch (Mode)
        {
            case DrivingCameraMode.Attached:
                if (seat is not null)
                {
                    var eye = seat.Transform;
                    position = Shown(eye.Position);
                    rotation = shownTurn * eye.Rotation;
                }
                else
                {
                    position = Shown(target.TransformPoint(SeatOffset));
                    rotation = targetRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, SeatPitch * MathUtil.Deg2Rad);
                }
                placed = false; // back behind, the camera starts afresh
                moved.SetPositionAndRotation(position, rotation);
                return;
            case DrivingCameraMode.Orbit:
                OrbitInput(dt);
                var yaw = MathF.Atan2(heading.X, heading.Z) + orbitYaw * MathUtil.Deg2Rad;
                var pitch = Math.Clamp(OrbitPitch + orbitPitchOffset, -5f, 80f) * MathUtil.Deg2Rad;
                var dir = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
                var toOrbit = new Vector3(-dir.X, dir.Y, -dir.Z);
                position = pivot + toOrbit * MathF.Max(MathF.Min(OrbitDistance, Free(pivot, toOrbit, OrbitDistance)), 0.2f);
                placed = false;
                Place(moved, pivot, dt, snapTurn: true);
                return;
            default:
                var yawWanted = MathF.Atan2(heading.X, heading.Z);
                var snap = !placed;
                if (snap)
                {
                    followYaw = yawWanted;
                    followYawVelocity = 0f;
                }
                else
                {
                    followYaw = SpringAngle(followYaw, yawWanted, ref followYawVelocity, FollowTime, dt);
                }
                var facing = new Vector3(MathF.Sin(followYaw), 0f, MathF.Cos(followYaw));
                position = Boom(pivot, tp - facing * Distance + new Vector3(0f, Height, 0f), dt, snap);
                var look = tp + facing * LookAhead + new Vector3(0f, LookHeight * 0.6f, 0f);
                placed = true;
                Place(moved, look, dt, snap);
                return;
        }
    }

    /// <summary>
    /// The camera's place on its boom from <paramref name="pivot"/> towards <paramref name="wanted"/>:
    /// shortened by what stands in the way, raised over the target when little room is left, both eased.
    /// </summary>
    private Vector3 Boom(Vector3 pivot, Vector3 wanted, float dt, bool snap)
    {
        var offset = wanted - pivot;
        var length = offset.Length();
        if (length < 1e-3f) return wanted;
        var dir = offset / length;
        var flat = new Vector2(dir.X, dir.Z);
        var flatLength = flat.Length();
        flat = flatLength > 1e-4f ? flat / flatLength : new Vector2(0f, -1f);
        var pitch = MathF.Atan2(dir.Y, flatLength);

        // How high it must rise: the lowest of a few heights that leaves enough room.
        var riseWanted = 0f;
        var room = Free(pivot, dir, length);
        if (room < length * RiseBelow)
        {
            var best = room;
            for (var k = 1; k <= 3; k++)
            {
                var lift = k * RiseStep;
                var free = Free(pivot, Raised(flat, pitch, lift), length);
                if (free >= length * RiseBelow)
                {
                    riseWanted = lift;
                    break;
                }
                if (free > best + 0.5f)
                {
                    best = free;
                    riseWanted = lift;
                }
            }
        }
        rise = snap ? riseWanted : rise + (riseWanted - rise) * Ease(dt, RiseTime);
        var boomDir = Raised(flat, pitch, rise);
        var allowed = Free(pivot, boomDir, length);
        var target = MathF.Min(length, allowed);
        if (snap || boom < 0f) boom = target;
        else boom += (target - boom) * Ease(dt, target < boom ? PullInTime : EaseOutTime);
        // Never behind what is in the way, whatever the easing says.
        return pivot + boomDir * MathF.Max(MathF.Min(boom, allowed), 0.2f);
    }

    private static Vector3 Raised(Vector2 flat, float pitch, float liftDegrees)
    {
        var p = MathF.Min(pitch + liftDegrees * MathUtil.Deg2Rad, 80f * MathUtil.Deg2Rad);
        var c = MathF.Cos(p);
        return new Vector3(flat.X * c, MathF.Sin(p), flat.Y * c);
    }

    private static float Ease(float dt, float time) => dt <= 0f ? 0f : 1f - MathF.Exp(-dt / MathF.Max(time, 1e-3f));

    /// <summary>Free room along a unit direction from the pivot, up to <paramref name="max"/>, less the clearance.</summary>
    private float Free(Vector3 from, Vector3 dir, float max)
    {
        var free = max;
        if (GameObject.Runtime?.Physics is { } physics)
        {
            solidFilter ??= IsSolid;
            if (physics.Raycast(from, dir, max + Clearance, out var hit, ObstacleLayers, ignore: targetBody, filter: solidFilter))
                free = MathF.Min(free, hit.Distance - Clearance);
        }
        foreach (var s in SoftObstacles)
        {
            var t = s.Entry(from, dir, Clearance);
            if (t < free) free = t;
        }
        return MathF.Max(free, 0f);
    }

    private bool IsSolid(Collider c)
    {
        var (min, max) = c.Bounds;
        var size = max - min;
        return size.X >= ThinObstacle || size.Z >= ThinObstacle;
    }

    /// <summary>Where the target body is drawn this frame relative to where it truly is.</summary>
    private void TakeShownShift()
    {
        shownFrom = shownTo = Vector3.Zero;
        shownTurn = Quaternion.Identity;
        var rb = targetBody;
        if (rb is null || !rb.GetInterpolatedPose(out var position, out var rotation)) return;
        var t = rb.Transform;
        shownFrom = t.Position;
        shownTo = position;
        shownTurn = Quaternion.Normalize(rotation * Quaternion.Conjugate(t.Rotation));
    }

    private Vector3 Shown(Vector3 truePoint) => shownTo + Vector3.Transform(truePoint - shownFrom, shownTurn);

    private void OrbitInput(float dt)
    {
        var input = GameObject.Runtime?.Input;
        var dx = input?.GetAxis(OrbitXAxis) ?? 0f;
        var dy = input?.GetAxis(OrbitYAxis) ?? 0f;
        var zoom = input?.GetAxis(ZoomAxis) ?? 0f;
        if (MathF.Abs(dx) + MathF.Abs(dy) > 1e-3f)
        {
            orbitYaw = MathUtil.Wrap360(orbitYaw + dx * OrbitSpeed + 180f) - 180f;
            orbitPitchOffset = Math.Clamp(orbitPitchOffset - dy * OrbitSpeed, -OrbitPitch - 5f, 80f - OrbitPitch);
            idle = 0f;
        }
        else
        {
            idle += dt;
        }
        if (zoom != 0f) OrbitDistance = Math.Clamp(OrbitDistance - zoom * ZoomSpeed, MinOrbitDistance, MaxOrbitDistance);
        if (idle > ReturnDelay)
        {
            // Released: drift back behind the target.
            var k = 1f - MathF.Exp(-MathF.Max(ReturnSharpness, 0f) * dt);
            orbitYaw += (0f - orbitYaw) * k;
            orbitPitchOffset += (0f - orbitPitchOffset) * k;
        }
    }

    /// <summary>Lifts the camera above the ground and aims it.</summary>
    private void Place(Transform moved, Vector3 look, float dt, bool snapTurn)
    {
        if (GameObject.Runtime?.Physics is { } physics)
        {
            var top = MathF.Max(look.Y, position.Y) + 1f;
            var probe = new Vector3(position.X, top, position.Z);
            if (physics.Raycast(probe, -Vector3.UnitY, top - position.Y + MinHeightAboveGround + 5f, out var ground, ObstacleLayers, ignore: targetBody)
                && position.Y < ground.Point.Y + MinHeightAboveGround)
                position.Y = ground.Point.Y + MinHeightAboveGround;
        }
        var aim = look - position;
        if (aim.LengthSquared() > 1e-6f)
        {
            var want = MathUtil.LookRotation(Vector3.Normalize(aim), Vector3.UnitY);
            rotation = snapTurn ? want : Quaternion.Slerp(rotation, want, 1f - MathF.Exp(-MathF.Max(TurnSharpness, 0f) * dt));
        }
        moved.SetPositionAndRotation(position, rotation);
    }

    /// <summary>A critically damped spring on an angle in radians, the short way round.</summary>
    private static float SpringAngle(float current, float target, ref float velocity, float time, float dt)
    {
        if (dt <= 0f) return current;
        var omega = 2f / MathF.Max(time, 1e-3f);
        var x = omega * dt;
        var decay = MathF.Exp(-x);
        var offset = current - target;
        offset -= MathF.Round(offset / MathF.Tau) * MathF.Tau;
        var temp = (velocity + omega * offset) * dt;
        velocity = (velocity - omega * temp) * decay;
        return target + (offset + temp) * decay;
    }
}
