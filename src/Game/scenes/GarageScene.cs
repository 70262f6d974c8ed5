using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>The menu with level selection, garage and settings (build index 2).</summary>
public sealed class GarageScene : SceneDefinition
{
    public override string Name => "garage";

    public override IEnumerable<float> Build(Scene scene)
    {
        AudioManagerTemplate.Register(scene.Runtime.Resources);
        var buses = ShowroomBuses.List();

        var (garage, vp, camera) = BuildShowroom(scene, buses);
        yield return 0.3f;

        var canvas = MenuUi.Canvas(scene, "Menu Canvas", 0);
        var menu = canvas.AddComponent<MenuManager>();
        menu.Garage = garage;

        menu.menuPanel = BuildMainMenu(canvas.Transform, menu, out var menuCash, out var openSettings);
        menu.menuCashText = menuCash;
        yield return 0.5f;

        menu.levelPanel = BuildLevelPanel(canvas.Transform, menu, LevelCount());
        yield return 0.7f;

        menu.GaragePanel = BuildGaragePanel(canvas.Transform, menu, vp, buses, out var garageCash);
        menu.GarageCashText = garageCash;

        menu.LoadingPanel = BuildLoadingPanel(canvas.Transform, out var bar);
        menu.loadingBar = bar;

        var exit = MenuUi.Popup(canvas.Transform, "popupExit", "Leaving already?", "Your buses will wait for you in the depot.");
        MenuUi.PopupButtons(exit.Card, 620, 340, "Stay", () => Close(exit.Root), "Quit", menu.GameExit);
        menu.popupExit = exit.Root;

        var rate = MenuUi.Popup(canvas.Transform, "popupRate", "Enjoying the ride?", "Tell other drivers what you think on the game's store page.");
        MenuUi.PopupButtons(rate.Card, 620, 340, "Later", () => Close(rate.Root), "Rate", menu.GameRate);
        menu.popupRate = rate.Root;

        var privacy = MenuUi.Popup(canvas.Transform, "popupPrivacy", "Privacy", "We keep your progress on this computer only. Read the whole policy on our web page.");
        MenuUi.PopupButtons(privacy.Card, 620, 340, "Close", () => Close(privacy.Root), "Read policy", menu.GamePrivacy);
        menu.popupPrivacy = privacy.Root;

        var reward = MenuUi.Popup(canvas.Transform, "rewardedCashPopUp", "Bonus!", "1000 cash has been added to your wallet.");
        MenuUi.Button(reward.Card, "Great", (620 - 260) / 2f, 240, 260, 70, MenuUi.Primary, () => Close(reward.Root));
        menu.rewardedCashPopUp = reward.Root;
        menu.popupRewarded = reward.Root;

        var (enough, notEnough) = BuildGaragePopups(canvas.Transform, vp);

        var settings = SettingsPanelBuilder.Build(canvas.Transform);
        openSettings.OnClick.AddListener(() => settings.Root.SetActive(true));

        var focus = MenuUi.Panel(canvas.Transform, "focus", 0, 0, 10, 10, MenuUi.Focus, MenuSprites.Frame);
        focus.RaycastTarget = false;
        focus.GameObject.SetActive(false);
        var nav = canvas.AddComponent<MenuNavigator>();
        nav.menu = menu;
        nav.focusFrame = focus;
        nav.popups = [menu.popupExit, menu.popupRate, menu.popupPrivacy, reward.Root, settings.Root, enough, notEnough];

        var view = canvas.AddComponent<ShowroomView>();
        (view.showroomCamera, view.garagePanel, view.loadingPanel) = (camera, menu.GaragePanel, menu.LoadingPanel);

        if (RatingManager.Instance is null) RatingPromptBuilder.Build(scene);
        yield return 1f;
    }

    private static readonly Color Gold = new(1f, 0.78f, 0.15f);

    private static void Close(GameObject popup)
    {
        popup.SetActive(false);
        MainMenuAudioManager.Click("Button Click");
    }

    /// <summary>Levels in the shipped level files (at least ten buttons either way).</summary>
    public static int LevelCount()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", "levels");
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json").Length : 0;
        return Math.Clamp(files, 10, 15);
    }

    private static (GameObject Garage, VehiclePurchase Purchase, Camera Camera) BuildShowroom(Scene scene, IReadOnlyList<ShowroomBus> buses)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 36f;
        camera.FarClip = 200f;
        camera.Background = new Color(0.16f, 0.18f, 0.24f);
        cam.Transform.LocalPosition = new Vector3(12f, 4.6f, 14f);
        // Aimed left of the bus so that it stands clear of the stats card on screen.
        cam.Transform.LookAt(new Vector3(3.4f, 1.0f, -0.7f));

        var garage = scene.CreateObject("Garage");
        garage.SetActive(false);
        BoxMesh.Add(garage.Transform, "floor", new Vector3(0, -0.05f, 0), new Vector3(60, 0.1f, 60), new Color(0.22f, 0.23f, 0.27f));
        BoxMesh.Add(garage.Transform, "back wall", new Vector3(-12, 6, -14), new Vector3(50, 12, 0.5f), new Color(0.3f, 0.32f, 0.38f));
        BoxMesh.Add(garage.Transform, "side wall", new Vector3(-16, 6, 0), new Vector3(0.5f, 12, 40), new Color(0.28f, 0.3f, 0.35f));
        for (var i = 0; i < 4; i++)
            BoxMesh.Add(garage.Transform, "lamp", new Vector3(-8 + i * 6, 10, -13.6f), new Vector3(3, 0.4f, 0.3f), new Color(1f, 0.95f, 0.8f), emission: 1f);
        var platform = new GameObject("turntable", null, garage.Transform);
        platform.AddComponent<ShowroomTurntable>();
        BoxMesh.Add(platform.Transform, "disc", new Vector3(0, 0.05f, 0), new Vector3(21, 0.2f, 21), new Color(0.45f, 0.47f, 0.52f));

        var vp = garage.AddComponent<VehiclePurchase>();
        vp.Bus = new VehicleSetting[buses.Count];
        for (var i = 0; i < buses.Count; i++)
        {
            var b = buses[i];
            var model = ShowroomBuses.BuildModel(scene, platform.Transform, i);
            model.SetActive(false);
            vp.Bus[i] = new VehicleSetting
            {
                name = b.Name,
                price = b.Price,
                vehicle = model,
                vehiclePower = new VehiclePower { speed = b.Speed, handling = b.Handling, roadgrip = b.RoadGrip },
            };
        }
        return (garage, vp, camera);
    }

    private static GameObject BuildMainMenu(Transform canvas, MenuManager menu, out Text cash, out Button settings)
    {
        var (panel, t) = MenuUi.Layer(canvas, "menuPanel", Color.White, MenuSprites.Backdrop);
        Skyline(t);
        MenuUi.Label(t, "CITY BUS ROUTE", 0, 70, MenuUi.Width, 100, 84, Color.White).Font = UiFont.Bold;
        MenuUi.Label(t, "Drive the line. Mind the gap.", 0, 165, MenuUi.Width, 40, 28, new Color(1f, 0.9f, 0.75f));
        cash = MenuUi.CashBox(t, MenuUi.Width - 270, 24);

        MenuUi.Button(t, "PLAY", (MenuUi.Width - 360) / 2, 260, 360, 96, MenuUi.Primary, menu.StartGame, 48);
        settings = MenuUi.Button(t, "SETTINGS", (MenuUi.Width - 360) / 2, 380, 360, 70, Color.White, menu.Click, 32);

        var y = 480f;
        var x = (MenuUi.Width - 360) / 2;
        MenuUi.Button(t, "RATE", x, y, 110, 60, MenuUi.Secondary, menu.GameRatePopUp, 24, Color.White);
        MenuUi.Button(t, "PRIVACY", x + 125, y, 110, 60, MenuUi.Secondary, menu.GamePrivacyPopUp, 22, Color.White);
        MenuUi.Button(t, "EXIT", x + 250, y, 110, 60, MenuUi.Danger, menu.GameExitPopUp, 24, Color.White);

        var links = panel.AddComponent<OpenURL>();
        MenuUi.Panel(t, "links box", 18, 562, 440, 116, new Color(0.05f, 0.06f, 0.1f, 0.55f)).RaycastTarget = false;
        MenuUi.Label(t, "Follow the depot", 30, 570, 420, 36, 24, Color.White, TextAlign.Left);
        links.RateUSBtn = MenuUi.Button(t, "Rate us", 30, 610, 130, 54, new Color(1f, 1f, 1f, 0.9f), links.RateUs, 22);
        links.FaceBookBtn = MenuUi.Button(t, "Social", 172, 610, 130, 54, new Color(1f, 1f, 1f, 0.9f), links.FaceBookPage, 22);
        links.YouTubeBtn = MenuUi.Button(t, "Videos", 314, 610, 130, 54, new Color(1f, 1f, 1f, 0.9f), links.YouTubeScubscirbe, 22);
        return panel;
    }

    /// <summary>Dark blocks of a city against the evening sky.</summary>
    private static void Skyline(Transform t)
    {
        var heights = new[] { 180, 260, 140, 320, 220, 170, 280, 150, 240, 300, 190, 230, 160, 270, 210 };
        var x = 0f;
        for (var i = 0; i < heights.Length; i++)
        {
            var w = 70 + i * 37 % 50;
            var img = MenuUi.Panel(t, "building", x, MenuUi.Height - heights[i], w, heights[i], new Color(0.1f, 0.11f, 0.18f, 0.85f), rounded: false);
            img.RaycastTarget = false;
            for (var wy = MenuUi.Height - heights[i] + 20; wy < MenuUi.Height - 30; wy += 36)
                for (var wx = x + 12; wx < x + w - 20; wx += 26)
                    if ((int)(wx * 7 + wy * 3) % 5 < 2)
                        MenuUi.Panel(t, "window", wx, wy, 12, 16, new Color(1f, 0.85f, 0.45f, 0.8f), rounded: false).RaycastTarget = false;
            x += w + 6;
            if (x > MenuUi.Width) break;
        }
    }

    private static GameObject BuildLevelPanel(Transform canvas, MenuManager menu, int count)
    {
        var (panel, t) = MenuUi.Layer(canvas, "levelPanel", Color.White, MenuSprites.Backdrop);
        panel.SetActive(false);
        MenuUi.IconButton(t, "back", MenuSprites.ArrowLeft, 24, 20, 70, Color.White, MenuUi.Ink, menu.BackToMenu);
        MenuUi.Label(t, "SELECT LEVEL", 0, 22, MenuUi.Width, 70, 52, Color.White).Font = UiFont.Bold;

        var start = MenuUi.Button(t, "START", (MenuUi.Width - 300) / 2, 500, 300, 80, MenuUi.Primary, menu.SelectLevel, 40);
        var startButton = start.GameObject;
        startButton.SetActive(false);

        var levels = panel.AddComponent<Levels>();
        levels.levels = new LevelData[count];
        const int columns = 5;
        var rows = (count + columns - 1) / columns;
        var size = rows > 2 ? 104f : 130f;
        var gap = 22f;
        var gridW = columns * size + (columns - 1) * gap;
        var top = rows > 2 ? 110f : 120f;
        for (var i = 0; i < count; i++)
        {
            var x = (MenuUi.Width - gridW) / 2 + i % columns * (size + gap);
            var y = top + i / columns * (size + gap * 0.8f);
            var img = MenuUi.Panel(t, "level " + (i + 1), x, y, size, size, Color.White);
            img.GameObject.AddComponent<Button>();
            var d = img.GameObject.AddComponent<LevelData>();
            d.levelNo = i;
            d.levelText = MenuUi.Label(img.Transform, "", 0, 8, size, size * 0.55f, size * 0.38f, MenuUi.Ink);
            d.levelText.Font = UiFont.Bold;
            d.startBtn = startButton;
            d.starSprite = MenuSprites.Star;
            d.star = new GameObject[3];
            var s = size * 0.24f;
            for (var k = 0; k < 3; k++)
            {
                var star = MenuUi.Panel(img.Transform, "star " + k, size / 2 - 1.5f * s - 4 + k * (s + 4), size * 0.66f, s, s, Gold, MenuSprites.StarOutline);
                star.RaycastTarget = false;
                d.star[k] = star.GameObject;
            }
            var lockShade = MenuUi.Panel(img.Transform, "locked", 0, 0, size, size, new Color(0.1f, 0.12f, 0.18f, 0.45f));
            lockShade.RaycastTarget = false;
            MenuUi.Panel(lockShade.Transform, "lock badge", size - 40, -8, 48, 48, MenuUi.Ink, MenuSprites.Circle).RaycastTarget = false;
            MenuUi.Panel(lockShade.Transform, "lock icon", size - 32, 0, 32, 32, Color.White, MenuSprites.Lock).RaycastTarget = false;
            d.locked = lockShade.GameObject;
            levels.levels[i] = d;
        }

        BuildModeTotals(t, menu);
        return panel;
    }

    private static void BuildModeTotals(Transform t, MenuManager menu)
    {
        var totals = new GameObject("mode totals", null, t);
        MenuUi.Place(totals.AddComponent<RectWidget>(), 0, 600, MenuUi.Width, 110);
        var ls = totals.AddComponent<levelStar>();
        var names = new[] { "Downtown", "Riverside", "Off-road" };
        var w = 300f;
        for (var m = 0; m < 3; m++)
        {
            var x = (MenuUi.Width - 3 * w - 40) / 2 + m * (w + 20);
            var card = MenuUi.Panel(totals.Transform, "mode " + (m + 1), x, 10, w, 90, new Color(1f, 1f, 1f, 0.9f));
            var ct = card.Transform;
            // Children in a fixed order, the lock last so that it shades the card: the mode 2
            // lock is child 3, the mode 3 lock child 2.
            MenuUi.Label(ct, names[m], 14, 6, w - 28, 36, 26, MenuUi.Ink, TextAlign.Left).Font = UiFont.Bold;
            var info = new GameObject("info", null, ct);
            MenuUi.Place(info.AddComponent<RectWidget>(), 0, 0, w, 90);
            var it = info.Transform;
            MenuUi.Label(it, "Level", 14, 48, 70, 32, 22, MenuUi.Muted, TextAlign.Left);
            var level = MenuUi.Label(it, "", 84, 48, 80, 32, 22, MenuUi.Ink, TextAlign.Left);
            var outOf = MenuUi.Label(it, "", w - 130, 48, 116, 32, 22, MenuUi.Ink, TextAlign.Right);
            MenuUi.Panel(it, "star", w - 150, 10, 28, 28, Gold, MenuSprites.Star).RaycastTarget = false;
            var stars = MenuUi.Label(it, "", w - 116, 6, 102, 36, 24, MenuUi.Ink, TextAlign.Right);
            if (m == 1) MenuUi.Place(new GameObject("spacer", null, ct).AddComponent<RectWidget>(), 0, 0, 0, 0);
            if (m > 0) LockOver(ct, w);
            switch (m)
            {
                case 0: (ls.mode_1_Level, ls.mode_1_Star, ls.StarMode_1) = (level, stars, outOf); break;
                case 1: (ls.mode_2_Level, ls.mode_2_Star, ls.StarMode_2) = (level, stars, outOf); break;
                default: (ls.mode_3_Level, ls.mode_3_Star, ls.StarMode_3) = (level, stars, outOf); break;
            }
            var button = card.GameObject.AddComponent<Button>();
            button.OnClick.AddListener(menu.Click);
            button.Interactable = m == 0;
            if (m == 1) ls.Mode_2_lock = card.GameObject;
            if (m == 2) ls.Mode_3_lock = card.GameObject;
        }
    }

    private static GameObject LockOver(Transform card, float w)
    {
        var shade = MenuUi.Panel(card, "lock", 0, 0, w, 90, new Color(0.1f, 0.12f, 0.18f, 0.7f));
        shade.RaycastTarget = false;
        MenuUi.Panel(shade.Transform, "lock icon", w / 2 - 24, 21, 48, 48, Color.White, MenuSprites.Lock).RaycastTarget = false;
        return shade.GameObject;
    }

    private static GameObject BuildGaragePanel(Transform canvas, MenuManager menu, VehiclePurchase vp, IReadOnlyList<ShowroomBus> buses, out Text cash)
    {
        // Clear and click-through: the showroom behind it is the point of this panel.
        var (root, t) = MenuUi.Layer(canvas, "GaragePanel", Color.Clear);
        root.GetComponent<Image>()!.RaycastTarget = false;
        root.SetActive(false);

        var top = MenuUi.Panel(t, "top bar", 0, 0, MenuUi.Width, 96, new Color(0.05f, 0.06f, 0.1f, 0.75f), rounded: false);
        top.RaycastTarget = false;
        MenuUi.IconButton(t, "back", MenuSprites.ArrowLeft, 24, 13, 70, Color.White, MenuUi.Ink, menu.BackToLevel);
        MenuUi.Label(t, "GARAGE", 0, 14, MenuUi.Width, 70, 52, Color.White).Font = UiFont.Bold;
        cash = MenuUi.CashBox(t, MenuUi.Width - 270, 18);

        var card = MenuUi.Panel(t, "stats", 30, 130, 380, 330, new Color(0.05f, 0.06f, 0.1f, 0.7f));
        card.RaycastTarget = false;
        var name = MenuUi.Label(card.Transform, "", 20, 16, 340, 50, 34, Color.White, TextAlign.Left);
        var label = root.AddComponent<ShowroomLabel>();
        label.garage = vp;
        label.label = name;
        label.names = buses.Select(b => b.Name).ToArray();
        vp.VehicleSpeed = Stat(card.Transform, "Top speed", 90, ShowroomBuses.MaxSpeed);
        vp.Vehiclehandling = Stat(card.Transform, "Handling", 170, ShowroomBuses.MaxHandling);
        vp.Vehicleroadgrip = Stat(card.Transform, "Road grip", 250, ShowroomBuses.MaxRoadGrip);

        MenuUi.IconButton(t, "previous", MenuSprites.ArrowLeft, 430, 330, 84, new Color(1f, 1f, 1f, 0.9f), MenuUi.Ink, () => vp.NextVehicle(false));
        MenuUi.IconButton(t, "next", MenuSprites.Arrow, MenuUi.Width - 124, 330, 84, new Color(1f, 1f, 1f, 0.9f), MenuUi.Ink, () => vp.NextVehicle(true));

        var priceBox = MenuUi.Panel(t, "price", (MenuUi.Width - 340) / 2 + 150, 520, 340, 64, new Color(0.05f, 0.06f, 0.1f, 0.75f));
        priceBox.RaycastTarget = false;
        MenuUi.Panel(priceBox.Transform, "coin", 12, 10, 44, 44, Color.White, MenuSprites.Coin).RaycastTarget = false;
        vp.VehiclePrice = MenuUi.Label(priceBox.Transform, "", 64, 7, 260, 50, 34, Color.White, TextAlign.Left);

        var bx = (MenuUi.Width - 340) / 2 + 150;
        vp.buyNewVehicle = MenuUi.Button(t, "BUY", bx, 610, 340, 84, MenuUi.Good, vp.BuyVehiclePopUp, 40, Color.White).GameObject;
        var drive = MenuUi.Button(t, "DRIVE", bx, 610, 340, 84, MenuUi.Primary, () => { }, 40);
        drive.OnClick.RemoveAllListeners();
        drive.OnClick.AddListener(() =>
        {
            // One press starts one load.
            drive.Interactable = false;
            vp.SelectBus();
            menu.LoadLevel();
        });
        vp.selectVehicle = drive.GameObject;
        vp.buyNewVehicle.SetActive(false);
        vp.selectVehicle.SetActive(false);
        return root;
    }

    private static Slider Stat(Transform card, string label, float y, float max)
    {
        MenuUi.Label(card, label, 20, y, 340, 30, 24, new Color(0.85f, 0.87f, 0.92f), TextAlign.Left);
        return MenuUi.Slider(card, label, 20, y + 36, 340, 24, 0f, max, interactable: false);
    }

    private static (GameObject Enough, GameObject NotEnough) BuildGaragePopups(Transform canvas, VehiclePurchase vp)
    {
        var enough = MenuUi.Popup(canvas, "EnoughMoney", "Buy this bus?", "The price is taken from your cash. The bus is yours for good.");
        MenuUi.PopupButtons(enough.Card, 620, 340, "Not now", () => Close(enough.Root), "Buy", () =>
        {
            vp.BuyVehicle();
            enough.Root.SetActive(false);
        });
        vp.EnoughMoney = enough.Root;

        var notEnough = MenuUi.Popup(canvas, "NotEnoughMoney", "Not enough cash", "Drive more routes to earn the fares for this bus.");
        MenuUi.Button(notEnough.Card, "OK", (620 - 260) / 2f, 240, 260, 70, MenuUi.Primary, () => Close(notEnough.Root));
        vp.NotEnoughMoney = notEnough.Root;
        return (enough.Root, notEnough.Root);
    }

    private static GameObject BuildLoadingPanel(Transform canvas, out Image bar)
    {
        var (panel, t) = MenuUi.Layer(canvas, "LoadingPanel", Color.White, MenuSprites.Backdrop);
        MenuUi.Label(t, "CITY BUS ROUTE", 0, 200, MenuUi.Width, 100, 72, Color.White).Font = UiFont.Bold;
        var level = MenuUi.Label(t, "", 0, 320, MenuUi.Width, 50, 34, new Color(1f, 0.9f, 0.75f));
        panel.AddComponent<LoadingCaption>().label = level;
        bar = MenuUi.Bar(t, "progress", (MenuUi.Width - 640) / 2, 420, 640, 30, MenuUi.Primary);
        MenuUi.Label(t, "Loading...", 0, 460, MenuUi.Width, 40, 26, Color.White);
        MenuUi.Label(t, "Tip: stop with the whole bus inside the marked bay, then open the doors.", 0, 620, MenuUi.Width, 40, 24, new Color(1f, 1f, 1f, 0.85f));
        panel.SetActive(false);
        return panel;
    }
}
