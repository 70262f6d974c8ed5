namespace Engine.Input;

/// <summary>Gamepad buttons by position (the bottom face button is "A" on most pads).</summary>
public enum PadButton
{
    None,
    FaceDown,
    FaceRight,
    FaceLeft,
    FaceUp,
    Back,
    Start,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    RightShoulder,
}

/// <summary>Gamepad axes; triggers read 0 at rest and 1 fully pressed.</summary>
public enum PadAxis
{
    None,
    LeftStickX,
    LeftStickY,
    RightStickX,
    LeftTrigger,
    RightTrigger,
}
