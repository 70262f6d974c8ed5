/*
 * Assembles the menu scene in stages, handing back rising values from 0.3 to 1 between them. The
 * showroom comes first, because its purchase component is passed to the garage panel and popups. A
 * MenuManager is then created on the canvas and filled with each panel and popup as it is built,
 * while the builders receive that same manager for their buttons. The ads, the navigator and the
 * showroom view read what earlier stages stored, so they have to come after the panels.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Game.Content;
using Game.Core;
using Game.Frontend;
using Game.Props;

namespace Game.Scenes;

/// <summary>The menu with level selection, garage and settings (build index 2).</summary>
public sealed class GarageScene : SceneDefinition
{
    public override string Name => "garage";

    /// <summary>A folder to read the level files from instead of the shipped ones (tests).</summary>
    public string? LevelFolder { get; init; }

    public override IEnumerable<float> Build(Scene scene)
    {
        AudioManagerTemplate.Register(scene.Runtime.Resources);
        // The position in this list identifies a bus: BuildShowroom fills vp.Bus[i] and builds
        // model i from it, and the garage panel gets the same list, so the order must stay the
        // same for both.
        var buses = ShowroomBuses.List();

        var (garage, vp, camera, turn) = BuildShowroom(scene, buses);
        yield return 0.3f;

        var canvas = MenuUi.Canvas(scene, "Menu Canvas", 0);
        var menu = canvas.AddComponent<MenuManager>();
        menu.Garage = garage;

        // The settings button comes out here, but its listener is only added once the settings
        // panel exists further down.
        menu.menuPanel = MainMenuBuilder.BuildMainMenu(canvas.Transform, menu, out var menuCash, out var openSettings);
        menu.menuCashText = menuCash;
        yield return 0.5f;

        var catalog = LevelCatalog.Load(LevelFolder);
        catalog.Report(scene.Runtime.Log);
        menu.levelPanel = LevelPanelBuilder.BuildLevelPanel(canvas.Transform, menu, catalog);
        yield return 0.7f;

        menu.GaragePanel = GaragePanelBuilder.BuildGaragePanel(canvas.Transform, menu, vp, buses, out var garageCash);
        menu.GarageCashText = garageCash;

        // Has to be built before SceneAds.Menu, which copies the level, garage and loading panels
        // into the banner's list.
        menu.LoadingPanel = MainMenuBuilder.BuildLoadingPanel(canvas.Transform, catalog, out var bar);
        menu.loadingBar = bar;

        var exit = MenuUi.Popup(canvas.Transform, "popupExit", Texts.Get("popup.exit_title"), Texts.Get("popup.exit_text"));
        MenuUi.PopupButtons(exit.Card, 620, 340, Texts.Get("popup.stay"), () => MenuUi.ClosePopup(exit.Root), Texts.Get("popup.quit"), menu.GameExit);
        menu.popupExit = exit.Root;

        var rate = MenuUi.Popup(canvas.Transform, "popupRate", Texts.Get("popup.rate_title"), Texts.Get("popup.rate_text"));
        MenuUi.PopupButtons(rate.Card, 620, 340, Texts.Get("popup.later"), () => MenuUi.ClosePopup(rate.Root), Texts.Get("popup.rate"), menu.GameRate);
        menu.popupRate = rate.Root;

        var privacy = MenuUi.Popup(canvas.Transform, "popupPrivacy", Texts.Get("popup.privacy_title"), Texts.Get("popup.privacy_text"));
        MenuUi.PopupButtons(privacy.Card, 620, 340, Texts.Get("popup.close"), () => MenuUi.ClosePopup(privacy.Root), Texts.Get("popup.read_policy"), menu.GamePrivacy);
        menu.popupPrivacy = privacy.Root;

        var reward = MenuUi.Popup(canvas.Transform, "rewardedCashPopUp", Texts.Get("popup.bonus_title"), Texts.Get("popup.bonus_text"));
        // (620 - 260) / 2 = 180 leaves equal margins either side of the 260-wide button.
        var great = MenuUi.Button(reward.Card, Texts.Get("popup.great"), (620 - 260) / 2f, 240, 260, 70, MenuUi.Primary, () => MenuUi.ClosePopup(reward.Root));
        MenuUi.Shortcut(great, KeyCode.Return, KeyNames.Key(KeyCode.Return));
        menu.rewardedCashPopUp = reward.Root;
        // Reads menu.menuPanel to place the free-cash button and sets menu.popupRewarded. The
        // popup is returned with ads off too, so the navigator's list below needs no special case;
        // only bannerOff is null then.
        var freeCash = SceneAds.Menu(scene, canvas.Transform, menu, out var bannerOff);

        var (enough, notEnough) = GaragePanelBuilder.BuildGaragePopups(canvas.Transform, vp);

        var settings = SettingsPanelBuilder.Build(canvas.Transform);
        openSettings.OnClick.AddListener(() => settings.Root.SetActive(true));
        // The settings' Done button and its pages reach down to where the banner is.
        if (bannerOff is not null) bannerOff.panels = [.. bannerOff.panels, settings.Root, .. settings.Pages.Roots];

        var nav = canvas.AddComponent<MenuNavigator>();
        nav.menu = menu;
        // Holds the popups and the settings pages, so a popup added to this scene needs an entry
        // here as well.
        nav.popups = [menu.popupExit, menu.popupRate, menu.popupPrivacy, freeCash, reward.Root, settings.Root, .. settings.Pages.Roots, enough, notEnough];

        var view = canvas.AddComponent<ShowroomView>();
        (view.showroomCamera, view.garagePanel, view.loadingPanel, view.cameraTurn) = (camera, menu.GaragePanel, menu.LoadingPanel, turn);

        // Built only while no RatingManager instance exists, so entering the menu again with one
        // alive adds no second.
        if (RatingManager.Instance is null) RatingPromptBuilder.Build(scene);
        yield return 1f;
    }

    /// <summary>
    /// Builds the camera, the platform and one hidden model per bus, and returns the parts that
    /// Build wires into the panels and the ShowroomView.
    /// </summary>
    private static (GameObject Garage, VehiclePurchase Purchase, Camera Camera, CameraRotator Turn) BuildShowroom(Scene scene, IReadOnlyList<ShowroomBus> buses)
    {
        // The rotator eases the view to 60 degrees when left alone, as the camera starts; it
        // turns position and view together, so the bus keeps its place.
        var camera = ShowroomRoom.Camera(scene);

        var garage = scene.CreateObject("Garage");
        // Switched off before anything is put under it and returned that way, so the showroom
        // stays hidden until the garage is activated.
        garage.SetActive(false);
        var table = ShowroomRoom.Build(garage.Transform);
        var platform = table.GameObject;

        var turn = camera.GameObject.AddComponent<CameraRotator>();
        turn.vehicleRoot = table;
        // Starts disabled; Build passes it to ShowroomView as cameraTurn.
        turn.Enabled = false;

        var vp = garage.AddComponent<VehiclePurchase>();
        vp.Bus = new VehicleSetting[buses.Count];
        for (var i = 0; i < buses.Count; i++)
        {
            var b = buses[i];
            var model = ShowroomBuses.BuildModel(scene, platform.Transform, i);
            // Every model stands on the same platform, so all start hidden to keep them from
            // overlapping.
            model.SetActive(false);
            vp.Bus[i] = new VehicleSetting
            {
                name = b.Name,
                price = b.Price,
                vehicle = model,
                vehiclePower = new VehiclePower { speed = b.Speed, handling = b.Handling, roadgrip = b.RoadGrip },
            };
        }
        return (garage, vp, camera, turn);
    }
}
