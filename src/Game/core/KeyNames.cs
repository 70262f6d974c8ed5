using System.Globalization;
using System.Text;
using Engine.Input;

namespace Game.Core;

/// <summary>
/// How keys, gamepad buttons and sticks are written for the player: on the on-screen controls,
/// in the settings' key table and in the README's controls table.
/// </summary>
public static class KeyNames
{
    /// <summary>Written where a control has no key or no gamepad input.</summary>
    public const string Nothing = "—";

    public static string Key(int code) => code switch
    {
        KeyCode.Backspace => "Backspace",
        KeyCode.Tab => "Tab",
        KeyCode.Return => "Enter",
        KeyCode.Escape => "Esc",
        KeyCode.Space => "Space",
        KeyCode.Delete => "Del",
        KeyCode.KeypadEnter => "Keypad Enter",
        KeyCode.UpArrow => "↑",
        KeyCode.DownArrow => "↓",
        KeyCode.RightArrow => "→",
        KeyCode.LeftArrow => "←",
        KeyCode.PageUp => "PgUp",
        KeyCode.PageDown => "PgDn",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftShift => "Left Shift",
        >= KeyCode.A and <= KeyCode.Z => ((char)('A' + code - KeyCode.A)).ToString(),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha0 + 9 => ((char)('0' + code - KeyCode.Alpha0)).ToString(),
        >= KeyCode.F1 and <= KeyCode.F1 + 11 => "F" + (code - KeyCode.F1 + 1).ToString(CultureInfo.InvariantCulture),
        KeyCode.None => Nothing,
        _ => "#" + code.ToString(CultureInfo.InvariantCulture),
    };

    public static string Pad(PadButton button) => button switch
    {
        PadButton.FaceDown => "A",
        PadButton.FaceRight => "B",
        PadButton.FaceLeft => "X",
        PadButton.FaceUp => "Y",
        PadButton.Back => "Back",
        PadButton.Start => "Start",
        PadButton.DpadUp => "d-pad ↑",
        PadButton.DpadDown => "d-pad ↓",
        PadButton.DpadLeft => "d-pad ←",
        PadButton.DpadRight => "d-pad →",
        PadButton.RightShoulder => "RB",
        _ => Nothing,
    };

    public static string Pad(PadAxis axis) => axis switch
    {
        PadAxis.LeftStickX or PadAxis.LeftStickY => "left stick",
        PadAxis.RightStickX => "right stick",
        PadAxis.LeftTrigger => "left trigger",
        PadAxis.RightTrigger => "right trigger",
        _ => Nothing,
    };

    /// <summary>Keys one after the other ("↑ / W"), or <see cref="Nothing"/> for none.</summary>
    public static string Keys(IReadOnlyList<int> codes, string separator)
    {
        if (codes.Count == 0) return Nothing;
        var b = new StringBuilder();
        for (var i = 0; i < codes.Count; i++)
        {
            if (i > 0) b.Append(separator);
            b.Append(Key(codes[i]));
        }
        return b.ToString();
    }

    /// <summary>
    /// The gamepad input of a slot: its button, else its stick or trigger; a stick read both ways
    /// says which way ("left stick ←") unless <paramref name="direction"/> is false.
    /// </summary>
    public static string Pad(InputBindings table, BindingSlot slot, bool direction = true)
    {
        var (button, axis, sign) = table.PadOf(slot);
        if (button != PadButton.None) return Pad(button);
        var name = Pad(axis);
        if (!direction || axis is not (PadAxis.LeftStickX or PadAxis.RightStickX)) return name;
        return name + (sign < 0 ? " ←" : " →");
    }
}
