/*
 * Tests the orbit camera, the showroom camera and the key-driven button in small one-scene games.
 * Builders create the objects inside the GameRun.OneScene callback and hand them out through
 * captured locals; the tests then step frames and read the scripts' public fields. The first class
 * sets state directly or calls Step, while the second sends scrolls, axes, keys and pointers
 * through the runtime's input. Whoever calls a builder owns the returned GameRun and disposes it.
 * Expected numbers take a frame as 1/60 second.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Game.Props;

namespace Game.Tests;

public sealed class PropsCameraTests
{
    /// <summary>
    /// The locals stay null until OneScene has run the callback, and are returned only after that.
    /// No frame is stepped here, so values changed by setup are in place when the script starts.
    /// </summary>
    private static (GameRun f, VehicleCameraController cam, Transform target) Orbit(bool withTarget, Action<VehicleCameraController>? setup = null)
    {
        VehicleCameraController cam = null!;
        Transform target = null!;
        var f = GameRun.OneScene(s =>
        {
            target = s.CreateObject("bus").Transform;
            target.Position = new Vector3(10, 0, -3);
            var camObj = s.CreateObject("orbit camera");
            camObj.Transform.Position = new Vector3(0, 5, -10);
            camObj.Transform.EulerAngles = new Vector3(20, 30, 0);
            cam = camObj.AddComponent<VehicleCameraController>();
            if (withTarget) cam.target = target;
            // Runs last, so a test can override the angles and settings given above.
            setup?.Invoke(cam);
        });
        return (f, cam, target);
    }

    [Fact]
    public void Orbit_NoTarget_LeavesTheCameraAlone()
    {
        var (f, cam, _) = Orbit(withTarget: false);
        using var _ = f;
        var pos = cam.Transform.Position;
        var rot = cam.Transform.Rotation;
        f.Frames(120);
        Assert.Equal(pos, cam.Transform.Position);
        Assert.Equal(rot, cam.Transform.Rotation);
    }

    /// <summary>
    /// The angles were set as (20, 30, 0): Y is the yaw and lands in m_orbitX, X is the pitch and
    /// lands in m_orbitY.
    /// </summary>
    [Fact]
    public void Orbit_Start_TakesYawPitchAndDistanceFromTheCamera()
    {
        var (f, cam, _) = Orbit(withTarget: true);
        using var _ = f;
        f.Frames(1);
        Assert.Equal(30f, cam.m_orbitX, 2);
        Assert.Equal(20f, cam.m_orbitY, 2);
        Assert.Same(cam.Transform, cam.m_transform);
    }

    /// <summary>
    /// The pitch is held between 5° and 45°; 25° lies inside and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(80f, 45f)]
    [InlineData(-30f, 5f)]
    [InlineData(-10f, 5f)] // tilted slightly up: 350° must not flip to the highest pitch
    [InlineData(25f, 25f)]
    public void Orbit_Pitch_IsClampedToTheLimits(float pitch, float expected)
    {
        var (f, cam, _) = Orbit(withTarget: true, c => c.Transform.EulerAngles = new Vector3(pitch, 0, 0));
        using var _ = f;
        f.Frames(2);
        Assert.Equal(expected, cam.m_orbitY, 2);
    }

    /// <summary>
    /// The wanted distance is held between 4 and 50, and the limited value is written back into
    /// orbitSettings.distance.
    /// </summary>
    [Theory]
    [InlineData(100f, 50f)]
    [InlineData(1f, 4f)]
    [InlineData(12f, 12f)]
    public void Orbit_WantedDistance_IsClampedAndTheCameraSettlesAtIt(float wanted, float expected)
    {
        var (f, cam, target) = Orbit(withTarget: true, c => c.orbitSettings.distance = wanted);
        using var _ = f;
        // Ten seconds of frames let the damped distance settle. It only approaches its goal, so
        // the checks on it are coarser than the one on the setting.
        f.Frames(600);
        Assert.Equal(expected, cam.orbitSettings.distance, 3);
        Assert.Equal(expected, cam.m_orbitDistance, 1);
        Assert.Equal(expected, Vector3.Distance(cam.Transform.Position, target.Position), 1);
        // The camera looks at the target: the target lies along its forward axis.
        var toTarget = Vector3.Normalize(target.Position - cam.Transform.Position);
        Assert.True(Vector3.Dot(toTarget, cam.Transform.Forward) > 0.999f);
    }

    [Fact]
    public void Orbit_Distance_ApproachesTheWantedDistanceWithDamping()
    {
        var (f, cam, _) = Orbit(withTarget: true);
        using var _ = f;
        f.Frames(1);
        // Raised only after the first frame, in which the script started at distance 5, so the
        // next frame makes exactly one damped step, from 5 to 6.
        cam.orbitSettings.distance = 20f;
        f.Frames(1);
        // One frame moves distanceDamping × dt of the way: 5 + 15 × 4/60.
        Assert.Equal(5f + 15f * 4f / 60f, cam.m_orbitDistance, 3);
    }

    /// <summary>
    /// One frame has already run when this returns, so an idle step has moved the turn rate and the
    /// view a little. Tests that need exact start values set them again.
    /// </summary>
    private static (GameRun f, CameraRotator r, Camera cam, Transform root) Rotator()
    {
        CameraRotator r = null!;
        Camera cam = null!;
        Transform root = null!;
        var f = GameRun.OneScene(s =>
        {
            var camObj = s.CreateObject("Main Camera");
            camObj.Tag = "MainCamera";
            cam = camObj.AddComponent<Camera>();
            cam.FieldOfView = 55f;
            camObj.Transform.Position = new Vector3(0, 2, -8);
            root = s.CreateObject("vehicle root").Transform;
            root.Position = new Vector3(0, 0, 0);
            r = camObj.AddComponent<CameraRotator>();
            r.vehicleRoot = root;
        });
        f.Frames(1);
        return (f, r, cam, root);
    }

    /// <summary>
    /// The expected values follow two easings. The turn rate moves 3 × dt, or 0.05, of the way to
    /// its goal: 0.1 when idle, 5 × dx while dragging, so a dx of 0.5 aims at 2.5 and gives 0.125.
    /// The view moves dt of the way to 60 when idle or to 50 while dragging, so 55 changes by 5/60.
    /// Two touches count as idle.
    /// </summary>
    public static IEnumerable<object[]> RotatorRows =>
    [
        // touches, moved, dx, start x, start fov, expected x, expected fov
        [0, false, 0f, 0f, 55f, 0.1f * 3f / 60f, 55f + 5f / 60f],
        [2, true, 5f, 4f, 55f, 4f + (0.1f - 4f) * 0.05f, 55f + 5f / 60f],
        [1, true, 0.5f, 0f, 55f, 2.5f * 0.05f, 55f - 5f / 60f],
        [1, true, 9f, 0f, 70f, 10f * 0.05f, 60f - 10f / 60f], // drag clamped to ±2; fov clamped into 50…60 first
        [1, true, -9f, 0f, 40f, -10f * 0.05f, 50f],
        [1, false, 0f, 3f, 55f, 3f, 55f], // a resting finger keeps the turn rate and the view
    ];

    [Theory]
    [MemberData(nameof(RotatorRows))]
    public void Rotator_Step_FollowsTouchState(int touches, bool moved, float dx, float x0, float fov0, float x1, float fov1)
    {
        var (f, r, cam, _) = Rotator();
        using var _ = f;
        r.x = x0;
        cam.FieldOfView = fov0;
        // Step is called directly, without a frame in between, so exactly one step separates the
        // start values from the expected ones.
        r.Step(touches, moved, dx, 1f / 60f);
        Assert.Equal(x1, r.x, 4);
        Assert.Equal(fov1, cam.FieldOfView, 3);
    }

    /// <summary>
    /// Twenty seconds are enough for the rate to reach 0.1 and the view 60. The distance to the
    /// pivot must not drift, as the camera only circles it.
    /// </summary>
    [Fact]
    public void Rotator_Idle_CreepsATenthOfADegreePerFrameAboutThePivot()
    {
        var (f, r, cam, root) = Rotator();
        using var _ = f;
        var radius = Vector3.Distance(r.Transform.Position, root.Position);
        f.Frames(1200);
        Assert.Equal(0.1f, r.x, 3);
        Assert.Equal(60f, cam.FieldOfView, 1);
        Assert.Equal(radius, Vector3.Distance(r.Transform.Position, root.Position), 2);
        var before = r.Transform.Position;
        f.Frames(1);
        // Height is dropped and the angle is measured on the ground plane. The positions serve as
        // directions from the pivot only because the vehicle root stands at the origin.
        var a = new Vector2(before.X, before.Z);
        var b = new Vector2(r.Transform.Position.X, r.Transform.Position.Z);
        Assert.Equal(0.1f, MathUtil.Angle(a, b), 2);
    }

    [Fact]
    public void Rotator_LiftedFinger_ReturnsToIdleCreep()
    {
        var (f, r, _, _) = Rotator();
        using var _ = f;
        // A drag of 2 per step aims at 5 × 2 = 10. The resting finger then keeps that rate, and
        // only zero touches let it fall back to 0.1.
        for (var i = 0; i < 300; i++) r.Step(1, true, 2f, 1f / 60f);
        Assert.Equal(10f, r.x, 1);
        for (var i = 0; i < 300; i++) r.Step(1, false, 0f, 1f / 60f);
        Assert.Equal(10f, r.x, 1);
        for (var i = 0; i < 600; i++) r.Step(0, false, 0f, 1f / 60f);
        Assert.Equal(0.1f, r.x, 2);
    }
}

public sealed class PropsInputTests
{
    /// <summary>
    /// Unlike the builder in PropsCameraTests, this one steps a frame, so yaw 30 and pitch 20 have
    /// been taken over before a test sends input. The bus keeps its default position.
    /// </summary>
    private static (GameRun f, VehicleCameraController cam, Transform target) Orbit()
    {
        VehicleCameraController cam = null!;
        Transform target = null!;
        var f = GameRun.OneScene(s =>
        {
            target = s.CreateObject("bus").Transform;
            var camObj = s.CreateObject("orbit camera");
            camObj.Transform.EulerAngles = new Vector3(20, 30, 0);
            cam = camObj.AddComponent<VehicleCameraController>();
            cam.target = target;
        });
        f.Frames(1);
        return (f, cam, target);
    }

    [Fact]
    public void Orbit_Scroll_ChangesTheWantedDistanceForGood()
    {
        var (f, cam, target) = Orbit();
        using var _ = f;
        f.Runtime.Input.Scroll(-5f); // five notches out: 5 × 0.1 × distanceSpeed 10 = 5 m
        f.Frames(1);
        Assert.Equal(10f, cam.orbitSettings.distance, 3);
        f.Frames(600);
        Assert.Equal(10f, cam.orbitSettings.distance, 3);
        Assert.Equal(10f, Vector3.Distance(cam.Transform.Position, target.Position), 1);
        // Scrolling in by 100 asks for 10 − 100 × 0.1 × 10 = −90 m, which is limited to the
        // nearest distance, 4.
        f.Runtime.Input.Scroll(100f);
        f.Frames(1);
        Assert.Equal(4f, cam.orbitSettings.distance, 3);
    }

    /// <summary>
    /// One unit of "Mouse X" adds 2° of yaw and one unit of "Mouse Y" takes off 1.5° of pitch. So
    /// −40 asks for 20 + 60 = 80° and stops at 45°, and 40 asks for −40° and stops at 5°.
    /// </summary>
    [Theory]
    [InlineData("Mouse X", 3f, 30f + 6f, 20f)]
    [InlineData("Mouse Y", 2f, 30f, 20f - 3f)]
    [InlineData("Mouse Y", -40f, 30f, 45f)]
    [InlineData("Mouse Y", 40f, 30f, 5f)]
    public void Orbit_PointerAxes_TurnYawAndClampedPitch(string axis, float value, float yaw, float pitch)
    {
        var (f, cam, _) = Orbit();
        using var _ = f;
        f.Runtime.Input.SetVirtualAxis(axis, value);
        f.Frames(1);
        // A virtual axis keeps its value until it is changed. Without this reset the second frame
        // would turn the camera again; with it, that frame shows that the angles hold.
        f.Runtime.Input.SetVirtualAxis(axis, 0f);
        f.Frames(1);
        Assert.Equal(yaw, cam.m_orbitX, 3);
        Assert.Equal(pitch, cam.m_orbitY, 3);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)] // a greyed-out button is not pressed through its key either
    public void RunButton_KeyDown_ClicksTheButtonOnce(bool interactable, int clicks)
    {
        Button button = null!;
        using var f = GameRun.OneScene(s =>
        {
            var go = s.CreateObject("door button");
            button = go.AddComponent<Button>();
            button.Interactable = interactable;
            // RunButton sits on the same object as the Button that it clicks.
            go.AddComponent<RunButton>().keyPress = KeyCode.Return;
        });
        var count = 0;
        button.OnClick.AddListener(() => count++);
        f.Frames(1);
        f.Runtime.Input.PressKey(KeyCode.Return);
        f.Frames(10); // held: one click only
        f.Runtime.Input.ReleaseKey(KeyCode.Return);
        f.Frames(2);
        Assert.Equal(clicks, count);
    }

    // A drag on open screen turns the showroom; one that starts on a button works the button.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CameraRotator_OneFingerDrag_TurnsFasterAndNarrowsTheView(bool onButton)
    {
        CameraRotator r = null!;
        Camera cam = null!;
        using var f = GameRun.OneScene(s =>
        {
            var camObj = s.CreateObject("Main Camera");
            camObj.Tag = "MainCamera";
            cam = camObj.AddComponent<Camera>();
            camObj.Transform.Position = new Vector3(0, 2, -8);
            r = camObj.AddComponent<CameraRotator>();
            r.vehicleRoot = s.CreateObject("vehicle root").Transform;
            // The open-screen case ends here and has no canvas. The other case puts a large button
            // in the middle, where the drag below begins.
            if (!onButton) return;
            var canvas = s.CreateObject("canvas").AddComponent<Canvas>();
            var button = s.CreateObject("button", canvas.Transform);
            button.AddComponent<Image>().Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
            button.AddComponent<Button>();
        });
        f.Frames(1);
        var input = f.Runtime.Input;
        input.PointerDown(0, new Vector2(600, 400));
        f.Frames(1);
        var x = 600f;
        // The pointer travels from x = 600 to 1200 in steps of 5, one frame each, so every frame
        // sees movement.
        for (var i = 0; i < 120; i++)
        {
            x += 5f;
            input.PointerMove(0, new Vector2(x, 400));
            f.Frames(1);
        }
        if (onButton)
        {
            Assert.Equal(0.1f, r.x, 2); // the slow turn of its own
            Assert.Equal(60f, cam.FieldOfView, 1);
            return;
        }
        // The turn rate cannot pass 10, because the drag is limited to 2 and multiplied by 5;
        // above 9 means that it came close to that limit.
        Assert.True(r.x > 9f, $"turn rate {r.x}");
        Assert.True(cam.FieldOfView < 60f - 1f);
        input.PointerUp(0, new Vector2(x, 400));
        // With the finger lifted, ten seconds bring the rate and the view back to their idle
        // values.
        f.Frames(600);
        Assert.Equal(0.1f, r.x, 2);
        Assert.Equal(60f, cam.FieldOfView, 1);
    }
}
