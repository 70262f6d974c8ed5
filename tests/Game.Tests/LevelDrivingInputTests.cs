/*
 * Checks how player input becomes steering, throttle and brake, and how stored settings choose the
 * control scheme and the camera mode. Most tests use Build, a bare bus with input, wheel and
 * arrows, and set virtual axes, tilt or fingers before stepping frames so that the input component
 * hands its values to the VehicleController. The keyboard tests use KeyboardBus instead, a
 * catalogue bus on solid ground, because they measure real braking and rolling. The pedal logic is
 * also called directly as a pure step function, and the last test checks the key table itself.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Input;
using Engine.Store;
using Engine.UI;
using Engine.Vehicles;
using Game.Level;
using Game.Level.Autopilot;

namespace Game.Tests;

public class LevelDrivingInputTests
{
    /// <summary>
    /// The parts a test needs to reach, filled in by Build while the scene is being made.
    /// </summary>
    private sealed class Rig
    {
        public VehicleStandardInput Input = null!;
        public VehicleController Vehicle = null!;
        public SteeringWheel Wheel = null!;
        public GameObject Arrows = null!;
        public Image Graphic = null!;
    }

    /// <summary>
    /// Builds the small scene and steps one frame so that the components have started. With nothing
    /// stored under "controllType" the steering wheel scheme is in force, which the wheel tests
    /// below rely on.
    /// </summary>
    private static (GameRun, Rig) Build(bool withWheel = true, Action<PrefStore>? prefs = null)
    {
        var r = new Rig();
        var w = LevelFixture.Run(s =>
        {
            var bus = s.CreateObject("bus");
            r.Vehicle = bus.AddComponent<VehicleController>();
            r.Input = bus.AddComponent<VehicleStandardInput>();
            r.Arrows = s.CreateObject("arrows");
            var wheel = s.CreateObject("wheel");
            r.Graphic = wheel.AddComponent<Image>();
            r.Wheel = wheel.AddComponent<SteeringWheel>();
            r.Wheel.steeringWheelGraphic = r.Graphic;
            // Without this link the wheel still exists in the scene, but the input component has
            // nothing to read from.
            if (withWheel) r.Input.steeringWheel = r.Wheel;
            r.Input.ArrowControll = r.Arrows;
        }, prefs: prefs);
        w.Frames(1);
        return (w, r);
    }

    // "controllType" → scheme, arrows shown, wheel shown (after one physics step).
    [Theory]
    [InlineData(0, VehicleStandardInput.InputType.SteeringWheel, false, true)]
    [InlineData(1, VehicleStandardInput.InputType.Accelerometer, false, false)]
    [InlineData(2, VehicleStandardInput.InputType.Button, true, false)]
    public void UpdateControll_Setting_PicksSchemeAndShowsItsControls(int setting, VehicleStandardInput.InputType scheme, bool arrows, bool wheel)
    {
        var (w, r) = Build(prefs: p => p.SetInt("controllType", setting));
        using var _ = w;
        w.Frames(3);
        Assert.Equal(scheme, r.Input.inputType);
        Assert.Equal(arrows, r.Arrows.ActiveSelf);
        Assert.Equal(wheel, r.Graphic.GameObject.ActiveSelf);
    }

    [Fact]
    public void UpdateControll_UnknownSetting_KeepsScheme()
    {
        // Starts on scheme 2, so keeping the scheme can be told apart from falling back to the
        // wheel, which is scheme 0.
        var (w, r) = Build(prefs: p => p.SetInt("controllType", 2));
        using var _ = w;
        w.Frames(2);
        w.Runtime.Prefs.SetInt("controllType", 9);
        w.Frames(2);
        Assert.Equal(VehicleStandardInput.InputType.Button, r.Input.inputType);
        Assert.True(r.Arrows.ActiveSelf);
    }

    [Fact]
    public void UpdateSteering_WheelSchemeWithoutWheel_WarnsAndKeepsSteering()
    {
        var (w, r) = Build(withWheel: false);
        using var _ = w;
        // With no wheel to read, nothing may overwrite this value, so the bus must receive exactly
        // 0.3.
        r.Input.steerInput = 0.3f;
        w.Frames(3);
        Assert.Equal(0.3f, r.Vehicle.Steer);
        Assert.Contains("warning: Steering Wheel is selected as input but no Steering Wheel has been assigned.", w.LogLines);
    }

    // Speed, forward pedal, back pedal → throttle, brake.
    [Theory]
    [InlineData(5f, 1f, 0f, 1f, 0f)]
    [InlineData(5f, 0f, 1f, 0f, 1f)]
    [InlineData(0f, 0f, 1f, -1f, 0f)] // standing, back: drive backwards
    [InlineData(-3f, 0f, 0.5f, -0.5f, 0f)]
    [InlineData(0f, 0.8f, 0f, 0.8f, 0f)]
    [InlineData(-0.05f, 0.8f, 0f, 0.8f, 0f)]
    [InlineData(-2f, 0.8f, 0f, 0f, 0.8f)] // still rolling back: forward brakes
    [InlineData(0f, 0.05f, 0.05f, 0f, 0f)] // inside the dead zone
    public void Continuous_SpeedAndPedals_GiveThrottleAndBrake(float speed, float forward, float back, float throttle, float brake)
    {
        // Starts cleared, as if the back pedal had not just braked a forward roll. That is why a
        // standing bus with the back pedal down reverses at once in these cases.
        var holds = false;
        var (t, b) = VehicleStandardInput.Continuous(speed, forward, back, ref holds);
        Assert.Equal(throttle, t);
        Assert.Equal(brake, b);
    }

    /// <summary>
    /// One pedal both brakes and reverses, so the step has to remember why it is down. Braking at 8
    /// m/s sets the hold, which at 0.05 and 0 m/s keeps giving brake instead of reverse. Letting go
    /// clears it, and the next press gives throttle -1.
    /// </summary>
    [Fact]
    public void Continuous_BackPedalHeldThroughTheStop_HoldsTheBus_ReversesOnlyAfterAFreshPress()
    {
        // Speed, back pedal → throttle, brake, one physics step after another.
        (float Speed, float Back, float Throttle, float Brake)[] steps =
        [
            (8f, 1f, 0f, 1f),     // braking a forward roll
            (0.05f, 1f, 0f, 1f),  // stopped, still on the pedal: it holds
            (0f, 0.6f, 0f, 0.6f),
            (0f, 0f, 0f, 0f),     // let go
            (0f, 1f, -1f, 0f),    // pressed again: backwards
            (-1f, 1f, -1f, 0f),
            (-1f, 0f, 0f, 0f),
            (0f, 1f, -1f, 0f),    // a press that did not stop a forward roll reverses at once
        ];
        // Declared outside the loop because the hold has to carry over from one step to the next;
        // resetting it per step would make the second row reverse.
        var holds = false;
        foreach (var (speed, back, throttle, brake) in steps)
        {
            var (t, b) = VehicleStandardInput.Continuous(speed, 0f, back, ref holds);
            Assert.Equal((throttle, brake), (t, b));
        }
    }

    /// <summary>A catalogue bus on open ground with the game's key table, driven by keys as a player would.</summary>
    private static (GameRun World, Game.Content.BusParts Bus, VehicleStandardInput Input) KeyboardBus()
    {
        Game.Content.BusParts? bus = null;
        VehicleStandardInput? input = null;
        var world = GameRun.OneScene(s =>
        {
            var ground = s.CreateObject("ground");
            // The box is 1 m high and centred at -0.5, which puts its top face at height 0.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(3000f, 1f, 3000f);
            bus = Game.Content.BusBuilder.Build(s, 1);
            input = bus.Root.AddComponent<VehicleStandardInput>();
        });
        // The button scheme needs no on-screen wheel, and this scene has none to assign.
        world.Runtime.Prefs.SetInt("controllType", 2);
        // One second at 60 frames a second, for the bus to come to rest on the ground before a
        // test gives it a speed.
        world.Frames(60);
        return (world, bus!, input!);
    }

    [Fact]
    public void Keyboard_BrakeTap_SlowsGently_HoldingStopsAndHolds_AFreshPressReverses()
    {
        var (world, bus, _) = KeyboardBus();
        using var _w = world;
        var keys = world.Runtime.Input;
        var body = bus.Body;
        body.Velocity = bus.Root.Transform.Forward * 10f; // 36 km/h
        // Lets the vehicle's own speed reading catch up with the velocity written straight to the
        // body.
        world.Frames(2);
        var before = bus.Vehicle.Speed;
        keys.PressKey(KeyCode.S);
        world.Frames(12); // a fifth of a second
        keys.ReleaseKey(KeyCode.S);
        world.Frames(1);
        var tapLoss = before - bus.Vehicle.Speed;
        // Losing 0.2 to 0.9 m/s over about 0.2 s is a mean slowing of roughly 1 to 4.5 m/s², so a
        // tap must be felt without acting like a full stop.
        Assert.InRange(tapLoss, 0.2f, 0.9f);

        keys.PressKey(KeyCode.S);
        var frames = 0;
        // The limit of 600 frames is 10 s. A bus that never stops then fails the range check below
        // instead of hanging the test.
        while (bus.Vehicle.Speed > 0.05f && frames < 600)
        {
            world.Frames(1);
            frames++;
        }
        Assert.InRange(frames / 60f, 1.4f, 4f); // from about 35 km/h: hard braking builds up, no lock-up to a halt
        var stopped = bus.Root.Transform.Position;
        // Two more seconds with the key still down, long enough for a bus that wrongly took the
        // held pedal for reverse to move away.
        world.Frames(120); // still on the brake
        Assert.True(Vector3.Distance(stopped, bus.Root.Transform.Position) < 0.05f, "the bus rolled while held on the brake");
        Assert.True(bus.Vehicle.Speed > -0.05f, $"backing away at {bus.Vehicle.Speed} m/s");

        keys.ReleaseKey(KeyCode.S);
        // The key has to be seen as up for some steps, because only a released pedal ends the
        // hold.
        world.Frames(10);
        keys.PressKey(KeyCode.S);
        world.Frames(120);
        Assert.True(bus.Vehicle.Speed < -0.5f, $"a fresh press did not reverse: {bus.Vehicle.Speed} m/s");
    }

    /// <summary>
    /// The S key is never released here, so it is the gear change alone that must end the hold and
    /// let the same pedal drive the bus backwards.
    /// </summary>
    [Fact]
    public void Gear_PressedWhileHeldOnTheBrake_ReversesAtOnce()
    {
        var (world, bus, input) = KeyboardBus();
        using var _w = world;
        var keys = world.Runtime.Input;
        bus.Body.Velocity = bus.Root.Transform.Forward * 4f;
        keys.PressKey(KeyCode.S);
        // Three seconds, in which the bus brakes from 4 m/s to a stop and is then held there.
        world.Frames(180);
        Assert.InRange(bus.Vehicle.Speed, -0.05f, 0.05f);
        input.reverse = true; // the level controller's gear button
        world.Frames(120);
        Assert.True(bus.Vehicle.Speed < -0.5f, $"did not reverse: {bus.Vehicle.Speed} m/s");
    }

    // Drag points around a wheel centred at (100, 100), screen y downwards.
    [Theory]
    [InlineData(new float[] { 100, 0, 200, 100 }, 90f)] // a right quarter turn
    [InlineData(new float[] { 100, 0, 200, 100, 101, 200 }, 179.427f)]
    [InlineData(new float[] { 100, 0, 200, 100, 101, 200, 99, 200, 0, 100 }, 200f)] // on round the left half: clamped
    [InlineData(new float[] { 100, 0, 0, 100 }, -90f)] // a left quarter turn
    [InlineData(new float[] { 100, 0, 105, 95, 200, 100 }, 45f)] // near the centre only the reference angle moves
    public void Wheel_Drag_TurnsByFingerAngle(float[] points, float angle)
    {
        // The angle is measured from straight up and grows clockwise. (100, 0) is 0 degrees and
        // (200, 100) is 90, while (101, 200) is 180 - atan(1 / 100) = 179.427. Going on to (0,
        // 100) would make 270, which is cut to 200. A point near the centre such as (105, 95)
        // turns nothing but becomes the new reference at 45 degrees, so the move to (200, 100)
        // adds only 45.
        var (w, r) = Build();
        using var _ = w;
        r.Wheel.centerPoint = new Vector2(100, 100);
        r.Wheel.PressEvent(new Vector2(points[0], points[1]));
        // The first pair of numbers is the press; each later pair is one drag.
        for (var i = 2; i < points.Length; i += 2) r.Wheel.DragEvent(new Vector2(points[i], points[i + 1]));
        Assert.True(r.Wheel.wheelBeingHeld);
        Assert.Equal(angle, r.Wheel.wheelAngle, 2);
        // The wheel turns 200 degrees to either side, so 90 degrees is 0.45 of full lock.
        Assert.Equal(angle / 200f, r.Wheel.GetClampedValue(), 3);
    }

    [Fact]
    public void Wheel_Release_AppliesLastPointAndLetsGo()
    {
        var (w, r) = Build();
        using var _ = w;
        r.Wheel.centerPoint = new Vector2(100, 100);
        r.Wheel.PressEvent(new Vector2(100, 0));
        // No drag comes between press and release, so the quarter turn can only come from the
        // release point itself.
        r.Wheel.ReleaseEvent(new Vector2(200, 100));
        Assert.Equal(90f, r.Wheel.wheelAngle, 3);
        Assert.False(r.Wheel.wheelBeingHeld);
    }

    [Theory]
    [InlineData(100f, 14, 100f - 400f * 14 / 60f)]
    [InlineData(100f, 15, 0f)]
    [InlineData(-100f, 15, 0f)]
    public void Wheel_Released_ReturnsToCentreAtFourHundredDegreesASecond(float start, int frames, float expected)
    {
        var (w, r) = Build();
        using var _ = w;
        // 400 degrees a second is 6.67 a frame. After 14 frames 93.33 are gone and 6.67 remain;
        // the 15th ends at 0 and must not swing past it, from either side.
        r.Wheel.wheelAngle = start;
        w.Frames(frames);
        Assert.Equal(expected, r.Wheel.wheelAngle, 2);
    }

    [Fact]
    public void Wheel_Held_DoesNotReturn()
    {
        var (w, r) = Build();
        using var _ = w;
        r.Wheel.wheelAngle = 100f;
        r.Wheel.wheelBeingHeld = true;
        // A wheel let go would be back at 0 after 15 frames, so 20 are enough to show that holding
        // stops the return.
        w.Frames(20);
        Assert.Equal(100f, r.Wheel.wheelAngle);
    }

    [Theory]
    [InlineData(0, DrivingCameraMode.SmoothFollow)]
    [InlineData(1, DrivingCameraMode.Attached)]
    [InlineData(2, DrivingCameraMode.Orbit)]
    [InlineData(7, DrivingCameraMode.Orbit)] // unknown: the scene's own mode stays
    [InlineData(-1, DrivingCameraMode.Orbit)]
    public void CameraType_Setting_SetsModeOnceAtStart(int setting, DrivingCameraMode mode)
    {
        DrivingCamera cam = null!;
        using var w = LevelFixture.Run(s =>
        {
            var o = s.CreateObject("camera");
            cam = o.AddComponent<DrivingCamera>();
            // The scene's own mode, which has to survive a stored number that stands for no mode,
            // such as 7 or -1.
            cam.Mode = DrivingCameraMode.Orbit;
            o.AddComponent<DrivingCameraPreference>();
        }, prefs: p => p.SetInt("cameraType", setting));
        w.Frames(1);
        Assert.Equal(mode, cam.Mode);
        // Picks a valid setting that differs from the mode in force, so reading the setting again
        // during play would show up as a change of mode.
        w.Runtime.Prefs.SetInt("cameraType", setting == 1 ? 0 : 1);
        w.Frames(5);
        Assert.Equal(mode, cam.Mode);
    }

    // Scheme, the scripted axis or tilt → the steering handed to the bus.
    [Theory]
    [InlineData(2, 1f, 0.7f)]
    [InlineData(2, -1f, -0.7f)]
    [InlineData(2, 0.5f, 0.35f)]
    [InlineData(1, 0.4f, 0.6f)]
    [InlineData(1, 1f, 1.5f)] // tilt is not clamped
    public void Steering_SchemeAndInput_GivesSteer(int scheme, float value, float steer)
    {
        var (w, r) = Build(prefs: p => p.SetInt("controllType", scheme));
        using var _ = w;
        // Buttons scale the axis by 0.7, so 0.5 becomes 0.35. Tilt is scaled by 1.5, so 0.4
        // becomes 0.6 and a full tilt goes beyond 1.
        if (scheme == 2) w.Runtime.Input.SetVirtualAxis("Horizontal", value);
        else w.Runtime.Input.SetTilt(value);
        w.Frames(4);
        Assert.Equal(steer, r.Vehicle.Steer, 3);
    }

    // Continuous mode, reverse flag, signed pedal → throttle, brake.
    [Theory]
    [InlineData(false, true, 1f, -1f, 0f)]
    [InlineData(false, false, 1f, 1f, 0f)]
    [InlineData(false, true, -0.5f, 0f, 0.5f)]
    [InlineData(true, true, 1f, 1f, 0f)] // the gear only matters with continuous mode off
    public void Pedals_ReverseFlag_DrivesBackwardsOnlyWithContinuousOff(bool continuous, bool reverse, float pedal, float throttle, float brake)
    {
        var (w, r) = Build(prefs: p => p.SetInt("controllType", 2));
        using var _ = w;
        r.Input.continuousForwardAndReverse = continuous;
        r.Input.reverse = reverse;
        // One signed axis stands for both pedals. In reverse gear with continuous mode off, +1
        // becomes throttle -1, and -0.5 becomes a brake of 0.5.
        w.Runtime.Input.SetVirtualAxis("Vertical", pedal);
        // The "Jump" axis is the handbrake, which must come through whole whatever the gear or
        // mode.
        w.Runtime.Input.SetVirtualAxis("Jump", 1f);
        w.Frames(3);
        Assert.Equal(throttle, r.Vehicle.Throttle, 3);
        Assert.Equal(brake, r.Vehicle.Brake, 3);
        Assert.Equal(1f, r.Vehicle.Handbrake);
    }

    [Fact]
    public void Wheel_KeyboardAxisWhileNotHeld_TurnsWheelToLock()
    {
        var (w, r) = Build();
        using var _ = w;
        w.Runtime.Input.SetVirtualAxis("Horizontal", 1f);
        // Long enough to reach the 200 degree lock, where the steering is 1 and the picture is
        // turned by the same angle.
        w.Frames(40);
        Assert.Equal(200f, r.Wheel.wheelAngle, 3);
        Assert.Equal(1f, r.Vehicle.Steer, 3);
        Assert.Equal(200f, r.Graphic.Rotation, 3);
        w.Runtime.Input.SetVirtualAxis("Horizontal", 0f);
        // The way back from 200 degrees at 400 a second takes 30 frames, so 40 end exactly at 0.
        w.Frames(40);
        Assert.Equal(0f, r.Wheel.wheelAngle);
    }

    /// <summary>Puts the wheel on a canvas in the middle of the screen, where fingers can reach it.</summary>
    private static void OnCanvas(GameRun w, Rig r)
    {
        r.Wheel.steeringWheelGraphic!.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var canvas = w.Scene.CreateObject("canvas").AddComponent<Canvas>();
        r.Graphic.Transform.SetParent(canvas.Transform);
        // Lets the canvas lay out the wheel, so that its screen rectangle and centre point are
        // right before a finger is placed.
        w.Frames(2);
    }

    [Fact]
    public void Wheel_FingerThroughUi_TurnsWheel()
    {
        var (w, r) = Build();
        using var _ = w;
        OnCanvas(w, r);
        var c = r.Graphic.ScreenRect.Center;
        Assert.Equal(c, r.Wheel.centerPoint);
        Assert.Same(r.Graphic, w.Runtime.Ui.HitTest(c));
        // Screen y runs downwards, so -80 is above the centre. The wheel is 200 wide, which keeps
        // a finger 80 from the middle on its picture. A frame follows each pointer change so that
        // the UI handles press, move and release one by one.
        w.Runtime.Input.PointerDown(1, c + new Vector2(0, -80));
        w.Frames(1);
        w.Runtime.Input.PointerMove(1, c + new Vector2(80, 0));
        w.Frames(1);
        Assert.True(r.Wheel.wheelBeingHeld);
        Assert.Equal(90f, r.Wheel.wheelAngle, 2);
        w.Runtime.Input.PointerUp(1, c + new Vector2(80, 0));
        w.Frames(1);
        Assert.False(r.Wheel.wheelBeingHeld);
    }

    // The demo driver's finger: from the middle to either lock and across, however far the
    // wanted turn is from the wheel's (a big jump once left the finger parked in the middle).
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(1f, -1f)]
    [InlineData(0.5f, -0.25f)]
    public void Wheel_DemoFinger_ReachesWantedTurnInStrokes(float first, float second)
    {
        var (w, r) = Build();
        using var _ = w;
        OnCanvas(w, r);
        var controls = new OnScreenControls(w.Runtime);
        // The second turn starts from where the first ended, with the finger still down. From -1
        // to 1 that is 400 degrees, more than one quarter or half stroke can give.
        foreach (var steer in new[] { first, second })
        {
            for (var i = 0; i < 30; i++)
            {
                controls.TurnWheel(r.Wheel, steer);
                w.Frames(1);
            }
            Assert.True(r.Wheel.wheelBeingHeld);
            // The float as third argument is a tolerance of one degree, unlike the whole numbers
            // used elsewhere, which are decimal places. A turn of -0.25 is expected at -50
            // degrees.
            Assert.Equal(steer * r.Wheel.maximumSteeringAngle, r.Wheel.wheelAngle, 1f);
        }
    }

    // The keyboard table the README lists: a key that steers or drives must never also press a
    // button, and no two actions share a pad button.
    [Fact]
    public void Bindings_EveryVirtualKeyHasItsOwnKeys_NoneClashWithDriving()
    {
        var table = DrivingBindings.Table;
        // Gathers the keys of both directions of the axes and the tilt keys, as none of these may
        // also press a button.
        var driving = table.Axes.SelectMany(a => a.NegativeKeys.Concat(a.PositiveKeys))
            .Concat(table.TiltLeftKeys).Concat(table.TiltRightKeys).ToHashSet();
        var seen = new HashSet<int>();
        // The d-pad moves the focus between buttons; axes may hold a pad button too (the handbrake).
        var pads = new HashSet<PadButton> { PadButton.DpadUp, PadButton.DpadDown, PadButton.DpadLeft, PadButton.DpadRight };
        // Axes without a pad button are left out, so that None does not count as taken.
        pads.UnionWith(table.Axes.Select(a => a.PadButton).Where(b => b != PadButton.None));
        foreach (var k in table.Keys)
        {
            // The first key in an action's list is the one KeyFor reports.
            Assert.Equal(k.Keys[0], table.KeyFor(k.Action));
            // Add returns false for a value already in the set, so one call both checks and
            // records. None is not exempt here: a second action without a pad button would fail as
            // a duplicate.
            Assert.True(pads.Add(k.PadButton), $"\"{k.Action}\" shares its pad button {k.PadButton}");
            foreach (var code in k.Keys)
            {
                Assert.True(seen.Add(code), $"key {code} is bound twice");
                Assert.DoesNotContain(code, driving);
            }
        }
        Assert.Equal(KeyCode.Return, table.KeyFor("Reset bus"));
        // The input component keeps its own default for the reset key, and it has to agree with
        // the table.
        Assert.Equal(new VehicleStandardInput().resetVehicleKey, table.KeyFor("Reset bus"));
        Assert.Equal(KeyCode.None, table.KeyFor("Nothing"));
    }
}
