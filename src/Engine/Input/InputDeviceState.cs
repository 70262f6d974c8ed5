using System.Numerics;

namespace Engine.Input;

/// <summary>What a physical device reports in one frame; the window fills it, tests may too.</summary>
internal sealed class InputDeviceState
{
    public readonly bool[] Keys = new bool[KeyCode.Max + 1];
    public Vector2 Mouse;
    public bool HasMouse;
    public bool MouseDown;
    public float Wheel;
    public bool HasPad;
    public string? PadName;
    public readonly float[] PadAxes = new float[Enum.GetValues<PadAxis>().Length];
    public readonly bool[] PadButtons = new bool[Enum.GetValues<PadButton>().Length];
    public Vector2 ScreenSize;
}

/// <summary>The kinds of device a player can use; see <see cref="InputSystem.LastUsed"/>.</summary>
public enum InputDevice
{
    /// <summary>The mouse or a finger on the on-screen controls.</summary>
    Pointer,
    Keyboard,
    Gamepad,
}

/// <summary>A source of device input polled at the start of each frame.</summary>
internal interface IInputDevice
{
    void Poll(InputDeviceState state);
}
