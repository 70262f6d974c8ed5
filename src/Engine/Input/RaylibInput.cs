using Raylib_cs;

namespace Engine.Input;

/// <summary>
/// Keyboard, mouse (finger 0) and the first gamepad of the window. A key or click pressed and
/// let go between two frames still counts: keys through the window's queue of presses, the
/// left button through the X server's own record where there is one.
/// </summary>
internal sealed class RaylibInput : IInputDevice, IDisposable
{
    private readonly bool[] tapped = new bool[KeyCode.Max + 1];
    private readonly X11ButtonTaps? taps = X11ButtonTaps.TryOpen();
    private int unseenPresses;

    private static readonly (int Code, KeyboardKey Key)[] KeyMap = BuildKeyMap();

    private static (int, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(int, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.PageUp, KeyboardKey.PageUp),
            (KeyCode.PageDown, KeyboardKey.PageDown), (KeyCode.RightShift, KeyboardKey.RightShift), (KeyCode.LeftShift, KeyboardKey.LeftShift),
        };
        for (var i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    // A press the X server saw that the window library never reported, already let go: down for this frame.
    private bool Tapped(InputDeviceState s)
    {
        if (taps is null) return false;
        taps.Drain();
        unseenPresses += taps.Presses;
        if (Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            unseenPresses = 0; // the library saw this one
            return false;
        }
        if (unseenPresses == 0 || taps.Held) return false;
        unseenPresses = 0;
        // Raw presses come from anywhere on the screen: only one over our focused window is ours.
        return Raylib.IsWindowFocused() && s.Mouse.X >= 0 && s.Mouse.Y >= 0 && s.Mouse.X < s.ScreenSize.X && s.Mouse.Y < s.ScreenSize.Y;
    }

    public void Dispose() => taps?.Dispose();

    public void Poll(InputDeviceState s)
    {
        // Every key pressed since the last frame is in the queue, even one already let go.
        Array.Clear(tapped);
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            foreach (var (code, key) in KeyMap)
                if ((int)key == k) tapped[code] = true;
        foreach (var (code, key) in KeyMap) s.Keys[code] = Raylib.IsKeyDown(key) || Raylib.IsKeyPressed(key) || tapped[code];
        s.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        s.HasMouse = true;
        s.Mouse = Raylib.GetMousePosition();
        s.MouseDown = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left) || Tapped(s);
        s.Wheel = Raylib.GetMouseWheelMove();
        var hadPad = s.HasPad;
        s.HasPad = Raylib.IsGamepadAvailable(0);
        if (!s.HasPad) return;
        if (!hadPad) s.PadName = Raylib.GetGamepadName_(0); // asked once per connection: the name is a new string
        s.PadAxes[(int)PadAxis.LeftStickX] = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        s.PadAxes[(int)PadAxis.LeftStickY] = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        s.PadAxes[(int)PadAxis.RightStickX] = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX);
        // Triggers rest at −1 on most pads.
        s.PadAxes[(int)PadAxis.LeftTrigger] = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
        s.PadAxes[(int)PadAxis.RightTrigger] = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
        s.PadButtons[(int)PadButton.FaceDown] = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
        s.PadButtons[(int)PadButton.FaceRight] = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight);
        s.PadButtons[(int)PadButton.FaceLeft] = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft);
        s.PadButtons[(int)PadButton.FaceUp] = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceUp);
        s.PadButtons[(int)PadButton.Back] = Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleLeft);
        s.PadButtons[(int)PadButton.Start] = Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight);
        s.PadButtons[(int)PadButton.DpadUp] = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp);
        s.PadButtons[(int)PadButton.DpadDown] = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown);
        s.PadButtons[(int)PadButton.DpadLeft] = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft);
        s.PadButtons[(int)PadButton.DpadRight] = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight);
        s.PadButtons[(int)PadButton.RightShoulder] = Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger1);
    }
}
