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
        KeyCode.Backspace => Texts.Get("keys.backspace"),
        KeyCode.Tab => Texts.Get("keys.tab"),
        KeyCode.Return => Texts.Get("keys.enter"),
        KeyCode.Escape => Texts.Get("keys.esc"),
        KeyCode.Space => Texts.Get("keys.space"),
        KeyCode.Delete => Texts.Get("keys.delete"),
        KeyCode.KeypadEnter => Texts.Get("keys.keypad_enter"),
        KeyCode.UpArrow => "↑",
        KeyCode.DownArrow => "↓",
        KeyCode.RightArrow => "→",
        KeyCode.LeftArrow => "←",
        KeyCode.PageUp => Texts.Get("keys.page_up"),
        KeyCode.PageDown => Texts.Get("keys.page_down"),
        KeyCode.RightShift => Texts.Get("keys.right_shift"),
        KeyCode.LeftShift => Texts.Get("keys.left_shift"),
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
        PadButton.Back => Texts.Get("keys.pad_back"),
        PadButton.Start => Texts.Get("keys.pad_start"),
        PadButton.DpadUp => Texts.Get("keys.dpad_up"),
        PadButton.DpadDown => Texts.Get("keys.dpad_down"),
        PadButton.DpadLeft => Texts.Get("keys.dpad_left"),
        PadButton.DpadRight => Texts.Get("keys.dpad_right"),
        PadButton.RightShoulder => Texts.Get("keys.right_shoulder"),
        _ => Nothing,
    };

    public static string Pad(PadAxis axis) => axis switch
    {
        PadAxis.LeftStickX or PadAxis.LeftStickY => Texts.Get("keys.left_stick"),
        PadAxis.RightStickX => Texts.Get("keys.right_stick"),
        PadAxis.LeftTrigger => Texts.Get("keys.left_trigger"),
        PadAxis.RightTrigger => Texts.Get("keys.right_trigger"),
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
        if (!direction || axis is not (PadAxis.LeftStickX or PadAxis.RightStickX)) return Pad(axis);
        var left = axis == PadAxis.LeftStickX;
        return Texts.Get(sign < 0 ? left ? "keys.left_stick_left" : "keys.right_stick_left" : left ? "keys.left_stick_right" : "keys.right_stick_right");
    }
}
