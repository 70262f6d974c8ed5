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
    private sealed class Rig : IDisposable
    {
        public Rig(DrivingCameraMode mode, Action<Scene>? extra = null, Action<DrivingCamera>? setup = null)
        {
            World = HeadlessRun.OneScene(s =>
            {
                PhysicsScene.Ground(s);
                Target = s.CreateObject("bus").Transform;
                var body = Target.GameObject.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                var hull = Target.GameObject.AddComponent<BoxCollider>();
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
        AssertNear(new Vector3(0, 4.5f, -13f), r.View.Position, 0.05f);

        r.Target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // now heading +X
        r.World.Frames(2);
        Assert.True(Vector3.Distance(r.View.Position, new Vector3(-13f, 4.5f, 0)) > 5f, "the spring jumped straight there");
        r.World.Frames(180);
        AssertNear(new Vector3(-13f, 4.5f, 0), r.View.Position, 0.1f);
        // Aimed at a point ahead of the bus: from behind and above, that is a flatter line than to its middle.
        var aim = r.View.Forward;
        var toTarget = Vector3.Normalize(r.Target.Position - r.View.Position);
        Assert.True(Vector3.Dot(aim, toTarget) > 0.9f, $"aim {aim}");
        Assert.True(aim.Y > toTarget.Y + 0.05f, $"aim {aim} vs {toTarget}");
        Assert.True(MathF.Abs(aim.Z) < 0.01f && aim.X > 0.9f, $"aim {aim}");
    }

    [Fact]
    public void SmoothFollow_BuildingBehind_PullsInAndStaysOutOfIt()
    {
        using var r = new Rig(DrivingCameraMode.SmoothFollow,
            s => PhysicsScene.StaticBox(s, "building", new Vector3(0, 10, -15f), new Vector3(20, 20, 10)));
        r.World.Frames(60);
        var p = r.View.Position;
        Assert.True(p.Z > -10f && p.Z < -6f, $"camera at {p}");
        var inside = new List<Collider>();
        r.World.Runtime.Physics.OverlapSphere(p, 0.2f, inside);
        Assert.Empty(inside);
    }

    [Fact]
    public void SmoothFollow_SetBelowTheGround_StaysAboveIt()
    {
        using var r = new Rig(DrivingCameraMode.SmoothFollow, setup: c => c.Height = -3f);
        r.World.Frames(30);
        Assert.InRange(r.View.Position.Y, 0.79f, 0.81f);
    }

    [Fact]
    public void Attached_TargetMoves_SitsInTheDriversSeatTheSameFrame()
    {
        using var r = new Rig(DrivingCameraMode.Attached);
        r.World.Frames(2);
        r.Target.SetPositionAndRotation(new Vector3(30, 0, 12), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f));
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
        input.SetVirtualAxis(InputSystem.MouseX, 10f);
        r.World.Frames(30); // 30 frames × 10 × 0.3° = 90°
        input.SetVirtualAxis(InputSystem.MouseX, 0f);
        r.World.Frames(1);
        var side = r.View.Position;
        Assert.True(MathF.Abs(side.X) > 15f, $"did not turn round: {side}");
        Assert.True(Vector3.Dot(r.View.Forward, Vector3.Normalize(r.Target.Position + new Vector3(0, 1.8f, 0) - side)) > 0.99f);
        r.World.Frames(600);
        AssertNear(behind, r.View.Position, 0.5f);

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
        Assert.True(mean > 0.15f, $"camera barely moved: {mean} m a frame");
        // Five steps fall in six frames: followed step by step, one frame in six stands still.
        var spread = (max - min) / mean;
        var message = $"view moves {min}…{max} m a frame (spread {spread}); the bus jumps up to {screenJump} m against it";
        if (interpolate) Assert.True(spread < 0.1f && screenJump < 0.03f, message);
        else Assert.True(spread > 0.5f || screenJump > 0.1f, message);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
