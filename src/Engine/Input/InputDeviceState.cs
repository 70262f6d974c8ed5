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
    public readonly float[] PadAxes = new float[Enum.GetValues<PadAxis>().Length];
    public readonly bool[] PadButtons = new bool[Enum.GetValues<PadButton>().Length];
    public Vector2 ScreenSize;
}

/// <summary>A source of device input polled at the start of each frame.</summary>
internal interface IInputDevice
{
    void Poll(InputDeviceState state);
}
