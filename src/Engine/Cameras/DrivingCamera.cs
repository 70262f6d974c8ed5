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
/// found) after everything else has moved, keeps out of buildings by pulling in along a ray from
/// the target, and never drops below the ground. It follows the target as it is drawn this
/// frame (its body's pose between the last two physics steps), so the view moves as evenly as
/// the target on screen; the target's true pose is never changed.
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

    [NotCopied] private Vector3 position, springVelocity;
    [NotCopied] private Quaternion rotation = Quaternion.Identity;
    [NotCopied] private Vector3 heading = Vector3.UnitZ;
    [NotCopied] private float orbitYaw, orbitPitchOffset, idle;
    [NotCopied] private bool placed;
    [NotCopied] private Transform? lastTarget;
    [NotCopied] private Rigidbody? targetBody;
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

    protected override void LateUpdate() => Follow(Time.DeltaTime);

    internal void Follow(float dt)
    {
        var target = Target;
        var moved = Controlled ?? Transform;
        if (target is null || !target.GameObject.ActiveInHierarchy) return;
        if (target != lastTarget)
        {
            lastTarget = target;
            targetBody = target.GameObject.GetComponentInParent<Rigidbody>();
            placed = false;
        }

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
                position = Shown(target.TransformPoint(SeatOffset));
                rotation = targetRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, SeatPitch * MathUtil.Deg2Rad);
                springVelocity = Vector3.Zero;
                placed = true;
                moved.SetPositionAndRotation(position, rotation);
                return;
            case DrivingCameraMode.Orbit:
                OrbitInput(dt);
                var yaw = MathF.Atan2(heading.X, heading.Z) + orbitYaw * MathUtil.Deg2Rad;
                var pitch = Math.Clamp(OrbitPitch + orbitPitchOffset, -5f, 80f) * MathUtil.Deg2Rad;
                var dir = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
                position = pivot - new Vector3(dir.X, -dir.Y, dir.Z) * OrbitDistance;
                springVelocity = Vector3.Zero;
                placed = true;
                Place(moved, pivot, pivot, dt, snapTurn: true);
                return;
            default:
                var desired = tp - heading * Distance + new Vector3(0f, Height, 0f);
                if (!placed)
                {
                    position = desired;
                    springVelocity = Vector3.Zero;
                }
                else
                {
                    position = Spring(position, desired, ref springVelocity, FollowTime, dt);
                }
                var look = tp + heading * LookAhead + new Vector3(0f, LookHeight * 0.6f, 0f);
                var snap = !placed;
                placed = true;
                Place(moved, pivot, look, dt, snap);
                return;
        }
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

    /// <summary>Pulls the camera in front of walls, lifts it above the ground and aims it.</summary>
    private void Place(Transform moved, Vector3 pivot, Vector3 look, float dt, bool snapTurn)
    {
        var physics = GameObject.Runtime?.Physics;
        if (physics is not null)
        {
            var toCam = position - pivot;
            var dist = toCam.Length();
            if (dist > 1e-3f && physics.Raycast(pivot, toCam / dist, dist + Clearance, out var hit, ObstacleLayers, ignore: targetBody))
                position = pivot + toCam / dist * MathF.Max(hit.Distance - Clearance, 0.2f);
            var top = MathF.Max(pivot.Y, position.Y) + 1f;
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

    /// <summary>A critically damped spring towards <paramref name="target"/>.</summary>
    private static Vector3 Spring(Vector3 current, Vector3 target, ref Vector3 velocity, float time, float dt)
    {
        if (dt <= 0f) return current;
        var omega = 2f / MathF.Max(time, 1e-3f);
        var x = omega * dt;
        var decay = MathF.Exp(-x);
        var offset = current - target;
        var temp = (velocity + omega * offset) * dt;
        velocity = (velocity - omega * temp) * decay;
        return target + (offset + temp) * decay;
    }
}
