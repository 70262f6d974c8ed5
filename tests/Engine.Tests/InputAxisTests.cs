using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests;

public class InputAxisTests
{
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
        using var w = HeadlessRun.OneScene();
        w.Runtime.Input.PressKey(KeyCode.RightArrow);
        w.Frames(frames);
        Assert.Equal(expected, Horizontal(w), 3);
    }

    [Fact]
    public void Keyboard_Released_EasesBackToCentre_ReverseGoesThroughCentre()
    {
        using var w = HeadlessRun.OneScene();
        var input = w.Runtime.Input;
        input.PressKey(KeyCode.D);
        w.Frames(30);
        input.ReleaseKey(KeyCode.D);
        w.Frames(6); // 1 − 6 × 4/60 = 0.6
        Assert.Equal(0.3792f, Horizontal(w), 3); // (0.48/0.88)^1.6
        w.Frames(10);
        Assert.Equal(0f, Horizontal(w));

        input.PressKey(KeyCode.D);
        w.Frames(30);
        input.ReleaseKey(KeyCode.D);
        input.PressKey(KeyCode.A);
        w.Frames(6); // still returning: the left key first brings the wheel back at the return rate
        Assert.True(Horizontal(w) > 0f);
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
        using var w = HeadlessRun.OneScene();
        w.Runtime.Input.SetPadAxis(PadAxis.LeftStickX, stick);
        w.Frames(1);
        Assert.Equal(expected, Horizontal(w), 3);
    }

    [Fact]
    public void Settings_LinearWithoutDeadZone_PassesStickThrough()
    {
        using var w = HeadlessRun.OneScene();
        w.Runtime.Input.Settings.SteerDeadZone = 0f;
        w.Runtime.Input.Settings.SteerExponent = 1f;
        w.Runtime.Input.SetPadAxis(PadAxis.LeftStickX, 0.3f);
        w.Frames(1);
        Assert.Equal(0.3f, Horizontal(w), 4);
    }

    [Fact]
    public void Pedals_KeysAndTriggers_FeedSignedAndSeparateAxes()
    {
        using var w = HeadlessRun.OneScene();
        var input = w.Runtime.Input;
        input.PressKey(KeyCode.UpArrow);
        input.PressKey(KeyCode.Space);
        w.Frames(1);
        Assert.Equal((1f, 1f, 0f, 1f), (input.GetAxis("Vertical"), input.GetAxis("Fire2"), input.GetAxis("Fire3"), input.GetAxis("Jump")));
        input.ReleaseKey(KeyCode.UpArrow);
        input.ReleaseKey(KeyCode.Space);
        input.SetPadAxis(PadAxis.LeftTrigger, 0.6f);
        w.Frames(1);
        Assert.Equal((-0.6f, 0f, 0.6f, 0f), (input.GetAxis("Vertical"), input.GetAxis("Fire2"), input.GetAxis("Fire3"), input.GetAxis("Jump")));
    }

    [Fact]
    public void VirtualKey_GoesDownOnce_HeldAfter_ReleasedLater()
    {
        using var w = HeadlessRun.OneScene();
        var input = w.Runtime.Input;
        input.PressKey(KeyCode.Return);
        w.Frames(1);
        Assert.True(input.GetKeyDown(13));
        w.Frames(1);
        Assert.False(input.GetKeyDown(13));
        Assert.True(input.GetKey(13));
        input.ReleaseKey(KeyCode.Return);
        w.Frames(1);
        Assert.False(input.GetKey(13));
        Assert.False(input.GetKeyDown(-5));
        Assert.False(input.GetKey(100000));
    }

    [Fact]
    public void VirtualKey_TapWithinOneFrame_StillGoesDown()
    {
        using var w = HeadlessRun.OneScene();
        w.Runtime.Input.PressKey(KeyCode.R);
        w.Runtime.Input.ReleaseKey(KeyCode.R);
        w.Frames(1);
        Assert.True(w.Runtime.Input.GetKeyDown(KeyCode.R));
        Assert.False(w.Runtime.Input.GetKey(KeyCode.R));
    }

    [Fact]
    public void GamepadButton_ActsAsItsBoundKey()
    {
        using var w = HeadlessRun.OneScene();
        var input = w.Runtime.Input;
        input.SetPadButton(PadButton.Back, true);
        w.Frames(1);
        Assert.True(input.GetKeyDown(InputBindings.KeyFor("Reset bus")));
        w.Frames(1);
        Assert.False(input.GetKeyDown(13));
        Assert.True(input.GetKey(13));
    }

    [Fact]
    public void ScriptedAxis_AddsToOtherSources_AndClamps()
    {
        using var w = HeadlessRun.OneScene();
        var input = w.Runtime.Input;
        input.SetVirtualAxis("Vertical", 0.4f);
        Assert.Equal(0.4f, input.GetAxis("Vertical"));
        input.PressKey(KeyCode.W);
        w.Frames(1);
        Assert.Equal(1f, input.GetAxis("Vertical"));
        Assert.Equal(0f, input.GetAxis("No such axis"));
        input.SetVirtualAxis("Custom", float.NaN);
        Assert.Equal(0f, input.GetAxis("Custom"));
    }

    [Theory]
    [InlineData(15, 0.5f)]
    [InlineData(30, 1f)]
    [InlineData(90, 1f)]
    public void Tilt_KeysEaseSidewaysReadingTowardsOne(int frames, float expected)
    {
        using var w = HeadlessRun.OneScene();
        w.Runtime.Input.PressKey(KeyCode.E);
        w.Frames(frames);
        Assert.Equal(expected, w.Runtime.Input.Acceleration.X, 3);
        Assert.Equal(-1f, w.Runtime.Input.Acceleration.Z);
    }

    [Fact]
    public void Tilt_ScriptedReading_IsNotClamped_AndRightStickTilts()
    {
        using var w = HeadlessRun.OneScene();
        w.Runtime.Input.SetTilt(1.3f);
        Assert.Equal(1.3f, w.Runtime.Input.Acceleration.X, 4);
        w.Runtime.Input.SetTilt(0f);
        w.Runtime.Input.SetPadAxis(PadAxis.RightStickX, -1f);
        w.Frames(1);
        Assert.Equal(-1f, w.Runtime.Input.Acceleration.X, 4);
    }

    [Fact]
    public void Easing_RunsOnRealTime_WhileTimeScaleIsZero()
    {
        using var w = HeadlessRun.OneScene();
        w.Runtime.Time.TimeScale = 0f;
        w.Runtime.Input.PressKey(KeyCode.RightArrow);
        w.Frames(30);
        Assert.Equal(1f, Horizontal(w));
    }

    [Fact]
    public void Bindings_EveryVirtualKeyHasItsOwnKeys_NoneClashWithDriving()
    {
        var driving = InputBindings.Axes.SelectMany(a => a.NegativeKeys.Concat(a.PositiveKeys))
            .Concat([InputBindings.TiltLeftKey, InputBindings.TiltRightKey]).ToHashSet();
        var seen = new HashSet<int>();
        foreach (var k in InputBindings.Keys)
        {
            Assert.NotEmpty(k.Keys);
            Assert.Equal(k.Keys[0], InputBindings.KeyFor(k.Action));
            foreach (var code in k.Keys)
            {
                Assert.InRange(code, 1, KeyCode.Max);
                Assert.True(seen.Add(code), $"key {code} is bound twice");
                Assert.DoesNotContain(code, driving);
            }
        }
        Assert.Equal(KeyCode.Return, InputBindings.KeyFor("Reset bus"));
        Assert.Equal(KeyCode.None, InputBindings.KeyFor("Nothing"));
    }
}
