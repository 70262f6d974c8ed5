using Engine.Input;

namespace Game.Level;

/// <summary>
/// The game's keyboard and gamepad controls, handed to the input system when the game starts.
/// Virtual keys are asked for by their first key code (setting the bus upright is 13, Return).
/// The README's controls table lists this table.
/// </summary>
public static class DrivingBindings
{
    public static readonly InputBindings Table = new(
        axes:
        [
            new("Horizontal", [KeyCode.LeftArrow, KeyCode.A], [KeyCode.RightArrow, KeyCode.D], PadAxis.LeftStickX, PadAxis.None, PadButton.None, Shaped: true),
            new("Vertical", [KeyCode.DownArrow, KeyCode.S], [KeyCode.UpArrow, KeyCode.W], PadAxis.RightTrigger, PadAxis.LeftTrigger, PadButton.None, Shaped: false),
            new("Fire2", [], [KeyCode.UpArrow, KeyCode.W], PadAxis.RightTrigger, PadAxis.None, PadButton.None, Shaped: false),
            new("Fire3", [], [KeyCode.DownArrow, KeyCode.S], PadAxis.LeftTrigger, PadAxis.None, PadButton.None, Shaped: false),
            new("Jump", [], [KeyCode.Space], PadAxis.None, PadAxis.None, PadButton.FaceDown, Shaped: false),
        ],
        keys:
        [
            new("Reset bus", [KeyCode.Return], PadButton.Back),
            new("Gear", [KeyCode.R], PadButton.FaceLeft),
            new("Doors", [KeyCode.F], PadButton.FaceRight),
            new("Camera", [KeyCode.C], PadButton.FaceUp),
            new("Pause", [KeyCode.Escape, KeyCode.P], PadButton.Start),
            new("Horn", [KeyCode.H], PadButton.RightShoulder),
        ],
        // A desktop has no tilt sensor: Q and E, or the right stick, tilt instead.
        tiltLeftKey: KeyCode.Q,
        tiltRightKey: KeyCode.E,
        tiltPadAxis: PadAxis.RightStickX);
}
