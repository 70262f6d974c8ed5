using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.Level.Autopilot;

/// <summary>
/// Works the level's controls as a player would: pedals and handbrake through their virtual
/// axes, steering through the scheme the settings chose (a finger on the wheel, the arrow axis,
/// or the tilt), and buttons by a tap on their screen rectangle.
/// </summary>
public sealed class OnScreenControls(Runtime runtime) : IAutopilotInput
{
    /// <summary>Pointer ids of the demo driver's fingers; a player's never use these.</summary>
    public const int WheelFinger = 900, TapFinger = 901;

    private const float FingerRadius = 60f;

    // The finger stays on the right half of the wheel, between these angles from the top.
    private const float MinReach = 10f, MaxReach = 170f;
    private bool wheelHeld;

    public void Drive(float steer, float pedal, float handbrake)
    {
        var input = runtime.Input;
        var bus = GameManager.Instance?.ActiveBus?.GetComponent<VehicleStandardInput>();
        if (bus is { throttleAndBrakeInput: VehicleStandardInput.ThrottleAndBrakeInput.SeparateAxes })
        {
            input.SetVirtualAxis(bus.throttleAxis, MathF.Max(pedal, 0f));
            input.SetVirtualAxis(bus.brakeAxis, MathF.Max(-pedal, 0f));
        }
        else
        {
            input.SetVirtualAxis(bus?.throttleAndBrakeAxis ?? "Vertical", pedal);
        }
        input.SetVirtualAxis(bus?.handbrakeAxis ?? "Jump", handbrake);
        var scheme = bus?.inputType ?? VehicleStandardInput.InputType.Button;
        input.SetVirtualAxis(bus?.steerAxis ?? "Horizontal", scheme == VehicleStandardInput.InputType.Button ? Math.Clamp(steer / 0.7f, -1f, 1f) : 0f);
        input.SetTilt(scheme == VehicleStandardInput.InputType.Accelerometer ? steer / MathF.Max(bus!.tiltSensitivity, 0.01f) : 0f);
        if (scheme == VehicleStandardInput.InputType.SteeringWheel && bus?.steeringWheel is { } wheel) TurnWheel(wheel, steer);
        else LetGoOfWheel();
    }

    /// <summary>Keeps a finger on the right half of the wheel and moves it round to the wanted turn.</summary>
    internal void TurnWheel(SteeringWheel wheel, float steer)
    {
        var input = runtime.Input;
        if (wheel.steeringWheelGraphic is not { IsActiveAndEnabled: true } graphic) return;
        var centre = graphic.ScreenRect.Center;
        if (!wheel.wheelBeingHeld)
        {
            // (Re)place the finger until the wheel has it: a press may miss while the layout settles.
            if (wheelHeld) input.PointerUp(WheelFinger, centre);
            input.PointerDown(WheelFinger, At(centre, 90f, FingerRadius));
            wheelHeld = true;
            return;
        }
        var wanted = Math.Clamp(steer, -1f, 1f) * wheel.maximumSteeringAngle;
        var turn = wanted - wheel.wheelAngle;
        var from = wheel.wheelPrevAngle;
        if ((turn < 0f && from <= MinReach + 1f) || (turn > 0f && from >= MaxReach - 1f))
        {
            // At the end of this half: slide back to the side through the middle, which turns nothing.
            input.PointerMove(WheelFinger, At(centre, 90f, 10f));
            return;
        }
        // As far round as this half reaches; a larger turn takes a few strokes, as with a hand.
        input.PointerMove(WheelFinger, At(centre, Math.Clamp(from + turn, MinReach, MaxReach), FingerRadius));
    }

    private void LetGoOfWheel()
    {
        if (!wheelHeld) return;
        wheelHeld = false;
        var wheel = GameManager.Instance?.ActiveBus?.GetComponent<VehicleStandardInput>()?.steeringWheel;
        // Lift the finger near the centre, where a release turns nothing.
        runtime.Input.PointerUp(WheelFinger, wheel is null ? Vector2.Zero : wheel.centerPoint);
    }

    /// <summary>A point at an angle (degrees clockwise from the screen's up) and distance from a centre.</summary>
    private static Vector2 At(Vector2 centre, float degrees, float radius)
    {
        var r = degrees * MathF.PI / 180f;
        return centre + new Vector2(MathF.Sin(r), -MathF.Cos(r)) * radius;
    }

    public void Press(GameObject button)
    {
        if (button.GetComponent<Widget>() is { } widget)
        {
            var c = widget.ScreenRect.Center;
            runtime.Input.PointerDown(TapFinger, c);
            runtime.Input.PointerUp(TapFinger, c);
        }
        else
        {
            button.GetComponent<Button>()?.Press();
        }
    }

    public void Release()
    {
        var input = runtime.Input;
        foreach (var axis in (ReadOnlySpan<string>)["Vertical", "Horizontal", "Jump", "Fire2", "Fire3"]) input.SetVirtualAxis(axis, 0f);
        input.SetTilt(0f);
        LetGoOfWheel();
    }
}
