using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Game.Content;
using Game.Frontend;
using Game.Props;
using Game.Traffic;

namespace Game.Level;

/// <summary>
/// Lays out the level's screen like a phone driving game, in 1280×720 reference pixels: pedals,
/// gear and handbrake at the right thumb; the wheel (or the arrows) at the left; doors in the
/// middle; pause, reset and camera at the top right over the map; the figures at the top left.
/// Every control shows its key. Also the cash pop-ups and the pause, loading and completion panels.
/// </summary>
internal sealed class GameplayHud
{
    private static readonly Color PanelColor = new(0.05f, 0.07f, 0.1f, 0.62f);
    private static readonly Color ButtonColor = new(0.16f, 0.18f, 0.22f, 0.85f);
    private static readonly Color HintColor = new(1f, 0.86f, 0.3f);
    private static readonly Vector2 TopLeft = new(0f, 0f), TopRight = new(1f, 0f), BottomLeft = new(0f, 1f), BottomRight = new(1f, 1f);
    private static readonly Vector2 Top = new(0.5f, 0f), Bottom = new(0.5f, 1f), Middle = new(0.5f, 0.5f);

    private readonly Scene scene;
    private readonly GameObject canvas;
    private readonly GameObject mapArea;
    private readonly List<(Button Button, Action<GameManager> Click)> wiring = new();

    public GameplayHud(Scene scene, RoadGraph roads)
    {
        this.scene = scene;
        canvas = scene.CreateObject("HUD Canvas");
        canvas.AddComponent<Canvas>();

        // The figures.
        var info = Panel(canvas, "Info", TopLeft, new Vector2(16, 16), new Vector2(250, 150), PanelColor).GameObject;
        Label(info, "LEVEL", TopLeft, new Vector2(14, 8), new Vector2(110, 32), 20, TextAlign.Left);
        LevelLabel = Label(info, "1", TopLeft, new Vector2(120, 6), new Vector2(120, 34), 28, TextAlign.Left, UiFont.Bold);
        Label(info, "SPEED", TopLeft, new Vector2(14, 42), new Vector2(110, 32), 20, TextAlign.Left);
        Speed = Label(info, "00", TopLeft, new Vector2(120, 40), new Vector2(70, 34), 28, TextAlign.Left, UiFont.Bold);
        Label(info, "km/h", TopLeft, new Vector2(186, 46), new Vector2(60, 28), 18, TextAlign.Left);
        Label(info, "ABOARD", TopLeft, new Vector2(14, 76), new Vector2(110, 32), 20, TextAlign.Left);
        Aboard = Label(info, "0", TopLeft, new Vector2(120, 74), new Vector2(120, 34), 28, TextAlign.Left, UiFont.Bold);
        Label(info, "EARNED", TopLeft, new Vector2(14, 110), new Vector2(110, 32), 20, TextAlign.Left);
        Earned = Label(info, "$0", TopLeft, new Vector2(120, 108), new Vector2(120, 34), 28, TextAlign.Left, UiFont.Bold);
        var hud = canvas.AddComponent<LevelHud>();
        hud.passengersText = Aboard;
        hud.earningText = Earned;

        // The driving controls.
        Controls = Rect(canvas, "Driving Controls");
        var gas = AxisButton(Controls, "Accelerator", "Vertical", 1f, BottomRight, new Vector2(-36, -36), new Vector2(112, 190), "GAS", "W / Up");
        _ = gas;
        AxisButton(Controls, "Brake", "Vertical", -1f, BottomRight, new Vector2(-164, -36), new Vector2(112, 130), "BRAKE", "S / Down");
        AxisButton(Controls, "Handbrake", "Jump", 1f, BottomRight, new Vector2(-292, -36), new Vector2(100, 80), "HAND", "Space");
        Gear = ButtonWidget(Controls, "Gear", BottomRight, new Vector2(-176, -190), new Vector2(92, 92), null, "", gm => gm.BusGear());
        // The key under the round gear: inside it would sit on the picture.
        var gearKey = Label(Gear.GameObject, "R", Bottom, new Vector2(0, 24), new Vector2(92, 22), 15, TextAlign.Center);
        gearKey.Color = HintColor;
        gearKey.ShadowColor = new Color(0, 0, 0, 0.85f);
        Shortcut(Gear, "Gear");
        Gear.GetComponent<Image>()!.Color = Color.White;
        WheelImage = Panel(Controls, "Steering Wheel", BottomLeft, new Vector2(40, -52), new Vector2(230, 230), Color.White);
        WheelImage.Sprite = LevelSprites.Wheel();
        WheelImage.RaycastTarget = true; // the wheel takes the finger
        Wheel = WheelImage.GameObject.AddComponent<SteeringWheel>();
        Wheel.steeringWheelGraphic = WheelImage;
        var steerKeys = Label(Controls, "A / D   Left / Right", BottomLeft, new Vector2(40, -16), new Vector2(230, 30), 17, TextAlign.Center);
        steerKeys.Color = HintColor;
        steerKeys.ShadowColor = new Color(0, 0, 0, 0.85f);
        Arrows = Rect(Controls, "Arrow Buttons");
        Arrows.SetActive(false);
        var left = AxisButton(Arrows, "Steer Left", "Horizontal", -1f, BottomLeft, new Vector2(40, -60), new Vector2(120, 120), "", "");
        left.GetComponent<Image>()!.Sprite = LevelSprites.SideArrow(right: false);
        left.GetComponent<Image>()!.Color = Color.White;
        var right = AxisButton(Arrows, "Steer Right", "Horizontal", 1f, BottomLeft, new Vector2(180, -60), new Vector2(120, 120), "", "");
        right.GetComponent<Image>()!.Sprite = LevelSprites.SideArrow(right: true);
        right.GetComponent<Image>()!.Color = Color.White;

        DoorButton = ButtonWidget(Controls, "Door Button", Bottom, new Vector2(0, -64), new Vector2(270, 78), new Color(0.12f, 0.55f, 0.25f, 0.95f), "OPEN DOORS", gm => gm.OpenBusGate(), "F");
        Shortcut(DoorButton, "Doors");
        DoorButton.GameObject.SetActive(false);
        CloseButton = ButtonWidget(Controls, "Close Doors Button", Bottom, new Vector2(0, -64), new Vector2(270, 78), new Color(0.85f, 0.45f, 0.1f, 0.95f), "CLOSE DOORS", gm => gm.CloseBusGate(), "F");
        Shortcut(CloseButton, "Doors");
        CloseButton.GameObject.SetActive(false);
        GuideArrow = Panel(Controls, "Guide Arrow", Bottom, new Vector2(0, -150), new Vector2(64, 80), Color.White).GameObject;
        GuideArrow.GetComponent<Image>()!.Sprite = LevelSprites.DownArrow();
        GuideArrow.SetActive(false);

        // Under the corner map, which the renderer draws in the top-right corner.
        Pause = ButtonWidget(Controls, "Pause Button", TopRight, new Vector2(-16, 232), new Vector2(74, 74), ButtonColor, "II", gm => gm.GamePaused(), "Esc / P");
        Shortcut(Pause, "Pause");
        Reset = ButtonWidget(Controls, "Reset Button", TopRight, new Vector2(-98, 232), new Vector2(74, 74), ButtonColor, "RESET", gm => gm.ResetBus(), "Bksp");
        Shortcut(Reset, KeyCode.Backspace);
        CameraButton = ButtonWidget(Controls, "Camera Button", TopRight, new Vector2(-180, 232), new Vector2(74, 74), ButtonColor, "CAM", NextCamera, "C");
        Shortcut(CameraButton, "Camera");

        Horn = HornButton();
        Notes = NotesPanel();

        var hint = Label(Controls, "W/S or Up/Down drive   A/D steer   stop inside the yellow bay   F opens and closes the doors",
            Top, new Vector2(0, 18), new Vector2(900, 32), 19, TextAlign.Center);
        hint.Color = HintColor;
        hint.ShadowColor = new Color(0, 0, 0, 0.8f);
        hint.GameObject.AddComponent<FirstLevelOnly>();

        // Cash pop-ups: enough slots for a full bus at one stand; more fares share the last slot.
        var slots = 12;
        foreach (var bus in BusCatalog.Buses) slots = Math.Max(slots, bus.Seats);
        CashPopups = new GameObject[slots];
        for (var i = 0; i < slots; i++)
        {
            var pos = new Vector2((i % 8 - 3.5f) * 104f, 64f + i / 8 * 48f);
            var popup = Panel(canvas, "Cash " + i, Top, pos, new Vector2(96, 42), new Color(0.1f, 0.5f, 0.2f, 0.92f));
            Label(popup.GameObject, "0", Middle, new Vector2(10, 0), new Vector2(70, 40), 24, TextAlign.Center, UiFont.Bold);
            Label(popup.GameObject, "+$", Middle, new Vector2(-34, 0), new Vector2(30, 40), 18, TextAlign.Center);
            popup.GameObject.SetActive(false);
            CashPopups[i] = popup.GameObject;
        }

        // The map overlay, on its own canvas; the renderer draws the corner map of its object.
        var mapObj = scene.CreateObject("Map Canvas");
        MapCanvas = mapObj.AddComponent<Canvas>();
        MapCanvas.SortOrder = 1;
        var map = MiniMapBuilder.Build(scene, roads, null, mapObj);
        map.Margin = 16;
        map.Size = 200;
        var link = mapObj.AddComponent<LevelMap>();
        link.map = map;
        link.mapCanvas = MapCanvas;
        mapArea = mapObj;

        // Panels over everything.
        var panels = PanelCanvas = scene.CreateObject("Panel Canvas");
        panels.AddComponent<Canvas>().SortOrder = 5;
        PausePanel = Panel(panels, "Pause Panel", TopLeft, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.6f)).GameObject;
        PausePanel.GetComponent<Widget>()!.Stretch();
        Label(PausePanel, "PAUSED", Middle, new Vector2(0, -165), new Vector2(400, 60), 48, TextAlign.Center, UiFont.Bold);
        Resume = ButtonWidget(PausePanel, "Resume", Middle, new Vector2(0, -80), new Vector2(300, 70), new Color(0.12f, 0.55f, 0.25f, 0.95f), "RESUME", gm => gm.GameResume(), "Esc / P");
        Shortcut(Resume, "Pause");
        SettingsButton = ButtonWidget(PausePanel, "Settings", Middle, new Vector2(0, 0), new Vector2(300, 70), ButtonColor, "SETTINGS", _ => OpenSettings());
        ButtonWidget(PausePanel, "Restart", Middle, new Vector2(0, 80), new Vector2(300, 70), ButtonColor, "RESTART", gm => gm.GameRestart());
        ButtonWidget(PausePanel, "Home", Middle, new Vector2(0, 160), new Vector2(300, 70), ButtonColor, "MENU", gm => gm.GameHome());
        PausePanel.SetActive(false);

        CompletePanel = Panel(panels, "Complete Panel", Middle, Vector2.Zero, new Vector2(600, 520), new Color(0.06f, 0.08f, 0.12f, 0.94f)).GameObject;
        Label(CompletePanel, "LEVEL COMPLETE", Top, new Vector2(0, 18), new Vector2(560, 56), 40, TextAlign.Center, UiFont.Bold).Color = HintColor;
        string[] names = ["Time bonus", "Skill bonus", "Passenger drop", "Traffic bonus", "Total"];
        Bonus = new Text[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var y = 90 + i * 46 + (i == 4 ? 10 : 0);
            Label(CompletePanel, names[i], TopLeft, new Vector2(60, y), new Vector2(260, 40), i == 4 ? 28 : 24, TextAlign.Left, i == 4 ? UiFont.Bold : UiFont.Regular);
            Bonus[i] = Label(CompletePanel, "0 ", TopRight, new Vector2(-60, y), new Vector2(220, 40), i == 4 ? 30 : 26, TextAlign.Right, UiFont.Bold);
        }
        StarPanel = Rect(CompletePanel, "Star Panel");
        StarPanel.GetComponent<Widget>()!.Anchor(Top, new Vector2(0, 330), new Vector2(330, 100));
        Stars = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            var slot = Panel(StarPanel, "Star Slot " + i, TopLeft, new Vector2(i * 115, 0), new Vector2(100, 100), Color.White);
            slot.Sprite = LevelSprites.Star(lit: false);
            var star = Panel(slot.GameObject, "Star " + i, TopLeft, Vector2.Zero, Vector2.Zero, Color.White);
            star.Stretch();
            star.Sprite = LevelSprites.Star(lit: true);
            star.GameObject.SetActive(false);
            Stars[i] = star.GameObject;
        }
        StarPanel.SetActive(false);
        CompleteButtons = Rect(CompletePanel, "Complete Buttons");
        CompleteButtons.GetComponent<Widget>()!.Anchor(Bottom, new Vector2(0, -20), new Vector2(560, 70));
        ButtonWidget(CompleteButtons, "Restart", TopLeft, Vector2.Zero, new Vector2(170, 70), ButtonColor, "RESTART", gm => gm.GameRestart());
        ButtonWidget(CompleteButtons, "Home", Top, Vector2.Zero, new Vector2(170, 70), ButtonColor, "MENU", gm => gm.GameHome());
        ButtonWidget(CompleteButtons, "Next", TopRight, Vector2.Zero, new Vector2(170, 70), new Color(0.12f, 0.55f, 0.25f, 0.95f), "NEXT", gm => gm.GameNextLevel());
        CompleteButtons.SetActive(false);
        CompletePanel.SetActive(false);

        var loading = scene.CreateObject("Loading Canvas");
        loading.AddComponent<Canvas>().SortOrder = 10;
        LoadingPanel = Panel(loading, "Loading Panel", TopLeft, Vector2.Zero, Vector2.Zero, new Color(0.03f, 0.04f, 0.06f, 1f)).GameObject;
        LoadingPanel.GetComponent<Widget>()!.Stretch();
        Label(LoadingPanel, "Loading...", Middle, Vector2.Zero, new Vector2(500, 60), 40, TextAlign.Center, UiFont.Bold);
        LoadingPanel.SetActive(false);

        var keys = Keys = canvas.AddComponent<LevelKeys>();
        keys.doorButton = DoorButton;
        keys.closeButton = CloseButton;
        keys.gearButton = Gear;
        keys.pauseButton = Pause;
        keys.resumeButton = Resume;
        keys.resetButton = Reset;
        keys.cameraButton = CameraButton;
        keys.hornButton = Horn;
    }

    public Text LevelLabel { get; }
    public Text Speed { get; }
    public Text Aboard { get; }
    public Text Earned { get; }
    public GameObject Controls { get; }
    public Button Gear { get; }
    public Image WheelImage { get; }
    public SteeringWheel Wheel { get; }
    public GameObject Arrows { get; }
    public Button DoorButton { get; }
    public Button CloseButton { get; }
    public GameObject GuideArrow { get; }
    public Button Pause { get; }
    public Button Reset { get; }
    public Button CameraButton { get; }
    public Button Horn { get; }
    public LevelNotes Notes { get; }
    public Button Resume { get; }
    public Button SettingsButton { get; }
    public GameObject PanelCanvas { get; }
    public LevelKeys Keys { get; }

    /// <summary>The settings panel of the pause menu, once <see cref="AddSettings"/> has built it.</summary>
    public SettingsPanel? Settings { get; private set; }
    public GameObject[] CashPopups { get; }
    public Canvas MapCanvas { get; }
    public GameObject PausePanel { get; }
    public GameObject CompletePanel { get; }
    public GameObject CompleteButtons { get; }
    public GameObject StarPanel { get; }
    public GameObject[] Stars { get; }
    public Text[] Bonus { get; }
    public GameObject LoadingPanel { get; }

    /// <summary>The level's own object on the map canvas (its stands' tracks come with the stands).</summary>
    public GameObject MapLevel(Scene s, LevelFile file)
    {
        var track = s.CreateObject("Map Level " + file.Index, mapArea.Transform);
        track.SetActive(false);
        return track;
    }

    /// <summary>
    /// The menu's settings panel over the pause panel, with the companion that applies the stored
    /// quality to this camera and the shared traffic as soon as the level starts.
    /// </summary>
    public void AddSettings(Camera mainCamera)
    {
        // On the always-active panel canvas: the companion must start with the level, not with the panel.
        Settings = SettingsPanelBuilder.BuildForLevel(PanelCanvas.Transform, mainCamera, Game.Traffic.TrafficPool.Shared);
        Keys.settingsPanel = Settings.Root;
    }

    private void OpenSettings()
    {
        if (Settings is null) return;
        Settings.Root.SetActive(true);
        MainMenuAudioManager.Click("Button Click");
    }

    /// <summary>Hands the controller its scene objects and binds the buttons to it.</summary>
    public void WireController(GameManager gm)
    {
        gm.casAnimhObj = CashPopups;
        gm.gateCloseBtn = CloseButton.GameObject;
        gm.gateArrow = GuideArrow;
        gm.PausePanel = PausePanel;
        gm.ControllPanel = Controls;
        gm.loadingPanel = LoadingPanel;
        gm.mapCanvas = MapCanvas;
        gm.gearBTN = Gear.GetComponent<Image>();
        gm.speedText = Speed;
        gm.levelShowText = LevelLabel;
        gm.CompletePanel = CompletePanel;
        gm.ControllBtn = CompleteButtons;
        gm.StarPanel = StarPanel;
        (gm.TextTimeBonus, gm.TextSkillBonus, gm.TextPassengerDrop, gm.TextTrafficBonus, gm.TextTotalBonus) = (Bonus[0], Bonus[1], Bonus[2], Bonus[3], Bonus[4]);
        gm.stars = Stars;
        if (Settings is not null) Settings.Settings.LevelPause = gm;
        foreach (var (button, click) in wiring) button.OnClick.AddListener(() => click(gm));
    }

    /// <summary>The horn, above the handbrake, under the right thumb; clear of the gear and the pedals.</summary>
    private Button HornButton()
    {
        var horn = ButtonWidget(Controls, "Horn Button", BottomRight, new Vector2(-292, -128), new Vector2(100, 64), ButtonColor, "HORN", _ => BusHorn.Instance?.Sound(), "H");
        Shortcut(horn, "Horn");
        return horn;
    }

    /// <summary>
    /// Three note slots, newest on top, below the first-level hint and clear of the map; on the
    /// canvas itself, so they show while the driving controls are hidden too.
    /// </summary>
    private LevelNotes NotesPanel()
    {
        var notes = canvas.AddComponent<LevelNotes>();
        notes.slots = new GameObject[3];
        notes.slotTexts = new Text[3];
        for (var i = 0; i < 3; i++)
        {
            var slot = Panel(canvas, "Note " + i, Top, new Vector2(0, 168 + i * 48), new Vector2(440, 42), new Color(0.5f, 0.08f, 0.06f, 0.88f));
            notes.slotTexts[i] = Label(slot.GameObject, "", Middle, Vector2.Zero, new Vector2(430, 40), 24, TextAlign.Center, UiFont.Bold);
            notes.slots[i] = slot.GameObject;
        }
        return notes;
    }

    private static void NextCamera(GameManager gm)
    {
        if (gm.vc is not { } cam) return;
        cam.Mode = cam.Mode switch
        {
            DrivingCameraMode.SmoothFollow => DrivingCameraMode.Attached,
            DrivingCameraMode.Attached => DrivingCameraMode.Orbit,
            _ => DrivingCameraMode.SmoothFollow,
        };
    }

    private GameObject Rect(GameObject parent, string name)
    {
        var o = scene.CreateObject(name, parent.Transform);
        o.AddComponent<RectWidget>().Stretch();
        return o;
    }

    private Image Panel(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color)
    {
        var o = scene.CreateObject(name, parent.Transform);
        var image = o.AddComponent<Image>();
        image.Anchor(anchor, pos, size);
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private Text Label(GameObject parent, string text, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize, TextAlign align, UiFont? font = null)
    {
        var o = scene.CreateObject("Label " + text, parent.Transform);
        var label = o.AddComponent<Text>();
        label.Anchor(anchor, pos, size);
        label.Value = text;
        label.FontSize = fontSize;
        label.Alignment = align;
        label.Font = font ?? UiFont.Regular;
        return label;
    }

    private Button ButtonWidget(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color? color, string caption, Action<GameManager> click, string? key = null)
    {
        var image = Panel(parent, name, anchor, pos, size, color ?? ButtonColor);
        image.RaycastTarget = true;
        var button = image.GameObject.AddComponent<Button>();
        wiring.Add((button, click));
        if (caption.Length > 0) Label(image.GameObject, caption, Middle, new Vector2(0, key is null ? 0 : -8), size, caption.Length > 6 ? 24 : 22, TextAlign.Center, UiFont.Bold);
        if (key is not null) KeyHint(image.GameObject, key, size);
        return button;
    }

    private Widget AxisButton(GameObject parent, string name, string axis, float value, Vector2 anchor, Vector2 pos, Vector2 size, string caption, string key)
    {
        var image = Panel(parent, name, anchor, pos, size, ButtonColor);
        image.RaycastTarget = true;
        var pedal = image.GameObject.AddComponent<TouchAxisButton>();
        pedal.AxisName = axis;
        pedal.AxisValue = value;
        if (caption.Length > 0) Label(image.GameObject, caption, Middle, new Vector2(0, -10), size, 22, TextAlign.Center, UiFont.Bold);
        if (key.Length > 0) KeyHint(image.GameObject, key, size);
        return image;
    }

    private void KeyHint(GameObject on, string key, Vector2 size)
    {
        var hint = Label(on, key, Bottom, new Vector2(0, -4), new Vector2(size.X, 22), 15, TextAlign.Center);
        hint.Color = HintColor;
        hint.ShadowColor = new Color(0, 0, 0, 0.85f); // readable on the green and red gear too
    }

    /// <summary>Each key bound to the action presses the button while the player can reach it.</summary>
    private static void Shortcut(Button button, string action)
    {
        var bindings = DrivingBindings.Table.Keys;
        for (var i = 0; i < bindings.Count; i++)
        {
            if (bindings[i].Action != action) continue;
            foreach (var key in bindings[i].Keys) Shortcut(button, key);
            return;
        }
        throw new InvalidOperationException("no key binding named " + action);
    }

    private static void Shortcut(Button button, int key) => button.GameObject.AddComponent<RunButton>().keyPress = key;
}
