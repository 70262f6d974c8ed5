/*
 * Lays out the settings card from top to bottom and ties each widget to a GameSetting or
 * DisplaySetting component on the popup's root. Both components exist before any widget, since
 * their methods serve as the listeners. BuildForLevel first makes a companion holding the level's
 * camera and traffic, then goes through the same Build that a menu calls without one. Near the end
 * Build hands the card and the GameSetting to SettingsPagesBuilder, which adds the further pages
 * and their buttons.
 */
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Traffic;

namespace Game.Frontend;

/// <summary>What <see cref="SettingsPanelBuilder.Build"/> made: the hidden panel and its parts.</summary>
public sealed record SettingsPanel(GameObject Root, GameSetting Settings, DisplaySetting Display, Dropdown Layout, Button Close, SettingsPages Pages);

/// <summary>
/// Builds the settings panel, the same in the menu and in a level's pause menu. The panel starts
/// hidden; show it with Root.SetActive(true). Its Done button hides it again (add listeners to
/// Close.OnClick for more).
/// </summary>
public static class SettingsPanelBuilder
{
    // The panel's words, by stored index: a player's names for what each choice does.
    public static string[] QualityNames => [Texts.Get("settings.quality_very_low"), Texts.Get("settings.quality_low"), Texts.Get("settings.quality_medium"),
        Texts.Get("settings.quality_high"), Texts.Get("settings.quality_very_high"), Texts.Get("settings.quality_ultra")];
    /// <summary>
    /// Each read looks the texts up again and makes a new array. The position is the meaning of the
    /// choice, so reordering the names would relabel the choices.
    /// </summary>
    public static string[] CameraNames => [Texts.Get("settings.camera_behind"), Texts.Get("settings.camera_driver"), Texts.Get("settings.camera_orbit")];
    /// <summary>
    /// The position here is the number passed to GameSetting.ControlType.
    /// </summary>
    public static string[] ControlNames => [Texts.Get("settings.steer_wheel"), Texts.Get("settings.steer_tilt"), Texts.Get("settings.steer_arrows")];
    /// <summary>
    /// The position here is the number kept under PrefKeys.ControllLayOut, which Build puts
    /// straight into the dropdown.
    /// </summary>
    public static string[] LayoutNames => [Texts.Get("settings.layout_wheel_left"), Texts.Get("settings.layout_pedals_left"), Texts.Get("settings.layout_keys_only")];

    private const float W = 820, H = 680;
    /// <summary>
    /// The control column ends at 330 + 440 = 770, matching the left margin of 50 on a card 820
    /// wide. A row of 52 is a control of 44 and a gap of 8.
    /// </summary>
    private const float LabelX = 50, ControlX = 330, ControlW = 440, RowH = 52;

    /// <summary>
    /// The panel for a level's pause menu, with a <see cref="GamePlaySetting"/> companion that
    /// turns the quality into the level camera's view distance and the traffic density.
    /// </summary>
    public static SettingsPanel BuildForLevel(Transform parent, Camera mainCamera, ITrafficDensity? traffic)
    {
        // The companion sits under the parent, not under the panel's root, so hiding the panel
        // does not switch it off.
        var companionObject = new GameObject("GamePlaySetting", null, parent);
        var companion = companionObject.AddComponent<GamePlaySetting>();
        companion.mainCamera = mainCamera;
        companion.trafficpool = traffic;
        return Build(parent, companion);
    }

    /// <summary>
    /// Without a companion, GameSetting.gameSettings stays null.
    /// </summary>
    public static SettingsPanel Build(Transform parent, GamePlaySetting? companion = null)
    {
        var (root, card) = MenuUi.Popup(parent, "Settings", Texts.Get("settings.title"), "", W, H);
        var gs = root.AddComponent<GameSetting>();
        var display = root.AddComponent<DisplaySetting>();
        gs.gameSettings = companion;
        gs.spriteOn = display.spriteOn = MenuSprites.SwitchOn;
        gs.spriteOff = display.spriteOff = MenuSprites.SwitchOff;

        var y = 90f;
        Row(card, Texts.Get("settings.graphics"), y);
        gs.quality = MenuUi.Dropdown(card, "quality", ControlX, y, ControlW, 44, QualityNames);
        gs.quality.OnValueChanged.AddListener(gs.QualitySetting);

        y += RowH;
        Row(card, Texts.Get("settings.camera"), y);
        gs.cameraType = MenuUi.Dropdown(card, "camera", ControlX, y, ControlW, 44, CameraNames);
        gs.cameraType.OnValueChanged.AddListener(gs.CamerasType);

        y += RowH;
        Row(card, Texts.Get("settings.steering"), y);
        var controlNames = ControlNames;
        var bgs = new GameObject[controlNames.Length];
        // Fits exactly three choices, 140 wide with gaps of 10; a fourth name would overrun the
        // column.
        var bw = (ControlW - 20) / 3;
        for (var i = 0; i < controlNames.Length; i++)
        {
            // Each button's lambda needs its own copy, as the loop variable is shared and would
            // end at the array's length.
            var index = i;
            var bx = ControlX + i * (bw + 10);
            var bg = MenuUi.Panel(card, "controllBG " + controlNames[i], bx - 4, y - 4, bw + 8, 52, MenuUi.Primary);
            bg.RaycastTarget = false;
            bgs[i] = bg.GameObject;
            MenuUi.Button(card, controlNames[i], bx, y, bw, 44, new Color(0.86f, 0.88f, 0.92f), () => gs.ControlType(index), 21);
        }
        gs.controllBG = bgs;

        // The extra 4 makes up for the steering highlights, which reach 4 below their buttons.
        y += RowH + 4;
        Row(card, Texts.Get("settings.screen_layout"), y);
        var layout = MenuUi.Dropdown(card, "layout", ControlX, y, ControlW, 44, LayoutNames);
        // The stored value is set before the listener is added, so loading it does not count as a
        // choice by the player.
        layout.Value = PrefsManager.Store.Get(PrefKeys.ControllLayOut);
        layout.OnValueChanged.AddListener(gs.ControlLayout);

        y += RowH;
        Row(card, Texts.Get("settings.volume"), y);
        gs.VolumeSlider = MenuUi.Slider(card, "volume", ControlX, y + 6, ControlW, 32, 0f, 1f, interactable: true);
        gs.VolumeSlider.OnValueChanged.AddListener(gs.Volume);

        y += RowH;
        Row(card, Texts.Get("settings.sound"), y);
        gs.soundOnOff = Switch(card, "sound", ControlX, y, gs.SoundFX);
        MenuUi.Label(card, Texts.Get("settings.vibration"), ControlX + 130, y, 180, 44, 26, MenuUi.Ink, TextAlign.Right);
        gs.vibration = Switch(card, "vibration", ControlX + ControlW - 96, y, gs.Vibration);

        y += RowH;
        Row(card, Texts.Get("settings.fullscreen"), y);
        display.fullscreen = Switch(card, "fullscreen", ControlX, y, display.ToggleFullscreen);

        y += RowH;
        Row(card, Texts.Get("settings.window_size"), y);
        display.windowSize = MenuUi.Dropdown(card, "window size", ControlX, y, ControlW, 44, DisplaySetting.SizeNames());
        display.windowSize.OnValueChanged.AddListener(display.WindowSize);

        y += RowH + 6;
        // The pages go under the panel's parent and only their buttons on the card. This row
        // starts at 516 and is 48 high, which leaves 30 before the Done button at 594; a new row
        // above needs a larger H.
        var pages = SettingsPagesBuilder.Build(parent, card, LabelX, y, W - 2 * LabelX, gs);

        var close = MenuUi.Button(card, Texts.Get("settings.done"), (W - 260) / 2, H - 86, 260, 64, MenuUi.Primary, () =>
        {
            root.SetActive(false);
            MainMenuAudioManager.Click("Button Click");
        });
        MenuUi.Shortcut(close, KeyCode.Return, KeyNames.Key(KeyCode.Return));
        // The layout dropdown is not stored on GameSetting, so this record is how a caller gets at
        // it.
        return new SettingsPanel(root, gs, display, layout, close, pages);
    }

    /// <summary>
    /// Also used by the pages, whose cards are laid out to the same columns: the label ends at 310,
    /// 20 short of the controls at 330.
    /// </summary>
    internal static void Row(Transform card, string label, float y) =>
        MenuUi.Label(card, label, LabelX, y, 260, 44, 26, MenuUi.Ink, TextAlign.Left);

    /// <summary>
    /// Starts with the "on" picture whatever the setting is, so the owning component has to set the
    /// right one. The click passes no state; the handler must work out the new value itself.
    /// </summary>
    internal static Button Switch(Transform card, string name, float x, float y, Action onClick)
    {
        var img = MenuUi.Panel(card, name, x, y, 96, 44, Color.White, MenuSprites.SwitchOn);
        var b = img.GameObject.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        return b;
    }
}
