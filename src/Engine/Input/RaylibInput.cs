using Raylib_cs;

namespace Engine.Input;

/// <summary>Keyboard, mouse (finger 0) and the first gamepad of the window.</summary>
internal sealed class RaylibInput : IInputDevice
{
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

    public void Poll(InputDeviceState s)
    {
        // A key pressed and let go between two frames still counts as down for one frame.
        foreach (var (code, key) in KeyMap) s.Keys[code] = Raylib.IsKeyDown(key) || Raylib.IsKeyPressed(key);
        s.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        s.HasMouse = true;
        s.Mouse = Raylib.GetMousePosition();
        s.MouseDown = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        s.Wheel = Raylib.GetMouseWheelMove();
        s.HasPad = Raylib.IsGamepadAvailable(0);
        if (!s.HasPad) return;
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
