using Engine.Input;
using Engine.Store;

namespace Game.Core;

/// <summary>
/// One control as the player sees it in the key table: its name and the slots of the input
/// table it sets (accelerate feeds both the signed pedal axis and the separate throttle axis).
/// </summary>
public sealed record ControlAction(string Name, params BindingSlot[] Slots)
{
    /// <summary>The name as a store key suffix: "Steer left" is kept under "keyBindingSteerLeft".</summary>
    public string Id { get; } = string.Concat(Name.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(w => char.ToUpperInvariant(w[0]) + w[1..]));

    /// <summary>The key of the name the player reads: "Steer left" is "control.steer_left".</summary>
    public string TextKey { get; } = "control." + Name.ToLowerInvariant().Replace(' ', '_');

    /// <summary>The name as the player reads it, in the run's language.</summary>
    public string Label => Texts.Get(TextKey);
}

/// <summary>What became of a key the player asked for.</summary>
public enum BindOutcome
{
    /// <summary>The key is now on the control.</summary>
    Bound,

    /// <summary>The key was on another control, which took this control's old key instead.</summary>
    Swapped,

    /// <summary>A key the game keeps for itself (Escape, F11, Delete): nothing changed.</summary>
    Reserved,
}

/// <summary>
/// The player's keys: two per control, on top of the keys a control always has (Escape always
/// pauses). Read from the store when made, written at every change, and turned into the input
/// table that <see cref="Changed"/> hands on. A key is on one control only: binding a key that
/// another control has swaps the two controls' keys, so nothing is ever left unreachable by surprise.
/// </summary>
public sealed class ControlKeys
{
    public const int SlotsPerControl = 2;

    /// <summary>Keys the game keeps: Escape goes back and pauses, F11 switches full screen, Delete clears a key while rebinding.</summary>
    public static readonly int[] ReservedKeys = [KeyCode.Escape, KeyCode.F11, KeyCode.Delete];

    /// <summary>The run's controls; <see cref="RunState"/> starts them again from the game's table for every run.</summary>
    public static readonly ControlKeys Current = new(PrefStore.InMemory(), InputBindings.None, []);

    private PrefStore store;
    private ControlAction[] actions;
    private int[][] slots;
    private int[][] fixedKeys;

    /// <param name="defaults">The game's own table; its keys are the defaults.</param>
    /// <param name="listed">The controls in the order the table shows them; every virtual key of the table not listed follows under its own name.</param>
    public ControlKeys(PrefStore store, InputBindings defaults, IReadOnlyList<ControlAction> listed) => Use(store, defaults, listed);

    /// <summary>Starts over on another store and table: what it fed before is fed no more.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(store), nameof(actions), nameof(slots), nameof(fixedKeys), nameof(Table), nameof(Defaults))]
    public void Use(PrefStore store, InputBindings defaults, IReadOnlyList<ControlAction> listed)
    {
        this.store = store;
        Changed = null;
        Defaults = defaults;
        var all = new List<ControlAction>(listed);
        foreach (var k in defaults.Keys)
            if (!all.Exists(a => Array.Exists(a.Slots, s => s == BindingSlot.Key(k.Action)))) all.Add(new ControlAction(k.Action, BindingSlot.Key(k.Action)));
        actions = all.ToArray();
        slots = new int[actions.Length][];
        fixedKeys = new int[actions.Length][];
        for (var i = 0; i < actions.Length; i++)
        {
            if (!Array.TrueForAll(actions[i].Slots, defaults.Has)) throw new ArgumentException($"control \"{actions[i].Name}\" names a slot the table does not have");
            var keys = defaults.KeysOf(actions[i].Slots[0]);
            fixedKeys[i] = keys.Where(IsReserved).ToArray();
            slots[i] = DefaultSlots(i);
        }
        Table = defaults;
        Load();
    }

    public InputBindings Defaults { get; private set; }

    /// <summary>The table with the player's keys.</summary>
    public InputBindings Table { get; private set; }

    public IReadOnlyList<ControlAction> Actions => actions;

    /// <summary>Raised with the new table after every change.</summary>
    public event Action<InputBindings>? Changed;

    /// <summary>Hands the table to the input system now and after every change.</summary>
    public void Feed(InputSystem input)
    {
        input.UseBindings(Table);
        Changed += input.UseBindings;
    }

    public static bool IsReserved(int key) => Array.IndexOf(ReservedKeys, key) >= 0;

    public int IndexOf(string name) => Array.FindIndex(actions, a => a.Name == name);

    /// <summary>The player's key in one of a control's two slots, or <see cref="KeyCode.None"/>.</summary>
    public int Key(int action, int slot) => slots[action][slot];

    /// <summary>Keys the control always has besides the player's (Escape on pause).</summary>
    public IReadOnlyList<int> FixedKeys(int action) => fixedKeys[action];

    /// <summary>Puts <paramref name="key"/> in a slot of a control (see the class summary for a key another control has).</summary>
    public (BindOutcome Outcome, int Other) Bind(int action, int slot, int key)
    {
        if (IsReserved(key) || key is <= KeyCode.None or > KeyCode.Max) return (BindOutcome.Reserved, -1);
        var old = slots[action][slot];
        var outcome = (BindOutcome.Bound, -1);
        for (var a = 0; a < actions.Length; a++)
            for (var s = 0; s < SlotsPerControl; s++)
            {
                if (slots[a][s] != key || (a == action && s == slot)) continue;
                slots[a][s] = old;
                if (a != action) outcome = (BindOutcome.Swapped, a);
                Store(a);
            }
        slots[action][slot] = key;
        Store(action);
        Rebuild();
        return outcome;
    }

    public void Clear(int action, int slot)
    {
        if (slots[action][slot] == KeyCode.None) return;
        slots[action][slot] = KeyCode.None;
        Store(action);
        Rebuild();
    }

    /// <summary>Every control back to the game's keys; the stored keys are removed.</summary>
    public void ResetToDefaults()
    {
        for (var i = 0; i < actions.Length; i++)
        {
            slots[i] = DefaultSlots(i);
            store.DeleteKey(PrefKeys.KeyBinding.KeyFor(actions[i].Id));
        }
        Rebuild();
    }

    /// <summary>
    /// Reads the stored keys. A control stored wrongly (not numbers, unknown or reserved keys)
    /// keeps its defaults; a key stored on two controls stays with the first.
    /// </summary>
    private void Load()
    {
        var taken = new HashSet<int>();
        var stored = new int[actions.Length][];
        for (var i = 0; i < actions.Length; i++)
        {
            var key = PrefKeys.KeyBinding.KeyFor(actions[i].Id);
            if (!store.HasKey(key) || Parse(store.GetString(key, "\u0001")) is not { } keys) continue;
            stored[i] = keys;
            foreach (var k in keys) taken.Add(k);
        }
        for (var i = 0; i < actions.Length; i++)
        {
            // Defaults of controls left alone give way to keys the player moved elsewhere.
            if (stored[i] is null) slots[i] = Array.ConvertAll(slots[i], k => taken.Contains(k) ? KeyCode.None : k);
        }
        var seen = new HashSet<int>();
        for (var i = 0; i < actions.Length; i++)
        {
            if (stored[i] is not { } keys) continue;
            slots[i] = [KeyCode.None, KeyCode.None];
            var n = 0;
            foreach (var k in keys)
                if (seen.Add(k) && n < SlotsPerControl) slots[i][n++] = k;
        }
        Rebuild(raise: false);
    }

    // "276 97" → [276, 97]; null for anything that is not one or two usable keys apart by spaces (or empty).
    private static int[]? Parse(string text)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length > SlotsPerControl) return null;
        var keys = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var k)) return null;
            if (k is <= KeyCode.None or > KeyCode.Max || IsReserved(k)) return null;
            keys[i] = k;
        }
        return keys;
    }

    private void Store(int action)
    {
        var keys = slots[action].Where(k => k != KeyCode.None).Select(k => k.ToString(System.Globalization.CultureInfo.InvariantCulture));
        store.SetString(PrefKeys.KeyBinding.KeyFor(actions[action].Id), string.Join(' ', keys));
    }

    private int[] DefaultSlots(int action)
    {
        var player = Defaults.KeysOf(actions[action].Slots[0]).Where(k => !IsReserved(k)).ToArray();
        var result = new int[SlotsPerControl];
        for (var s = 0; s < SlotsPerControl; s++) result[s] = s < player.Length ? player[s] : KeyCode.None;
        return result;
    }

    private void Rebuild(bool raise = true)
    {
        var table = Defaults;
        for (var i = 0; i < actions.Length; i++)
        {
            var keys = fixedKeys[i].Concat(slots[i].Where(k => k != KeyCode.None)).Distinct().ToArray();
            foreach (var slot in actions[i].Slots) table = table.With(slot, keys);
        }
        Table = table;
        if (raise) Changed?.Invoke(table);
    }
}
