/*
 * Tests browsing, buying and choosing buses in the garage on a small scene built in code. The
 * Garage helper stores the wanted prefs, builds a showroom with up to five buses plus a menu with
 * a cash label, loads the scene and runs one frame. Tests then call the garage's methods and
 * compare buttons, labels, the visible model and the stored values. Every test disposes its run,
 * and all share PrefsManager's static state, hence the non-parallel collection.
 */
using Engine.Core;
using Engine.Store;
using Engine.UI;
using Game.Core;
using Game.Frontend;

namespace Game.Tests;

[Collection("Frontend")]
public sealed class FrontendGarageTests
{
    /// <summary>
    /// Carries the scene's objects out to the test. The fields are null until the scene's build
    /// action has run during Load.
    /// </summary>
    private sealed class GarageFixture
    {
        public VehiclePurchase Garage = null!;
        public MenuManager Menu = null!;
        public GameObject Buy = null!, Select = null!, Enough = null!, NotEnough = null!;
        public Text Price = null!, MenuCash = null!;
        public Slider Speed = null!;
    }

    /// <summary>
    /// Indexed by bus number. Bus 1 costs exactly the 1500 a new player has and bus 2 is out of
    /// reach. Asking the helper for more than five buses would run past the end.
    /// </summary>
    private static readonly int[] Prices = [0, 1500, 20000, 35000, 50000];

    private static (GameRun, GarageFixture) Garage(Action<PrefStore>? prefs = null, int buses = 5)
    {
        var run = new GameRun();
        // Stored before the load, because the garage picks the chosen bus and its labels when it
        // comes up.
        prefs?.Invoke(run.Prefs);
        var f = new GarageFixture();
        run.AddScene("garage", s =>
        {
            GameObject Hidden(string n)
            {
                var o = s.CreateObject(n);
                // Starts switched off, so a button or popup found active later was turned on by
                // the garage code.
                o.SetActive(false);
                return o;
            }
            var showroom = Hidden("Garage");
            var vp = showroom.AddComponent<VehiclePurchase>();
            (f.Buy, f.Select, f.Enough, f.NotEnough) = (Hidden("buy"), Hidden("select"), Hidden("enough"), Hidden("notEnough"));
            vp.buyNewVehicle = f.Buy;
            vp.selectVehicle = f.Select;
            vp.EnoughMoney = f.Enough;
            vp.NotEnoughMoney = f.NotEnough;
            vp.VehiclePrice = f.Price = s.CreateObject("price").AddComponent<Text>();
            vp.VehicleSpeed = f.Speed = s.CreateObject("speed").AddComponent<Slider>();
            f.Speed.MaxValue = 100;
            vp.Bus = new VehicleSetting[buses];
            for (var i = 0; i < buses; i++)
            {
                var model = s.CreateObject("bus " + i, showroom.Transform);
                model.SetActive(false);
                // Each speed is different, from 10 to 14, so the slider alone tells which bus is
                // on show.
                vp.Bus[i] = new VehicleSetting { name = "Bus " + i, price = Prices[i], vehicle = model, vehiclePower = new VehiclePower { speed = 10 + i } };
            }
            f.Garage = vp;
            var m = s.CreateObject("menu").AddComponent<MenuManager>();
            m.Garage = showroom;
            m.menuCashText = f.MenuCash = s.CreateObject("cash").AddComponent<Text>();
            f.Menu = m;
        });
        run.Load(0);
        run.Frames(1);
        return (run, f);
    }

    /// <summary>
    /// Fails unless exactly one model is active, which also catches an old model left on after a
    /// switch.
    /// </summary>
    private static int VisibleModel(VehiclePurchase g)
    {
        var visible = g.Bus.Select((b, i) => (b, i)).Where(x => x.b.vehicle!.ActiveSelf).Select(x => x.i).ToArray();
        Assert.Single(visible);
        return visible[0];
    }

    [Fact]
    public void Wake_FreshStore_BusZeroBoughtSelectShownCash1500TimeScaleOne()
    {
        var (run, f) = Garage(null);
        // A using declaration cannot take a deconstructed tuple, so the run gets a second name
        // just to be disposed at the end of the test.
        using var _ = run;
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
        Assert.True(PrefsManager.GetBusUnlock(0));
        Assert.Equal(0, f.Garage.currentBus);
        Assert.Equal("BOUGHT", f.Price.Value);
        Assert.True(f.Select.ActiveSelf);
        Assert.False(f.Buy.ActiveSelf);
        Assert.Equal(10f, f.Speed.Value);
        Assert.Equal(0, VisibleModel(f.Garage));
        Assert.Equal("1500", f.MenuCash.Value);
        // The default of -1 tells a 0 that was really written from a key that is missing.
        Assert.Equal(0, run.Prefs.GetInt("CurrentVehicle", -1));
    }

    [Fact]
    public void Wake_AfterPausedLevel_TimeScaleBackToOne()
    {
        var run = new GameRun();
        using var _ = run;
        run.Runtime.Time.TimeScale = 0f;
        // This garage has no buses, labels or buttons, so the time scale has to be restored
        // without any of them.
        run.AddScene("garage", s => s.CreateObject("g").AddComponent<VehiclePurchase>());
        run.Load(0);
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Buy_ExactPrice_LeavesZeroBoughtLabelsRefreshedChosenBusUnchanged()
    {
        var (run, f) = Garage();
        using var _ = run;
        f.Garage.NextVehicle(true); // bus 1 costs 1500
        Assert.Equal("1500", f.Price.Value);
        Assert.True(f.Buy.ActiveSelf);

        // Cash and price are both 1500: an equal amount counts as enough.
        f.Garage.BuyVehiclePopUp();
        Assert.True(f.Enough.ActiveSelf);
        Assert.False(f.NotEnough.ActiveSelf);
        f.Garage.BuyVehicle();

        Assert.Equal(0, PrefsManager.PlayerCash);
        Assert.True(PrefsManager.GetBusUnlock(1));
        Assert.Equal("BOUGHT", f.Price.Value);
        Assert.True(f.Select.ActiveSelf);
        Assert.False(f.Buy.ActiveSelf);
        Assert.Equal("0", f.MenuCash.Value);
        // Buying does not choose the bus. "CurrentVehicle" follows the bus on show, while
        // PlayerCurrentBus changes only with SelectBus below.
        Assert.Equal(0, PrefsManager.PlayerCurrentBus);
        Assert.Equal(1, run.Prefs.GetInt("CurrentVehicle", -1));

        f.Garage.SelectBus();
        Assert.Equal(1, PrefsManager.PlayerCurrentBus);
    }

    [Fact]
    public void Buy_ConfirmPressedTwice_PaidOnce()
    {
        // 5000 would pay for the bus twice, so it is not lack of cash that stops the second call.
        // Charged twice, 2000 would be left.
        var (run, f) = Garage(p => p.SetInt("PlayerHaveCash", 5000));
        using var _ = run;
        f.Garage.NextVehicle(true);
        f.Garage.BuyVehicle();
        f.Garage.BuyVehicle();
        Assert.Equal(3500, PrefsManager.PlayerCash);
    }

    [Fact]
    public void Buy_NotEnoughCash_PopupShownDirectBuyChangesNothing()
    {
        var (run, f) = Garage();
        using var _ = run;
        f.Garage.NextVehicle(true);
        f.Garage.NextVehicle(true); // bus 2 costs 20000
        f.Garage.BuyVehiclePopUp();
        Assert.True(f.NotEnough.ActiveSelf);
        Assert.False(f.Enough.ActiveSelf);

        // Called without the popup's consent: BuyVehicle has to check the cash itself and not rely
        // on the popup.
        f.Garage.BuyVehicle();
        Assert.Equal(1500, PrefsManager.PlayerCash);
        Assert.False(PrefsManager.GetBusUnlock(2));
        Assert.Equal("20000", f.Price.Value);
        Assert.True(f.Buy.ActiveSelf);
    }

    /// <summary>
    /// The first two rows cross the ends of the list, 4 to 0 and 0 to 4; the others move by one
    /// inside it.
    /// </summary>
    [Theory]
    [InlineData(4, true, 0)]
    [InlineData(0, false, 4)]
    [InlineData(2, true, 3)]
    [InlineData(2, false, 1)]
    public void NextVehicle_FiveBuses_WrapsAroundOneModelVisible(int chosen, bool next, int expected)
    {
        var (run, f) = Garage(p =>
        {
            p.SetInt("PlayerCurrentBus", chosen);
            p.SetInt("SetBusUnlock" + chosen, 1);
        });
        using var _ = run;
        Assert.Equal(chosen, VisibleModel(f.Garage));
        f.Garage.NextVehicle(next);
        Assert.Equal(expected, f.Garage.currentBus);
        Assert.Equal(expected, VisibleModel(f.Garage));
        Assert.Equal(10f + expected, f.Speed.Value);
    }

    [Fact]
    public void Wake_StoredBusBeyondList_ShowsFirstBus()
    {
        // Valid indexes are 0 to 4. A 9 falls back to the first bus, not to the nearest one.
        var (run, f) = Garage(p => p.SetInt("PlayerCurrentBus", 9));
        using var _ = run;
        Assert.Equal(0, f.Garage.currentBus);
        Assert.Equal(0, VisibleModel(f.Garage));
    }
}
