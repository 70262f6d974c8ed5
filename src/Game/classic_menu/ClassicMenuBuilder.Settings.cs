/*
 * Builds the settings card and ties each control to a handler of the menu. Settings walks down the
 * card with a running y, while Choice, Row and Toggle make the repeated pieces in a label column
 * and a control column. The controls are stored in menuGUI, where the menu can reach them. The
 * erase button only opens a popup, which asks before anything is erased.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Frontend;

namespace Game.ClassicMenu;

// The settings panel.
public sealed partial class ClassicMenuBuilder
{
    private const float LabelX = 50, ControlX = 330, ControlW = 440;

    private GameObject Settings()
    {
        var (root, t) = Screen("Settings", Texts.Get("classic.settings_title"), "", Open(MainMenu.Panels.MainMenu));
        const float w = 820, h = 580, row = 58;
        var card = MenuUi.Panel(t, "card", (W - w) / 2, 110, w, h, MenuUi.Card);
        var c = card.Transform;
        var g = menu.menuGUI;

        var y = 30f;
        g.quality = Choice(c, Texts.Get("settings.graphics"), y, SettingsPanelBuilder.QualityNames, menu.QualitySetting);
        // The assignment yields the new y, so each call moves down one row before it places its
        // control: 30, 88, 146, 204.
        g.cameraType = Choice(c, Texts.Get("settings.camera"), y += row, SettingsPanelBuilder.CameraNames, menu.CamerasType);
        g.controll = Choice(c, Texts.Get("settings.steering"), y += row, SettingsPanelBuilder.ControlNames, menu.ControlType);
        g.layout = Choice(c, Texts.Get("classic.control_layout"), y += row, SettingsPanelBuilder.LayoutNames, menu.ControlLayout);
        y += row;
        Row(c, Texts.Get("settings.volume"), LabelX, y);
        g.Volume = MenuUi.Slider(c, "volume", ControlX, y + 6, ControlW, 32, 0f, 1f, interactable: true);
        // The menu stores the slider while the panel shows; the ear should hear it at once.
        var volume = g.Volume;
        volume.OnValueChanged.AddListener(v =>
        {
            // The preference is read on every change, so while SoundsFX is 1 dragging the slider
            // leaves the listener's volume alone.
            if (PrefsManager.Store.Get(PrefKeys.SoundsFX) != 1) volume.GameObject.Runtime!.Audio.ListenerVolume = v;
        });
        y += row;
        Row(c, Texts.Get("settings.sound"), LabelX, y);
        g.SoundFX = Toggle(c, "sound", ControlX, y, menu.SoundFX);
        MenuUi.Label(c, Texts.Get("settings.vibration"), ControlX + 130, y, 180, 44, 26, MenuUi.Ink, TextAlign.Right);
        g.vibrationBTN = Toggle(c, "vibration", ControlX + ControlW - 96, y, menu.Vibration);
        y += row + 16;
        MenuUi.Panel(c, "rule", LabelX, y - 10, w - 2 * LabelX, 2, new Color(0f, 0f, 0f, 0.12f), rounded: false).RaycastTarget = false;
        Row(c, Texts.Get("classic.saved_progress"), LabelX, y + 4);

        // The popup is built after this panel, so erasePopup is still null here. The lambda reads
        // the field when pressed, by which time Popups has set it.
        MenuUi.Button(c, Texts.Get("classic.erase_progress"), ControlX, y, ControlW, 52, MenuUi.Danger, Clicked(() => erasePopup?.SetActive(true)), 24, Color.White);

        MenuUi.Button(c, Texts.Get("settings.done"), (w - 260) / 2, h - 86, 260, 64, MenuUi.Primary, Open(MainMenu.Panels.MainMenu));
        return root;
    }

    /// <summary>A labelled drop-down in the card's column of controls.</summary>
    private static Dropdown Choice(Transform card, string label, float y, IEnumerable<string> options, Action<int> onChange)
    {
        // The label text also names the drop-down's object.
        Row(card, label, LabelX, y);
        var d = MenuUi.Dropdown(card, label, ControlX, y, ControlW, 44, options);
        d.OnValueChanged.AddListener(onChange);
        return d;
    }

    private static void Row(Transform card, string label, float x, float y) =>
        MenuUi.Label(card, label, x, y, 260, 44, 26, MenuUi.Ink, TextAlign.Left);

    /// <summary>
    /// Holds no state of its own: it starts with the "on" picture and returns the Image, so that
    /// the menu can swap in the BtnOn or BtnOff sprite set in Build.
    /// </summary>
    private static Image Toggle(Transform card, string name, float x, float y, Action onClick)
    {
        var img = MenuUi.Panel(card, name, x, y, 96, 44, Color.White, MenuSprites.SwitchOn);
        img.GameObject.AddComponent<Button>().OnClick.AddListener(Clicked(onClick));
        return img;
    }
}
