/*
 * Checks how keys, pad, scripted values and tilt become axis values and virtual keys. Most tests
 * call World for a headless run with the shared Table bound, feed raw input, advance frames and
 * then read the result. Key, button and stick input is read after a frame, while scripted axes and
 * tilt are read at once. Steering keys ease towards full lock and then pass through a dead zone
 * and a curve; pedal keys start light and press harder with time. The last tests cover a missing,
 * a swapped and a faulty table.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests;

public class InputAxisTests
{
    /// <summary>A driving table like a game's: a shaped steering axis, pedals, virtual keys and tilt.</summary>
    private static readonly InputBindings Table = new(
        [
            new("Horizontal", [KeyCode.LeftArrow, KeyCode.A], [KeyCode.RightArrow, KeyCode.D], PadAxis.LeftStickX, PadAxis.None, PadButton.None, Shaped: true),
            new("Vertical", [KeyCode.DownArrow, KeyCode.S], [KeyCode.UpArrow, KeyCode.W], PadAxis.RightTrigger, PadAxis.LeftTrigger, PadButton.None, Shaped: false, Pedal: true),
            new("Fire2", [], [KeyCode.UpArrow, KeyCode.W], PadAxis.RightTrigger, PadAxis.None, PadButton.None, Shaped: false, Pedal: true),
            new("Fire3", [], [KeyCode.DownArrow, KeyCode.S], PadAxis.LeftTrigger, PadAxis.None, PadButton.None, Shaped: false, Pedal: true),
            new("Jump", [], [KeyCode.Space], PadAxis.None, PadAxis.None, PadButton.FaceDown, Shaped: false),
        ],
        [new("Upright", [KeyCode.Return], PadButton.Back), new("Pause", [KeyCode.Escape, KeyCode.P], PadButton.Start)],
        tiltLeft: [KeyCode.Q], tiltRight: [KeyCode.E], tiltPadAxis: PadAxis.RightStickX);

    /// <summary>
    /// Every call gives a fresh run, so held keys and eased values do not carry over from one test
    /// to the next.
    /// </summary>
    private static HeadlessRun World()
    {
        var w = HeadlessRun.OneScene();
        w.Runtime.Input.UseBindings(Table);
        return w;
    }

    private static float Horizontal(HeadlessRun w) => w.Runtime.Input.GetAxis("Horizontal");

    [Theory]
    // frames held at 60 fps → eased raw = frames × 2.5 / 60, then dead zone 0.12 and exponent 1.6
    [InlineData(1, 0f)]            // 0.042: inside the dead zone
    [InlineData(6, 0.0469f)]       // 0.25 → ((0.25-0.12)/0.88)^1.6
    [InlineData(12, 0.2609f)]      // 0.5 → (0.38/0.88)^1.6
    [InlineData(24, 1f)]           // full lock after 0.4 s
    [InlineData(60, 1f)]
    public void Keyboard_RightArrowHeld_EasesTowardsFullLock(int frames, float expected)
    {
        using var w = World();
        w.Runtime.Input.PressKey(KeyCode.RightArrow);
        // The eased value moves only as frames pass: 24 × 2.5 / 60 is exactly 1, and 60 frames
        // would reach 2.5 if it were not limited.
        w.Frames(frames);
        Assert.Equal(expected, Horizontal(w), 3);
    }

    [Fact]
    public void Keyboard_Released_EasesBackToCentre_ReverseGoesThroughCentre()
    {
        using var w = World();
        var input = w.Runtime.Input;
        input.PressKey(KeyCode.D);
        // More than the 24 frames full lock needs, so the way back starts from exactly 1.
        w.Frames(30);
        input.ReleaseKey(KeyCode.D);
        w.Frames(6); // 1 − 6 × 4/60 = 0.6
        Assert.Equal(0.3792f, Horizontal(w), 3); // (0.48/0.88)^1.6
        // 0.6 is left and each frame takes off 4/60, so the centre is reached after 9 of these 10
        // frames; the value must stop there and not swing past.
        w.Frames(10);
        Assert.Equal(0f, Horizontal(w));

        input.PressKey(KeyCode.D);
        w.Frames(30);
        input.ReleaseKey(KeyCode.D);
        input.PressKey(KeyCode.A);
        w.Frames(6); // still returning: the left key first brings the wheel back at the return rate
        // Six frames of return leave 0.6 before shaping, so the axis is still to the right
        // although only the left key is held.
        Assert.True(Horizontal(w) > 0f);
        // 9 frames bring the wheel to the centre and 24 more to full left, 33 in all, so 40 are
        // enough.
        w.Frames(40);
        Assert.Equal(-1f, Horizontal(w));
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.12f, 0f)]
    [InlineData(0.56f, 0.3299f)]
    [InlineData(-0.56f, -0.3299f)]
    [InlineData(1f, 1f)]
    [InlineData(1.4f, 1f)]
    public void Gamepad_Stick_HasDeadZoneAndCurve(float stick, float expected)
    {
        using var w = World();
        w.Runtime.Input.SetPadAxis(PadAxis.LeftStickX, stick);
        // One frame is enough because a stick is not eased as keys are.
        w.Frames(1);
        // The curve works on the size and keeps the sign: 0.56 gives (0.44/0.88)^1.6 = 0.5^1.6 =
        // 0.3299. A reading of exactly 0.12 still counts as inside the dead zone, and 1.4 is
        // limited to 1.
        Assert.Equal(expected, Horizontal(w), 3);
    }

    [Fact]
    public void Settings_LinearWithoutDeadZone_PassesStickThrough()
    {
        using var w = World();
        // With no dead zone and an exponent of 1, shaping leaves its input unchanged, so 0.3 has
        // to come out as 0.3.
        w.Runtime.Input.Settings.SteerDeadZone = 0f;
        w.Runtime.Input.Settings.SteerExponent = 1f;
        w.Runtime.Input.SetPadAxis(PadAxis.LeftStickX, 0.3f);
        w.Frames(1);
        Assert.Equal(0.3f, Horizontal(w), 4);
    }

    [Fact]
    public void Pedals_KeysAndTriggers_FeedSignedAndSeparateAxes()
    {
        using var w = World();
        var input = w.Runtime.Input;
        input.PressKey(KeyCode.UpArrow);
        input.PressKey(KeyCode.Space);
        // Long enough for the pedal key to build up to its full value.
        w.Frames(60);
        // One key feeds two axes: the up arrow is the positive side of the signed "Vertical" and
        // also presses "Fire2", while "Fire3" stays at rest.
        Assert.Equal((1f, 1f, 0f, 1f), (input.GetAxis("Vertical"), input.GetAxis("Fire2"), input.GetAxis("Fire3"), input.GetAxis("Jump")));
        input.ReleaseKey(KeyCode.UpArrow);
        input.ReleaseKey(KeyCode.Space);
        input.SetPadAxis(PadAxis.LeftTrigger, 0.6f);
        w.Frames(1);
        // The left trigger is the second pad axis of "Vertical", so it counts as negative there,
        // but it is the first of "Fire3", where it counts as positive.
        Assert.Equal((-0.6f, 0f, 0.6f, 0f), (input.GetAxis("Vertical"), input.GetAxis("Fire2"), input.GetAxis("Fire3"), input.GetAxis("Jump")));
    }

    // Frames S is held → brake pedal (negative on the signed axis): a light touch first, full after about 0.9 s.
    [Theory]
    [InlineData(1, 0.3f)]
    [InlineData(13, 0.46f)]  // a tap of a fifth of a second
    [InlineData(31, 0.7f)]
    [InlineData(60, 1f)]
    public void Keyboard_BrakeKeyHeld_PressesHarderTheLongerItIsHeld(int frames, float expected)
    {
        using var w = World();
        var input = w.Runtime.Input;
        input.PressKey(KeyCode.S);
        w.Frames(frames);
        // The expected values lie on one line: 0.3 in the first frame, then 0.8 more per second.
        // 13 frames give 0.3 + 12 × 0.8/60 = 0.46, and 31 give 0.3 + 30 × 0.8/60 = 0.7.
        Assert.Equal(-expected, input.GetAxis("Vertical"), 3);
        Assert.Equal(expected, input.GetAxis("Fire3"), 3);
    }

    [Fact]
    public void Keyboard_PedalKey_LetGo_ReleasesAtOnce_OtherPedalStartsLightAgain()
    {
        using var w = World();
        var input = w.Runtime.Input;
        input.PressKey(KeyCode.S);
        // Brings the brake to full first, so that the drop to 0 one frame after release shows
        // there is no easing back.
        w.Frames(60);
        input.ReleaseKey(KeyCode.S);
        w.Frames(1);
        Assert.Equal(0f, input.GetAxis("Vertical"));
        input.PressKey(KeyCode.S);
        w.Frames(1);
        // Back at the light start: the earlier second of holding must not count towards the new
        // press.
        Assert.Equal(-0.3f, input.GetAxis("Vertical"), 3);
        // Straight from one pedal to the other: the new one starts light too.
        input.ReleaseKey(KeyCode.S);
        input.PressKey(KeyCode.W);
        // The keys changed over with no frame between them, so the new pedal cannot rely on an
        // idle frame to start again from 0.3.
        w.Frames(1);
        Assert.Equal(0.3f, input.GetAxis("Vertical"), 3);
        // A trigger is a real pedal: it gives what it is pressed to.
        input.ReleaseKey(KeyCode.W);
        input.SetPadAxis(PadAxis.LeftTrigger, 0.9f);
        w.Frames(1);
        Assert.Equal(-0.9f, input.GetAxis("Vertical"), 3);
    }

    [Fact]
    public void VirtualKey_GoesDownOnce_HeldAfter_ReleasedLater()
    {
        using var w = World();
        var input = w.Runtime.Input;
        input.PressKey(KeyCode.Return);
        w.Frames(1);
        // Asks by the plain number, which has to answer for KeyCode.Return; the down state lasts
        // one frame while the held state goes on.
        Assert.True(input.GetKeyDown(13));
        w.Frames(1);
        Assert.False(input.GetKeyDown(13));
        Assert.True(input.GetKey(13));
        input.ReleaseKey(KeyCode.Return);
        w.Frames(1);
        Assert.False(input.GetKey(13));
        // Codes outside the key range read as not pressed instead of throwing.
        Assert.False(input.GetKeyDown(-5));
        Assert.False(input.GetKey(100000));
    }

    [Fact]
    public void VirtualKey_TapWithinOneFrame_StillGoesDown()
    {
        using var w = World();
        // Both calls come before the frame, so the press has to be remembered until the frame
        // reports it, even though the key is no longer held by then.
        w.Runtime.Input.PressKey(KeyCode.R);
        w.Runtime.Input.ReleaseKey(KeyCode.R);
        w.Frames(1);
        Assert.True(w.Runtime.Input.GetKeyDown(KeyCode.R));
        Assert.False(w.Runtime.Input.GetKey(KeyCode.R));
    }

    [Fact]
    public void GamepadButton_ActsAsItsBoundVirtualKey_NotAsTheKeyItself()
    {
        using var w = World();
        var input = w.Runtime.Input;
        // "Upright" is bound to Return and to this button, so the button answers under Return's
        // code, but only in the virtual key queries.
        input.SetPadButton(PadButton.Back, true);
        w.Frames(1);
        Assert.True(input.GetVirtualKeyDown(Table.KeyFor("Upright")));
        Assert.False(input.GetKeyDown(KeyCode.Return)); // menus asking for Return itself see no key
        w.Frames(1);
        Assert.False(input.GetVirtualKeyDown(13));
        Assert.True(input.GetVirtualKey(13));
    }

    [Fact]
    public void ScriptedAxis_AddsToOtherSources_AndClamps()
    {
        using var w = World();
        var input = w.Runtime.Input;
        input.SetVirtualAxis("Vertical", 0.4f);
        // Read without running a frame: a scripted value takes effect at once.
        Assert.Equal(0.4f, input.GetAxis("Vertical"));
        input.PressKey(KeyCode.W);
        w.Frames(1);
        // 0.4 from the script plus 0.3 from the first frame of the pedal key; once the key is at
        // full, the sum of 1.4 is limited to 1.
        Assert.Equal(0.7f, input.GetAxis("Vertical"), 4);
        w.Frames(60);
        Assert.Equal(1f, input.GetAxis("Vertical"));
        Assert.Equal(0f, input.GetAxis("No such axis"));
        // The name is not in the table, so the script alone supplies this axis, and a value that
        // is not a number has to read as 0.
        input.SetVirtualAxis("Custom", float.NaN);
        Assert.Equal(0f, input.GetAxis("Custom"));
    }

    [Theory]
    [InlineData(15, 0.5f)]
    [InlineData(30, 1f)]
    [InlineData(90, 1f)]
    public void Tilt_KeysEaseSidewaysReadingTowardsOne(int frames, float expected)
    {
        using var w = World();
        w.Runtime.Input.PressKey(KeyCode.E);
        w.Frames(frames);
        // The tilt keys ease at 2 per second: 15 frames give 15 × 2/60 = 0.5, 30 give 1, and
        // longer holding adds nothing.
        Assert.Equal(expected, w.Runtime.Input.Acceleration.X, 3);
        // Only the sideways part eases; Z stays at -1 however far the tilt has gone.
        Assert.Equal(-1f, w.Runtime.Input.Acceleration.Z);
    }

    [Fact]
    public void Tilt_ScriptedReading_IsNotClamped_AndRightStickTilts()
    {
        using var w = World();
        w.Runtime.Input.SetTilt(1.3f);
        Assert.Equal(1.3f, w.Runtime.Input.Acceleration.X, 4);
        // Clears the scripted tilt, so that the reading below comes from the stick alone.
        w.Runtime.Input.SetTilt(0f);
        w.Runtime.Input.SetPadAxis(PadAxis.RightStickX, -1f);
        w.Frames(1);
        Assert.Equal(-1f, w.Runtime.Input.Acceleration.X, 4);
    }

    [Fact]
    public void Easing_RunsOnRealTime_WhileTimeScaleIsZero()
    {
        using var w = World();
        w.Runtime.Time.TimeScale = 0f;
        w.Runtime.Input.PressKey(KeyCode.RightArrow);
        // More than the 24 frames full lock needs, though no game time passes in them.
        w.Frames(30);
        Assert.Equal(1f, Horizontal(w));
    }

    [Fact]
    public void Bindings_NoTable_OnlyMouseAndScriptedInputWork()
    {
        // Builds the run directly instead of through World, because World would bind the table.
        using var w = HeadlessRun.OneScene();
        var input = w.Runtime.Input;
        input.PressKey(KeyCode.RightArrow);
        input.PressKey(KeyCode.E);
        input.SetPadButton(PadButton.Back, true);
        input.SetVirtualAxis("Horizontal", 0.5f);
        w.Frames(30);
        // Exactly the scripted half: without a table the held right arrow adds nothing.
        Assert.Equal(0.5f, Horizontal(w));
        Assert.Equal(0f, input.Acceleration.X);
        Assert.True(input.GetKey(KeyCode.RightArrow)); // the key itself is still held
        Assert.False(input.GetKey(KeyCode.Return));
    }

    [Fact]
    public void Bindings_TableSwapped_OldKeysLetGo_ScriptedPartStays()
    {
        using var w = World();
        var input = w.Runtime.Input;
        input.SetVirtualAxis("Vertical", 0.25f);
        // D stays held to the end of the test, so its effect can only vanish through the change of
        // table.
        input.PressKey(KeyCode.D);
        w.Frames(30);
        Assert.Equal(1f, Horizontal(w));
        var swapped = new InputBindings(
            [new("Horizontal", [KeyCode.J], [KeyCode.L], PadAxis.None, PadAxis.None, PadButton.None, Shaped: false)], []);
        input.UseBindings(swapped);
        Assert.Same(swapped, input.Bindings);
        // No frame has run since the swap: the eased value of the old table is dropped at once,
        // while the scripted part below is kept.
        Assert.Equal(0f, Horizontal(w));
        Assert.Equal(0.25f, input.GetAxis("Vertical"));
        input.PressKey(KeyCode.L);
        w.Frames(1);
        Assert.Equal(1f, Horizontal(w)); // unshaped: full at once
    }

    /// <summary>
    /// Each entry holds a function and not a table, because the constructor throws and must do so
    /// inside the test, not while the data is being listed. The string is a piece of the message
    /// expected for that mistake.
    /// </summary>
    public static TheoryData<string, Func<InputBindings>> BadTables => new()
    {
        { "bound twice", () => new([Axis("Jump"), Axis("Jump")], []) },
        { "mouse axis", () => new([Axis(InputSystem.MouseX)], []) },
        { "outside", () => new([Axis("Jump", KeyCode.Max + 1)], []) },
        { "key code 0", () => new([], [new("Pause", [KeyCode.None], PadButton.Start)]) },
        { "no keyboard key", () => new([], [new("Pause", [], PadButton.Start)]) },
        { "outside", () => new([], [], tiltLeft: [-3]) },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void Bindings_WiringMistake_RejectedWhenTheTableIsMade(string expected, Func<InputBindings> make)
    {
        // Assert.Throws accepts this exact exception type only, so a derived one such as
        // ArgumentNullException would fail the test.
        var e = Assert.Throws<ArgumentException>(make);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// A valid binding with a single positive key, so that a bad table contains just the one
    /// mistake its entry is about.
    /// </summary>
    private static AxisBinding Axis(string name, int key = KeyCode.Space) => new(name, [], [key], PadAxis.None, PadAxis.None, PadButton.None, false);
}
