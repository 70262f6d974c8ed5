namespace Engine.Input;

/// <summary>An axis fed by keys and a gamepad: negative keys pull towards −1, positive towards +1.</summary>
/// <param name="Shaped">Steering-like: keys ease in and out, and dead zone and curve apply.</param>
/// <param name="Pedal">Pedal-like (when not shaped): a key gives a light touch at first and presses harder while held; letting go releases at once.</param>
public sealed record AxisBinding(string Axis, int[] NegativeKeys, int[] PositiveKeys, PadAxis PadPositive, PadAxis PadNegative, PadButton PadButton, bool Shaped, bool Pedal = false);

/// <summary>
/// A virtual key: its keyboard keys and gamepad button. The game asks for it by <see cref="Code"/>,
/// the first key it was made with, which stays its name when its keys are changed.
/// </summary>
public sealed record KeyBinding(string Action, int[] Keys, PadButton PadButton)
{
    public int Code { get; init; } = Keys.Length > 0 ? Keys[0] : KeyCode.None;
}

/// <summary>Which keys of a table a player's binding changes.</summary>
public enum BindingSlotKind
{
    AxisNegative,
    AxisPositive,
    Key,
    TiltLeft,
    TiltRight,
}

/// <summary>One list of keys in a table: a side of an axis, a virtual key's keys, or a tilt direction.</summary>
public readonly record struct BindingSlot(BindingSlotKind Kind, string Name)
{
    public static BindingSlot Negative(string axis) => new(BindingSlotKind.AxisNegative, axis);
    public static BindingSlot Positive(string axis) => new(BindingSlotKind.AxisPositive, axis);
    public static BindingSlot Key(string action) => new(BindingSlotKind.Key, action);
    public static readonly BindingSlot TiltLeft = new(BindingSlotKind.TiltLeft, "");
    public static readonly BindingSlot TiltRight = new(BindingSlotKind.TiltRight, "");
}

/// <summary>
/// A table of bindings for <see cref="InputSystem.UseBindings"/>: axes fed by keys and a gamepad,
/// virtual keys with their gamepad buttons, and the keys and stick that tilt the device on a
/// desktop. The table is checked when it is made, so that a wiring mistake fails at start-up
/// with its name instead of a wrong index in the middle of a frame. Tables never change; a
/// player's new keys make a new table (<see cref="With"/>).
/// </summary>
public sealed class InputBindings
{
    /// <summary>No bound axes or keys: only the mouse axes and scripted input work.</summary>
    public static readonly InputBindings None = new([], []);

    // Arrays, so that the per-frame loops over them do not allocate enumerators.
    internal readonly AxisBinding[] AxisTable;
    internal readonly KeyBinding[] KeyTable;
    internal readonly int[] TiltLeftTable;
    internal readonly int[] TiltRightTable;

    public InputBindings(AxisBinding[] axes, KeyBinding[] keys, int[]? tiltLeft = null, int[]? tiltRight = null,
        PadAxis tiltPadAxis = PadAxis.None)
    {
        var names = new HashSet<string>(StringComparer.Ordinal) { InputSystem.MouseX, InputSystem.MouseY, InputSystem.MouseScrollWheel };
        foreach (var a in axes)
        {
            if (!names.Add(a.Axis)) throw new ArgumentException($"axis \"{a.Axis}\" is bound twice or is a mouse axis", nameof(axes));
            CheckKeys(a.NegativeKeys, a.Axis);
            CheckKeys(a.PositiveKeys, a.Axis);
        }
        var actions = new HashSet<string>(StringComparer.Ordinal);
        var codes = new HashSet<int>();
        foreach (var k in keys)
        {
            CheckKeys(k.Keys, k.Action);
            if (k.Code == KeyCode.None) throw new ArgumentException($"virtual key \"{k.Action}\" has no keyboard key", nameof(keys));
            CheckKeys([k.Code], k.Action);
            if (!actions.Add(k.Action)) throw new ArgumentException($"virtual key \"{k.Action}\" is bound twice", nameof(keys));
            if (!codes.Add(k.Code)) throw new ArgumentException($"virtual key \"{k.Action}\" shares its code {k.Code} with another", nameof(keys));
        }
        TiltLeftTable = tiltLeft ?? [];
        TiltRightTable = tiltRight ?? [];
        CheckKeys(TiltLeftTable, "tilt left");
        CheckKeys(TiltRightTable, "tilt right");
        AxisTable = (AxisBinding[])axes.Clone();
        KeyTable = (KeyBinding[])keys.Clone();
        TiltPadAxis = tiltPadAxis;
    }

    public IReadOnlyList<AxisBinding> Axes => AxisTable;

    public IReadOnlyList<KeyBinding> Keys => KeyTable;

    /// <summary>Keys that ease the sideways tilt towards −1 and +1.</summary>
    public IReadOnlyList<int> TiltLeftKeys => TiltLeftTable;
    public IReadOnlyList<int> TiltRightKeys => TiltRightTable;

    /// <summary>The gamepad axis read as sideways tilt.</summary>
    public PadAxis TiltPadAxis { get; }

    /// <summary>The code a virtual key action answers to, or <see cref="KeyCode.None"/>.</summary>
    public int KeyFor(string action) => Find(action) is { } k ? k.Code : KeyCode.None;

    /// <summary>The keyboard keys of a virtual key action (none for an unknown action).</summary>
    public IReadOnlyList<int> KeysFor(string action) => Find(action)?.Keys ?? [];

    /// <summary>Whether the table has this slot.</summary>
    public bool Has(BindingSlot slot) => slot.Kind switch
    {
        BindingSlotKind.Key => Find(slot.Name) is not null,
        BindingSlotKind.TiltLeft or BindingSlotKind.TiltRight => true,
        _ => FindAxis(slot.Name) is not null,
    };

    /// <summary>The keys of one slot.</summary>
    public IReadOnlyList<int> KeysOf(BindingSlot slot) => slot.Kind switch
    {
        BindingSlotKind.AxisNegative => Axis(slot).NegativeKeys,
        BindingSlotKind.AxisPositive => Axis(slot).PositiveKeys,
        BindingSlotKind.Key => Key(slot).Keys,
        BindingSlotKind.TiltLeft => TiltLeftTable,
        _ => TiltRightTable,
    };

    /// <summary>
    /// The gamepad input of one slot: the button that presses it, else the axis whose
    /// <paramref name="sign"/> side drives it (a stick read both ways, or a trigger read 0…1).
    /// </summary>
    public (PadButton Button, PadAxis Axis, int Sign) PadOf(BindingSlot slot)
    {
        switch (slot.Kind)
        {
            case BindingSlotKind.Key:
                return (Key(slot).PadButton, PadAxis.None, 0);
            case BindingSlotKind.TiltLeft:
                return (PadButton.None, TiltPadAxis, -1);
            case BindingSlotKind.TiltRight:
                return (PadButton.None, TiltPadAxis, 1);
            case BindingSlotKind.AxisPositive:
            {
                var a = Axis(slot);
                return (a.PadButton, a.PadPositive, 1);
            }
            default:
            {
                var a = Axis(slot);
                return a.PadNegative != PadAxis.None ? (PadButton.None, a.PadNegative, 1) : (PadButton.None, a.PadPositive, -1);
            }
        }
    }

    /// <summary>A table like this one with other keys in one slot; the slot must exist.</summary>
    public InputBindings With(BindingSlot slot, int[] keys)
    {
        var axes = AxisTable;
        var virtualKeys = KeyTable;
        var left = TiltLeftTable;
        var right = TiltRightTable;
        switch (slot.Kind)
        {
            case BindingSlotKind.AxisNegative or BindingSlotKind.AxisPositive:
            {
                var i = Array.IndexOf(axes, Axis(slot));
                axes = (AxisBinding[])axes.Clone();
                axes[i] = slot.Kind == BindingSlotKind.AxisNegative ? axes[i] with { NegativeKeys = keys } : axes[i] with { PositiveKeys = keys };
                break;
            }
            case BindingSlotKind.Key:
            {
                var i = Array.IndexOf(virtualKeys, Key(slot));
                virtualKeys = (KeyBinding[])virtualKeys.Clone();
                virtualKeys[i] = virtualKeys[i] with { Keys = keys };
                break;
            }
            case BindingSlotKind.TiltLeft:
                left = keys;
                break;
            default:
                right = keys;
                break;
        }
        return new InputBindings(axes, virtualKeys, left, right, TiltPadAxis);
    }

    private KeyBinding? Find(string action)
    {
        foreach (var k in KeyTable)
            if (k.Action == action) return k;
        return null;
    }

    private AxisBinding? FindAxis(string axis)
    {
        foreach (var a in AxisTable)
            if (a.Axis == axis) return a;
        return null;
    }

    private KeyBinding Key(BindingSlot slot) => Find(slot.Name) ?? throw new ArgumentException($"no virtual key \"{slot.Name}\" in the table");

    private AxisBinding Axis(BindingSlot slot) => FindAxis(slot.Name) ?? throw new ArgumentException($"no axis \"{slot.Name}\" in the table");

    private static void CheckKeys(int[] codes, string owner)
    {
        foreach (var c in codes)
            if (c is <= KeyCode.None or > KeyCode.Max) throw new ArgumentException($"\"{owner}\" is bound to key code {c}, outside 1…{KeyCode.Max}");
    }
}
