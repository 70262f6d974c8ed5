using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Game.Content;
using Game.Core;
using Game.Frontend;
using Game.Props;
using Game.Traffic;

namespace Game.Level;

/// <summary>
/// Lays out the level's screen like a phone driving game, in 1280×720 reference pixels: pedals,
/// gear and handbrake at the right thumb; the wheel (or the arrows) at the left; doors in the
/// middle; pause, reset and camera at the top right over the map; the figures at the top left.
/// Every control shows its key, written from the input table in use (<see cref="KeyCaption"/>). Also the cash pop-ups and the pause, loading and completion panels.
/// </summary>
internal sealed class GameplayHud
{
    private static readonly Color PanelColor = new(0.05f, 0.07f, 0.1f, 0.62f);
    private static readonly Color ButtonColor = new(0.16f, 0.18f, 0.22f, 0.85f);
    private static readonly Color HintColor = new(1f, 0.86f, 0.3f);
    private static readonly Color BackingColor = new(0.03f, 0.04f, 0.06f, 0.86f);

    /// <summary>The corner map, in reference pixels: it scales with the rest of the screen.</summary>
    private const float MapSize = 200f, MapMargin = 16f;

    /// <summary>The top of the pause, reset and camera buttons: under the map and its legend.</summary>
    private const float ButtonsTop = 344f;
    private static readonly Vector2 TopLeft = new(0f, 0f), TopRight = new(1f, 0f), BottomLeft = new(0f, 1f), BottomRight = new(1f, 1f);
    private static readonly Vector2 Top = new(0.5f, 0f), Bottom = new(0.5f, 1f), Middle = new(0.5f, 0.5f);

    private readonly Scene scene;
    private readonly GameObject canvas;
    private readonly GameObject mapArea;
    private readonly List<(Button Button, Action<GameManager> Click)> wiring = new();

    private readonly List<CanvasGroup> touchOnly = new();

    // The keys a control's caption names.
    private static readonly BindingSlot[] GasKeys = [BindingSlot.Positive("Vertical")], BrakeKeys = [BindingSlot.Negative("Vertical")],
        HandbrakeKeys = [BindingSlot.Positive("Jump")], GearKeys = [BindingSlot.Key("Gear")], DoorKeys = [BindingSlot.Key("Doors")],
        PauseKeys = [BindingSlot.Key("Pause")], ResetKeys = [BindingSlot.Key("Reset")], CameraKeys = [BindingSlot.Key("Camera")],
        SteerKeys = [BindingSlot.Negative("Horizontal"), BindingSlot.Positive("Horizontal")],
        SteerLeftKeys = [BindingSlot.Negative("Horizontal")], SteerRightKeys = [BindingSlot.Positive("Horizontal")],
        TiltKeys = [BindingSlot.TiltLeft, BindingSlot.TiltRight], HornKeys = [BindingSlot.Key("Horn")];

    public GameplayHud(Scene scene, RoadGraph roads)
    {
        this.scene = scene;
        canvas = scene.CreateObject("HUD Canvas");
        canvas.AddComponent<Canvas>();

        // The figures, with the stars the level still pays beside the level number.
        var info = Panel(canvas, "Info", TopLeft, new Vector2(16, 16), new Vector2(250, 150), PanelColor).GameObject;
        Label(info, Texts.Get("hud.level"), TopLeft, new Vector2(14, 8), new Vector2(110, 32), 20, TextAlign.Left);
        LevelLabel = Label(info, "1", TopLeft, new Vector2(120, 6), new Vector2(50, 34), 28, TextAlign.Left, UiFont.Bold);
        HudStars = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            var slot = Panel(info, "Star Slot " + i, TopLeft, new Vector2(166 + i * 26, 12), new Vector2(23, 23), Color.White);
            slot.Sprite = LevelSprites.Star(lit: false);
            var lit = Panel(slot.GameObject, "Star " + i, TopLeft, Vector2.Zero, Vector2.Zero, Color.White);
            lit.Stretch();
            lit.Sprite = LevelSprites.Star(lit: true);
            HudStars[i] = lit.GameObject;
        }
        Label(info, Texts.Get("hud.speed"), TopLeft, new Vector2(14, 42), new Vector2(110, 32), 20, TextAlign.Left);
        Speed = Label(info, "00", TopLeft, new Vector2(120, 40), new Vector2(70, 34), 28, TextAlign.Left, UiFont.Bold);
        var unit = Label(info, SpeedUnits.Name(SpeedUnits.Kmh), TopLeft, new Vector2(186, 46), new Vector2(60, 28), 18, TextAlign.Left);
        unit.GameObject.AddComponent<SpeedUnitLabel>().label = unit;
        Label(info, Texts.Get("hud.aboard"), TopLeft, new Vector2(14, 76), new Vector2(110, 32), 20, TextAlign.Left);
        Aboard = Label(info, "0", TopLeft, new Vector2(120, 74), new Vector2(120, 34), 28, TextAlign.Left, UiFont.Bold);
        Label(info, Texts.Get("hud.fares"), TopLeft, new Vector2(14, 110), new Vector2(110, 32), 20, TextAlign.Left);
        Earned = Label(info, Texts.Format("hud.money", 0), TopLeft, new Vector2(120, 108), new Vector2(120, 34), 28, TextAlign.Left, UiFont.Bold);
        var hud = canvas.AddComponent<LevelHud>();
        hud.passengersText = Aboard;
        hud.earningText = Earned;

        // The driving controls: the steering side and the pedal side, which the layout setting moves.
        Controls = Rect(canvas, "Driving Controls");
        var steering = Rect(Controls, "Steering Side");
        var pedals = Panel(Controls, "Pedal Side", BottomRight, new Vector2(-36, -36), new Vector2(356, 270), Color.Clear).GameObject;
        TouchOnly(AxisButton(pedals, "Accelerator", "Vertical", 1f, BottomRight, Vector2.Zero, new Vector2(112, 190), Texts.Get("hud.gas"), GasKeys));
        TouchOnly(AxisButton(pedals, "Brake", "Vertical", -1f, BottomRight, new Vector2(-128, 0), new Vector2(112, 130), Texts.Get("hud.brake"), BrakeKeys));
        TouchOnly(AxisButton(pedals, "Handbrake", "Jump", 1f, BottomRight, new Vector2(-256, 0), new Vector2(100, 80), Texts.Get("hud.hand"), HandbrakeKeys));
        Gear = ButtonWidget(pedals, "Gear", BottomRight, new Vector2(-140, -154), new Vector2(92, 92), null, "", gm => gm.BusGear());
        // The key under the round gear: inside it would sit on the picture.
        var gearKey = Label(Gear.GameObject, "", Bottom, new Vector2(0, 24), new Vector2(92, 22), 15, TextAlign.Center);
        gearKey.Color = HintColor;
        gearKey.ShadowColor = new Color(0, 0, 0, 0.85f);
        Caption(gearKey, GearKeys);
        Shortcut(Gear, "Gear");
        Gear.GetComponent<Image>()!.Color = Color.White;

        WheelImage = Panel(steering, "Steering Wheel", BottomLeft, new Vector2(40, -52), new Vector2(230, 230), Color.White);
        WheelImage.Sprite = LevelSprites.Wheel();
        WheelImage.RaycastTarget = true; // the wheel takes the finger
        Wheel = WheelImage.GameObject.AddComponent<SteeringWheel>();
        Wheel.steeringWheelGraphic = WheelImage;
        // Under the wheel and part of it: hidden with the wheel in the other steering schemes.
        TouchOnly(WheelImage);
        var steerKeys = Label(WheelImage.GameObject, "", Bottom, new Vector2(0, 36), new Vector2(230, 30), 17, TextAlign.Center);
        steerKeys.Color = HintColor;
        steerKeys.ShadowColor = new Color(0, 0, 0, 0.85f);
        Caption(steerKeys, SteerKeys);

        var tilt = Panel(steering, "Tilt Gauge", BottomLeft, new Vector2(40, -70), new Vector2(230, 100), PanelColor);
        Label(tilt.GameObject, Texts.Get("hud.tilt"), Top, new Vector2(0, 6), new Vector2(220, 26), 20, TextAlign.Center, UiFont.Bold);
        Panel(tilt.GameObject, "Tilt Track", Top, new Vector2(0, 44), new Vector2(200, 8), new Color(1f, 1f, 1f, 0.35f));
        var tiltMarker = Panel(tilt.GameObject, "Tilt Marker", Top, new Vector2(0, 36), new Vector2(14, 24), HintColor);
        var tiltKeys = Label(tilt.GameObject, "", Bottom, new Vector2(0, -6), new Vector2(220, 26), 17, TextAlign.Center);
        tiltKeys.Color = HintColor;
        Caption(tiltKeys, TiltKeys);
        var gauge = canvas.AddComponent<TiltGauge>();
        gauge.gauge = tilt.GameObject;
        gauge.marker = tiltMarker;
        tilt.GameObject.SetActive(false);

        var arrows = Panel(steering, "Arrow Buttons", BottomLeft, new Vector2(40, -60), new Vector2(260, 120), Color.Clear);
        Arrows = arrows.GameObject;
        TouchOnly(arrows);
        Arrows.SetActive(false);
        var left = AxisButton(Arrows, "Steer Left", "Horizontal", -1f, TopLeft, Vector2.Zero, new Vector2(120, 120), "", SteerLeftKeys);
        left.GetComponent<Image>()!.Sprite = LevelSprites.SideArrow(right: false);
        left.GetComponent<Image>()!.Color = Color.White;
        var right = AxisButton(Arrows, "Steer Right", "Horizontal", 1f, TopRight, Vector2.Zero, new Vector2(120, 120), "", SteerRightKeys);
        right.GetComponent<Image>()!.Sprite = LevelSprites.SideArrow(right: true);
        right.GetComponent<Image>()!.Color = Color.White;

        var layout = canvas.AddComponent<ControlsLayout>();
        layout.sides = [WheelImage, tilt, arrows, pedals.GetComponent<Widget>()!];
        layout.onScreen = [steering.AddComponent<CanvasGroup>(), pedals.AddComponent<CanvasGroup>()];

        DoorButton = ButtonWidget(Controls, "Door Button", Bottom, new Vector2(0, -64), new Vector2(270, 78), new Color(0.12f, 0.55f, 0.25f, 0.95f), Texts.Get("hud.open_doors"), gm => gm.OpenBusGate(), DoorKeys);
        Shortcut(DoorButton, "Doors");
        DoorButton.GameObject.SetActive(false);
        CloseButton = ButtonWidget(Controls, "Close Doors Button", Bottom, new Vector2(0, -64), new Vector2(270, 78), new Color(0.85f, 0.45f, 0.1f, 0.95f), Texts.Get("hud.close_doors"), gm => gm.CloseBusGate(), DoorKeys);
        Shortcut(CloseButton, "Doors");
        CloseButton.GameObject.SetActive(false);
        GuideArrow = Panel(Controls, "Guide Arrow", Bottom, new Vector2(0, -150), new Vector2(64, 80), Color.White).GameObject;
        GuideArrow.GetComponent<Image>()!.Sprite = LevelSprites.DownArrow();
        GuideArrow.SetActive(false);
        CloseButton.GameObject.AddComponent<LabelsFollowImage>().followers = [GuideArrow.GetComponent<Widget>()!];

        // Under the corner map and its legend (the renderer draws the map in the top-right corner).
        Pause = ButtonWidget(Controls, "Pause Button", TopRight, new Vector2(-16, ButtonsTop), new Vector2(74, 74), ButtonColor, Texts.Get("hud.pause"), gm => gm.GamePaused(), PauseKeys);
        Shortcut(Pause, "Pause");
        Reset = ButtonWidget(Controls, "Reset Button", TopRight, new Vector2(-98, ButtonsTop), new Vector2(74, 74), ButtonColor, Texts.Get("hud.reset"), gm => gm.ResetBus(), ResetKeys);
        Shortcut(Reset, "Reset");
        CameraButton = ButtonWidget(Controls, "Camera Button", TopRight, new Vector2(-180, ButtonsTop), new Vector2(74, 74), ButtonColor, Texts.Get("hud.camera"), NextCamera, CameraKeys);
        Shortcut(CameraButton, "Camera");

        Horn = HornButton(pedals);
        Notes = NotesPanel();

        // The first level's hint, dark-backed so that it reads over sky and buildings alike.
        var hint = Panel(Controls, "First Level Hint", Top, new Vector2(0, 12), new Vector2(700, 62), BackingColor);
        var hintKeys = Label(hint.GameObject, "", Top, new Vector2(0, 4), new Vector2(680, 28), 19, TextAlign.Center, UiFont.Bold);
        hintKeys.Color = HintColor;
        var hintCaption = Caption(hintKeys, [GasKeys[0], BrakeKeys[0], SteerKeys[0], SteerKeys[1], DoorKeys[0], PauseKeys[0]]);
        (hintCaption.formatKey, hintCaption.padFormatKey, hintCaption.firstKeyOnly) = ("hud.hint_keys", "hud.hint_pad_keys", true);
        hintKeys.Value = hintCaption.Caption(scene.Runtime.Input.Bindings, pad: false);
        Label(hint.GameObject, Texts.Get("hud.hint_task"), Top, new Vector2(0, 32), new Vector2(680, 26), 17, TextAlign.Center);
        hint.GameObject.AddComponent<FirstLevelOnly>();
        FirstLevelHint = hint.GameObject;
        canvas.AddComponent<TouchControlsHider>().groups = touchOnly.ToArray();

        // The next stop and how far the bay still is.
        var guide = Panel(Controls, "Stand Guide", Top, new Vector2(0, 12), new Vector2(560, 70), BackingColor);
        var standName = Label(guide.GameObject, "", Top, new Vector2(0, 5), new Vector2(540, 24), 16, TextAlign.Center);
        standName.Color = new Color(0.75f, 0.85f, 1f);
        GuideMessage = Label(guide.GameObject, "", Top, new Vector2(0, 30), new Vector2(540, 34), 26, TextAlign.Center, UiFont.Bold);
        Guide = canvas.AddComponent<StandGuide>();
        (Guide.panel, Guide.standName, Guide.message, Guide.firstLevelHint) = (guide.GameObject, standName, GuideMessage, hint.GameObject);

        // A hit that costs a star says so at once.
        StarNote = canvas.AddComponent<StarLossNote>();
        (StarNote.stars, StarNote.notes) = (HudStars, Notes);

        // Cash pop-ups: enough slots for a full bus at one stand; more fares share the last slot.
        var slots = 12;
        foreach (var bus in BusCatalog.Buses) slots = Math.Max(slots, bus.Seats);
        CashPopups = new GameObject[slots];
        for (var i = 0; i < slots; i++)
        {
            var pos = new Vector2((i % 8 - 3.5f) * 104f, 166f + i / 8 * 48f);
            var popup = Panel(canvas, "Cash " + i, Top, pos, new Vector2(96, 42), new Color(0.1f, 0.5f, 0.2f, 0.92f));
            Label(popup.GameObject, "0", Middle, new Vector2(10, 0), new Vector2(70, 40), 24, TextAlign.Center, UiFont.Bold);
            Label(popup.GameObject, Texts.Get("hud.cash_plus"), Middle, new Vector2(-34, 0), new Vector2(30, 40), 18, TextAlign.Center);
            popup.GameObject.SetActive(false);
            CashPopups[i] = popup.GameObject;
        }

        // The map overlay, on its own canvas; the renderer draws the corner map of its object.
        var mapObj = scene.CreateObject("Map Canvas");
        MapCanvas = mapObj.AddComponent<Canvas>();
        MapCanvas.SortOrder = 1;
        var map = MiniMapBuilder.Build(scene, roads, null, mapObj);
        map.Margin = (int)MapMargin;
        map.Size = (int)MapSize;
        var link = mapObj.AddComponent<LevelMap>();
        link.map = map;
        link.mapCanvas = MapCanvas;
        link.size = MapSize;
        link.margin = MapMargin;
        Guide.legendName = Legend(mapObj, map);
        mapArea = mapObj;

        // Panels over everything.
        var panels = PanelCanvas = scene.CreateObject("Panel Canvas");
        panels.AddComponent<Canvas>().SortOrder = 5;
        PausePanel = Panel(panels, "Pause Panel", TopLeft, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.6f)).GameObject;
        PausePanel.GetComponent<Widget>()!.Stretch();
        Label(PausePanel, Texts.Get("pause.title"), Middle, new Vector2(0, -165), new Vector2(400, 60), 48, TextAlign.Center, UiFont.Bold);
        Resume = ButtonWidget(PausePanel, "Resume", Middle, new Vector2(0, -80), new Vector2(300, 70), new Color(0.12f, 0.55f, 0.25f, 0.95f), Texts.Get("pause.resume"), gm => gm.GameResume(), PauseKeys, "pause.resume_keys"); // Enter resumes too, whatever the pause keys are
        Shortcut(Resume, "Pause");
        Shortcut(Resume, KeyCode.Return);
        SettingsButton = ButtonWidget(PausePanel, "Settings", Middle, new Vector2(0, 0), new Vector2(300, 70), ButtonColor, Texts.Get("pause.settings"), _ => OpenSettings());
        PauseRestart = ButtonWidget(PausePanel, "Restart", Middle, new Vector2(0, 80), new Vector2(300, 70), ButtonColor, Texts.Get("pause.restart"), gm => gm.GameRestart());
        PauseHome = ButtonWidget(PausePanel, "Home", Middle, new Vector2(0, 160), new Vector2(300, 70), ButtonColor, Texts.Get("pause.menu"), gm => gm.GameHome());
        PausePanel.SetActive(false);

        CompletePanel = Panel(panels, "Complete Panel", Middle, Vector2.Zero, new Vector2(600, 580), new Color(0.06f, 0.08f, 0.12f, 0.94f)).GameObject;
        Label(CompletePanel, Texts.Get("tally.title"), Top, new Vector2(0, 18), new Vector2(560, 56), 40, TextAlign.Center, UiFont.Bold).Color = HintColor;
        string[] names = [Texts.Get("tally.time"), Texts.Get("tally.skill"), Texts.Get("tally.passengers"), Texts.Get("tally.traffic"), Texts.Get("tally.total")];
        Bonus = new Text[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            // Room under the passenger drop for the line that says where it comes from.
            var y = 90 + i * 46 + (i >= 3 ? 26 : 0) + (i == 4 ? 10 : 0);
            Label(CompletePanel, names[i], TopLeft, new Vector2(60, y), new Vector2(260, 40), i == 4 ? 28 : 24, TextAlign.Left, i == 4 ? UiFont.Bold : UiFont.Regular);
            Bonus[i] = Label(CompletePanel, "0 ", TopRight, new Vector2(-60, y), new Vector2(220, 40), i == 4 ? 30 : 26, TextAlign.Right, UiFont.Bold);
        }
        var faresLine = Label(CompletePanel, "", TopLeft, new Vector2(80, 220), new Vector2(460, 24), 17, TextAlign.Left);
        faresLine.Color = new Color(0.75f, 0.85f, 1f);
        FaresLine = faresLine;
        CompletePanel.AddComponent<FaresLine>().label = faresLine;
        StarPanel = Rect(CompletePanel, "Star Panel");
        StarPanel.GetComponent<Widget>()!.Anchor(Top, new Vector2(0, 372), new Vector2(330, 100));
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
        ButtonWidget(CompleteButtons, "Restart", TopLeft, Vector2.Zero, new Vector2(170, 70), ButtonColor, Texts.Get("pause.restart"), gm => gm.GameRestart());
        var home = ButtonWidget(CompleteButtons, "Home", Top, Vector2.Zero, new Vector2(170, 70), ButtonColor, Texts.Get("pause.menu"), gm => gm.GameHome(), KeyNames.Key(KeyCode.Escape));
        Shortcut(home, KeyCode.Escape);
        var next = ButtonWidget(CompleteButtons, "Next", TopRight, Vector2.Zero, new Vector2(170, 70), new Color(0.12f, 0.55f, 0.25f, 0.95f), Texts.Get("tally.next"), gm => gm.GameNextLevel(), KeyNames.Key(KeyCode.Return));
        Shortcut(next, KeyCode.Return);
        Next = next;
        CompleteButtons.SetActive(false);
        CompletePanel.SetActive(false);

        var loading = scene.CreateObject("Loading Canvas");
        loading.AddComponent<Canvas>().SortOrder = 10;
        LoadingPanel = Panel(loading, "Loading Panel", TopLeft, Vector2.Zero, Vector2.Zero, new Color(0.03f, 0.04f, 0.06f, 1f)).GameObject;
        LoadingPanel.GetComponent<Widget>()!.Stretch();
        Label(LoadingPanel, Texts.Get("loading.text"), Middle, Vector2.Zero, new Vector2(500, 60), 40, TextAlign.Center, UiFont.Bold);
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
    public GameObject[] HudStars { get; }
    public GameObject FirstLevelHint { get; }
    public StandGuide Guide { get; }
    public Text GuideMessage { get; }
    public StarLossNote StarNote { get; }
    public Text FaresLine { get; }
    public Text LegendName { get; private set; } = null!;

    private GameObject legendPanel = null!;

    /// <summary>The map's legend folds away in the driver's seat, where it would hide the right mirror.</summary>
    public void HideInCab(DrivingCamera camera)
    {
        var hider = Guide.GameObject.AddComponent<HideInCabView>();
        hider.drivingCamera = camera;
        hider.hide = [legendPanel];
    }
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
    public Button PauseRestart { get; }

    /// <summary>The completion panel's button to the next level.</summary>
    public Button Next { get; }
    public Button PauseHome { get; }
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
        Keys.settingsPages = Settings.Pages.Roots;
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
        (gm.ResumeButton, gm.NextButton) = (Resume, Next);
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

    /// <summary>What the map's marks mean, under the map: the bus, the route and the next stop by name.</summary>
    private Text Legend(GameObject mapObj, MiniMap map)
    {
        var legend = Panel(mapObj, "Map Legend", TopRight, new Vector2(-MapMargin, MapMargin + MapSize + 8), new Vector2(MapSize, 112), map.Background).GameObject;
        var bus = Panel(legend, "Bus Mark", TopLeft, new Vector2(10, 8), new Vector2(18, 18), map.ArrowColor);
        bus.Sprite = Sprites.Arrow(ArrowDirection.Up);
        Label(legend, Texts.Get("hud.legend_bus"), TopLeft, new Vector2(38, 4), new Vector2(156, 24), 15, TextAlign.Left);
        var track = new Color(0.2f, 0.85f, 1f); // the colour the map draws the route in
        Panel(legend, "Route Mark", TopLeft, new Vector2(8, 37), new Vector2(22, 5), track);
        Label(legend, Texts.Get("hud.legend_route"), TopLeft, new Vector2(38, 28), new Vector2(156, 24), 15, TextAlign.Left);
        var ring = Panel(legend, "Stop Mark", TopLeft, new Vector2(11, 56), new Vector2(16, 16), Color.White);
        ring.Sprite = Sprites.Circle;
        var dot = Panel(ring.GameObject, "Dot", Middle, Vector2.Zero, new Vector2(12, 12), track);
        dot.Sprite = Sprites.Circle;
        Label(legend, Texts.Get("hud.legend_stop"), TopLeft, new Vector2(38, 52), new Vector2(156, 24), 15, TextAlign.Left, UiFont.Bold);
        var name = Label(legend, "", TopLeft, new Vector2(10, 76), new Vector2(184, 34), 14, TextAlign.Left);
        name.Wrap = true;
        name.VerticalAlignment = TextVerticalAlign.Top;
        name.Color = new Color(0.8f, 0.9f, 1f);
        LegendName = name;
        legendPanel = legend;
        return name;
    }

    /// <summary>The horn, above the handbrake, under the right thumb; clear of the gear and the pedals.</summary>
    private Button HornButton(GameObject pedals)
    {
        // On the pedal side, so that it moves with the pedals when the layout swaps the sides.
        var horn = ButtonWidget(pedals, "Horn Button", BottomRight, new Vector2(-256, -92), new Vector2(100, 64), ButtonColor, Texts.Get("hud.horn"), _ => BusHorn.Instance?.Sound(), HornKeys);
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

    /// <summary>
    /// A button whose key hint names the keys of <paramref name="keys"/> in the table in use,
    /// through the text <paramref name="formatKey"/> when one is given.
    /// </summary>
    private Button ButtonWidget(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color? color, string caption, Action<GameManager> click, BindingSlot[] keys, string formatKey = "")
    {
        var button = ButtonWidget(parent, name, anchor, pos, size, color, caption, click, "");
        Caption(button.GameObject.Transform.Find("Key Hint")!.GameObject.GetComponent<Text>()!, keys, formatKey);
        return button;
    }

    /// <summary>A button with a fixed key hint (a key the player cannot rebind), or none.</summary>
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

    private Widget AxisButton(GameObject parent, string name, string axis, float value, Vector2 anchor, Vector2 pos, Vector2 size, string caption, BindingSlot[] keys)
    {
        var image = Panel(parent, name, anchor, pos, size, ButtonColor);
        image.RaycastTarget = true;
        var pedal = image.GameObject.AddComponent<TouchAxisButton>();
        pedal.AxisName = axis;
        pedal.AxisValue = value;
        if (caption.Length > 0) Label(image.GameObject, caption, Middle, new Vector2(0, -10), size, 22, TextAlign.Center, UiFont.Bold);
        if (keys.Length > 0) Caption(KeyHint(image.GameObject, "", size), keys);
        return image;
    }

    private Text KeyHint(GameObject on, string key, Vector2 size)
    {
        var hint = Label(on, key, Bottom, new Vector2(0, -4), new Vector2(size.X, 22), 15, TextAlign.Center);
        hint.GameObject.Name = "Key Hint";
        hint.Color = HintColor;
        hint.ShadowColor = new Color(0, 0, 0, 0.85f); // readable on the green and red gear too
        return hint;
    }

    /// <summary>The label names the keys of these slots, written now and again whenever they change.</summary>
    private KeyCaption Caption(Text label, BindingSlot[] keys, string formatKey = "")
    {
        var caption = label.GameObject.AddComponent<KeyCaption>();
        (caption.label, caption.slots, caption.formatKey) = (label, keys, formatKey);
        label.Value = caption.Caption(scene.Runtime.Input.Bindings, pad: false);
        return caption;
    }

    /// <summary>A control only a pointer needs: the settings may hide it while keys or a pad drive.</summary>
    private void TouchOnly(Widget control) => touchOnly.Add(control.GameObject.AddComponent<CanvasGroup>());

    /// <summary>The keys the player gives the action press the button while the player can reach it.</summary>
    private static void Shortcut(Button button, string action)
    {
        if (DrivingBindings.Table.KeyFor(action) == KeyCode.None) throw new InvalidOperationException("no key binding named " + action);
        button.GameObject.AddComponent<RunButton>().action = action;
    }

    private static void Shortcut(Button button, int key) => button.GameObject.AddComponent<RunButton>().keyPress = key;
}
