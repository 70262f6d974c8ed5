/*
 * Shows one bus of the Bus array at a time and keeps its index in currentBus, which browsing,
 * buying and selecting share. Awake runs Init, which starts from the stored bus; NextVehicle moves
 * the index. Both end in UpdateStats, which redraws the panel from the bus's unlock flag.
 * BuyVehicle calls it too, so a purchase swaps the buy button for the select button.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.Frontend;

/// <summary>The garage: browse the buses, buy one with cash, choose the one to drive.</summary>
public sealed class VehiclePurchase : Component
{
    public Text? playerCash;
    public Text? VehiclePrice;
    public Slider? VehicleSpeed;
    public Slider? Vehiclehandling;
    public Slider? Vehicleroadgrip;
    public GameObject? buyNewVehicle;
    public GameObject? selectVehicle;
    public GameObject? EnoughMoney;
    public GameObject? NotEnoughMoney;
    public VehicleSetting[] Bus = [];
    public string ButtonClickSFX = "Button Click";
    public int currentBus;

    protected override void Awake()
    {
        // The time scale is static, so a value set before this screen opened would otherwise still
        // apply here.
        Time.TimeScale = 1f;
        // Must come before Init, whose UpdateStats reads the unlock flag; bus 0 is also the one
        // Init falls back to.
        PrefsManager.SetBusUnlock(0, 1);
        Init();
    }

    public void Init()
    {
        currentBus = PrefsManager.PlayerCurrentBus;
        // A stored bus the list no longer has shows the first bus instead of failing.
        if (currentBus < 0 || currentBus >= Bus.Length) currentBus = 0;
        if (Bus.Length == 0) return;
        Bus[currentBus].vehicle?.SetActive(true);
        UpdateStats(currentBus);
    }

    /// <summary>
    /// The index must lie inside Bus; callers rule out an empty array first.
    /// </summary>
    public void UpdateStats(int CurrentBus)
    {
        var bus = Bus[CurrentBus];
        if (VehicleSpeed is not null) VehicleSpeed.Value = bus.vehiclePower.speed;
        if (Vehiclehandling is not null) Vehiclehandling.Value = bus.vehiclePower.handling;
        if (Vehicleroadgrip is not null) Vehicleroadgrip.Value = bus.vehiclePower.roadgrip;
        if (PrefsManager.GetBusUnlock(CurrentBus))
        {
            buyNewVehicle?.SetActive(false);
            selectVehicle?.SetActive(true);
            if (VehiclePrice is not null) VehiclePrice.Value = Texts.Get("garage.bought");
            // Runs whenever an owned bus is shown, so browsing alone changes this key, without a
            // press of select.
            PrefsManager.Store.Set(PrefKeys.CurrentVehicle, CurrentBus);
        }
        else
        {
            buyNewVehicle?.SetActive(true);
            selectVehicle?.SetActive(false);
            if (VehiclePrice is not null) VehiclePrice.Value = bus.price.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void NextVehicle(bool isNext)
    {
        if (Bus.Length == 0) return;
        // The remainder of a negative number is negative, so the length is added before a second
        // remainder. With 5 buses, back from 0 gives -1, then 4; forward from 4 gives 0.
        currentBus = ((currentBus + (isNext ? 1 : -1)) % Bus.Length + Bus.Length) % Bus.Length;
        foreach (var b in Bus) b.vehicle?.SetActive(false);
        Bus[currentBus].vehicle?.SetActive(true);
        UpdateStats(currentBus);
        Click();
    }

    public void BuyVehiclePopUp()
    {
        if (Bus.Length > 0)
        {
            // Only picks the popup to show; BuyVehicle checks the cash again before it takes any.
            if (PrefsManager.PlayerCash < Bus[currentBus].price) NotEnoughMoney?.SetActive(true);
            else EnoughMoney?.SetActive(true);
        }
        Click();
    }

    public void BuyVehicle()
    {
        // An owned bus is never paid for twice (the confirm popup stays open after a purchase).
        if (Bus.Length > 0 && !PrefsManager.GetBusUnlock(currentBus) && PrefsManager.PlayerCash >= Bus[currentBus].price)
        {
            PrefsManager.PlayerCash -= Bus[currentBus].price;
            PrefsManager.SetBusUnlock(currentBus, 1);
            // Has to follow SetBusUnlock, or the panel would still offer the bus for sale.
            UpdateStats(currentBus);
            MenuManager.Instance?.UpdateCash();
        }
        Click();
    }

    public void SelectBus()
    {
        PrefsManager.PlayerCurrentBus = currentBus;
        Click();
    }

    private void Click() => MainMenuAudioManager.Click(ButtonClickSFX);
}
