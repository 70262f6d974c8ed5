namespace Engine.Input;

/// <summary>An axis fed by keys and a gamepad: negative keys pull towards −1, positive towards +1.</summary>
/// <param name="Shaped">Steering-like: keys ease in and out, and dead zone and curve apply.</param>
/// <param name="Pedal">Pedal-like (when not shaped): a key gives a light touch at first and presses harder while held; letting go releases at once.</param>
public sealed record AxisBinding(string Axis, int[] NegativeKeys, int[] PositiveKeys, PadAxis PadPositive, PadAxis PadNegative, PadButton PadButton, bool Shaped, bool Pedal = false);

/// <summary>A virtual key: its keyboard keys (the first is the code the game asks for) and gamepad button.</summary>
public sealed record KeyBinding(string Action, int[] Keys, PadButton PadButton);

/// <summary>
/// A table of bindings for <see cref="InputSystem.UseBindings"/>: axes fed by keys and a gamepad,
/// virtual keys with their gamepad buttons, and the keys and stick that tilt the device on a
/// desktop. The table is checked when it is made, so that a wiring mistake fails at start-up
/// with its name instead of a wrong index in the middle of a frame.
/// </summary>
public sealed class InputBindings
{
    /// <summary>No bound axes or keys: only the mouse axes and scripted input work.</summary>
    public static readonly InputBindings None = new([], []);

    // Arrays, so that the per-frame loops over them do not allocate enumerators.
    internal readonly AxisBinding[] AxisTable;
    internal readonly KeyBinding[] KeyTable;

    public InputBindings(AxisBinding[] axes, KeyBinding[] keys, int tiltLeftKey = KeyCode.None, int tiltRightKey = KeyCode.None,
        PadAxis tiltPadAxis = PadAxis.None)
    {
        var names = new HashSet<string>(StringComparer.Ordinal) { InputSystem.MouseX, InputSystem.MouseY, InputSystem.MouseScrollWheel };
        foreach (var a in axes)
        {
            if (!names.Add(a.Axis)) throw new ArgumentException($"axis \"{a.Axis}\" is bound twice or is a mouse axis", nameof(axes));
            CheckKeys(a.NegativeKeys, a.Axis);
            CheckKeys(a.PositiveKeys, a.Axis);
        }
        foreach (var k in keys)
        {
            if (k.Keys.Length == 0) throw new ArgumentException($"virtual key \"{k.Action}\" has no keyboard key", nameof(keys));
            CheckKeys(k.Keys, k.Action);
        }
        if (tiltLeftKey != KeyCode.None) CheckKeys([tiltLeftKey], "tilt left");
        if (tiltRightKey != KeyCode.None) CheckKeys([tiltRightKey], "tilt right");
        AxisTable = (AxisBinding[])axes.Clone();
        KeyTable = (KeyBinding[])keys.Clone();
        TiltLeftKey = tiltLeftKey;
        TiltRightKey = tiltRightKey;
        TiltPadAxis = tiltPadAxis;
    }

    public IReadOnlyList<AxisBinding> Axes => AxisTable;

    public IReadOnlyList<KeyBinding> Keys => KeyTable;

    /// <summary>Keys that ease the sideways tilt towards −1 and +1; <see cref="KeyCode.None"/> for none.</summary>
    public int TiltLeftKey { get; }
    public int TiltRightKey { get; }

    /// <summary>The gamepad axis read as sideways tilt.</summary>
    public PadAxis TiltPadAxis { get; }

    /// <summary>The code a virtual key action answers to, or <see cref="KeyCode.None"/>.</summary>
    public int KeyFor(string action)
    {
        foreach (var k in KeyTable)
            if (k.Action == action) return k.Keys[0];
        return KeyCode.None;
    }

    private static void CheckKeys(int[] codes, string owner)
    {
        foreach (var c in codes)
            if (c is <= KeyCode.None or > KeyCode.Max) throw new ArgumentException($"\"{owner}\" is bound to key code {c}, outside 1…{KeyCode.Max}");
    }
}
