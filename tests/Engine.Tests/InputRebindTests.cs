/*
 * Checks changing the keys of a binding table, capturing the next key pressed, tracking the device
 * used last, and the stick and sensitivity settings. With takes a slot and its new keys and
 * returns a table, which World or UseBindings puts into force. A rebound control is still asked
 * for by its old key code, so game code need not know the player's keys. Capture goes from
 * BeginKeyCapture, through a frame that sees a press, to CapturedKey, and keeps that press from
 * all other queries.
 */
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests;

/// <summary>Tables with a player's keys, the capture of the next key, and what the player used last.</summary>
public class InputRebindTests
{
    /// <summary>
    /// Shared by all the tests here, which rely on With leaving it as it is: one test empties the
    /// "Gear" keys, and others still expect R to work.
    /// </summary>
    private static readonly InputBindings Table = new(
        [
            new("Horizontal", [KeyCode.LeftArrow], [KeyCode.RightArrow], PadAxis.LeftStickX, PadAxis.None, PadButton.None, Shaped: true),
            new("Vertical", [KeyCode.DownArrow], [KeyCode.UpArrow, KeyCode.W], PadAxis.RightTrigger, PadAxis.LeftTrigger, PadButton.None, Shaped: false),
        ],
        [new("Upright", [KeyCode.Return], PadButton.Back), new("Gear", [KeyCode.R], PadButton.FaceLeft)],
        tiltLeft: [KeyCode.Q], tiltRight: [KeyCode.E], tiltPadAxis: PadAxis.RightStickX);

    private static HeadlessRun World(InputBindings table)
    {
        var w = HeadlessRun.OneScene();
        w.Runtime.Input.UseBindings(table);
        return w;
    }

    [Fact]
    public void With_VirtualKeyGivenOtherKeys_AnswersToThemByItsOldCode()
    {
        var rebound = Table.With(BindingSlot.Key("Upright"), [KeyCode.U, KeyCode.Alpha1]);
        // The code that callers ask for stays Return; only the physical keys that trigger it have
        // changed.
        Assert.Equal(KeyCode.Return, rebound.KeyFor("Upright"));
        using var w = World(rebound);
        var input = w.Runtime.Input;

        input.PressKey(KeyCode.Return);
        w.Frames(1);
        Assert.True(input.GetKeyDown(KeyCode.Return)); // the key itself, for the menus
        Assert.False(input.GetVirtualKeyDown(KeyCode.Return)); // no longer the bound control
        input.ReleaseKey(KeyCode.Return);
        input.PressKey(KeyCode.Alpha1);
        w.Frames(1);
        // The key pressed is Alpha1, yet the answer comes under Return's code, as game code asks
        // for it.
        Assert.True(input.GetVirtualKeyDown(KeyCode.Return));
        Assert.True(input.GetVirtualKey(KeyCode.Return));
    }

    [Theory]
    [InlineData("negative", KeyCode.J, -1f)]
    [InlineData("positive", KeyCode.L, 1f)]
    public void With_AxisSideGivenOtherKeys_OldKeysLetGo(string side, int key, float expected)
    {
        var slot = side == "negative" ? BindingSlot.Negative("Vertical") : BindingSlot.Positive("Vertical");
        using var w = World(Table.With(slot, [key]));
        var input = w.Runtime.Input;
        input.PressKey(side == "negative" ? KeyCode.DownArrow : KeyCode.UpArrow);
        w.Frames(1);
        // The old key stays held from here on, so the value checked next can come only from the
        // new key.
        Assert.Equal(0f, input.GetAxis("Vertical"));
        input.PressKey(key);
        w.Frames(1);
        // Full after a single frame, because this table's "Vertical" is not marked as a pedal and
        // has no light start.
        Assert.Equal(expected, input.GetAxis("Vertical"));
    }

    [Fact]
    public void With_TiltKeysAndEmptySlots_TableStaysValid()
    {
        // The calls chain, each one working on the table the previous one returned; an empty key
        // list is a valid binding.
        var t = Table.With(BindingSlot.TiltLeft, [KeyCode.Z, KeyCode.X]).With(BindingSlot.Key("Gear"), []);
        Assert.Equal([KeyCode.Z, KeyCode.X], t.TiltLeftKeys);
        Assert.Empty(t.KeysFor("Gear"));
        Assert.Equal(KeyCode.R, t.KeyFor("Gear")); // still asked for by R, now reached by its pad button only
        using var w = World(t);
        w.Runtime.Input.PressKey(KeyCode.X);
        w.Frames(30);
        // X is the second key given to the slot, so this also shows that each key of a list works;
        // the left side tilts towards -1.
        Assert.Equal(-1f, w.Runtime.Input.Acceleration.X, 3);
        w.Runtime.Input.SetPadButton(PadButton.FaceLeft, true);
        w.Frames(1);
        Assert.True(w.Runtime.Input.GetVirtualKeyDown(KeyCode.R));
    }

    [Fact]
    public void SlotQueries_PadInputOfEachSide_AndUnknownSlotsRefused()
    {
        // The last value is the direction on the axis. The left trigger is an axis of its own for
        // the negative side, so it counts upwards, 1; a stick shared by both sides is pushed the
        // other way, -1; a plain button has none, 0.
        Assert.Equal((PadButton.None, PadAxis.LeftTrigger, 1), Table.PadOf(BindingSlot.Negative("Vertical")));
        Assert.Equal((PadButton.None, PadAxis.LeftStickX, -1), Table.PadOf(BindingSlot.Negative("Horizontal")));
        Assert.Equal((PadButton.Back, PadAxis.None, 0), Table.PadOf(BindingSlot.Key("Upright")));
        Assert.False(Table.Has(BindingSlot.Key("Horn")));
        // Has only answers false for an unknown slot, while With throws; the line below has a
        // known slot but a key code beyond the allowed range.
        Assert.Throws<ArgumentException>(() => Table.With(BindingSlot.Positive("Fire9"), [KeyCode.A]));
        Assert.Throws<ArgumentException>(() => Table.With(BindingSlot.Key("Gear"), [KeyCode.Max + 3]));
    }

    [Fact]
    public void Capture_NextKeyTaken_NothingElseSeesIt()
    {
        using var w = World(Table);
        var input = w.Runtime.Input;
        input.BeginKeyCapture();
        // Frames without a press leave the capture open and the captured key at None.
        w.Frames(2);
        Assert.True(input.IsCapturing);
        Assert.Equal(KeyCode.None, input.CapturedKey);

        input.PressKey(KeyCode.R);
        w.Frames(1);
        Assert.False(input.IsCapturing);
        Assert.Equal(KeyCode.R, input.CapturedKey);
        // The press that ends the capture must be hidden in the same frame, or choosing R would
        // also change gear.
        Assert.False(input.GetKeyDown(KeyCode.R));
        Assert.False(input.GetVirtualKeyDown(KeyCode.R));
        w.Frames(1);
        Assert.False(input.GetVirtualKey(KeyCode.R)); // held on, it still is not the gear
        input.ReleaseKey(KeyCode.R);
        w.Frames(1);
        input.PressKey(KeyCode.R);
        w.Frames(1);
        Assert.True(input.GetVirtualKeyDown(KeyCode.R)); // the next press is an ordinary one
    }

    [Fact]
    public void Capture_EscapeTaken_AndCancelledCaptureTakesNothing()
    {
        using var w = World(Table);
        var input = w.Runtime.Input;
        input.BeginKeyCapture();
        // Escape is taken like any other key; giving up a capture needs the explicit
        // CancelKeyCapture call.
        input.PressKey(KeyCode.Escape);
        w.Frames(1);
        Assert.Equal(KeyCode.Escape, input.CapturedKey);
        Assert.False(input.GetKeyDown(KeyCode.Escape)); // the menus do not go back on it
        input.ReleaseKey(KeyCode.Escape);
        input.BeginKeyCapture();
        input.CancelKeyCapture();
        input.PressKey(KeyCode.Q);
        w.Frames(1);
        // The Escape taken earlier is gone as well, so a cancelled capture cannot be mistaken for
        // the one before it.
        Assert.Equal(KeyCode.None, input.CapturedKey);
        Assert.True(input.GetKeyDown(KeyCode.Q));
    }

    [Fact]
    public void LastUsed_FollowsKeysPadAndPointer()
    {
        using var w = World(Table);
        var input = w.Runtime.Input;
        Assert.Equal(InputDevice.Pointer, input.LastUsed);
        input.PressKey(KeyCode.W);
        w.Frames(1);
        Assert.Equal(InputDevice.Keyboard, input.LastUsed);
        w.Frames(5); // a key held on is no new use
        input.SetPadAxis(PadAxis.RightTrigger, 0.3f);
        w.Frames(1);
        Assert.Equal(InputDevice.Keyboard, input.LastUsed); // a resting trigger does not count
        input.SetPadAxis(PadAxis.RightTrigger, 0.9f);
        w.Frames(1);
        Assert.Equal(InputDevice.Gamepad, input.LastUsed);
        input.PointerDown(0, new(100, 100));
        w.Frames(1);
        // W and the right trigger are both still held, yet they do not claim the device back,
        // because only a fresh use counts.
        Assert.Equal(InputDevice.Pointer, input.LastUsed);
        input.SetPadButton(PadButton.Start, true);
        w.Frames(1);
        Assert.Equal(InputDevice.Gamepad, input.LastUsed);
    }

    [Fact]
    public void UseBindings_CountsTables()
    {
        using var w = World(Table);
        // World has already bound a table, so the count is compared with its value here and not
        // with a fixed number.
        var before = w.Runtime.Input.BindingsVersion;
        w.Runtime.Input.UseBindings(Table.With(BindingSlot.TiltRight, [KeyCode.T]));
        Assert.Equal(before + 1, w.Runtime.Input.BindingsVersion);
    }

    // Invert turns the stick and the tilt stick round, never the keys; sensitivity speeds the keys up.
    [Theory]
    [InlineData(false, 1f, 1f)]
    [InlineData(true, 1f, -1f)]
    public void Settings_InvertStick_TurnsStickNotKeys(bool invert, float stick, float expected)
    {
        using var w = World(Table);
        var input = w.Runtime.Input;
        input.Settings.InvertStick = invert;
        input.SetPadAxis(PadAxis.LeftStickX, stick);
        input.SetPadAxis(PadAxis.RightStickX, stick);
        w.Frames(1);
        Assert.Equal(expected, input.GetAxis("Horizontal"), 3);
        Assert.Equal(expected, input.Acceleration.X, 3);
        // The stick is centred first, so that the axis shows the key's share alone.
        input.SetPadAxis(PadAxis.LeftStickX, 0f);
        input.PressKey(KeyCode.RightArrow);
        w.Frames(40);
        // Expected to be +1 in the inverted case too, which shows that the setting leaves keys
        // alone.
        Assert.Equal(1f, input.GetAxis("Horizontal"), 3);
    }

    [Theory]
    [InlineData(1f, 12, 0.5f)]
    [InlineData(2f, 6, 0.5f)]
    [InlineData(float.NaN, 12, 0.5f)] // a stored number that is none reads as 1
    public void Settings_Sensitivity_KeysReachTheSameSteerSooner(float sensitivity, int frames, float eased)
    {
        // Without a dead zone the numbers below depend only on the sensitivity.
        var s = new InputSettings { SteerSensitivity = sensitivity, SteerDeadZone = 0f };
        var v = 0f;
        // EaseKeys keeps no state: it returns the next value, which is fed back in. At sensitivity
        // 1 a frame adds 2.5/60, so 12 give 0.5; at 2 the step doubles and 6 are enough.
        for (var i = 0; i < frames; i++) v = s.EaseKeys(v, 1f, 1f / 60f);
        Assert.Equal(eased, v, 3);
        // Sensitivity also flattens the curve by dividing the exponent: 2 turns 1.6 into 0.8,
        // which lifts 0.5 to about 0.574 instead of 0.330. The property is read back because the
        // NaN case has to give 1 here.
        Assert.Equal(MathF.Pow(0.5f, 1.6f / s.SteerSensitivity), s.ShapeSteer(0.5f), 4);
    }
}
