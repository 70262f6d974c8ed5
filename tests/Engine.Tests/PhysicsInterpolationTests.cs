/*
 * Checks two sides of drawing between physics steps: the pose shown is the right blend, and
 * showing it does not disturb the simulation. BeginRender puts blended poses into the transforms
 * and EndRender restores the true ones, so a test must read true poses outside that pair.
 * StepStart, Driver and Circler act from FixedUpdate, in step with the physics and not with the
 * frame rate. Run plays one busy scene to a given step count and returns its state as exact bits,
 * which lets differently drawn runs be compared.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Vehicles;

namespace Engine.Tests;

/// <summary>Bodies drawn between their last two step poses, while the simulation only ever sees true poses.</summary>
public class PhysicsInterpolationTests
{
    /// <summary>Notes the pose a body starts each step from (FixedUpdate runs just before the step).</summary>
    private sealed class StepStart : Component
    {
        /// <summary>
        /// Overwritten at each step, so after a frame with several steps these hold the start of
        /// the last one. That is the pose the blend begins from; the transform holds the pose it
        /// ends at.
        /// </summary>
        public Vector3 Position;
        public Quaternion Rotation;
        public int Steps;

        protected override void FixedUpdate()
        {
            Position = Transform.Position;
            Rotation = Transform.Rotation;
            Steps++;
        }
    }

    /// <summary>Holds throttle and steering, as a driver would, every step.</summary>
    private sealed class Driver : Component
    {
        protected override void FixedUpdate()
        {
            // Looked up on its own object, so this has to be added to the object that carries the
            // VehicleController.
            var v = GetComponent<VehicleController>()!;
            v.Throttle = 0.8f;
            v.Steer = 0.3f;
        }
    }

    /// <summary>Moves a kinematic body round a circle from the step, as traffic does.</summary>
    private sealed class Circler : Component
    {
        private float angle;

        protected override void FixedUpdate()
        {
            // 0.4 rad/s on a radius of 20 is 8 m/s. At angle 0 the place is (20, 0.7, 0), where
            // Run puts the car, so the first step makes no jump.
            angle += 0.4f * Time.DeltaTime;
            // A yaw of -angle turns +Z to (-sin, 0, cos), the tangent of the circle, so the car's
            // long side follows its path.
            Transform.SetPositionAndRotation(new Vector3(MathF.Cos(angle) * 20f, 0.7f, MathF.Sin(angle) * 20f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle));
        }
    }

    /// <summary>
    /// A step lasts 0.02 s: the first two frame lengths are shorter, so some frames run no step,
    /// and the last is longer and can run two.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 30f)]
    public void ShownPose_MovingSpinningBody_LiesBetweenStepPosesByAlphaThenTrueAgain(float frame)
    {
        Rigidbody rb = null!;
        StepStart start = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            rb = PhysicsScene.Body(s, "puck", new Vector3(0, 5, 0), Vector3.One, gravity: false);
            rb.LinearDamping = rb.AngularDamping = 0f;
            rb.Velocity = new Vector3(9f, 0f, 3f);
            rb.AngularVelocity = new Vector3(0f, 2.5f, 0f);
            start = rb.GameObject.AddComponent<StepStart>();
        });
        var time = w.Runtime.Time;
        var interpolatedFrames = 0;
        for (var f = 0; f < 90; f++)
        {
            w.Runtime.Frame(frame);
            var alpha = time.InterpolationAlpha;
            Assert.InRange(alpha, 0f, 1f);
            // Alpha is the time not yet stepped, as a share of a step. After one frame of 1/30 s
            // with one step done it is (0.0333 - 0.02) / 0.02, about 0.67.
            Assert.Equal((time.Time - time.StepCount * GameTime.FixedStep) / GameTime.FixedStep, alpha, 3);
            // Before the first step there is no start pose to blend from.
            if (start.Steps == 0) continue;

            // Must be read before BeginRender, after which the same properties return the shown
            // pose.
            var truePos = rb.Transform.Position;
            var trueRot = rb.Transform.Rotation;
            w.Runtime.BeginRender();
            var shownPos = rb.Transform.Position;
            var shownRot = rb.Transform.Rotation;
            Assert.True(Vector3.Distance(Vector3.Lerp(start.Position, truePos, alpha), shownPos) < 1e-4f, $"frame {f}: {shownPos}");
            // The two parts add up to the whole distance only when the shown point lies on the
            // line between the step poses.
            var along = Vector3.Distance(start.Position, shownPos) + Vector3.Distance(shownPos, truePos);
            Assert.True(MathF.Abs(along - Vector3.Distance(start.Position, truePos)) < 1e-4f, $"frame {f}: off the segment");
            var wantRot = Quaternion.Slerp(start.Rotation, trueRot, alpha);
            // The absolute value is taken because q and -q are the same rotation.
            Assert.True(MathF.Abs(Quaternion.Dot(wantRot, shownRot)) > 0.99999f, $"frame {f}: {shownRot} vs {wantRot}");
            // Near alpha 1 the shown and true poses almost coincide, so such frames prove nothing
            // about blending and are not counted.
            if (alpha < 0.99f && w.Runtime.Physics.ShownCount == 1) interpolatedFrames++;

            w.Runtime.EndRender();
            // Compared exactly: a true pose restored with even a tiny error would drift over many
            // frames.
            Assert.Equal(truePos, rb.Transform.Position);
            Assert.Equal(trueRot, rb.Transform.Rotation);
        }
        Assert.True(interpolatedFrames > 10, $"only {interpolatedFrames} frames drawn between steps");
    }

    [Theory]
    [InlineData("Teleport")]
    [InlineData("ResetVehicle")]
    [InlineData("transform set from code")]
    public void ShownPose_AfterAJump_NeverDrawnBetweenOldAndNewPlace(string how)
    {
        using var v = new VehicleScene();
        v.Settle();
        var rb = v.Bus.Body!;
        // At 15 m/s a step covers 0.3 m, which stays under the limit of 0.5 below. A blend along
        // the jump, hundreds of metres long, would go far over it.
        rb.Velocity = new Vector3(0, 0, 15f);
        v.World.Frames(20);
        var place = new Vector3(200f, 0.1f, 300f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        switch (how)
        {
            case "Teleport": rb.Teleport(place, turn); break;
            case "ResetVehicle": v.Bus.ResetVehicle(place, turn); break;
            default: v.Bus.Transform.SetPositionAndRotation(place, turn); break;
        }
        var worst = 0f;
        for (var f = 0; f < 30; f++)
        {
            v.World.Frames(1);
            var truePos = v.Bus.Transform.Position;
            v.World.Runtime.BeginRender();
            // Drawn within a step's travel of the true pose: never part-way along the jump.
            worst = MathF.Max(worst, Vector3.Distance(v.Bus.Transform.Position, truePos));
            v.World.Runtime.EndRender();
        }
        // Height is left out, and 10 m is allowed for rolling on after the jump. Without this
        // check a jump that never happened would pass.
        Assert.True(Vector3.Distance(new Vector3(place.X, 0f, place.Z), v.Position with { Y = 0f }) < 10f, $"did not jump: {v.Position}");
        Assert.True(worst < 0.5f, $"drawn {worst} m from the true pose");
    }

    public static TheoryData<float, string> Runs => new()
    {
        { 1f / 60f, "begin and end" },
        { 1f / 60f, "not drawn" },
        { 1f / 144f, "begin and end" },
        { 1f / 60f, "begin only" }, // a host that never ends its drawing: the next frame puts poses back
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Simulation_DrawnWithInterpolation_SamePosesAsPlainStepping(float frame, string drawing)
    {
        const int steps = 300;
        // The baseline runs one step per frame and draws nothing.
        var (plain, _) = Run(GameTime.FixedStep, "not drawn", steps);
        var (drawn, shownFrames) = Run(frame, drawing, steps);
        Assert.Equal(plain.Count, drawn.Count);
        // The strings hold raw float bits, so a difference in the last bit fails.
        for (var i = 0; i < plain.Count; i++) Assert.Equal(plain[i], drawn[i]);
        if (drawing != "not drawn") Assert.True(shownFrames > steps / 2, $"interpolation drew only {shownFrames} frames");
    }

    /// <summary>A driven bus, loose crates in its way and a circling kinematic car, run to a step count.</summary>
    private static (List<string> Poses, int ShownFrames) Run(float frame, string drawing, int steps)
    {
        var crates = new List<Rigidbody>();
        Rigidbody car = null!;
        using var v = new VehicleScene(extra: s =>
        {
            for (var i = 0; i < 4; i++)
                crates.Add(PhysicsScene.Body(s, "crate", new Vector3(-3f + i * 2f, 0.5f, 14f + i * 3f), Vector3.One, mass: 40f));
            var k = s.CreateObject("car");
            k.Transform.Position = new Vector3(20f, 0.7f, 0f);
            car = k.AddComponent<Rigidbody>();
            car.IsKinematic = true;
            k.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.4f);
            k.AddComponent<Circler>();
            var cam = s.CreateObject("Main Camera");
            cam.AddComponent<Camera>();
            cam.AddComponent<DrivingCamera>();
        });
        v.Bus.GameObject.AddComponent<Driver>();
        v.World.Runtime.FindObjectOfType<DrivingCamera>()!.Target = v.Bus.Transform;
        var rt = v.World.Runtime;
        var shownFrames = 0;
        // Counts steps and not frames, so that runs with different frame lengths stop at the same
        // simulated moment. No frame used here is longer than a step, so the count cannot jump
        // past the target.
        while (rt.Physics.StepCount < steps)
        {
            rt.Frame(frame);
            if (drawing == "not drawn") continue;
            rt.BeginRender();
            if (rt.Physics.ShownCount > 0) shownFrames++;
            if (drawing == "begin and end") rt.EndRender();
        }
        // After "begin only" the transforms still hold shown poses; they must be put back before
        // the poses are read.
        rt.EndRender();
        Assert.Equal(steps, rt.Physics.StepCount);
        var poses = new List<string>();
        // The order is fixed and velocities are included, since bodies in equal places but with
        // other speeds would part later.
        foreach (var rb in crates.Append(car).Append(v.Bus.Body!))
            poses.Add($"{rb.GameObject.Name} {Bits(rb.Transform.Position)} {Bits(rb.Transform.Rotation)} {Bits(rb.Velocity)} {Bits(rb.AngularVelocity)}");
        return (poses, shownFrames);
    }

    /// <summary>
    /// Hex of the raw bits, padded to eight digits, keeps differences that decimal rounding would
    /// hide, such as 0 against -0.
    /// </summary>
    private static string Bits(Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.X):x8}{BitConverter.SingleToInt32Bits(v.Y):x8}{BitConverter.SingleToInt32Bits(v.Z):x8}";

    private static string Bits(Quaternion q) => Bits(new Vector3(q.X, q.Y, q.Z)) + $"{BitConverter.SingleToInt32Bits(q.W):x8}";
}
