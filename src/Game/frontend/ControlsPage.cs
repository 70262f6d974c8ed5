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
    // The page's own words.
    private const string PressKey = "press a key";
    private const string Waiting = "Press the new key for {0}. Esc keeps the old one, Delete clears it.";
    private const string BoundText = "{1} is now on {0}.";
    private const string SwappedText = "{1} is now on {0}; {2} has {0}'s old key ({3}) instead.";
    private const string MovedText = "{1} moved from {2} to {0}.";
    private const string ReservedText = "{1} stays with the game (Esc pauses and goes back, F11 switches full screen).";
    private const string ClearedText = "{0} has no key there now.";
    private const string DefaultsText = "Every control has its own keys again.";
    private const string NoPad = "No gamepad connected.";
    private const string PadText = "Gamepad: {0}";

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

    [NotCopied] private int capturing = -1;
    [NotCopied] private string? shownPad = "";

    private static ControlKeys Keys => ControlKeys.Current;

    protected override void OnEnable()
    {
        var prefs = PrefsManager.Store;
        sensitivity?.SetValueWithoutNotify(Runtime.Input.Settings.SteerSensitivity);
        deadZone?.SetValueWithoutNotify(Runtime.Input.Settings.SteerDeadZone);
        SetLook(invert, prefs.Get(PrefKeys.SteerInvert));
        SetLook(hideControls, prefs.Get(PrefKeys.HideTouchControls));
        if (status is not null) status.Value = "";
        ShowKeys();
    }

    protected override void OnDisable()
    {
        if (capturing < 0) return;
        capturing = -1;
        GameObject.Runtime?.Input.CancelKeyCapture();
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        if (capturing >= 0 && !input.IsCapturing) Finish(input.CapturedKey);
        if (padName is not null && input.PadName != shownPad)
        {
            shownPad = input.PadName;
            padName.Value = shownPad is null ? NoPad : string.Format(PadText, shownPad);
        }
    }

    /// <summary>A key button: waits for the next key for slot <paramref name="index"/> % 2 of control <paramref name="index"/> / 2.</summary>
    public void Rebind(int index)
    {
        if (index < 0 || index >= Keys.Actions.Count * ControlKeys.SlotsPerControl) return;
        ShowKeys();
        capturing = index;
        Runtime.Input.BeginKeyCapture();
        if (index < slotTexts.Length) slotTexts[index].Value = PressKey;
        Say(Waiting, Name(index / 2));
    }

    public void ResetDefaults()
    {
        CancelCapture();
        Keys.ResetToDefaults();
        ShowKeys();
        Say(DefaultsText);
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
        var on = !PrefsManager.Store.Get(PrefKeys.SteerInvert);
        PrefsManager.Store.Set(PrefKeys.SteerInvert, on);
        Runtime.Input.Settings.InvertStick = on;
        SetLook(invert, on);
    }

    public void ToggleHideControls()
    {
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
        var action = capturing / ControlKeys.SlotsPerControl;
        var slot = capturing % ControlKeys.SlotsPerControl;
        capturing = -1;
        if (key == KeyCode.Escape || key == KeyCode.None)
        {
            Say("");
        }
        else if (key == KeyCode.Delete)
        {
            Keys.Clear(action, slot);
            Say(ClearedText, Name(action));
        }
        else
        {
            var old = Keys.Key(action, slot);
            var (outcome, other) = Keys.Bind(action, slot, key);
            var keyName = KeyNames.Key(key);
            if (outcome == BindOutcome.Reserved) Say(ReservedText, Name(action), keyName);
            else if (outcome == BindOutcome.Swapped) Say(old == KeyCode.None ? MovedText : SwappedText, Name(action), keyName, Name(other), KeyNames.Key(old));
            else Say(BoundText, Name(action), keyName);
        }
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
                if (i >= slotTexts.Length) continue;
                slotTexts[i].Value = KeyNames.Key(keys.Key(a, s));
            }
            if (a < padTexts.Length) padTexts[a].Value = KeyNames.Pad(table, keys.Actions[a].Slots[0]);
        }
    }

    private static string Name(int action) => Keys.Actions[action].Name;

    private void Say(string format, params object[] args)
    {
        if (status is not null) status.Value = args.Length == 0 ? format : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
    }

    private void SetLook(Button? button, bool on)
    {
        if (button?.GetComponent<Image>() is { } img) img.Sprite = on ? spriteOn : spriteOff;
    }
}
