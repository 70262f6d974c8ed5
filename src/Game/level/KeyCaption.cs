using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Core;

namespace Game.Level;

/// <summary>
/// A label of the level's screen naming the keys of some controls, made from the input table in
/// use: it follows the player's rebinding at once, and names the gamepad's buttons and sticks
/// while a gamepad was the last thing used.
/// </summary>
public sealed class KeyCaption : Component
{
    public Text? label;

    /// <summary>The controls named, each by its slot of the table.</summary>
    public BindingSlot[] slots = [];

    /// <summary>The key of a text with one place per slot ("{0} opens the doors"); empty: the slots' names apart by three spaces.</summary>
    public string formatKey = "";

    /// <summary>The text's key while a gamepad is in use; empty: <see cref="formatKey"/>.</summary>
    public string padFormatKey = "";

    /// <summary>Only each slot's first key (a sentence), not all of them (a button).</summary>
    public bool firstKeyOnly;

    [NotCopied] private int version = -1;
    [NotCopied] private InputDevice device;

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.BindingsVersion == version && input.LastUsed == device) return;
        (version, device) = (input.BindingsVersion, input.LastUsed);
        if (label is not null) label.Value = Caption(input.Bindings, device == InputDevice.Gamepad);
    }

    public string Caption(InputBindings table, bool pad)
    {
        var names = new string[slots.Length];
        for (var i = 0; i < slots.Length; i++) names[i] = Name(table, slots[i], pad, firstKeyOnly);
        var key = pad && padFormatKey.Length > 0 ? padFormatKey : formatKey;
        // Both ways of one stick are one name on a button.
        if (key.Length == 0) return string.Join("   ", pad ? names.Distinct() : names);
        return Texts.Format(key, names);
    }

    /// <summary>What one slot is called in the table: its keys, its first key only, or its gamepad button.</summary>
    public static string Name(InputBindings table, BindingSlot slot, bool pad, bool firstKeyOnly = false)
    {
        if (!table.Has(slot)) return KeyNames.Nothing;
        if (pad) return KeyNames.Pad(table, slot, direction: false);
        var keys = table.KeysOf(slot);
        return firstKeyOnly && keys.Count > 0 ? KeyNames.Key(keys[0]) : KeyNames.Keys(keys, " / ");
    }
}
