using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Core;

namespace Game.Frontend;

/// <summary>What <see cref="SettingsPanelBuilder.Build"/> made: the hidden panel and its parts.</summary>
public sealed record SettingsPanel(GameObject Root, GameSetting Settings, DisplaySetting Display, Dropdown Layout, Button Close);

/// <summary>
/// Builds the settings panel, the same in the menu and in a level's pause menu. The panel starts
/// hidden; show it with Root.SetActive(true). Its Done button hides it again (add listeners to
/// Close.OnClick for more).
/// </summary>
public static class SettingsPanelBuilder
{
    public static readonly string[] CameraNames = ["Follow", "Attached", "Orbit"];
    public static readonly string[] ControlNames = ["Wheel", "Tilt", "Arrows"];
    public static readonly string[] LayoutNames = ["Layout 1", "Layout 2", "Layout 3"];

    private const float W = 820, H = 672;
    private const float LabelX = 50, ControlX = 330, ControlW = 440, RowH = 52;

    /// <summary>
    /// The panel for a level's pause menu, with a <see cref="GamePlaySetting"/> companion that
    /// turns the quality into the level camera's view distance and the traffic density.
    /// </summary>
    public static SettingsPanel BuildForLevel(Transform parent, Camera mainCamera, ITrafficDensity? traffic)
    {
        var companionObject = new GameObject("GamePlaySetting", null, parent);
        var companion = companionObject.AddComponent<GamePlaySetting>();
        companion.mainCamera = mainCamera;
        companion.trafficpool = traffic;
        return Build(parent, companion);
    }

    public static SettingsPanel Build(Transform parent, GamePlaySetting? companion = null)
    {
        var (root, card) = MenuUi.Popup(parent, "Settings", "Settings", "", W, H);
        var gs = root.AddComponent<GameSetting>();
        var display = root.AddComponent<DisplaySetting>();
        gs.gameSettings = companion;
        gs.spriteOn = display.spriteOn = MenuSprites.SwitchOn;
        gs.spriteOff = display.spriteOff = MenuSprites.SwitchOff;
        display.window = RaylibWindowMode.Current;

        var y = 90f;
        Row(card, "Graphics", y);
        gs.quality = MenuUi.Dropdown(card, "quality", ControlX, y, ControlW, 44, QualitySettings.Names);
        gs.quality.OnValueChanged.AddListener(gs.QualitySetting);

        y += RowH;
        Row(card, "Resolution", y);
        var resolution = root.AddComponent<ResolutionSetting>();
        resolution.resolution = MenuUi.Dropdown(card, "resolution", ControlX, y, ControlW, 44, ResolutionSetting.Names);
        resolution.resolution.OnValueChanged.AddListener(resolution.Resolution);

        y += RowH;
        Row(card, "Camera", y);
        gs.cameraType = MenuUi.Dropdown(card, "camera", ControlX, y, ControlW, 44, CameraNames);
        gs.cameraType.OnValueChanged.AddListener(gs.CamerasType);

        y += RowH;
        Row(card, "Steering", y);
        var bgs = new GameObject[ControlNames.Length];
        var bw = (ControlW - 20) / 3;
        for (var i = 0; i < ControlNames.Length; i++)
        {
            var index = i;
            var bx = ControlX + i * (bw + 10);
            var bg = MenuUi.Panel(card, "controllBG " + ControlNames[i], bx - 4, y - 4, bw + 8, 52, MenuUi.Primary);
            bg.RaycastTarget = false;
            bgs[i] = bg.GameObject;
            MenuUi.Button(card, ControlNames[i], bx, y, bw, 44, new Color(0.86f, 0.88f, 0.92f), () => gs.ControlType(index), 24);
        }
        gs.controllBG = bgs;

        y += RowH + 4;
        Row(card, "Control layout", y);
        var layout = MenuUi.Dropdown(card, "layout", ControlX, y, ControlW, 44, LayoutNames);
        layout.Value = PrefsManager.Store.GetInt("controllLayOut", 0);
        layout.OnValueChanged.AddListener(gs.ControlLayout);

        y += RowH;
        Row(card, "Volume", y);
        gs.VolumeSlider = MenuUi.Slider(card, "volume", ControlX, y + 6, ControlW, 32, 0f, 1f, interactable: true);
        gs.VolumeSlider.OnValueChanged.AddListener(gs.Volume);

        y += RowH;
        Row(card, "Sound", y);
        gs.soundOnOff = Switch(card, "sound", ControlX, y, gs.SoundFX);
        MenuUi.Label(card, "Vibration", ControlX + 130, y, 180, 44, 26, MenuUi.Ink, TextAlign.Right);
        gs.vibration = Switch(card, "vibration", ControlX + ControlW - 96, y, gs.Vibration);

        y += RowH;
        Row(card, "Fullscreen", y);
        display.fullscreen = Switch(card, "fullscreen", ControlX, y, display.ToggleFullscreen);

        y += RowH;
        Row(card, "Window size", y);
        display.windowSize = MenuUi.Dropdown(card, "window size", ControlX, y, ControlW, 44, DisplaySetting.SizeNames());
        display.windowSize.OnValueChanged.AddListener(display.WindowSize);

        var close = MenuUi.Button(card, "Done", (W - 260) / 2, H - 86, 260, 64, MenuUi.Primary, () =>
        {
            root.SetActive(false);
            MainMenuAudioManager.Click("Button Click");
        });
        return new SettingsPanel(root, gs, display, layout, close);
    }

    private static void Row(Transform card, string label, float y) =>
        MenuUi.Label(card, label, LabelX, y, 260, 44, 26, MenuUi.Ink, TextAlign.Left);

    private static Button Switch(Transform card, string name, float x, float y, Action onClick)
    {
        var img = MenuUi.Panel(card, name, x, y, 96, 44, Color.White, MenuSprites.SwitchOn);
        var b = img.GameObject.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        return b;
    }
}
