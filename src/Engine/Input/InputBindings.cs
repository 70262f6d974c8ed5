namespace Engine.Input;

/// <summary>An axis fed by keys and a gamepad: negative keys pull towards −1, positive towards +1.</summary>
/// <param name="Shaped">Steering-like: keys ease in and out, and dead zone and curve apply.</param>
public sealed record AxisBinding(string Axis, int[] NegativeKeys, int[] PositiveKeys, PadAxis PadPositive, PadAxis PadNegative, PadButton PadButton, bool Shaped);

/// <summary>A virtual key: its keyboard keys (the first is the code the game asks for) and gamepad button.</summary>
public sealed record KeyBinding(string Action, int[] Keys, PadButton PadButton);

/// <summary>
/// The one table of default bindings. Virtual keys are asked for by their first key code
/// (the game's reset key is 13, Return). The README lists this table.
/// </summary>
public static class InputBindings
{
    public static IReadOnlyList<AxisBinding> Axes => AxisTable;

    public static IReadOnlyList<KeyBinding> Keys => KeyTable;

    // Arrays, so that the per-frame loops over them do not allocate enumerators.
    internal static readonly AxisBinding[] AxisTable =
    [
        new("Horizontal", [KeyCode.LeftArrow, KeyCode.A], [KeyCode.RightArrow, KeyCode.D], PadAxis.LeftStickX, PadAxis.None, PadButton.None, Shaped: true),
        new("Vertical", [KeyCode.DownArrow, KeyCode.S], [KeyCode.UpArrow, KeyCode.W], PadAxis.RightTrigger, PadAxis.LeftTrigger, PadButton.None, Shaped: false),
        new("Fire2", [], [KeyCode.UpArrow, KeyCode.W], PadAxis.RightTrigger, PadAxis.None, PadButton.None, Shaped: false),
        new("Fire3", [], [KeyCode.DownArrow, KeyCode.S], PadAxis.LeftTrigger, PadAxis.None, PadButton.None, Shaped: false),
        new("Jump", [], [KeyCode.Space], PadAxis.None, PadAxis.None, PadButton.FaceDown, Shaped: false),
    ];

    internal static readonly KeyBinding[] KeyTable =
    [
        new("Reset bus", [KeyCode.Return], PadButton.Back),
        new("Gear", [KeyCode.R], PadButton.FaceLeft),
        new("Doors", [KeyCode.F], PadButton.FaceRight),
        new("Camera", [KeyCode.C], PadButton.FaceUp),
        new("Pause", [KeyCode.Escape, KeyCode.P], PadButton.Start),
    ];

    /// <summary>Keys that tilt the device on a desktop (the right stick tilts too).</summary>
    public static readonly int TiltLeftKey = KeyCode.Q;
    public static readonly int TiltRightKey = KeyCode.E;
    public const PadAxis TiltPadAxis = PadAxis.RightStickX;

    /// <summary>The code a virtual key action answers to, or <see cref="KeyCode.None"/>.</summary>
    public static int KeyFor(string action)
    {
        foreach (var k in KeyTable)
            if (k.Action == action) return k.Keys[0];
        return KeyCode.None;
    }
}
