/*
 * Tests ControlKeys, which lays the player's own keys over the default driving table and keeps
 * them in a PrefStore. Most tests build it on an in-memory store, change or preload keys, and
 * compare both slots of a control with what is expected. Building a second ControlKeys on the same
 * store stands for the next run of the game. The last test goes through a whole GameRun to see
 * that the input reads the changed table.
 */
using Engine.Input;
using Engine.Store;
using Game.Core;
using Game.Level;

namespace Game.Tests;

/// <summary>The player's keys: read, bound, swapped, cleared, reset and stored.</summary>
public sealed class ControlKeysTests
{
    /// <summary>
    /// Without a store each call gets an empty one of its own, so the defaults apply and nothing
    /// leaks between tests.
    /// </summary>
    private static ControlKeys Keys(PrefStore? store = null) => new(store ?? PrefStore.InMemory(), DrivingBindings.Table, DrivingBindings.Controls);

    private static int Control(ControlKeys k, string name) => k.IndexOf(name);

    /// <summary>
    /// Both keys of a control in slot order; an empty slot shows as KeyCode.None.
    /// </summary>
    private static int[] Slots(ControlKeys k, string name) => [k.Key(Control(k, name), 0), k.Key(Control(k, name), 1)];

    [Fact]
    public void Defaults_EveryControlHasTheTablesKeys_EscapeStaysWithPause()
    {
        var k = Keys();
        Assert.Equal(DrivingBindings.Controls.Select(c => c.Name), k.Actions.Select(a => a.Name));
        Assert.Equal([KeyCode.UpArrow, KeyCode.W], Slots(k, "Accelerate"));
        Assert.Equal([KeyCode.Q, KeyCode.None], Slots(k, "Tilt left"));
        Assert.Equal([KeyCode.P, KeyCode.None], Slots(k, "Pause"));
        // Escape is a fixed key: it works for Pause through the table but fills neither of the two
        // slots, so the player cannot rebind it.
        Assert.Equal([KeyCode.Escape], k.FixedKeys(Control(k, "Pause")));
        Assert.Equal([KeyCode.Escape, KeyCode.P], k.Table.KeysFor("Pause"));
        Assert.Equal(DrivingBindings.Table.KeysOf(BindingSlot.Positive("Fire2")), k.Table.KeysOf(BindingSlot.Positive("Fire2")));
    }

    [Fact]
    public void Defaults_VirtualKeyNotListed_BecomesAControlOfItsOwn()
    {
        // Only Gear is listed as a control below. Horn exists in the table alone and must still be
        // offered, after the listed ones, with a preference key made from its name.
        var table = new InputBindings([], [new("Gear", [KeyCode.R], PadButton.FaceLeft), new("Horn", [KeyCode.H], PadButton.None)]);
        var k = new ControlKeys(PrefStore.InMemory(), table, [new ControlAction("Gear", BindingSlot.Key("Gear"))]);
        Assert.Equal(["Gear", "Horn"], k.Actions.Select(a => a.Name));
        Assert.Equal("keyBindingHorn", PrefKeys.KeyBinding.KeyFor(k.Actions[1].Id));
    }

    // One key on one control: a key another control has swaps; a key the game keeps is refused.
    public static TheoryData<string, string, int, int, BindOutcome, int[], string, int[]> Binds => new()
    {
        { "a free key", "Doors", 0, KeyCode.O, BindOutcome.Bound, [KeyCode.O, KeyCode.None], "Gear", [KeyCode.R, KeyCode.None] },
        { "another's key", "Doors", 0, KeyCode.R, BindOutcome.Swapped, [KeyCode.R, KeyCode.None], "Gear", [KeyCode.F, KeyCode.None] },
        { "another's second key", "Brake", 1, KeyCode.W, BindOutcome.Swapped, [KeyCode.DownArrow, KeyCode.W], "Accelerate", [KeyCode.UpArrow, KeyCode.S] },
        { "a key into an empty slot", "Tilt left", 1, KeyCode.E, BindOutcome.Swapped, [KeyCode.Q, KeyCode.E], "Tilt right", [KeyCode.None, KeyCode.None] },
        { "its own other key", "Accelerate", 0, KeyCode.W, BindOutcome.Bound, [KeyCode.W, KeyCode.UpArrow], "Brake", [KeyCode.DownArrow, KeyCode.S] },
        { "Escape", "Doors", 0, KeyCode.Escape, BindOutcome.Reserved, [KeyCode.F, KeyCode.None], "Pause", [KeyCode.P, KeyCode.None] },
        { "F11", "Gear", 1, KeyCode.F11, BindOutcome.Reserved, [KeyCode.R, KeyCode.None], "Doors", [KeyCode.F, KeyCode.None] },
    };

    /// <summary>
    /// In a swap the other control receives the key that was in the slot. Doors taking R hands F to
    /// Gear; Tilt left taking E into an empty slot has nothing to give, so Tilt right ends with no
    /// key.
    /// </summary>
    [Theory]
    [MemberData(nameof(Binds))]
    public void Bind_Key_OneControlPerKey(string what, string control, int slot, int key, BindOutcome outcome, int[] after, string other, int[] otherAfter)
    {
        var store = PrefStore.InMemory();
        var k = Keys(store);
        var changed = 0;
        k.Changed += _ => changed++;
        var result = k.Bind(Control(k, control), slot, key);
        // The case name is compared along with the outcome so that a failure shows which row it
        // was.
        Assert.Equal((what, outcome), (what, result.Outcome));
        // Names the control that lost its key in a swap; any other outcome gives -1.
        Assert.Equal(outcome == BindOutcome.Swapped ? Control(k, other) : -1, result.Other);
        Assert.Equal(after, Slots(k, control));
        Assert.Equal(otherAfter, Slots(k, other));
        // A swap alters two controls but is announced once, and a refused key is not announced at
        // all.
        Assert.Equal(outcome == BindOutcome.Reserved ? 0 : 1, changed);
        // Never one key on two controls, in the table the input reads.
        var all = k.Actions.SelectMany((a, i) => new[] { k.Key(i, 0), k.Key(i, 1) }).Where(c => c != KeyCode.None).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        // What changed is stored, and a new run reads it back the same.
        var again = Keys(store);
        Assert.Equal(after, Slots(again, control));
        Assert.Equal(otherAfter, Slots(again, other));
    }

    [Fact]
    public void Bind_Accelerate_FeedsBothPedalAxes()
    {
        var k = Keys();
        k.Bind(Control(k, "Accelerate"), 0, KeyCode.I);
        // One control drives two virtual axes, so rebinding it must replace the key in both. The
        // second key, W, stays as it was.
        Assert.Equal([KeyCode.I, KeyCode.W], k.Table.KeysOf(BindingSlot.Positive("Vertical")));
        Assert.Equal([KeyCode.I, KeyCode.W], k.Table.KeysOf(BindingSlot.Positive("Fire2")));
    }

    [Fact]
    public void ClearAndReset_EmptySlotThenDefaultsAgain_StoredKeysRemoved()
    {
        var store = PrefStore.InMemory();
        var k = Keys(store);
        var pause = Control(k, "Pause");
        k.Clear(pause, 0);
        Assert.Equal([KeyCode.None, KeyCode.None], Slots(k, "Pause"));
        Assert.Equal([KeyCode.Escape], k.Table.KeysFor("Pause")); // Escape still pauses
        // A cleared control is stored as an empty string, which differs from an absent entry:
        // absent means the default keys, empty means none.
        Assert.Equal("", store.GetString("keyBindingPause", "absent"));
        k.Bind(Control(k, "Gear"), 0, KeyCode.G);

        k.ResetToDefaults();
        Assert.Equal([KeyCode.P, KeyCode.None], Slots(k, "Pause"));
        Assert.Equal([KeyCode.R, KeyCode.None], Slots(k, "Gear"));
        // Reset removes the entries and does not store the defaults, so these controls go back to
        // following the table.
        Assert.False(store.HasKey("keyBindingPause"));
        Assert.False(store.HasKey("keyBindingGear"));
        Assert.Equal(DrivingBindings.Table.KeysFor("Pause"), k.Table.KeysFor("Pause"));
    }

    // What a store can hold, and what the controls make of it.
    [Theory]
    [InlineData("keyBindingGear", "103 104", "Gear", new[] { KeyCode.G, KeyCode.H })]
    [InlineData("keyBindingGear", "  103  ", "Gear", new[] { KeyCode.G, KeyCode.None })]
    [InlineData("keyBindingGear", "", "Gear", new[] { KeyCode.None, KeyCode.None })]
    [InlineData("keyBindingGear", "gear", "Gear", new[] { KeyCode.R, KeyCode.None })]
    [InlineData("keyBindingGear", "103 104 105", "Gear", new[] { KeyCode.R, KeyCode.None })]
    [InlineData("keyBindingGear", "27", "Gear", new[] { KeyCode.R, KeyCode.None })]
    [InlineData("keyBindingGear", "-4", "Gear", new[] { KeyCode.R, KeyCode.None })]
    [InlineData("keyBindingGear", "9999", "Gear", new[] { KeyCode.R, KeyCode.None })]
    [InlineData("keyBindingGear", "102", "Doors", new[] { KeyCode.None, KeyCode.None })] // F moved to the gear: the doors give it up
    [InlineData("keyBindingDoors", "114 114", "Doors", new[] { KeyCode.R, KeyCode.None })]
    public void Load_StoredKeys_UsableOnesTakenOthersDefault(string key, string stored, string control, int[] expected)
    {
        // Entries hold key codes separated by spaces, so "103 104" is G and H. A word, a third
        // code, the reserved 27 for Escape, or a number outside the key range discards the entry
        // and the default stays. In "114 114" the repeat is dropped, and R leaves Gear because a
        // stored key outranks another control's default.
        var store = PrefStore.InMemory();
        store.SetString(key, stored);
        var k = Keys(store);
        Assert.Equal(expected, Slots(k, control));
    }

    [Fact]
    public void Load_KeyStoredOnTwoControls_FirstKeepsIt_WrongTypeIgnored()
    {
        var store = PrefStore.InMemory();
        store.SetString("keyBindingGear", "103");
        // G is already with Gear, so Doors keeps only 111, the O key, which moves up into the
        // first slot.
        store.SetString("keyBindingDoors", "103 111");
        // An integer where text is expected counts as nothing stored, so Camera keeps C.
        store.SetInt("keyBindingCamera", 5);
        var k = Keys(store);
        Assert.Equal([KeyCode.G, KeyCode.None], Slots(k, "Gear"));
        Assert.Equal([KeyCode.O, KeyCode.None], Slots(k, "Doors"));
        Assert.Equal([KeyCode.C, KeyCode.None], Slots(k, "Camera"));
    }

    [Fact]
    public void Feed_InputFollowsEveryChange()
    {
        using var run = new GameRun();
        var input = run.Runtime.Input;
        // The instance the running game uses; GameRun sets it up, so it is fetched after the run
        // exists.
        var k = ControlKeys.Current;
        // Slot 0 held the right arrow, which is now free and must steer no longer.
        k.Bind(k.IndexOf("Steer right"), 0, KeyCode.L);
        Assert.Same(k.Table, input.Bindings);
        input.PressKey(KeyCode.L);
        // The axis moves gradually, so half a second of frames lets it reach its end value before
        // it is read.
        run.Frames(30);
        Assert.Equal(1f, input.GetAxis("Horizontal"), 3);
        input.ReleaseKey(KeyCode.L);
        input.PressKey(KeyCode.RightArrow);
        run.Frames(30);
        // Covers both halves of the change: L was released, so the axis has returned to rest, and
        // the old key does not drive it.
        Assert.Equal(0f, input.GetAxis("Horizontal"), 3);
    }
}
