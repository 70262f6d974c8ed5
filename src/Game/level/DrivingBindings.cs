using Engine.Input;
using Game.Core;

namespace Game.Level;

/// <summary>
/// The game's keyboard and gamepad controls, handed to the input system when the game starts
/// (with the player's own keys, <see cref="ControlKeys"/>). Virtual keys are asked for by their
/// first key code here (setting the bus upright is 13, Return), whatever keys the player gives them.
/// The README's controls table lists <see cref="Controls"/> with these keys.
/// </summary>
public static class DrivingBindings
{
    public static readonly InputBindings Table = new(
        axes:
        [
            new("Horizontal", [KeyCode.LeftArrow, KeyCode.A], [KeyCode.RightArrow, KeyCode.D], PadAxis.LeftStickX, PadAxis.None, PadButton.None, Shaped: true),
            // Pedals from keys press progressively: a tap brakes gently, holding brakes hard.
            new("Vertical", [KeyCode.DownArrow, KeyCode.S], [KeyCode.UpArrow, KeyCode.W], PadAxis.RightTrigger, PadAxis.LeftTrigger, PadButton.None, Shaped: false, Pedal: true),
            new("Fire2", [], [KeyCode.UpArrow, KeyCode.W], PadAxis.RightTrigger, PadAxis.None, PadButton.None, Shaped: false, Pedal: true),
            new("Fire3", [], [KeyCode.DownArrow, KeyCode.S], PadAxis.LeftTrigger, PadAxis.None, PadButton.None, Shaped: false, Pedal: true),
            new("Jump", [], [KeyCode.Space], PadAxis.None, PadAxis.None, PadButton.FaceDown, Shaped: false),
        ],
        keys:
        [
            new("Reset bus", [KeyCode.Return], PadButton.Back),
            new("Gear", [KeyCode.R], PadButton.FaceLeft),
            new("Doors", [KeyCode.F], PadButton.FaceRight),
            new("Camera", [KeyCode.C], PadButton.FaceUp),
            new("Pause", [KeyCode.Escape, KeyCode.P], PadButton.Start),
            new("Reset", [KeyCode.Backspace], PadButton.None),
            new("Horn", [KeyCode.H], PadButton.RightShoulder),
        ],
        // A desktop has no tilt sensor: Q and E, or the right stick, tilt instead.
        tiltLeft: [KeyCode.Q],
        tiltRight: [KeyCode.E],
        tiltPadAxis: PadAxis.RightStickX);

    /// <summary>
    /// The controls the settings let the player rebind, in the order they are listed; a virtual key
    /// of <see cref="Table"/> not named here is listed after them under its own name.
    /// </summary>
    public static readonly ControlAction[] Controls =
    [
        new("Steer left", BindingSlot.Negative("Horizontal")),
        new("Steer right", BindingSlot.Positive("Horizontal")),
        new("Accelerate", BindingSlot.Positive("Vertical"), BindingSlot.Positive("Fire2")),
        new("Brake", BindingSlot.Negative("Vertical"), BindingSlot.Positive("Fire3")),
        new("Handbrake", BindingSlot.Positive("Jump")),
        new("Gear", BindingSlot.Key("Gear")),
        new("Doors", BindingSlot.Key("Doors")),
        new("Reset", BindingSlot.Key("Reset")),
        new("Upright", BindingSlot.Key("Reset bus")),
        new("Camera", BindingSlot.Key("Camera")),
        new("Horn", BindingSlot.Key("Horn")),
        new("Pause", BindingSlot.Key("Pause")),
        new("Tilt left", BindingSlot.TiltLeft),
        new("Tilt right", BindingSlot.TiltRight),
    ];
}
