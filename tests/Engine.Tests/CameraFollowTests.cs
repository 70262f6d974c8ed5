/*
 * Checks where the driving camera sits and looks in its follow, attached and orbit modes. Most
 * tests use a rig with a kinematic bus at the origin facing +Z, so expected positions can be
 * worked out by hand; they move the bus or add obstacles, step frames and read the camera's
 * transform. The steady-speed tests use a physically driven bus instead and read positions between
 * BeginRender and EndRender, where transforms are as drawn. Frames last 1/60 s, so frame counts
 * set how long the camera's springs may settle.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests;

public class CameraFollowTests
{
    /// <summary>
    /// Owns the headless run and ends it on Dispose, so each test holds it in a using.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Both callbacks run while the scene is being built, setup before extra and both before
        /// the first frame. World is not assigned yet at that point, so extra must work on the
        /// scene it is given.
        /// </summary>
        public Rig(DrivingCameraMode mode, Action<Scene>? extra = null, Action<DrivingCamera>? setup = null)
        {
            World = HeadlessRun.OneScene(s =>
            {
                PhysicsScene.Ground(s);
                Target = s.CreateObject("bus").Transform;
                var body = Target.GameObject.AddComponent<Rigidbody>();
                // Kinematic, so gravity and contacts leave the bus where a test puts it.
                body.IsKinematic = true;
                var hull = Target.GameObject.AddComponent<BoxCollider>();
                // The hull reaches from z = -6 to z = 6; tests with obstacles measure the room
                // behind the bus from that rear face.
                hull.Size = new Vector3(2.5f, 2.5f, 12f);
                hull.Center = new Vector3(0, 1.8f, 0);
                var cam = s.CreateObject("Main Camera");
                cam.Tag = "MainCamera";
                cam.AddComponent<Camera>();
                Camera = cam.AddComponent<DrivingCamera>();
                Camera.Target = Target;
                Camera.Mode = mode;
                setup?.Invoke(Camera);
                extra?.Invoke(s);
            });
        }

        public HeadlessRun World { get; }
        public Transform Target { get; private set; } = null!;
        public DrivingCamera Camera { get; private set; } = null!;
        public Transform View => Camera.Transform;
        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void SmoothFollow_TargetTurns_SpringsRoundBehindAndLooksAhead()
    {
        using var r = new Rig(DrivingCameraMode.SmoothFollow);
        r.World.Frames(30);
        // The resting place: 4.5 m up and 13 m behind a bus that faces +Z.
        AssertNear(new Vector3(0, 4.5f, -13f), r.View.Position, 0.05f);

        r.Target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // now heading +X
        r.World.Frames(2);
        // The old and new resting places lie about 18.4 m apart, so two frames of a spring must
        // leave most of that to go.
        Assert.True(Vector3.Distance(r.View.Position, new Vector3(-13f, 4.5f, 0)) > 5f, "the spring jumped straight there");
        r.World.Frames(180);
        AssertNear(new Vector3(-13f, 4.5f, 0), r.View.Position, 0.1f);
        // Aimed at a point ahead of the bus: from behind and above, that is a flatter line than to its middle.
        var aim = r.View.Forward;
        var toTarget = Vector3.Normalize(r.Target.Position - r.View.Position);
        Assert.True(Vector3.Dot(aim, toTarget) > 0.9f, $"aim {aim}");
        // A line to the bus's origin falls by about 0.33 (4.5 over 13.8); aiming ahead has to fall
        // clearly less.
        Assert.True(aim.Y > toTarget.Y + 0.05f, $"aim {aim} vs {toTarget}");
        Assert.True(MathF.Abs(aim.Z) < 0.01f && aim.X > 0.9f, $"aim {aim}");
    }

    [Fact]
    public void SmoothFollow_BuildingBehind_PullsInAndStaysOutOfIt()
    {
        // The building fills z = -20 to -10, which swallows the resting place at z = -13. The
        // camera must end up between its front face and the bus's rear at z = -6.
        using var r = new Rig(DrivingCameraMode.SmoothFollow,
            s => PhysicsScene.StaticBox(s, "building", new Vector3(0, 10, -15f), new Vector3(20, 20, 10)));
        r.World.Frames(60);
        var p = r.View.Position;
        Assert.True(p.Z > -10f && p.Z < -6f, $"camera at {p}");
        var inside = new List<Collider>();
        // Asks physics as well: no collider, the bus's own hull included, may come within 0.2 m of
        // the lens.
        r.World.Runtime.Physics.OverlapSphere(p, 0.2f, inside);
        Assert.Empty(inside);
    }

    /// <summary>
    /// Two speeds expose a lag that grows with speed: trailing by 0.1 s would add 0.5 m at 5 m/s
    /// but 2 m at 20 m/s, far outside the 0.15 m allowed.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(20f)]
    public void SmoothFollow_BusAtSteadySpeed_StaysOneSizeOnScreen(float metresPerSecond)
    {
        // The camera does not trail farther behind the faster the bus goes.
        using var v = new VehicleScene(extra: s =>
        {
            var cam = s.CreateObject("Main Camera");
            cam.AddComponent<Camera>();
            cam.AddComponent<DrivingCamera>();
        });
        var rt = v.World.Runtime;
        var camera = rt.FindObjectOfType<DrivingCamera>()!;
        camera.Target = v.Bus.Transform;
        v.Settle();
        v.Bus.Handbrake = 0f;
        v.Bus.Body!.Velocity = new Vector3(0, 0, metresPerSecond);
        v.World.Frames(60);
        for (var f = 0; f < 60; f++)
        {
            // Sets the speed again each frame so that it cannot fall off, but keeps the vertical
            // part, so the bus goes on riding its suspension.
            v.Bus.Body.Velocity = new Vector3(0, v.Bus.Body.Velocity.Y, metresPerSecond);
            v.World.Frames(1);
            rt.BeginRender();
            // The bus drives along +Z, so the gap in Z is the distance it is followed at.
            var behind = v.Bus.Transform.Position.Z - camera.Transform.Position.Z;
            rt.EndRender();
            Assert.InRange(behind, camera.Distance - 0.15f, camera.Distance + 0.15f);
        }
    }

    [Fact]
    public void SmoothFollow_TreeCrownOnTheBoom_KeepsOutOfIt_AndSeesPastIt()
    {
        // The sphere spans z = -11 to -7 at boom height: the resting place is outside it, but the
        // line from there to the bus runs through it. It is handed over as a soft obstacle and has
        // no collider.
        var crown = new BoundingSphere(new Vector3(0f, 4.2f, -9f), 2f);
        using var r = new Rig(DrivingCameraMode.SmoothFollow, setup: c => c.SoftObstacles = [crown]);
        r.World.Frames(60);
        var p = r.View.Position;
        var pivot = r.Target.Position + new Vector3(0f, r.Camera.LookHeight, 0f);
        Assert.False(crown.Contains(p), $"camera inside the crown at {p}");
        var toPivot = Vector3.Normalize(pivot - p);
        // The view is free if the ray misses the crown, which gives infinity, or enters it only
        // beyond the pivot. The direction is normalised so that the entry is a distance in metres.
        Assert.True(float.IsPositiveInfinity(crown.Entry(p, toPivot)) || crown.Entry(p, toPivot) > Vector3.Distance(p, pivot), "the crown hides the target");
    }

    [Fact]
    public void SmoothFollow_WallJustBehind_RisesOverTheTargetInsteadOfJammingIntoIt()
    {
        // Backed up to a wall: no room behind, so the camera looks down from above instead.
        using var r = new Rig(DrivingCameraMode.SmoothFollow,
            s => PhysicsScene.StaticBox(s, "building", new Vector3(0, 8, -7.5f), new Vector3(20, 16, 1)));
        // The wall's near face is at z = -7, only 1 m behind the bus. Pulling straight in would
        // press the camera against the hull, so it has to gain height and still keep 6 m from the
        // target.
        r.World.Frames(90);
        var p = r.View.Position;
        Assert.True(p.Z > -7f, $"camera in or behind the wall at {p}");
        Assert.True(p.Y > r.Target.Position.Y + 4f, $"camera not above the target: {p}");
        Assert.True(Vector3.Distance(p, r.Target.Position) > 6f, $"camera jammed against the target at {p}");
    }

    [Fact]
    public void SmoothFollow_ObstacleComesAndGoes_PullsInAtOnce_EasesOutSlowly_PostsIgnored()
    {
        using var r = new Rig(DrivingCameraMode.SmoothFollow);
        r.World.Frames(30);
        var full = Vector3.Distance(r.View.Position, r.Target.Position);
        // A post 0.3 m wide must not change the distance, even after ten frames.
        var post = PhysicsScene.StaticBox(r.World.Scene, "post", new Vector3(0, 2f, -8f), new Vector3(0.3f, 4f, 0.3f));
        r.World.Frames(10);
        Assert.Equal(full, Vector3.Distance(r.View.Position, r.Target.Position), 2);
        GameObject.Destroy(post.GameObject);
        // Its near face is at z = -11, in front of the resting camera, and two frames must be
        // enough to bring the camera inside it.
        var slab = PhysicsScene.StaticBox(r.World.Scene, "slab", new Vector3(0, 3f, -11.5f), new Vector3(6f, 6f, 1f));
        r.World.Frames(2);
        var p = r.View.Position;
        Assert.True(p.Z > -11f, $"camera behind the slab at {p}");
        GameObject.Destroy(slab.GameObject);
        // Destruction is carried out at the end of a frame, so the first of these still has the
        // slab and only the rest can ease outwards.
        r.World.Frames(4);
        var easing = Vector3.Distance(r.View.Position, r.Target.Position);
        Assert.True(easing < full - 0.5f, $"jumped straight back out: {easing} of {full}");
        r.World.Frames(240);
        Assert.Equal(full, Vector3.Distance(r.View.Position, r.Target.Position), 1);
    }

    [Fact]
    public void Attached_TargetWithASeat_LooksFromIt_ShowsItsCabOnlyThere()
    {
        GameObject? cab = null, driver = null;
        using var r = new Rig(DrivingCameraMode.Attached, extra: s =>
        {
            // The rig is still under construction here, so the bus is looked up in the scene and
            // not through the rig.
            var target = s.Roots.First(o => o.Name == "bus");
            var eye = s.CreateObject("eye", target.Transform);
            eye.Transform.LocalPosition = new Vector3(-0.5f, 2f, 4.8f);
            cab = s.CreateObject("cab", target.Transform);
            driver = s.CreateObject("driver", target.Transform);
            var seat = eye.AddComponent<CameraSeat>();
            seat.ShownHere = cab;
            seat.HiddenHere = [driver];
        });
        r.World.Frames(2);
        AssertNear(r.Target.TransformPoint(new Vector3(-0.5f, 2f, 4.8f)), r.View.Position, 1e-3f);
        Assert.True(cab!.ActiveSelf);
        Assert.False(driver!.ActiveSelf);
        // Leaving the seat must undo both switches within one frame, and coming back must set them
        // again.
        r.Camera.Mode = DrivingCameraMode.SmoothFollow;
        r.World.Frames(1);
        Assert.False(cab.ActiveSelf);
        Assert.True(driver.ActiveSelf);
        r.Camera.Mode = DrivingCameraMode.Attached;
        r.World.Frames(1);
        Assert.True(cab.ActiveSelf);
        // Another camera takes over (the stand camera): the bus looks as from outside again.
        r.Camera.GameObject.SetActive(false);
        r.World.Frames(1);
        Assert.False(cab.ActiveSelf);
        Assert.True(driver.ActiveSelf);
    }

    [Fact]
    public void SmoothFollow_SetBelowTheGround_StaysAboveIt()
    {
        // Three metres below the bus's origin would be under the ground, so the ground limit has
        // to win over the setting.
        using var r = new Rig(DrivingCameraMode.SmoothFollow, setup: c => c.Height = -3f);
        r.World.Frames(30);
        Assert.True(r.View.Position.Y >= 0.79f, $"camera at {r.View.Position}");
    }

    [Fact]
    public void Attached_TargetMoves_SitsInTheDriversSeatTheSameFrame()
    {
        // The rig's bus has no seat component, so the camera uses its own seat offset.
        using var r = new Rig(DrivingCameraMode.Attached);
        r.World.Frames(2);
        r.Target.SetPositionAndRotation(new Vector3(30, 0, 12), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f));
        // A single frame leaves no time for smoothing: position must match to a millimetre and the
        // heading to about 11° (a dot product of 0.98).
        r.World.Frames(1);
        AssertNear(r.Target.TransformPoint(r.Camera.SeatOffset), r.View.Position, 1e-3f);
        Assert.True(Vector3.Dot(r.View.Forward, r.Target.Forward) > 0.98f);
    }

    [Fact]
    public void Orbit_DragThenRelease_TurnsRoundThenDriftsBackBehind()
    {
        using var r = new Rig(DrivingCameraMode.Orbit);
        var input = r.World.Runtime.Input;
        r.World.Frames(5);
        var behind = r.View.Position;
        // The axis keeps its value until it is set again, so it turns the camera in each of the 30
        // frames.
        input.SetVirtualAxis(InputSystem.MouseX, 10f);
        r.World.Frames(30); // 30 frames × 10 × 0.3° = 90°
        input.SetVirtualAxis(InputSystem.MouseX, 0f);
        r.World.Frames(1);
        var side = r.View.Position;
        Assert.True(MathF.Abs(side.X) > 15f, $"did not turn round: {side}");
        // The camera must still look at a point 1.8 m above the bus's origin after the turn.
        Assert.True(Vector3.Dot(r.View.Forward, Vector3.Normalize(r.Target.Position + new Vector3(0, 1.8f, 0) - side)) > 0.99f);
        // Ten seconds without input bring the camera back behind the bus.
        r.World.Frames(600);
        AssertNear(behind, r.View.Position, 0.5f);

        // A scroll far beyond the range must stop exactly at the greatest distance.
        input.SetVirtualAxis(InputSystem.MouseScrollWheel, -1000f);
        r.World.Frames(1);
        Assert.Equal(r.Camera.MaxOrbitDistance, r.Camera.OrbitDistance);
    }

    [Theory]
    [InlineData(DrivingCameraMode.Attached, true)]
    [InlineData(DrivingCameraMode.SmoothFollow, true)]
    [InlineData(DrivingCameraMode.Orbit, true)]
    [InlineData(DrivingCameraMode.Attached, false)]
    [InlineData(DrivingCameraMode.SmoothFollow, false)]
    [InlineData(DrivingCameraMode.Orbit, false)]
    public void FrameMotion_BusAtSteadySpeed_EvenOnlyWhenInterpolated(DrivingCameraMode mode, bool interpolate)
    {
        using var v = new VehicleScene(extra: s =>
        {
            var cam = s.CreateObject("Main Camera");
            cam.AddComponent<Camera>();
            cam.AddComponent<DrivingCamera>().Mode = mode;
        });
        var rt = v.World.Runtime;
        var camera = rt.FindObjectOfType<DrivingCamera>()!;
        camera.Target = v.Bus.Transform;
        v.Bus.Body!.Interpolate = interpolate;
        v.Settle();
        v.Bus.Handbrake = 0f;
        v.Bus.Body.Velocity = new Vector3(0, 0, 12f);
        v.World.Frames(90); // the follow spring catches up

        // Per frame: how far the view moved, and how far the bus as drawn moved relative to the view.
        Vector3 lastView = default, lastOffset = default;
        float min = float.MaxValue, max = 0f, sum = 0f, screenJump = 0f;
        // The pass at -1 only fills the last values; measuring from it would compare with the zero
        // vector. The other 120 passes are counted.
        for (var f = -1; f < 120; f++)
        {
            v.World.Frames(1);
            rt.BeginRender();
            var view = camera.Transform.Position;
            var offset = v.Bus.Transform.Position - view;
            rt.EndRender();
            if (f >= 0)
            {
                var d = Vector3.Distance(view, lastView);
                min = MathF.Min(min, d);
                max = MathF.Max(max, d);
                sum += d;
                screenJump = MathF.Max(screenJump, Vector3.Distance(offset, lastOffset));
            }
            lastView = view;
            lastOffset = offset;
        }
        var mean = sum / 120f;
        // At 12 m/s a frame covers about 0.2 m. Without this check a camera standing still would
        // pass as perfectly even.
        Assert.True(mean > 0.15f, $"camera barely moved: {mean} m a frame");
        // Five steps fall in six frames: followed step by step, one frame in six stands still.
        var spread = (max - min) / mean;
        var message = $"view moves {min}…{max} m a frame (spread {spread}); the bus jumps up to {screenJump} m against it";
        // Interpolated motion must pass both measures. Without it one is enough to show the
        // stutter, as a camera that smooths its own path can move evenly while the bus jerks in
        // front of it.
        if (interpolate) Assert.True(spread < 0.1f && screenJump < 0.03f, message);
        else Assert.True(spread > 0.5f || screenJump > 0.1f, message);
    }

    /// <summary>
    /// Compares the straight-line distance, not each component, and reports both points on failure.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
