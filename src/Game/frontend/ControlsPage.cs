/*
 * Runs the page where the player rebinds keys and tunes steering. Rebind starts a key capture in
 * the input and remembers the slot; Update sees the capture end and passes the key to Finish,
 * which changes the bindings and redraws the captions. Disabling the page or resetting to defaults
 * drops a pending capture first. The steering handlers write each value both to the store and to
 * the live input settings, while ApplyStored copies the stored values into those settings.
 */
using Engine.Core;
using Engine.Input;
using Engine.Store;
using Engine.UI;
using Game.Core;

namespace Game.Frontend;

/// <summary>
/// The settings' controls page: every control's two keys (click one, then press the new key),
/// "reset to defaults", and the steering's sensitivity, dead zone and stick direction, and
/// whether the on-screen pedals hide while keys or a gamepad drive. Everything is stored at once.
/// </summary>
public sealed class ControlsPage : Component
{
    /// <summary>Two per control, in the controls' order: the key buttons' captions.</summary>
    public Text[] slotTexts = [];

    /// <summary>One per control: its gamepad input.</summary>
    public Text[] padTexts = [];
    public Text? status;
    public Text? padName;
    public Slider? sensitivity;
    public Slider? deadZone;
    public Button? invert;
    public Button? hideControls;
    public Sprite? spriteOn;
    public Sprite? spriteOff;

    /// <summary>
    /// The slot being rebound as a flat index, control * SlotsPerControl + slot, or -1 when this
    /// page waits for no key.
    /// </summary>
    [NotCopied] private int capturing = -1;
    /// <summary>
    /// Starts as an empty string rather than null, so that with no pad connected (a null name) the
    /// first Update still sees a difference and writes the caption.
    /// </summary>
    [NotCopied] private string? shownPad = "";

    private static ControlKeys Keys => ControlKeys.Current;

    protected override void OnEnable()
    {
        var prefs = PrefsManager.Store;
        // Set without notifying, so that filling the sliders does not run their change handlers.
        sensitivity?.SetValueWithoutNotify(Runtime.Input.Settings.SteerSensitivity);
        deadZone?.SetValueWithoutNotify(Runtime.Input.Settings.SteerDeadZone);
        SetLook(invert, prefs.Get(PrefKeys.SteerInvert));
        SetLook(hideControls, prefs.Get(PrefKeys.HideTouchControls));
        if (status is not null) status.Value = "";
        ShowKeys();
    }

    /// <summary>
    /// Ends a capture this page began, so the input does not go on waiting for a key; the runtime
    /// is reached through a null check here, unlike in CancelCapture.
    /// </summary>
    protected override void OnDisable()
    {
        if (capturing < 0) return;
        capturing = -1;
        GameObject.Runtime?.Input.CancelKeyCapture();
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        // Testing the index first ignores captures this page did not start; Finish resets it, so
        // each capture is handled once.
        if (capturing >= 0 && !input.IsCapturing) Finish(input.CapturedKey);
        if (padName is not null && input.PadName != shownPad)
        {
            shownPad = input.PadName;
            padName.Value = shownPad is null ? Texts.Get("controls.no_pad") : Texts.Format("controls.pad", shownPad);
        }
    }

    /// <summary>A key button: waits for the next key for slot <paramref name="index"/> % 2 of control <paramref name="index"/> / 2.</summary>
    public void Rebind(int index)
    {
        if (index < 0 || index >= Keys.Actions.Count * ControlKeys.SlotsPerControl) return;
        // Clicking a second slot during a capture would leave the first showing its prompt;
        // redrawing every caption first restores it.
        ShowKeys();
        capturing = index;
        Runtime.Input.BeginKeyCapture();
        if (index < slotTexts.Length) slotTexts[index].Value = Texts.Get("controls.press_key");
        Say("controls.waiting", Name(index / 2));
    }

    public void ResetDefaults()
    {
        // Must come before the reset: a capture left running could bind its key over the fresh
        // defaults.
        CancelCapture();
        Keys.ResetToDefaults();
        ShowKeys();
        Say("controls.defaults");
    }

    public void Sensitivity(float value)
    {
        PrefsManager.Store.Set(PrefKeys.SteerSensitivity, value);
        Runtime.Input.Settings.SteerSensitivity = value;
    }

    public void DeadZone(float value)
    {
        PrefsManager.Store.Set(PrefKeys.SteerDeadZone, value);
        Runtime.Input.Settings.SteerDeadZone = value;
    }

    public void ToggleInvert()
    {
        // The new state is the opposite of the stored one, not of the live setting.
        var on = !PrefsManager.Store.Get(PrefKeys.SteerInvert);
        PrefsManager.Store.Set(PrefKeys.SteerInvert, on);
        Runtime.Input.Settings.InvertStick = on;
        SetLook(invert, on);
    }

    public void ToggleHideControls()
    {
        // Only the store and the button's look change here; no input setting is involved.
        var on = !PrefsManager.Store.Get(PrefKeys.HideTouchControls);
        PrefsManager.Store.Set(PrefKeys.HideTouchControls, on);
        SetLook(hideControls, on);
    }

    /// <summary>The stored steering settings, applied to the input as the game starts.</summary>
    public static void ApplyStored(InputSettings settings, PrefStore prefs)
    {
        settings.SteerSensitivity = prefs.Get(PrefKeys.SteerSensitivity);
        settings.SteerDeadZone = prefs.Get(PrefKeys.SteerDeadZone);
        settings.InvertStick = prefs.Get(PrefKeys.SteerInvert);
    }

    private void Finish(int key)
    {
        // Undoes the flat index before it is cleared: with two slots per control, 5 gives control
        // 2, slot 1.
        var action = capturing / ControlKeys.SlotsPerControl;
        var slot = capturing % ControlKeys.SlotsPerControl;
        capturing = -1;
        // Escape, or a capture that ended without a key, keeps the old binding and empties the
        // status line. Escape and Delete act as commands here, so neither reaches Bind.
        if (key == KeyCode.Escape || key == KeyCode.None)
        {
            Say(null);
        }
        else if (key == KeyCode.Delete)
        {
            Keys.Clear(action, slot);
            Say("controls.cleared", Name(action));
        }
        else
        {
            // Read before Bind, which may replace it. On a swap, an empty old slot means there was
            // no key to give the other control, so the message says moved instead of swapped.
            var old = Keys.Key(action, slot);
            var (outcome, other) = Keys.Bind(action, slot, key);
            var keyName = KeyNames.Key(key);
            if (outcome == BindOutcome.Reserved) Say("controls.reserved", Name(action), keyName);
            else if (outcome == BindOutcome.Swapped) Say(old == KeyCode.None ? "controls.moved" : "controls.swapped", Name(action), keyName, Name(other), KeyNames.Key(old));
            else Say("controls.bound", Name(action), keyName);
        }
        // Needed after every outcome, a cancelled one included, because the slot still shows the
        // prompt.
        ShowKeys();
    }

    private void CancelCapture()
    {
        if (capturing < 0) return;
        capturing = -1;
        Runtime.Input.CancelKeyCapture();
    }

    private void ShowKeys()
    {
        var keys = Keys;
        var table = keys.Table;
        for (var a = 0; a < keys.Actions.Count; a++)
        {
            for (var s = 0; s < ControlKeys.SlotsPerControl; s++)
            {
                var i = a * ControlKeys.SlotsPerControl + s;
                // Slots without a caption are skipped, so a page may show fewer controls than the
                // bindings hold.
                if (i >= slotTexts.Length) continue;
                slotTexts[i].Value = KeyNames.Key(keys.Key(a, s));
            }
            if (a < padTexts.Length) padTexts[a].Value = KeyNames.Pad(table, keys.Actions[a].Slots[0]);
        }
    }

    private static string Name(int action) => Keys.Actions[action].Label;

    /// <summary>The status line: the text of <paramref name="key"/> with its places filled in, or nothing.</summary>
    private void Say(string? key, params object[] args)
    {
        if (status is not null) status.Value = key is null ? "" : Texts.Format(key, args);
    }

    private void SetLook(Button? button, bool on)
    {
        if (button?.GetComponent<Image>() is { } img) img.Sprite = on ? spriteOn : spriteOff;
    }
}
