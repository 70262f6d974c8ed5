/*
 * Builds the classic menu in code and hands its widgets to the MainMenu, ClassicNavigator and
 * helper components that run it afterwards. Build is the way in: it creates the canvas and
 * components, then the fade and loading screen, then the panels from back to front, and the popups
 * last. Panel methods return their root for menuPanels and store single labels and bars in
 * menuGUI. Button actions go mostly through Clicked and Open, which lead to the menu's
 * CurrentPanel. Later steps rely on earlier ones, as the paint swatches are counted from the
 * vehicles already given to the menu.
 */
using Game.Ads;
using Engine.Animation;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Frontend;

namespace Game.ClassicMenu;

/// <summary>
/// Builds the classic menu's screens on one canvas, in the front end's look, and wires every
/// widget to <see cref="MainMenu"/>: the main panel, showroom, workshop, mode and level panels,
/// settings, gifts and the popups; and the fade with the loading screen on a canvas above.
/// Buttons click as the front end's do.
/// </summary>
public sealed partial class ClassicMenuBuilder
{
    private const float W = MenuUi.Width;
    private static readonly Color Warm = new(1f, 0.9f, 0.75f);
    private static readonly Color Dark = new(0.05f, 0.06f, 0.1f, 0.72f);
    private static readonly Color Soft = new(0.85f, 0.87f, 0.92f);

    private readonly Transform canvas;
    private readonly MainMenu menu;
    private readonly ClassicNavigator nav;
    /// <summary>
    /// Filled by Popups and EnoughMoney, then copied into the navigator at the end of Build; a
    /// popup added after that copy would be unknown to the navigator.
    /// </summary>
    private readonly List<GameObject> popups = new();
    /// <summary>
    /// Set by FadeAndLoading and written by the level buttons, which put the chosen route's caption
    /// here just before the game starts.
    /// </summary>
    private Text? loadingCaption;
    /// <summary>
    /// Both stay null until Popups runs, after the panels whose buttons open them. Those buttons
    /// therefore read the fields when pressed, not when built.
    /// </summary>
    private GameObject? quitPopup, erasePopup;

    private ClassicMenuBuilder(Transform canvas, MainMenu menu, ClassicNavigator nav)
    {
        this.canvas = canvas;
        this.menu = menu;
        this.nav = nav;
    }

    /// <param name="routes">The level buttons of each mode, in mode order.</param>
    public static MainMenu Build(Scene scene, MainMenu.VehicleSetting[] vehicles, string[][] paintNames, IReadOnlyList<ClassicRoute>[] routes)
    {
        var root = MenuUi.Canvas(scene, "Classic Canvas", 0);
        var menu = root.AddComponent<MainMenu>();
        // Must be set before the panels are built, because Showroom reads the vehicles from the
        // menu to work out how many paint swatches to make.
        menu.vehicleSetting = vehicles;
        var nav = root.AddComponent<ClassicNavigator>();
        nav.menu = menu;
        var b = new ClassicMenuBuilder(root.Transform, menu, nav);
        menu.menuGUI.BtnOn = MenuSprites.SwitchOn;
        menu.menuGUI.BtnOff = MenuSprites.SwitchOff;
        b.FadeAndLoading(scene);

        var p = menu.menuPanels;
        // Drawing order is building order. The level panels lie under the mode panel, which
        // shows over one left open.
        p.MainMenu = b.MainPanel();
        p.SelectVehicle = b.Showroom(paintNames);
        p.Upgrade = b.Workshop();
        // The routes are taken by position, so the array needs a list for each of the three modes,
        // in the order of the Mode members. The out argument fills the menu's own level array for
        // that mode.
        p.ModeCity_1 = b.LevelPanel(MainMenu.Mode.VuzudUdad, routes[0], out menu.levelSettingVuzudUdad);
        p.ModeCity_2 = b.LevelPanel(MainMenu.Mode.DerodaVaro, routes[1], out menu.levelSettingDerodaVaro);
        p.ModeCity_3 = b.LevelPanel(MainMenu.Mode.Offroad, routes[2], out menu.levelSettingOffRoad);
        p.ModePanel = b.ModePanel(routes);
        p.Settings = b.Settings();
        p.Gift = b.Gifts(root);
        // Comes after all panels so that the popups draw over them, and before the copy into
        // nav.popups, which takes the list as it stands.
        b.Popups();
        nav.popups = b.popups.ToArray();
        return menu;
    }

    /// <summary>The button action followed by the front end's click sound.</summary>
    private static Action Clicked(Action action) => () =>
    {
        // The action runs first, so if it throws, no click is heard.
        action();
        MainMenuAudioManager.Click("Button Click");
    };

    private Action Open(MainMenu.Panels panel) => Clicked(() => menu.CurrentPanel((int)panel));

    /// <summary>
    /// Unlike the panels made by Screen and SeeThrough, this one is not switched off after
    /// building, as it is the screen the menu opens with.
    /// </summary>
    private GameObject MainPanel()
    {
        var (panel, t) = MenuUi.Layer(canvas, "MainMenu", Color.White, MenuSprites.Backdrop);
        MainMenuBuilder.Skyline(t);
        MenuUi.IconButton(t, "main menu", MenuSprites.ArrowLeft, 24, 20, 70, Color.White, MenuUi.Ink, nav.BackToMainMenu);
        MenuUi.Label(t, Texts.Get("classic.back_label"), 106, 35, 200, 40, 24, Color.White, TextAlign.Left);
        menu.menuGUI.GameScore = MenuUi.CashBox(t, W - 270, 24);
        MenuUi.Label(t, Texts.Get("classic.title"), 0, 70, W, 100, 84, Color.White).Font = UiFont.Bold;
        MenuUi.Label(t, Texts.Get("classic.tagline"), 0, 165, W, 40, 28, Warm);

        var play = MenuUi.Button(t, Texts.Get("menu.play"), (W - 360) / 2, 250, 360, 96, MenuUi.Primary, Open(MainMenu.Panels.SelectMode), 48);
        MenuUi.Shortcut(play, KeyCode.Return, KeyNames.Key(KeyCode.Return));
        const float bw = 230, gap = 20;
        // Centres three buttons and two gaps, 3 * 230 + 2 * 20 = 730 wide in all. The row below
        // does the same with 420: a 250 button, a gap of 20 and a 150 button.
        var x = (W - 3 * bw - 2 * gap) / 2;
        MenuUi.Button(t, Texts.Get("classic.showroom"), x, 370, bw, 70, Color.White, Open(MainMenu.Panels.SelectVehicle), 28);
        MenuUi.Button(t, Texts.Get("classic.workshop"), x + bw + gap, 370, bw, 70, Color.White, Open(MainMenu.Panels.UpGrade), 28);
        MenuUi.Button(t, Texts.Get("classic.gifts"), x + 2 * (bw + gap), 370, bw, 70, MenuUi.Good, Open(MainMenu.Panels.Gift), 28, Color.White);
        MenuUi.Button(t, Texts.Get("menu.settings"), (W - 420) / 2, 460, 250, 60, MenuUi.Secondary, Open(MainMenu.Panels.Settings), 24, Color.White);

        MenuUi.Button(t, Texts.Get("classic.quit"), (W - 420) / 2 + 270, 460, 150, 60, MenuUi.Danger, Clicked(() => quitPopup?.SetActive(true)), 24, Color.White);
        return panel;
    }

    /// <summary>A dark bar across the top of a see-through panel: back, title and score.</summary>
    private Text TopBar(Transform t, string title)
    {
        MenuUi.Panel(t, "top bar", 0, 0, W, 96, new Color(0.05f, 0.06f, 0.1f, 0.75f), rounded: false).RaycastTarget = false;
        MenuUi.IconButton(t, "back", MenuSprites.ArrowLeft, 24, 13, 70, Color.White, MenuUi.Ink, Open(MainMenu.Panels.MainMenu));
        MenuUi.Label(t, title, 0, 14, W, 70, 52, Color.White).Font = UiFont.Bold;
        return MenuUi.CashBox(t, W - 270, 18);
    }

    /// <summary>A panel over the turning showroom: clear, and it lets the drags through to nothing.</summary>
    private static (GameObject Root, Transform Content) SeeThrough(Transform canvas, string name)
    {
        var (root, t) = MenuUi.Layer(canvas, name, Color.Clear);
        // The layer brings its own full-screen Image. Even when clear it could catch the pointer,
        // so it is taken out of hit testing while the buttons on top keep theirs.
        root.GetComponent<Image>()!.RaycastTarget = false;
        root.SetActive(false);
        return (root, t);
    }

    /// <summary>Previous and next, either side of the bus, with the arrow keys.</summary>
    private void Browse(Transform t)
    {
        var keyText = new Color(1f, 1f, 1f, 0.8f);
        var previous = MenuUi.IconButton(t, "previous", MenuSprites.ArrowLeft, 470, 330, 84, new Color(1f, 1f, 1f, 0.9f), MenuUi.Ink, Clicked(menu.PreviousVehicle));
        MenuUi.Shortcut(previous, KeyCode.LeftArrow, Texts.Get("keys.left_key"), below: true, keyText);
        var next = MenuUi.IconButton(t, "next", MenuSprites.Arrow, W - 124, 330, 84, new Color(1f, 1f, 1f, 0.9f), MenuUi.Ink, Clicked(menu.NextVehicle));
        MenuUi.Shortcut(next, KeyCode.RightArrow, Texts.Get("keys.right_key"), below: true, keyText);
    }

    private GameObject Showroom(string[][] paintNames)
    {
        var (root, t) = SeeThrough(canvas, "SelectVehicle");
        var g = menu.menuGUI;
        g.GameScoreGarage = TopBar(t, Texts.Get("classic.showroom"));

        var card = MenuUi.Panel(t, "stats", 30, 116, 410, 330, Dark);
        card.RaycastTarget = false;
        g.VehicleName = MenuUi.Label(card.Transform, "", 20, 16, 370, 50, 34, Color.White, TextAlign.Left);
        // The menu's field names don't match what is shown: VehicleSpeed holds the seats bar,
        // VehicleBraking the comfort bar and VehicleNitro the fuel bar. Each is scaled to the
        // matching FactSheet maximum, as in the workshop.
        g.VehicleSpeed = GaragePanelBuilder.Stat(card.Transform, Texts.Get("classic.seats"), 90, FactSheet.MaxSeats);
        g.VehicleBraking = GaragePanelBuilder.Stat(card.Transform, Texts.Get("classic.comfort"), 170, FactSheet.MaxComfort);
        g.VehicleNitro = GaragePanelBuilder.Stat(card.Transform, Texts.Get("classic.fuel"), 250, FactSheet.MaxFuel);
        Browse(t);

        var paint = MenuUi.Panel(t, "paint", 30, 462, 410, 236, Dark);
        paint.RaycastTarget = false;
        MenuUi.Label(paint.Transform, Texts.Get("classic.paint"), 20, 12, 120, 40, 26, Color.White, TextAlign.Left).Font = UiFont.Bold;
        var swatches = root.AddComponent<PaintSwatches>();
        swatches.menu = menu;
        swatches.names = paintNames;
        swatches.paintName = MenuUi.Label(paint.Transform, "", 140, 12, 250, 40, 24, Warm, TextAlign.Right);
        // There is one set of swatches for all vehicles, sized for the one with the most paints:
        // counts of 4, 7 and 5 make 7 swatches. PaintSwatches gets the menu, the names and both
        // arrays to fit them to a vehicle.
        var most = 0;
        foreach (var v in menu.vehicleSetting) most = Math.Max(most, v.VehicleCustomization.material.Length);
        swatches.swatches = new Image[most];
        swatches.rings = new GameObject[most];
        const float size = 56, step = 74;
        for (var k = 0; k < most; k++)
        {
            // A for loop has a single k shared by all its lambdas. Without this copy every swatch
            // would pass the final value, which is one past the last paint.
            var index = k;
            // Five swatches to a row: k = 6 lands at x = 24 + 74 = 98 and y = 66 + 74 = 140. Two
            // rows fit the 236-high panel; an eleventh paint would start a third row at 214 and
            // run over its lower edge.
            var sx = 24 + k % 5 * step;
            var sy = 66 + k / 5 * step;
            // Six units larger than the swatch on each side and built before it, so it lies behind
            // and shows as a rim around the colour.
            var ring = MenuUi.Panel(paint.Transform, "ring " + k, sx - 6, sy - 6, size + 12, size + 12, Color.White, MenuSprites.Circle);
            ring.RaycastTarget = false;
            swatches.rings[k] = ring.GameObject;
            var swatch = MenuUi.IconButton(paint.Transform, "colour " + k, MenuSprites.Circle, sx, sy, size, Color.White, Color.Clear, Clicked(() => menu.ChangeVehicleMaterial(index)));
            swatches.swatches[k] = swatch.GetComponent<Image>()!;
        }

        var priceBox = MenuUi.Panel(t, "price", W - 400, 520, 340, 64, new Color(0.05f, 0.06f, 0.1f, 0.75f));
        priceBox.RaycastTarget = false;
        MenuUi.Panel(priceBox.Transform, "coin", 12, 10, 44, 44, Color.White, MenuSprites.Coin).RaycastTarget = false;
        g.VehiclePrice = MenuUi.Label(priceBox.Transform, "", 64, 7, 260, 50, 34, Color.White, TextAlign.Left);
        var buy = MenuUi.Button(t, Texts.Get("garage.buy"), W - 400, 610, 340, 84, MenuUi.Good, Clicked(menu.BuyVehicle), 40, Color.White);
        MenuUi.Shortcut(buy, KeyCode.Return, KeyNames.Key(KeyCode.Return), color: new Color(1f, 1f, 1f, 0.7f));
        // The menu is given the whole button object rather than the Button, so that the shortcut
        // hint under it is shown and hidden along with it.
        g.buyNewVehicle = buy.GameObject;
        return root;
    }

    private GameObject Workshop()
    {
        var (root, t) = SeeThrough(canvas, "Upgrade");
        var score = root.AddComponent<ScoreLabel>();
        // The score here is kept by a ScoreLabel on the panel, whereas the showroom hands its
        // label to the menu as GameScoreGarage.
        score.label = TopBar(t, Texts.Get("classic.workshop"));

        var card = MenuUi.Panel(t, "UpgradeVehicle", 30, 116, 410, 582, Dark);
        card.RaycastTarget = false;
        menu.menuGUI.UpgradeVehicle = card.GameObject;
        var c = card.Transform;
        // Its texts are created empty below and only get their place and style here; the sheet has
        // the menu to read the vehicle's figures from.
        var sheet = root.AddComponent<FactSheet>();
        sheet.menu = menu;
        sheet.title = MenuUi.Label(c, "", 20, 14, 370, 50, 34, Color.White, TextAlign.Left);
        (sheet.seats, sheet.seatsBar) = Figure(c, Texts.Get("classic.seats"), 80, FactSheet.MaxSeats);
        (sheet.comfort, sheet.comfortBar) = Figure(c, Texts.Get("classic.comfort"), 160, FactSheet.MaxComfort);
        (sheet.fuel, sheet.fuelBar) = Figure(c, Texts.Get("classic.fuel"), 240, FactSheet.MaxFuel);
        MenuUi.Panel(c, "rule", 20, 326, 370, 2, new Color(1f, 1f, 1f, 0.25f), rounded: false).RaycastTarget = false;
        sheet.length = Fact(c, Texts.Get("classic.length"), 20, 342);
        sheet.topSpeed = Fact(c, Texts.Get("garage.top_speed"), 205, 342);
        sheet.power = Fact(c, Texts.Get("classic.engine"), 20, 422);
        sheet.weight = Fact(c, Texts.Get("classic.weight"), 205, 422);
        sheet.status = MenuUi.Label(c, "", 20, 510, 370, 50, 30, MenuUi.Primary, TextAlign.Left);
        sheet.status.Font = UiFont.Bold;
        Browse(t);

        // Stands in the same place and size as the showroom's buy button, and has the same Return
        // shortcut. It goes through the navigator's Reopen instead of Open.
        var toShowroom = MenuUi.Button(t, Texts.Get("classic.paint_and_buy"), W - 400, 610, 340, 84, MenuUi.Primary, Clicked(() => nav.Reopen(MainMenu.Panels.SelectVehicle)), 32);
        MenuUi.Shortcut(toShowroom, KeyCode.Return, KeyNames.Key(KeyCode.Return));
        return root;
    }

    /// <summary>
    /// Puts the figure as text on the same line as the bar's label, right-aligned and ending at x =
    /// 390, and returns both so that the sheet can update them together.
    /// </summary>
    private static (Text Value, Slider Bar) Figure(Transform card, string label, float y, float max)
    {
        var bar = GaragePanelBuilder.Stat(card, label, y, max);
        var value = MenuUi.Label(card, "", 190, y, 200, 30, 26, Color.White, TextAlign.Right);
        value.Font = UiFont.Bold;
        return (value, bar);
    }

    /// <summary>
    /// The caption is fixed and only the value below it is returned. At 180 wide, facts at x = 20
    /// and x = 205 sit side by side without touching.
    /// </summary>
    private static Text Fact(Transform card, string label, float x, float y)
    {
        MenuUi.Label(card, label, x, y, 180, 30, 22, Soft, TextAlign.Left);
        var value = MenuUi.Label(card, "", x, y + 32, 180, 36, 28, Color.White, TextAlign.Left);
        value.Font = UiFont.Bold;
        return value;
    }

    /// <summary>A full-screen panel on the evening backdrop with back, title and a line under it.</summary>
    private (GameObject Root, Transform Content) Screen(string name, string title, string subtitle, Action back)
    {
        var (root, t) = MenuUi.Layer(canvas, name, Color.White, MenuSprites.Backdrop);
        // Panels start hidden and are shown through the menu, so everything added to this one
        // later is built under an inactive root.
        root.SetActive(false);
        MenuUi.IconButton(t, "back", MenuSprites.ArrowLeft, 24, 20, 70, Color.White, MenuUi.Ink, back);
        MenuUi.Label(t, title, 0, 22, W, 70, 52, Color.White).Font = UiFont.Bold;
        // An empty subtitle makes no label at all, as in the settings panel, whose card starts
        // higher up.
        if (subtitle.Length > 0) MenuUi.Label(t, subtitle, 0, 92, W, 40, 26, Warm);
        return (root, t);
    }

    /// <summary>Name of the gift panel's hidden place for the rewarded video.</summary>
    public const string RewardedVideoSpot = "RewardedVideo";

    private GameObject Gifts(GameObject linksHost)
    {
        var (root, t) = Screen("Gift", Texts.Get("classic.gifts"), Texts.Get("classic.gifts_subtitle"), Open(MainMenu.Panels.MainMenu));
        root.AddComponent<ScoreLabel>().label = MenuUi.CashBox(t, W - 270, 24);
        // On the canvas, not the panel: a reward still due when the player leaves the panel is paid all the same.
        var links = linksHost.AddComponent<OpenURL>();
        const float cw = 340, gap = 30;
        var x0 = (W - 3 * cw - 2 * gap) / 2;
        // The amount given to Gift is only printed on the card, as "+15000" here; Gift itself pays
        // nothing. Each returned button is stored in links, beside the action it calls.
        links.RateUSBtn = Gift(t, x0, Texts.Get("classic.gift_rate_title"), Texts.Get("classic.gift_rate_text"), 15000, Texts.Get("classic.gift_rate"), MenuUi.Gold, links.RateUs);
        links.FaceBookBtn = Gift(t, x0 + cw + gap, Texts.Get("classic.gift_visit_title"), Texts.Get("classic.gift_visit_text"), 8000, Texts.Get("classic.gift_visit"), MenuUi.Secondary, links.FaceBookPage);
        links.YouTubeBtn = Gift(t, x0 + 2 * (cw + gap), Texts.Get("classic.gift_watch_title"), Texts.Get("classic.gift_watch_text"), 10000, Texts.Get("classic.gift_watch"), MenuUi.Danger, links.YouTubeScubscirbe);

        MenuUi.Label(t, Texts.Get("classic.gifts_note"), 0, 530, W, 36, 24, new Color(1f, 1f, 1f, 0.9f));

        // A rewarded video, where the run has ads: its reward goes through the links' CompleteMethod.
        var video = MenuUi.Panel(t, RewardedVideoSpot, x0, 580, 3 * cw + 2 * gap, 100, new Color(1f, 1f, 1f, 0.92f));
        MenuUi.Label(video.Transform, Texts.Get("classic.video_title"), 30, 14, 500, 40, 30, MenuUi.Ink, TextAlign.Left).Font = UiFont.Bold;
        var status = MenuUi.Label(video.Transform, "", 30, 54, 700, 32, 22, MenuUi.Muted, TextAlign.Left);
        // The action is empty on purpose: the RewardedAd added next looks up the Button on this
        // same object and attaches its own press handler. The component must therefore go on the
        // button's object, not on the panel around it.
        var watch = MenuUi.Button(video.Transform, Texts.Get("classic.gift_watch"), 3 * cw + 2 * gap - 250, 16, 220, 68, MenuUi.Good, () => { }, 28, Color.White);
        var ad = watch.GameObject.AddComponent<RewardedAd>();
        ad.placementID = "Classic gifts";
        // The reward hook is the one that pays; opening, closing or failing to show the video does
        // not lead here.
        ad.OnAdReceivedReward.AddListener(() => links.CompleteMethod(true, "house"));
        var offer = video.GameObject.AddComponent<RewardedOffer>();
        (offer.watch, offer.status) = (watch, status);
        offer.readyText = Texts.Get("classic.video_ready");
        offer.waitingText = Texts.Get("ads.no_video");
        // Decided once, while the menu is built: in a run without ads the whole offer stays
        // hidden. The canvas must already belong to a scene, since the ad service is reached
        // through it.
        video.GameObject.SetActive(linksHost.Scene!.Runtime.Ads.Enabled);
        return root;
    }

    private static Button Gift(Transform t, float x, string title, string text, int reward, string action, Color band, Action onClick)
    {
        const float w = 340, h = 350;
        var card = MenuUi.Panel(t, "gift " + title, x, 160, w, h, MenuUi.Card);
        var c = card.Transform;
        // Drawn before the title and text, so that they end up on top of the coloured band.
        Band(c, w, 24, band);
        MenuUi.Label(c, title, 20, 34, w - 40, 44, 32, MenuUi.Ink).Font = UiFont.Bold;
        MenuUi.Label(c, text, 24, 84, w - 48, 80, 22, MenuUi.Muted);
        MenuUi.Panel(c, "coin", w / 2 - 92, 180, 52, 52, Color.White, MenuSprites.Coin).RaycastTarget = false;
        var amount = MenuUi.Label(c, "+" + reward.ToString(System.Globalization.CultureInfo.InvariantCulture), w / 2 - 32, 178, 160, 56, 40, MenuUi.Ink, TextAlign.Left);
        amount.Font = UiFont.Bold;
        var button = MenuUi.Button(c, action, 40, h - 100, w - 80, 70, MenuUi.Primary, Clicked(onClick), 30);
        var label = card.GameObject.AddComponent<GiftCard>();
        label.button = button;
        // The gift panel is already switched off at this point, so the search for the button's
        // label has to include inactive objects.
        label.caption = button.GetComponentInChildren<Text>(includeInactive: true);
        // GiftCard receives both wordings, the action text for a gift still open and the claimed
        // text, together with the button and the caption they belong to.
        label.ready = action;
        label.claimed = Texts.Get("classic.claimed");
        return button;
    }

    /// <summary>The popups, over every panel: quitting, erasing the saved game, too little score.</summary>
    private void Popups()
    {
        var quit = MenuUi.Popup(canvas, "popupQuit", Texts.Get("popup.exit_title"), Texts.Get("classic.quit_text"));
        MenuUi.PopupButtons(quit.Card, 620, 340, Texts.Get("popup.stay"), () => MenuUi.ClosePopup(quit.Root), Texts.Get("popup.quit"), menu.ClickExitButton);
        popups.Add(quitPopup = quit.Root);

        var erase = MenuUi.Popup(canvas, "popupEraseSave", Texts.Get("classic.erase_title"), Texts.Get("classic.erase_text"), 680, 380);
        // The card size is given again to place the buttons, so 680 by 380 has to change in both
        // calls. The second button returned is the confirming one, recoloured below as a warning.
        var (_, yes) = MenuUi.PopupButtons(erase.Card, 680, 380, Texts.Get("classic.keep"), () => MenuUi.ClosePopup(erase.Root), Texts.Get("classic.erase"), Clicked(menu.EraseSave));
        yes.GetComponent<Image>()!.Color = MenuUi.Danger;
        yes.GetComponentInChildren<Text>(includeInactive: true)!.Color = Color.White;
        popups.Add(erasePopup = erase.Root);

        // EnoughMoney adds its root to the popups list as well, so this has to run before Build
        // copies the list.
        menu.menuPanels.EnoughMoney = EnoughMoney();
    }

    /// <summary>A card's coloured band across its top: the popups' title bar in another colour.</summary>
    private static void Band(Transform card, float w, float h, Color color)
    {
        // Counts the children already there, so that only those added by TitleBar are recoloured:
        // on a card with 2 children the loop starts at index 2. Each added child needs an Image,
        // or the lookup fails.
        var first = card.ChildCount;
        MenuUi.TitleBar(card, w, h);
        for (var i = first; i < card.ChildCount; i++) card.GetChild(i).GameObject.GetComponent<Image>()!.Color = color;
    }

    private GameObject EnoughMoney()
    {
        var popup = MenuUi.Popup(canvas, "EnoughMoney", Texts.Get("classic.no_score_title"), Texts.Get("classic.no_score_text"));
        var (_, gifts) = MenuUi.PopupButtons(popup.Card, 620, 340, Texts.Get("popup.ok"), () => MenuUi.ClosePopup(popup.Root), Texts.Get("classic.gifts"), Clicked(() =>
        {
            // The popup is hidden first, so that it does not stay on top of the gift panel that
            // opens next.
            popup.Root.SetActive(false);
            nav.Reopen(MainMenu.Panels.Gift);
        }));
        MenuUi.Shortcut(gifts, KeyCode.Return, KeyNames.Key(KeyCode.Return));
        popups.Add(popup.Root);
        return popup.Root;
    }

    /// <summary>The fade over everything, and above it the loading screen with its bar.</summary>
    private void FadeAndLoading(Scene scene)
    {
        // A canvas of its own, with order 5 against the menu's 0, keeps the fade above panels and
        // popups whatever order those are built in.
        var top = MenuUi.Canvas(scene, "Fade Canvas", 5);
        var (cover, _) = MenuUi.Layer(top.Transform, "FadeBackGround", new Color(0.02f, 0.03f, 0.06f));
        var group = cover.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        // The cover fills the screen even at alpha 0, so it must not block the pointer or no
        // button beneath could be pressed.
        group.BlocksRaycasts = false;
        var fade = cover.AddComponent<ScreenFade>();
        fade.group = group;
        // One animator is shared: the menu holds it as FadeBackGround, and ScreenFade holds it
        // together with the group whose alpha makes the cover visible.
        fade.animator = menu.FadeBackGround = cover.AddComponent<Animator>();

        // Built after the cover on the same canvas, so the loading screen and its bar stay visible
        // above a finished fade.
        var (loading, t) = MenuUi.Layer(top.Transform, "loading", Color.White, MenuSprites.Backdrop);
        MenuUi.Label(t, Texts.Get("game.title"), 0, 200, W, 100, 72, Color.White).Font = UiFont.Bold;
        loadingCaption = MenuUi.Label(t, "", 0, 320, W, 50, 34, Warm);
        menu.menuGUI.loadingBar = MenuUi.Bar(t, "progress", (W - 640) / 2, 420, 640, 30, MenuUi.Primary);
        MenuUi.Label(t, Texts.Get("loading.text"), 0, 460, W, 40, 26, Color.White);
        MenuUi.Label(t, Texts.Get("loading.classic_tip"), 0, 620, W, 40, 24, new Color(1f, 1f, 1f, 0.85f));
        // Hidden until needed; the menu gets the root and the bar through menuGUI, while the
        // caption stays with this builder for the level buttons.
        loading.SetActive(false);
        menu.menuGUI.loading = loading;
    }
}
