/*
 * Builds the garage screen and its two purchase popups as widget trees and wires them to a
 * VehiclePurchase, which holds the garage's actions. BuildGaragePanel stores the stat sliders,
 * price label and buy and drive buttons in fields of that object, and BuildGaragePopups does the
 * same with the popup roots. Control runs the other way through button callbacks, which call
 * VehiclePurchase or MenuManager. Both methods therefore have to run before anything uses those
 * fields.
 */
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Game.Core;

namespace Game.Frontend;

/// <summary>The garage panel over the showroom: stats, price, buy or drive, next and previous, and its two popups.</summary>
public static class GaragePanelBuilder
{
    /// <summary>
    /// Returns the panel hidden, so the caller has to activate it, and hands back the cash label
    /// through the out parameter because its text is not set here. The order of buses becomes the
    /// order of the names given to ShowroomLabel.
    /// </summary>
    public static GameObject BuildGaragePanel(Transform canvas, MenuManager menu, VehiclePurchase vp, IReadOnlyList<ShowroomBus> buses, out Text cash)
    {
        // Clear and click-through: the showroom behind it is the point of this panel.
        var (root, t) = MenuUi.Layer(canvas, "GaragePanel", Color.Clear);
        root.GetComponent<Image>()!.RaycastTarget = false;
        root.SetActive(false);

        var top = MenuUi.Panel(t, "top bar", 0, 0, MenuUi.Width, 96, new Color(0.05f, 0.06f, 0.1f, 0.75f), rounded: false);
        top.RaycastTarget = false;
        MenuUi.IconButton(t, "back", MenuSprites.ArrowLeft, 24, 13, 70, Color.White, MenuUi.Ink, menu.BackToLevel);
        MenuUi.Label(t, Texts.Get("garage.title"), 0, 14, MenuUi.Width, 70, 52, Color.White).Font = UiFont.Bold;
        cash = MenuUi.CashBox(t, MenuUi.Width - 270, 18);

        var card = MenuUi.Panel(t, "stats", 30, 130, 380, 330, new Color(0.05f, 0.06f, 0.1f, 0.7f));
        card.RaycastTarget = false;
        var name = MenuUi.Label(card.Transform, "", 20, 16, 340, 50, 34, Color.White, TextAlign.Left);
        var label = root.AddComponent<ShowroomLabel>();
        label.garage = vp;
        label.label = name;
        label.names = buses.Select(b => b.Name).ToArray();
        // The three sliders run from 0 to the ShowroomBuses maximum for their stat, so a bus at
        // that maximum fills the bar.
        vp.VehicleSpeed = Stat(card.Transform, Texts.Get("garage.top_speed"), 90, ShowroomBuses.MaxSpeed);
        vp.Vehiclehandling = Stat(card.Transform, Texts.Get("garage.handling"), 170, ShowroomBuses.MaxHandling);
        vp.Vehicleroadgrip = Stat(card.Transform, Texts.Get("garage.road_grip"), 250, ShowroomBuses.MaxRoadGrip);

        var keyText = new Color(1f, 1f, 1f, 0.8f);
        var previous = MenuUi.IconButton(t, "previous", MenuSprites.ArrowLeft, 430, 330, 84, new Color(1f, 1f, 1f, 0.9f), MenuUi.Ink, () => vp.NextVehicle(false));
        MenuUi.Shortcut(previous, KeyCode.LeftArrow, Texts.Get("keys.left_key"), below: true, keyText);
        var next = MenuUi.IconButton(t, "next", MenuSprites.Arrow, MenuUi.Width - 124, 330, 84, new Color(1f, 1f, 1f, 0.9f), MenuUi.Ink, () => vp.NextVehicle(true));
        MenuUi.Shortcut(next, KeyCode.RightArrow, Texts.Get("keys.right_key"), below: true, keyText);

        // Price, buy and drive share this x: centred, then moved 150 to the right, away from the
        // stats card on the left.
        var priceBox = MenuUi.Panel(t, "price", (MenuUi.Width - 340) / 2 + 150, 520, 340, 64, new Color(0.05f, 0.06f, 0.1f, 0.75f));
        priceBox.RaycastTarget = false;
        MenuUi.Panel(priceBox.Transform, "coin", 12, 10, 44, 44, Color.White, MenuSprites.Coin).RaycastTarget = false;
        vp.VehiclePrice = MenuUi.Label(priceBox.Transform, "", 64, 7, 260, 50, 34, Color.White, TextAlign.Left);

        var bx = (MenuUi.Width - 340) / 2 + 150;
        // Buy and drive occupy the same rectangle and both answer to Return, so they are meant to
        // be shown one at a time. Both start hidden below.
        var buy = MenuUi.Button(t, Texts.Get("garage.buy"), bx, 610, 340, 84, MenuUi.Good, vp.BuyVehiclePopUp, 40, Color.White);
        MenuUi.Shortcut(buy, KeyCode.Return, KeyNames.Key(KeyCode.Return), color: new Color(1f, 1f, 1f, 0.7f));
        vp.buyNewVehicle = buy.GameObject;
        // The real handler disables the button itself, and a lambda cannot use the variable while
        // its own initialiser is still running. The button is therefore made with an empty action,
        // which is cleared and replaced once the variable is set.
        var drive = MenuUi.Button(t, Texts.Get("garage.drive"), bx, 610, 340, 84, MenuUi.Primary, () => { }, 40);
        drive.OnClick.RemoveAllListeners();
        drive.OnClick.AddListener(() =>
        {
            // One press starts one load.
            drive.Interactable = false;
            // The bus is selected before the load starts, so that the choice is already made when
            // the level begins to load.
            vp.SelectBus();
            menu.LoadLevel();
        });
        MenuUi.Shortcut(drive, KeyCode.Return, KeyNames.Key(KeyCode.Return));
        vp.selectVehicle = drive.GameObject;
        vp.buyNewVehicle.SetActive(false);
        vp.selectVehicle.SetActive(false);
        return root;
    }

    /// <summary>
    /// Puts a caption at y and a read-only slider 36 below it: for y = 250 the slider spans 286 to
    /// 310, inside the card's height of 330.
    /// </summary>
    public static Slider Stat(Transform card, string label, float y, float max)
    {
        MenuUi.Label(card, label, 20, y, 340, 30, 24, new Color(0.85f, 0.87f, 0.92f), TextAlign.Left);
        return MenuUi.Slider(card, label, 20, y + 36, 340, 24, 0f, max, interactable: false);
    }

    /// <summary>
    /// Stores both popup roots in the VehiclePurchase and also returns them, the confirmation
    /// first.
    /// </summary>
    public static (GameObject Enough, GameObject NotEnough) BuildGaragePopups(Transform canvas, VehiclePurchase vp)
    {
        // The popup's own text stays empty because PurchaseCaption is given a separate label on
        // the card.
        var enough = MenuUi.Popup(canvas, "EnoughMoney", Texts.Get("garage.buy_title"), "");
        var caption = enough.Root.AddComponent<PurchaseCaption>();
        caption.garage = vp;
        caption.label = MenuUi.Label(enough.Card, "", 40, 90, 540, 140, 26, MenuUi.Ink);
        var (_, confirm) = MenuUi.PopupButtons(enough.Card, 620, 340, Texts.Get("popup.not_now"), () => MenuUi.ClosePopup(enough.Root), Texts.Get("garage.buy_confirm"), () =>
        {
            // No result is checked here: the popup closes once BuyVehicle returns, whatever it
            // decided.
            vp.BuyVehicle();
            enough.Root.SetActive(false);
        });
        vp.EnoughMoney = enough.Root;

        var notEnough = MenuUi.Popup(canvas, "NotEnoughMoney", Texts.Get("garage.no_cash_title"), Texts.Get("garage.no_cash_text"));
        // Centres a button 260 wide in a width of 620, which gives x = 180.
        var ok = MenuUi.Button(notEnough.Card, Texts.Get("popup.ok"), (620 - 260) / 2f, 240, 260, 70, MenuUi.Primary, () => MenuUi.ClosePopup(notEnough.Root));
        MenuUi.Shortcut(ok, KeyCode.Return, KeyNames.Key(KeyCode.Return));
        vp.NotEnoughMoney = notEnough.Root;
        return (enough.Root, notEnough.Root);
    }
}
