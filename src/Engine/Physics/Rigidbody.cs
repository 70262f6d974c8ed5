using System.Numerics;
using Jitter2.Dynamics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A simulated body; colliders on its object and its children belong to it. A dynamic body
/// writes its pose to the transform after each step; moving the transform from code teleports
/// the body at the next step (velocities are kept). A kinematic body follows its transform and
/// its velocity and pushes dynamic bodies without being pushed.
///
/// Drawing: each step keeps the body's pose before and after it. While a host draws
/// (<see cref="Runtime.BeginRender"/>), the transform shows the pose between the two by the
/// frame's <see cref="GameTime.InterpolationAlpha"/>; <see cref="Runtime.EndRender"/> (or the next
/// frame, before any logic) writes back exactly the pose the step left. The simulation itself
/// never reads a shown pose: outside drawing the transform is always the true one.
/// </summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1f;
    public bool UseGravity = true;
    public bool IsKinematic;

    /// <summary>Holds the body where it stands (no motion, no forces) while set.</summary>
    public bool Frozen;

    /// <summary>Keeps the body from turning about any axis (it still moves).</summary>
    public bool FreezeRotation;

    /// <summary>Continuous collision detection, for fast bodies that must not pass through thin walls.</summary>
    public bool Continuous;

    public float LinearDamping = 0.05f;
    public float AngularDamping = 0.05f;
    public float Friction = 0.5f;
    public float Restitution;

    /// <summary>Centre of mass in the object's own space; the body turns about this point.</summary>
    public Vector3 CenterOfMass;

    /// <summary>Drawn between its last two physics poses, so it moves evenly however frames and steps fall.</summary>
    public bool Interpolate = true;

    [NotCopied] private Vector3 velocity;
    [NotCopied] private Vector3 angularVelocity;

    [NotCopied] internal RigidBody? Body;
    [NotCopied] internal readonly List<Collider> Colliders = new();
    [NotCopied] internal bool Dirty;
    [NotCopied] internal bool MassDirty;
    [NotCopied] internal int SyncedVersion = -1;
    [NotCopied] internal int ListIndex = -1;
    [NotCopied] private PhysicsWorld? world;
    [NotCopied] private MotionType appliedMotion;
    [NotCopied] private bool appliedGravity, appliedFreezeRotation, appliedCcd;
    [NotCopied] private float appliedMass, appliedLinearDamping, appliedAngularDamping, appliedFriction, appliedRestitution;
    [NotCopied] private Vector3 appliedCenterOfMass;
    [NotCopied] private bool drivenByTransform;

    // The object's world pose before and after the last step; "after" is exactly what was
    // written to the transform, so putting it back restores the transform bit for bit.
    [NotCopied] private Vector3 stepFromPosition, stepToPosition;
    [NotCopied] private Quaternion stepFromRotation = Quaternion.Identity, stepToRotation = Quaternion.Identity;
    [NotCopied] private bool hasStepPoses;
    [NotCopied] private int shownVersion;

    public Vector3 Velocity
    {
        get => Body is null ? velocity : (Vector3)Body.Velocity;
        set
        {
            velocity = value;
            if (Body is not null && Body.MotionType != MotionType.Static && !Frozen) Body.Velocity = value;
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body is null ? angularVelocity : (Vector3)Body.AngularVelocity;
        set
        {
            angularVelocity = value;
            if (Body is not null && Body.MotionType != MotionType.Static && !Frozen && !FreezeRotation) Body.AngularVelocity = value;
        }
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Body is null ? Transform.TransformPoint(CenterOfMass) : (Vector3)Body.Position;

    /// <summary>Velocity of the body at a world point, turning included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Pushes the body at once: a change of momentum in N·s at a world point.</summary>
    public void AddImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (!IsSimulated) return;
        Body!.ApplyImpulse(impulse, worldPoint, true);
    }

    public void AddImpulse(Vector3 impulse)
    {
        if (!IsSimulated) return;
        Body!.ApplyImpulse(impulse, true);
    }

    /// <summary>A force in newtons over the coming step, at a world point.</summary>
    public void AddForce(Vector3 force, Vector3 worldPoint) => AddImpulse(force * GameTime.FixedStep, worldPoint);

    public void AddForce(Vector3 force) => AddImpulse(force * GameTime.FixedStep);

    /// <summary>Moves the body and its transform at once, stopping it.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
        if (Body is null) return;
        PlaceBody();
        // Both step poses at the new place: the jump is never drawn as motion.
        stepFromPosition = stepToPosition = position;
        stepFromRotation = stepToRotation = rotation;
        hasStepPoses = true;
        if (Body.MotionType != MotionType.Static)
        {
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>True while the body is dynamic and moving under the simulation.</summary>
    public bool IsSimulated => Body is not null && Body.MotionType == MotionType.Dynamic;

    protected override void OnEnable()
    {
        world = Runtime.Physics;
        world.MarkDirty(this);
    }

    protected override void OnDisable() => world?.MarkDirty(this);

    protected override void OnDestroy() => world?.MarkDirty(this);

    internal void Created(RigidBody body)
    {
        Body = body;
        // Sentinels: every setting is written to the new body once.
        appliedMotion = (MotionType)(-1);
        appliedMass = -1f;
        appliedGravity = !UseGravity;
        appliedFreezeRotation = !FreezeRotation;
        appliedCcd = !Continuous;
        appliedLinearDamping = appliedAngularDamping = appliedFriction = appliedRestitution = float.NaN;
        appliedCenterOfMass = CenterOfMass;
        hasStepPoses = false;
        PlaceBody();
        ApplySettings();
        body.Velocity = velocity;
        body.AngularVelocity = FreezeRotation ? Vector3.Zero : angularVelocity;
    }

    internal void Removed()
    {
        if (Body is not null)
        {
            velocity = Body.Velocity;
            angularVelocity = Body.AngularVelocity;
        }
        Body = null;
        SyncedVersion = -1;
        hasStepPoses = false;
    }

    internal void PlaceBody()
    {
        var rot = Transform.Rotation;
        Body!.Position = Transform.Position + Vector3.Transform(CenterOfMass, rot);
        Body.Orientation = rot;
        SyncedVersion = Transform.Version;
    }

    /// <summary>Before a step: public fields into the simulation, and a moved transform into the body.</summary>
    internal void SyncIn(float dt)
    {
        ApplySettings();
        var b = Body!;
        if (Transform.Version != SyncedVersion)
        {
            if (IsKinematic && !Frozen && dt > 0f && DriveKinematic(b, dt)) return;
            PlaceBody();
        }
        else if (drivenByTransform)
        {
            drivenByTransform = false;
            b.Velocity = velocity;
            b.AngularVelocity = angularVelocity;
        }
    }

    /// <summary>
    /// A kinematic body moved a short way from code travels there over the step, so that it
    /// pushes what it meets instead of jumping into it.
    /// </summary>
    private bool DriveKinematic(RigidBody b, float dt)
    {
        var rot = Transform.Rotation;
        var target = Transform.Position + Vector3.Transform(CenterOfMass, rot);
        var d = target - (Vector3)b.Position;
        if (d.LengthSquared() > MaxKinematicTravel * MaxKinematicTravel) return false;
        var turn = rot * Quaternion.Conjugate(b.Orientation);
        if (turn.W < 0f) turn = -turn;
        var half = MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        var sin = MathF.Sin(half);
        var spin = sin < 1e-6f ? Vector3.Zero : new Vector3(turn.X, turn.Y, turn.Z) / sin * (2f * half / dt);
        b.Velocity = d / dt;
        b.AngularVelocity = spin;
        drivenByTransform = true;
        SyncedVersion = Transform.Version;
        return true;
    }

    private const float MaxKinematicTravel = 5f;

    /// <summary>
    /// Just before the world steps, after every placement from code: the pose the step starts
    /// from. A body teleported since the last step starts from its new place, so the jump is not
    /// drawn as motion.
    /// </summary>
    internal void BeginStep()
    {
        var b = Body!;
        Quaternion rot = b.Orientation;
        Vector3 pos = b.Position;
        stepFromPosition = pos - Vector3.Transform(CenterOfMass, rot);
        stepFromRotation = rot;
    }

    /// <summary>After a step: the simulated pose into the transform.</summary>
    internal void SyncOut()
    {
        var b = Body!;
        if (b.MotionType == MotionType.Static || !b.IsActive) return;
        Quaternion rot = b.Orientation;
        Vector3 pos = b.Position;
        stepToPosition = pos - Vector3.Transform(CenterOfMass, rot);
        stepToRotation = rot;
        hasStepPoses = true;
        Transform.SetPositionAndRotation(stepToPosition, stepToRotation);
        SyncedVersion = Transform.Version;
    }

    /// <summary>
    /// The world pose to draw this frame: between the poses before and after the last step by the
    /// frame's interpolation alpha. Returns false, with the transform's own pose, when the body is
    /// not interpolated: switched off, not stepped yet, or moved from code since its last step.
    /// </summary>
    public bool GetInterpolatedPose(out Vector3 position, out Quaternion rotation) =>
        Interpolated(GameObject.Runtime?.Time.InterpolationAlpha ?? 1f, out position, out rotation);

    private bool Interpolated(float alpha, out Vector3 position, out Quaternion rotation)
    {
        if (!Interpolate || !hasStepPoses || Body is null || Transform.Version != SyncedVersion)
        {
            position = Transform.Position;
            rotation = Transform.Rotation;
            return false;
        }
        position = Vector3.Lerp(stepFromPosition, stepToPosition, alpha);
        rotation = Quaternion.Slerp(stepFromRotation, stepToRotation, alpha);
        return true;
    }

    /// <summary>Writes the interpolated pose into the transform for drawing; true if it wrote.</summary>
    internal bool ShowInterpolated(float alpha)
    {
        if (!Interpolate || (stepFromPosition == stepToPosition && stepFromRotation == stepToRotation)) return false; // at rest: drawn as it is
        if (!Interpolated(alpha, out var position, out var rotation)) return false;
        Transform.SetPositionAndRotation(position, rotation);
        shownVersion = Transform.Version;
        return true;
    }

    /// <summary>Puts back the pose the last step wrote, unless something moved the transform since it was shown.</summary>
    internal void RestoreTruePose()
    {
        if (Transform.Version != shownVersion) return;
        Transform.SetPositionAndRotation(stepToPosition, stepToRotation);
        SyncedVersion = Transform.Version;
    }

    internal void ApplySettings()
    {
        var b = Body!;
        var motion = IsKinematic || Frozen ? MotionType.Kinematic : MotionType.Dynamic;
        if (motion != appliedMotion)
        {
            var wasFrozen = appliedMotion == MotionType.Kinematic && !IsKinematic;
            b.MotionType = motion;
            appliedMotion = motion;
            b.SetActivationState(true);
            if (Frozen || wasFrozen)
            {
                // Freezing holds the body where it is; releasing starts it from rest.
                b.Velocity = Vector3.Zero;
                b.AngularVelocity = Vector3.Zero;
            }
            MassDirty = true;
        }
        if (appliedGravity != UseGravity)
        {
            b.AffectedByGravity = UseGravity;
            appliedGravity = UseGravity;
        }
        if (appliedFreezeRotation != FreezeRotation)
        {
            b.AllowedMotion = FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
            appliedFreezeRotation = FreezeRotation;
        }
        if (appliedCcd != Continuous)
        {
            b.EnableCcd = Continuous;
            appliedCcd = Continuous;
        }
        if (appliedLinearDamping != LinearDamping || appliedAngularDamping != AngularDamping)
        {
            // Our damping is per second; Jitter's is a fraction lost per step.
            var lin = Math.Clamp(LinearDamping * GameTime.FixedStep, 0f, 1f);
            var ang = Math.Clamp(AngularDamping * GameTime.FixedStep, 0f, 1f);
            b.Damping = (lin, ang);
            appliedLinearDamping = LinearDamping;
            appliedAngularDamping = AngularDamping;
        }
        if (appliedFriction != Friction || appliedRestitution != Restitution)
        {
            b.Friction = MathF.Max(0f, Friction);
            b.Restitution = Math.Clamp(Restitution, 0f, 1f);
            appliedFriction = Friction;
            appliedRestitution = Restitution;
        }
        if (appliedCenterOfMass != CenterOfMass)
        {
            // The shapes sit relative to the centre of mass: rebuild them.
            appliedCenterOfMass = CenterOfMass;
            world?.MarkCollidersDirty(this);
            PlaceBody();
        }
        if (appliedMass != Mass) MassDirty = true;
        if (MassDirty && b.MotionType == MotionType.Dynamic)
        {
            b.SetMassInertia(PhysicsMath.Positive(Mass));
            appliedMass = Mass;
            MassDirty = false;
        }
    }
}
