/*
 * Turns empty popups into the settings' own pages. Each page method makes a popup, adds a page
 * component to its root, then lays widgets down the card with a running y, storing them in the
 * component's fields and hooking its methods to their events. Build makes the pages first, because
 * the buttons it then puts on the settings card need the finished roots to switch on. The builder
 * itself keeps no state: the components hold it, and the returned record is the caller's way to
 * them. SettingsPanelBuilder calls Build and lends its row and switch helpers.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Core;

namespace Game.Frontend;

/// <summary>The settings' own pages, each a popup over the settings panel, and their roots for Escape.</summary>
public sealed record SettingsPages(GameObject Display, GameObject Controls, GameObject Sound, DisplayPage DisplayPage, ControlsPage ControlsPage, SoundPage SoundPage)
{
    /// <summary>The pages' roots, for the list of popups Escape closes first.</summary>
    public GameObject[] Roots => [Display, Controls, Sound];
}

/// <summary>
/// Builds the display, controls and sound pages of the settings, and the row of buttons on the
/// settings panel that opens them. Each page is a popup of its own over the panel, hidden until
/// its button is pressed; its Back button (or Escape) returns to the panel.
/// </summary>
public static class SettingsPagesBuilder
{
    /// <summary>The height the row of page buttons takes on the settings panel.</summary>
    public const float ButtonRowHeight = 48;

    /// <summary>
    /// The pages beside the settings panel under <paramref name="parent"/>, and their buttons in a
    /// row across the panel's card at <paramref name="y"/>.
    /// </summary>
    public static SettingsPages Build(Transform parent, Transform card, float x, float y, float width, GameSetting main)
    {
        var (display, displayPage) = BuildDisplay(parent);
        var (controls, controlsPage) = BuildControls(parent);
        var (sound, soundPage) = BuildSound(parent, main);
        // Three equal buttons with two gaps of 16 fill the width exactly: 720 gives 229.3 each,
        // starting at x, x + 245.3 and x + 490.7. A fourth page needs both this sum and the
        // offsets below changed.
        var w = (width - 2 * 16) / 3;
        PageButton(card, Texts.Get("settings.display"), x, y, w, display);
        PageButton(card, Texts.Get("settings.controls"), x + w + 16, y, w, controls);
        PageButton(card, Texts.Get("settings.sound_page"), x + 2 * (w + 16), y, w, sound);
        return new SettingsPages(display, controls, sound, displayPage, controlsPage, soundPage);
    }

    /// <summary>
    /// Opening a page only switches its root on. The settings panel is left active underneath, so
    /// closing the page needs no step to bring the panel back.
    /// </summary>
    private static void PageButton(Transform card, string label, float x, float y, float w, GameObject page) =>
        MenuUi.Button(card, label, x, y, w, ButtonRowHeight, MenuUi.Secondary, () =>
        {
            page.SetActive(true);
            MainMenuAudioManager.Click("Button Click");
        }, 24, Color.White);

    private static (GameObject, DisplayPage) BuildDisplay(Transform parent)
    {
        // The controls' column runs from cx to cx + cw, 330 to 770, which leaves the same margin
        // of 50 on the right of the card as lx does on the left.
        const float w = 820, h = 534, lx = 50, cx = 330, cw = 440, row = 64;
        var (root, card) = Page(parent, "Display Page", Texts.Get("display.title"), w, h);
        var page = root.AddComponent<DisplayPage>();
        var y = 100f;
        SettingsPanelBuilder.Row(card, Texts.Get("display.screen"), y);
        // Sized for three modes: two gaps of 10 leave 140 for each button, at 330, 480 and 630.
        // More names in ModeNames would run past the column.
        var bw = (cw - 20) / 3;
        var modeNames = DisplayPage.ModeNames;
        var highlights = new GameObject[modeNames.Length];
        for (var i = 0; i < highlights.Length; i++)
        {
            // A copy for each pass: the loop variable is shared by all the lambdas, so capturing i
            // would make every button send the value it has after the loop.
            var mode = i;
            var bx = cx + i * (bw + 10);
            // The highlight is made before its button and is 4 larger on every side, so it shows
            // as a frame round the button. It takes no pointer hits, which leaves clicks on the
            // rim without effect.
            var bg = MenuUi.Panel(card, "mode " + modeNames[i] + " highlight", bx - 4, y - 4, bw + 8, 52, MenuUi.Primary);
            bg.RaycastTarget = false;
            highlights[i] = bg.GameObject;
            MenuUi.Button(card, modeNames[i], bx, y, bw, 44, new Color(0.86f, 0.88f, 0.92f), () => page.SetDisplay(mode), 22);
        }
        // Indexed like ModeNames and the number given to SetDisplay, so the three must keep one
        // order.
        page.modeHighlights = highlights;

        y += row;
        SettingsPanelBuilder.Row(card, Texts.Get("display.frame_rate"), y);
        // The options follow the order of WindowPrefs.FrameRates, so an option's position is also
        // its position in that array.
        page.frameRate = MenuUi.Dropdown(card, "frame rate", cx, y, cw, 44, Array.ConvertAll(WindowPrefs.FrameRates, r => Texts.Get(r.TextKey)));
        page.frameRate.OnValueChanged.AddListener(page.FrameRate);

        // The 3D view's share of the window; the interface is always drawn at the full size.
        y += row;
        SettingsPanelBuilder.Row(card, Texts.Get("display.resolution"), y);
        // The resolution has a component of its own on the same root, separate from DisplayPage,
        // and so is not reached through the returned page.
        var resolution = root.AddComponent<ResolutionSetting>();
        resolution.resolution = MenuUi.Dropdown(card, "resolution", cx, y, cw, 44, ResolutionSetting.Names);
        resolution.resolution.OnValueChanged.AddListener(resolution.Resolution);

        y += row;
        SettingsPanelBuilder.Row(card, Texts.Get("display.speed_in"), y);
        // Kmh is option 0 and Mph option 1; the handler depends on this order.
        page.speedUnit = MenuUi.Dropdown(card, "speed unit", cx, y, cw, 44, [SpeedUnits.Name(SpeedUnits.Kmh), SpeedUnits.Name(SpeedUnits.Mph)]);
        page.speedUnit.OnValueChanged.AddListener(page.SpeedUnit);

        y += row;
        MenuUi.Label(card, Texts.Get("display.note"), lx, y, w - 2 * lx, 70, 21, MenuUi.Muted, TextAlign.Left);
        BackButton(card, root, w, h);
        return (root, page);
    }

    private static (GameObject, ControlsPage) BuildControls(Transform parent)
    {
        const float w = 1180, h = 690, top = 108, listBottom = 612;
        const float nameX = 30, nameW = 250, key1X = 290, keyW = 150, key2X = 450, padX = 614, padW = 150;
        const float rx = 790, rw = 360;
        var (root, card) = Page(parent, "Controls Page", Texts.Get("controls.title"), w, h);
        var page = root.AddComponent<ControlsPage>();
        var keys = ControlKeys.Current;
        var count = keys.Actions.Count;
        // Rows shrink to keep the whole list between top and listBottom, 504 high. Up to 14
        // actions get the full 36; 20 actions get 25.2 each. Max keeps the divisor above zero when
        // there are no actions.
        var rowH = Math.Min(36f, (listBottom - top) / Math.Max(1, count));

        Header(card, Texts.Get("controls.header_control"), nameX, nameW);
        Header(card, Texts.Get("controls.header_key"), key1X, keyW);
        Header(card, Texts.Get("controls.header_second_key"), key2X, keyW);
        Header(card, Texts.Get("controls.header_pad"), padX, padW);
        // One flat array for all the key slots, action by action, while the pad texts have one
        // entry per action. ControlsPage must read them with the same indexing.
        var slotTexts = new Text[count * ControlKeys.SlotsPerControl];
        var padTexts = new Text[count];
        for (var a = 0; a < count; a++)
        {
            var y = top + a * rowH;
            var action = keys.Actions[a];
            // Fixed keys are written into the action's name, since the buttons beside it are only
            // for the slots that can be rebound.
            var name = keys.FixedKeys(a).Count > 0 ? Texts.Format("controls.fixed_key", action.Label, KeyNames.Keys(keys.FixedKeys(a), ", ")) : action.Label;
            MenuUi.Label(card, name, nameX, y, nameW, rowH - 4, 21, MenuUi.Ink, TextAlign.Left);
            for (var s = 0; s < ControlKeys.SlotsPerControl; s++)
            {
                // With two slots per control, the second slot of action 3 is 3 * 2 + 1 = 7.
                // Declared inside the loop, so each button's lambda keeps its own number.
                var index = a * ControlKeys.SlotsPerControl + s;
                // Slot 0 goes in the first key column and any later slot in the second, so the
                // layout has room for two slots per control; a third would land on top of the
                // second.
                var b = MenuUi.Button(card, KeyNames.Nothing, s == 0 ? key1X : key2X, y + 1, keyW, rowH - 4, new Color(0.86f, 0.88f, 0.92f), () => page.Rebind(index), 19);
                // Every one of these buttons is made with the same caption, so the name is what
                // tells them apart. The slot number in it counts from 1.
                b.GameObject.Name = "key " + action.Id + " " + (s + 1);
                // The page may be hidden while it is built, so the search has to include inactive
                // objects to find the caption.
                slotTexts[index] = b.GetComponentInChildren<Text>(includeInactive: true)!;
            }
            padTexts[a] = MenuUi.Label(card, KeyNames.Nothing, padX, y, padW, rowH - 4, 19, MenuUi.Muted, TextAlign.Left);
        }
        page.slotTexts = slotTexts;
        page.padTexts = padTexts;

        var ry = 80f;
        MenuUi.Label(card, Texts.Get("controls.steering"), rx, ry, rw, 32, 24, MenuUi.Ink, TextAlign.Left).Font = UiFont.Bold;
        ry += 40;
        MenuUi.Label(card, Texts.Get("controls.sensitivity"), rx, ry, rw, 30, 21, MenuUi.Ink, TextAlign.Left);
        page.sensitivity = MenuUi.Slider(card, "sensitivity", rx, ry + 32, rw - 90, 28, 0.5f, 2f, interactable: true);
        Readout(card, page.sensitivity, rx + rw - 80, ry + 26, "settings.times", 1f);
        page.sensitivity.OnValueChanged.AddListener(page.Sensitivity);
        ry += 74;
        MenuUi.Label(card, Texts.Get("controls.dead_zone"), rx, ry, rw, 30, 21, MenuUi.Ink, TextAlign.Left);
        page.deadZone = MenuUi.Slider(card, "dead zone", rx, ry + 32, rw - 90, 28, 0f, 0.4f, interactable: true);
        // The slider holds a fraction from 0 to 0.4; the scale of 100 turns 0.25 into 25 for the
        // percent text. The sensitivity above is a plain factor and keeps a scale of 1.
        Readout(card, page.deadZone, rx + rw - 80, ry + 26, "settings.percent", 100f);
        page.deadZone.OnValueChanged.AddListener(page.DeadZone);
        ry += 80;
        page.spriteOn = MenuSprites.SwitchOn;
        page.spriteOff = MenuSprites.SwitchOff;
        page.invert = SettingsPanelBuilder.Switch(card, "invert", rx, ry, page.ToggleInvert);
        MenuUi.Label(card, Texts.Get("controls.invert"), rx + 110, ry, rw - 110, 44, 21, MenuUi.Ink, TextAlign.Left);
        ry += 58;
        page.hideControls = SettingsPanelBuilder.Switch(card, "hide controls", rx, ry, page.ToggleHideControls);
        MenuUi.Label(card, Texts.Get("controls.hide"), rx + 110, ry - 8, rw - 110, 62, 19, MenuUi.Ink, TextAlign.Left);
        ry += 72;
        // Left empty, like the status line below, for ControlsPage to fill through these fields.
        page.padName = MenuUi.Label(card, "", rx, ry, rw, 30, 21, MenuUi.Ink, TextAlign.Left);
        MenuUi.Label(card, Texts.Get("controls.pad_note"), rx, ry + 30, rw, 76, 18, MenuUi.Muted, TextAlign.Left);
        page.status = MenuUi.Label(card, "", rx, ry + 112, rw, 80, 20, MenuUi.Secondary, TextAlign.Left);

        MenuUi.Button(card, Texts.Get("controls.reset_defaults"), 30, h - 66, 300, 50, new Color(0.85f, 0.86f, 0.88f), page.ResetDefaults, 22);
        BackButton(card, root, w, h);
        return (root, page);
    }

    private static (GameObject, SoundPage) BuildSound(Transform parent, GameSetting main)
    {
        const float w = 820, h = 430, cx = 330, cw = 440, row = 64;
        var (root, card) = Page(parent, "Sound Page", Texts.Get("sound.title"), w, h);
        var page = root.AddComponent<SoundPage>();
        // This is the settings panel's own GameSetting, not a new one, so the page and the panel
        // work on the same object.
        page.gameSetting = main;
        var y = 100f;
        page.master = Volume(card, Texts.Get("sound.master"), cx, cw, y, page.Master);
        // The step is taken inside the argument, so y stays moved on: the rows stand at 100, 164
        // and 228, and the note below starts at 288.
        page.music = Volume(card, Texts.Get("sound.music"), cx, cw, y += row, page.Music);
        page.effects = Volume(card, Texts.Get("sound.effects"), cx, cw, y += row, page.Effects);
        MenuUi.Label(card, Texts.Get("sound.note"), 50, y + row - 4, w - 100, 56, 20, MenuUi.Muted, TextAlign.Left);
        BackButton(card, root, w, h);
        return (root, page);
    }

    /// <summary>
    /// The slider is 100 narrower than the column to make room for the percentage: with cx 330 and
    /// cw 440 it ends at 670, and the readout fills 682 to 770.
    /// </summary>
    private static Slider Volume(Transform card, string label, float cx, float cw, float y, Action<float> changed)
    {
        SettingsPanelBuilder.Row(card, label, y);
        var s = MenuUi.Slider(card, label, cx, y + 6, cw - 100, 32, 0f, 1f, interactable: true);
        s.OnValueChanged.AddListener(changed);
        Readout(card, s, cx + cw - 88, y, "settings.percent", 100f);
        return s;
    }

    /// <summary>
    /// The label starts empty and the SliderReadout writes it by comparing the slider's value on
    /// each update, so it follows changes from code as well as drags and needs no listener.
    /// </summary>
    private static void Readout(Transform card, Slider slider, float x, float y, string textKey, float scale)
    {
        var label = MenuUi.Label(card, "", x, y, 88, 44, 22, MenuUi.Ink, TextAlign.Right);
        var readout = label.GameObject.AddComponent<SliderReadout>();
        (readout.slider, readout.label, readout.textKey, readout.scale) = (slider, label, textKey, scale);
    }

    /// <summary>
    /// Returns both levels because they serve different ends: the root carries the page component
    /// and is what gets shown or closed, the card is the parent of the widgets. The popup's root
    /// must have an Image, or the recolouring fails on null.
    /// </summary>
    private static (GameObject Root, Transform Card) Page(Transform parent, string name, string title, float w, float h)
    {
        var (root, card) = MenuUi.Popup(parent, name, title, "", w, h);
        // Over the settings panel's own shade: a lighter one, so the screen does not go black.
        root.GetComponent<Image>()!.Color = new Color(0f, 0f, 0f, 0.25f);
        return (root, card);
    }

    /// <summary>
    /// Placed from the card's lower right corner, with 30 free on the right and 16 below. It must
    /// be given the page's root, not its card, as that is what is closed.
    /// </summary>
    private static void BackButton(Transform card, GameObject page, float w, float h) =>
        MenuUi.Button(card, Texts.Get("settings.back"), w - 290, h - 66, 260, 50, MenuUi.Primary, () => MenuUi.ClosePopup(page));

    /// <summary>
    /// Headers fill 78 to 104, just above the first row of the controls list at 108.
    /// </summary>
    private static void Header(Transform card, string label, float x, float w) =>
        MenuUi.Label(card, label, x, 78, w, 26, 18, MenuUi.Muted, TextAlign.Left);

}
