using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Frontend;

namespace Game.ClassicMenu;

// The settings panel.
public sealed partial class ClassicMenuBuilder
{
    private GameObject Settings()
    {
        var (root, t) = Screen("Settings", "SETTINGS", "", Open(MainMenu.Panels.MainMenu));
        const float w = 820, h = 580, labelX = 50, controlX = 330, controlW = 440, row = 58;
        var card = MenuUi.Panel(t, "card", (W - w) / 2, 110, w, h, MenuUi.Card);
        var c = card.Transform;
        var g = menu.menuGUI;

        var y = 30f;
        Row(c, "Graphics", labelX, y);
        g.quality = MenuUi.Dropdown(c, "quality", controlX, y, controlW, 44, QualitySettings.Names);
        g.quality.OnValueChanged.AddListener(menu.QualitySetting);
        y += row;
        Row(c, "Camera", labelX, y);
        g.cameraType = MenuUi.Dropdown(c, "camera", controlX, y, controlW, 44, SettingsPanelBuilder.CameraNames);
        g.cameraType.OnValueChanged.AddListener(menu.CamerasType);
        y += row;
        Row(c, "Steering", labelX, y);
        g.controll = MenuUi.Dropdown(c, "steering", controlX, y, controlW, 44, SettingsPanelBuilder.ControlNames);
        g.controll.OnValueChanged.AddListener(menu.ControlType);
        y += row;
        Row(c, "Control layout", labelX, y);
        g.layout = MenuUi.Dropdown(c, "layout", controlX, y, controlW, 44, SettingsPanelBuilder.LayoutNames);
        g.layout.OnValueChanged.AddListener(menu.ControlLayout);
        y += row;
        Row(c, "Volume", labelX, y);
        g.Volume = MenuUi.Slider(c, "volume", controlX, y + 6, controlW, 32, 0f, 1f, interactable: true);
        // The menu stores the slider while the panel shows; the ear should hear it at once.
        var volume = g.Volume;
        volume.OnValueChanged.AddListener(v =>
        {
            if (PrefsManager.Store.GetInt("soundsFX", 0) != 1) volume.GameObject.Runtime!.Audio.ListenerVolume = v;
        });
        y += row;
        Row(c, "Sound", labelX, y);
        g.SoundFX = Toggle(c, "sound", controlX, y, menu.SoundFX);
        MenuUi.Label(c, "Vibration", controlX + 130, y, 180, 44, 26, MenuUi.Ink, TextAlign.Right);
        g.vibrationBTN = Toggle(c, "vibration", controlX + controlW - 96, y, menu.Vibration);
        y += row + 16;
        MenuUi.Panel(c, "rule", labelX, y - 10, w - 2 * labelX, 2, new Color(0f, 0f, 0f, 0.12f), rounded: false).RaycastTarget = false;
        Row(c, "Saved progress", labelX, y + 4);

        MenuUi.Button(c, "ERASE PROGRESS", controlX, y, controlW, 52, MenuUi.Danger, Clicked(() => erasePopup?.SetActive(true)), 24, Color.White);

        MenuUi.Button(c, "Done", (w - 260) / 2, h - 86, 260, 64, MenuUi.Primary, Open(MainMenu.Panels.MainMenu));
        return root;
    }

    private static void Row(Transform card, string label, float x, float y) =>
        MenuUi.Label(card, label, x, y, 260, 44, 26, MenuUi.Ink, TextAlign.Left);

    private static Image Toggle(Transform card, string name, float x, float y, Action onClick)
    {
        var img = MenuUi.Panel(card, name, x, y, 96, 44, Color.White, MenuSprites.SwitchOn);
        img.GameObject.AddComponent<Button>().OnClick.AddListener(Clicked(onClick));
        return img;
    }
}
