/*
 * Checks the classic menu from its first start to leaving it, by running the real game scenes
 * headless. A test seeds the preference store through a callback, gets the run and its menu back,
 * then calls menu methods or presses widgets and reads the panels, labels and stored keys. Effects
 * made by the menu's per-frame update, such as the score label, need the run to be stepped by a
 * frame before they show. The run belongs to the test, which disposes it at the end. Sharing the
 * "Frontend" collection keeps these tests from running in parallel with others there, which
 * matters because statics such as GameManager.Instance and ControlKeys.Current are read.
 */
using Game.Content;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Store;
using Engine.UI;
using Game.ClassicMenu;
using Game.Core;
using Game.Frontend;
using Game.Level;
using static Game.ClassicMenu.MainMenu;
using VehicleSetting = Game.ClassicMenu.MainMenu.VehicleSetting;

namespace Game.Tests;

/// <summary>The classic menu as the game builds it (build index 4), headless.</summary>
[Collection("Frontend")]
public sealed class ClassicMenuTests
{
    /// <summary>
    /// The build index under which the menu is started directly. The CLASSIC button test compares
    /// it with the index of the scene that button opens, so both ways in must reach the same scene.
    /// </summary>
    private const int ClassicIndex = 4;

    /// <summary>
    /// Starts the run on the classic scene and looks up its menu. The callback is for values the
    /// menu must find when it starts; a value set on run.Prefs afterwards is seen later, in a frame
    /// or a call. The caller must dispose the returned run.
    /// </summary>
    private static (GameRun Run, MainMenu Menu) Classic(Action<PrefStore>? prefs = null)
    {
        var run = GameRun.Game(ClassicIndex, prefs);
        return (run, run.Runtime.FindObjectOfType<MainMenu>()!);
    }

    /// <summary>
    /// Off-road is the fallback arm, so a mode added to the enum would silently get the off-road
    /// levels here until it has its own arm.
    /// </summary>
    private static LevelSetting[] Levels(MainMenu menu, Mode mode) => mode switch
    {
        Mode.VuzudUdad => menu.levelSettingVuzudUdad,
        Mode.DerodaVaro => menu.levelSettingDerodaVaro,
        _ => menu.levelSettingOffRoad,
    };

    /// <summary>
    /// The colour is the level's state mark: green for the current level, white for an open one
    /// before it, red for a locked one.
    /// </summary>
    private static Color ButtonColour(LevelSetting level) => level.panel!.GetComponent<Image>()!.Color;

    /// <summary>
    /// Counts stars that are exactly white, so a tinted or half-faded star is unlit. It gives how
    /// many are lit, not which.
    /// </summary>
    private static int LitStars(LevelSetting level) =>
        new[] { level.stars.Star1!, level.stars.Star2!, level.stars.Star3! }.Count(s => s.Color == Color.White);

    /// <summary>The material in the first repainted slot of a vehicle: what it wears.</summary>
    private static Material Worn(VehicleSetting v) => v.VehicleCustomization.mesh[0].Materials[v.VehicleCustomization.MeshIndex[0]];

    /// <summary>
    /// Counts active vehicle models. The tests expect 1 after every change of vehicle, which proves
    /// that the previous model was hidden as well as the new one shown.
    /// </summary>
    private static int ShownModels(MainMenu menu) => menu.vehicleSetting.Count(v => v.vehicle!.ActiveSelf);

    /// <summary>
    /// With nothing stored, the menu must fill in its own defaults and write several of them back
    /// to the store.
    /// </summary>
    [Fact]
    public void Start_EmptyStore_FirstRunState()
    {
        var (run, menu) = Classic();
        using var _ = run;
        Assert.Equal(4, run.Runtime.Quality.Level);
        // The fallback of -1 tells a saved 4 from a missing key: the default quality must be
        // written, not just applied.
        Assert.Equal(4, run.Prefs.GetInt("QualitySettings", -1));
        Assert.Equal(4, menu.menuGUI.quality!.Value);
        foreach (var mode in new[] { Mode.VuzudUdad, Mode.DerodaVaro, Mode.Offroad })
        {
            var levels = Levels(menu, mode);
            Assert.True(levels.Length >= 3, mode + " has too few levels");
            Assert.False(levels[0].locked);
            Assert.Equal(Color.Green, ButtonColour(levels[0]));
            Assert.False(levels[0].lockImage!.GameObject.ActiveSelf);
            // Level 0 is open from the start, so the locked checks begin at 1. A locked level
            // differs in four ways: flag, colour, disabled button and visible lock.
            for (var i = 1; i < levels.Length; i++)
            {
                Assert.True(levels[i].locked);
                Assert.Equal(Color.Red, ButtonColour(levels[i]));
                Assert.False(levels[i].panel!.Enabled);
                Assert.True(levels[i].lockImage!.GameObject.ActiveSelf);
            }
            Assert.All(levels, l => Assert.Equal(0, LitStars(l)));
        }
        Assert.Equal(0, menu.currentVehicleNumber);
        Assert.True(menu.vehicleSetting[0].Bought);
        Assert.Equal(1, run.Prefs.GetInt("BoughtVehicle0", 0));
        Assert.True(menu.vehicleSetting[0].vehicle!.ActiveSelf);
        Assert.Equal(1, ShownModels(menu));
        Assert.Same(menu.vehicleSetting[0].VehicleCustomization.material[0], Worn(menu.vehicleSetting[0]));
        Assert.Equal("0", menu.menuGUI.GameScore!.Value);
        Assert.Equal("0", menu.menuGUI.GameScoreGarage!.Value);
        // Both checks are needed: a missing score would also show as "0" on the label, but here
        // the key itself must have been created.
        Assert.True(run.Prefs.HasKey("GameScore"));
        Assert.Equal(0, run.Prefs.GetInt("GameScore", -1));
        Assert.Equal("BOUGHT", menu.menuGUI.VehiclePrice!.Value);
        Assert.False(menu.menuGUI.buyNewVehicle!.ActiveSelf);
        Assert.True(menu.menuPanels.MainMenu!.ActiveSelf);
        Assert.False(menu.menuPanels.SelectVehicle!.ActiveSelf);
    }

    /// <summary>
    /// Columns: stored key, stored value, mode to inspect, and the index expected to be its current
    /// level. The value is the index of the last open level, so 2 opens levels 0, 1 and 2.
    /// </summary>
    public static TheoryData<string, int, Mode, int> Unlocks => new()
    {
        { "unlockedLevelDerodaVaro", 2, Mode.DerodaVaro, 2 },
        { "unlockedLevelOffRoad", 1, Mode.Offroad, 1 },
        // The unlocked key spells the third mode "OffRoad": "Offroad" is another key.
        { "unlockedLevelOffroad", 1, Mode.Offroad, 0 },
        { "unlockedLevelVuzudUdad", 0, Mode.VuzudUdad, 0 },
    };

    [Theory]
    [MemberData(nameof(Unlocks))]
    public void Start_UnlockedKey_OpensUpToIt_MarksItCurrent(string key, int stored, Mode mode, int current)
    {
        var (run, menu) = Classic(p => p.SetInt(key, stored));
        using var _ = run;
        var levels = Levels(menu, mode);
        // With current 2, levels 0 and 1 are white, 2 is green, and 3 onwards are red, locked and
        // not pressable.
        for (var i = 0; i < levels.Length; i++)
        {
            Assert.Equal(i > current, levels[i].locked);
            Assert.Equal(i > current, levels[i].lockImage!.GameObject.ActiveSelf);
            Assert.Equal(i == current ? Color.Green : i < current ? Color.White : Color.Red, ButtonColour(levels[i]));
            Assert.Equal(i <= current, levels[i].panel!.Interactable && levels[i].panel!.Enabled);
        }
        // Every mode marks its current level; the last mode's mark is the one kept.
        Assert.Equal(key == "unlockedLevelOffRoad" ? stored : 0, run.Prefs.GetInt("CurrentLevelNumber", -1));
    }

    [Theory]
    [InlineData(-1, 0)] // nothing open, nothing current
    [InlineData(40, 4)] // beyond the last level: all open, none current
    public void Start_UnlockedOutsideTheLevels_NoCurrentLevel(int stored, int expectOpen)
    {
        var (run, menu) = Classic(p => p.SetInt("unlockedLevelDerodaVaro", stored));
        using var _ = run;
        var levels = menu.levelSettingDerodaVaro;
        // The minimum lets a mode with fewer than four levels pass the row for 40. For -1 it stays
        // 0, so even the first level is locked.
        Assert.Equal(Math.Min(expectOpen, levels.Length), levels.Count(l => !l.locked));
        // Green needs an index equal to the stored value; neither -1 nor 40 is one, so no button
        // may be green.
        Assert.DoesNotContain(levels, l => ButtonColour(l) == Color.Green);
    }

    /// <summary>
    /// Columns: star key, stored value, mode, level index and lit stars. The number ending the key
    /// is the level's zero-based index, and values 1 to 3 light that many stars.
    /// </summary>
    [Theory]
    [InlineData("LevelStarOffroad1", 2, Mode.Offroad, 1, 2)]
    [InlineData("LevelStarOffRoad1", 2, Mode.Offroad, 1, 0)] // the unlocked key's spelling is not the star key's
    [InlineData("LevelStarVuzudUdad0", 3, Mode.VuzudUdad, 0, 3)]
    [InlineData("LevelStarDerodaVaro2", 1, Mode.DerodaVaro, 2, 1)]
    [InlineData("LevelStarDerodaVaro2", 4, Mode.DerodaVaro, 2, 0)] // other values light none
    [InlineData("LevelStarDerodaVaro2", -1, Mode.DerodaVaro, 2, 0)]
    public void Start_StarKey_LightsThatManyStars(string key, int stored, Mode mode, int level, int lit)
    {
        var (run, menu) = Classic(p => p.SetInt(key, stored));
        using var _ = run;
        var levels = Levels(menu, mode);
        // Checks the mode's other levels too, so stars lit on the wrong level fail as well.
        for (var i = 0; i < levels.Length; i++) Assert.Equal(i == level ? lit : 0, LitStars(levels[i]));
    }

    // Score against the second bus's price: exactly the price leaves 1 (the score never drops to 0).
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(5000, true)]
    public void BuyVehicle_AgainstScore(int overPrice, bool bought)
    {
        // The price comes from the catalogue, so the rows hold offsets from it and stay valid when
        // the price changes.
        var price = BusCatalog.Get(1).Price;
        var (run, menu) = Classic(p => p.SetInt("GameScore", price + overPrice));
        using var _ = run;
        menu.NextVehicle();
        Assert.Equal(price, menu.currentVehicle!.price);
        menu.BuyVehicle();
        // One frame lets the menu's update refresh the labels and save the shown vehicle if it is
        // owned.
        run.Frames(1);
        // A refused purchase leaves the score as it was. A paid one leaves price + overPrice -
        // price, so 5000 over leaves 5000, while 0 over leaves 1 instead of 0.
        var scoreAfter = !bought ? price + overPrice : overPrice == 0 ? 1 : overPrice;
        Assert.Equal(bought, menu.vehicleSetting[1].Bought);
        Assert.Equal(bought, run.Prefs.HasKey("BoughtVehicle1"));
        // Despite its name, the EnoughMoney panel is the refusal popup: it opens when the purchase
        // does not go through.
        Assert.Equal(!bought, menu.menuPanels.EnoughMoney!.ActiveSelf);
        Assert.Equal(scoreAfter, run.Prefs.GetInt("GameScore", -1));
        Assert.Equal(scoreAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.menuGUI.GameScoreGarage!.Value);
        Assert.Equal(bought ? "BOUGHT" : price.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.menuGUI.VehiclePrice!.Value);
        Assert.Equal(!bought, menu.menuGUI.buyNewVehicle!.ActiveSelf);
        // An owned vehicle shown is the selected one.
        Assert.Equal(bought ? 1 : 0, run.Prefs.GetInt("CurrentVehicle", -1));
    }

    /// <summary>
    /// The score of 90000 is there so that a wrongly made charge would show; ownership alone must
    /// stop the purchase.
    /// </summary>
    [Fact]
    public void BuyVehicle_AlreadyOwned_OpensPopup_ChargesNothing()
    {
        var (run, menu) = Classic(p => p.SetInt("GameScore", 90000));
        using var _ = run;
        menu.BuyVehicle(); // vehicle 0, always owned
        Assert.True(menu.menuPanels.EnoughMoney!.ActiveSelf);
        Assert.Equal(90000, run.Prefs.GetInt("GameScore", 0));
    }

    [Fact]
    public void Browse_WrapsBothWays_ShowsOneModel()
    {
        var (run, menu) = Classic();
        using var _ = run;
        var last = menu.vehicleSetting.Length - 1;
        // From vehicle 0, one step back lands on the last vehicle, and the next step forward
        // returns to 0.
        menu.PreviousVehicle();
        Assert.Equal(last, menu.currentVehicleNumber);
        Assert.Same(menu.vehicleSetting[last], menu.currentVehicle);
        Assert.True(menu.vehicleSetting[last].vehicle!.ActiveSelf);
        Assert.Equal(1, ShownModels(menu));
        menu.NextVehicle();
        Assert.Equal(0, menu.currentVehicleNumber);
        Assert.Equal(1, ShownModels(menu));
    }

    [Theory]
    [InlineData(false, 0)] // unowned: the panel change brings back the saved owned vehicle
    [InlineData(true, 2)] // owned: the frame saved it, so it stays
    public void PanelChange_AfterBrowsing_ShowsSavedVehicle(bool ownThird, int shownAfter)
    {
        var (run, menu) = Classic(p =>
        {
            // Leaves the key absent in the unowned row instead of storing 0.
            if (ownThird) p.SetInt("BoughtVehicle2", 1);
        });
        using var _ = run;
        menu.CurrentPanel((int)Panels.SelectVehicle);
        menu.NextVehicle();
        menu.NextVehicle();
        // Two steps from vehicle 0 show vehicle 2. This frame is where the menu saves it as
        // selected, if it is owned; the panel change below then loads the saved vehicle, giving 2
        // when owned and 0 when not.
        run.Frames(1);
        menu.CurrentPanel((int)Panels.MainMenu);
        Assert.Equal(shownAfter, menu.currentVehicleNumber);
        Assert.True(menu.vehicleSetting[shownAfter].vehicle!.ActiveSelf);
        Assert.Equal(1, ShownModels(menu));
    }

    [Theory]
    [InlineData(null, 4)]
    [InlineData(0, 4)] // 0 counts as unset
    [InlineData(2, 2)]
    [InlineData(5, 5)]
    public void Start_QualitySetting(int? stored, int applied)
    {
        var (run, menu) = Classic(p =>
        {
            // The null row skips the write, so it tests a missing key, whereas the 0 row tests a
            // stored zero. Both must end at level 4.
            if (stored is { } q) p.SetInt("QualitySettings", q);
        });
        using var _ = run;
        Assert.Equal(applied, run.Runtime.Quality.Level);
        Assert.Equal(applied, run.Prefs.GetInt("QualitySettings", -1));
        Assert.Equal(applied, menu.menuGUI.quality!.Value);
    }

    /// <summary>
    /// Going from the mode panel to a level panel closes the first, but going back does not close
    /// the second. Only the combination with panel 0 brings a clean state.
    /// </summary>
    [Fact]
    public void CurrentPanel_ModeThenLevelThenMode_LeavesLevelOpenUntilZero()
    {
        var (run, menu) = Classic();
        using var _ = run;
        var p = menu.menuPanels;
        menu.CurrentPanel(2);
        Assert.True(p.ModePanel!.ActiveSelf);
        Assert.False(p.MainMenu!.ActiveSelf);
        menu.CurrentPanel(3);
        Assert.True(p.ModeCity_1!.ActiveSelf);
        Assert.False(p.ModePanel.ActiveSelf);
        menu.CurrentPanel(2);
        Assert.True(p.ModePanel.ActiveSelf);
        Assert.True(p.ModeCity_1.ActiveSelf);
        // Numbers outside the panel values must change nothing; 9 is the first one past Gift's 8.
        foreach (var outside in new[] { -1, 9, 42 })
        {
            menu.CurrentPanel(outside);
            Assert.True(p.ModePanel.ActiveSelf);
            Assert.True(p.ModeCity_1.ActiveSelf);
            Assert.False(p.MainMenu.ActiveSelf);
        }
        // Zero is the main panel and the one call here that closes both panels left open above.
        menu.CurrentPanel(0);
        Assert.True(p.MainMenu.ActiveSelf);
        Assert.False(p.ModeCity_1.ActiveSelf);
        Assert.False(p.ModePanel.ActiveSelf);
        Assert.Equal(Panels.MainMenu, menu.activePanel);
    }

    [Fact]
    public void CurrentPanel_EachPanel_OpensIt_ZeroClosesAll_PopupUntouched()
    {
        var (run, menu) = Classic();
        using var _ = run;
        var p = menu.menuPanels;
        var panels = new[] { p.SelectVehicle, p.ModePanel, p.Settings, p.Upgrade, p.Gift };
        // Paired by position with the panels array above, so the two must be edited together. The
        // level panels, 3 to 5, are left out.
        int[] values = [1, 2, 6, 7, 8];
        // Opened by hand before any panel change, so the last check can show that neither opening
        // panels nor returning to 0 closes the popup.
        p.EnoughMoney!.SetActive(true);
        for (var i = 0; i < values.Length; i++)
        {
            menu.CurrentPanel(values[i]);
            Assert.True(panels[i]!.ActiveSelf);
            Assert.False(p.MainMenu!.ActiveSelf);
        }
        menu.CurrentPanel(0);
        Assert.All(panels, panel => Assert.False(panel!.ActiveSelf));
        Assert.True(p.MainMenu!.ActiveSelf);
        Assert.True(p.EnoughMoney.ActiveSelf);
    }

    /// <summary>
    /// In both keys 1 means off and 0 means on. Toggling 0 gives 1, the off sprite and silence;
    /// toggling 1 gives 0, the on sprite and full volume.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 0, false)]
    [InlineData(2, 2, false)] // any other value does nothing
    [InlineData(-3, -3, false)]
    public void Toggles_FlipZeroAndOne_LeaveOtherValues(int stored, int after, bool showsOff)
    {
        var (run, menu) = Classic(p =>
        {
            p.SetInt("isVibration", stored);
            p.SetInt("soundsFX", stored);
        });
        using var _ = run;
        // A volume that neither toggle result uses, so an untouched listener can be told from one
        // set to 0 or 1.
        run.Runtime.Audio.ListenerVolume = 0.5f;
        menu.Vibration();
        menu.SoundFX();
        // The fallback is int.MinValue because -1 could be taken for a stored value in a test that
        // also stores negatives.
        Assert.Equal(after, run.Prefs.GetInt("isVibration", int.MinValue));
        Assert.Equal(after, run.Prefs.GetInt("soundsFX", int.MinValue));
        // Just 1 shows the off sprite; 2 and -3 look the same as on.
        var look = showsOff ? menu.menuGUI.BtnOff : menu.menuGUI.BtnOn;
        Assert.Same(look, menu.menuGUI.vibrationBTN!.Sprite);
        Assert.Same(look, menu.menuGUI.SoundFX!.Sprite);
        // An unchanged value leaves 0.5. Otherwise the new value decides: 1 mutes to 0 and 0
        // restores 1, whatever the volume was before.
        Assert.Equal(stored == after ? 0.5f : after == 1 ? 0f : 1f, run.Runtime.Audio.ListenerVolume);
    }

    [Fact]
    public void Recolour_OneArgumentSaves_TwoArgumentsOnly_Paints()
    {
        var (run, menu) = Classic();
        using var _ = run;
        // The one-argument form paints the vehicle on show, here 0, and saves the index under
        // "vehicle" plus its number.
        menu.ChangeVehicleMaterial(2);
        Assert.Same(menu.vehicleSetting[0].VehicleCustomization.material[2], Worn(menu.vehicleSetting[0]));
        Assert.Equal(2, run.Prefs.GetInt("vehicle0", -1));

        menu.ChangeVehicleMaterial(1, 3); // not owned: recolouring needs no ownership
        var second = menu.vehicleSetting[1];
        Assert.Same(second.VehicleCustomization.material[3], Worn(second));
        // Worn looks at the first renderer alone; this makes sure that the others of the vehicle
        // were painted too.
        Assert.All(second.VehicleCustomization.mesh, r => Assert.Same(second.VehicleCustomization.material[3], r.Materials[0]));
        Assert.False(run.Prefs.HasKey("vehicle1"));
        // The first vehicle's renderers share nothing with the second's.
        Assert.Same(menu.vehicleSetting[0].VehicleCustomization.material[2], Worn(menu.vehicleSetting[0]));
    }

    [Fact]
    public void Vehicles_EachHasFourPaintsOrMore_FactoryFirst_DistinctColours()
    {
        var (run, menu) = Classic();
        using var _ = run;
        // Vehicles and catalogue entries match one to one by index, which the paint comparison in
        // the loop relies on.
        Assert.Equal(Game.Content.BusCatalog.Buses.Count, menu.vehicleSetting.Length);
        for (var v = 0; v < menu.vehicleSetting.Length; v++)
        {
            var paints = menu.vehicleSetting[v].VehicleCustomization.material;
            Assert.True(paints.Length >= 4, "vehicle " + v);
            Assert.Same(paints[0], Worn(menu.vehicleSetting[v]));
            Assert.Equal(Game.Content.BusCatalog.Buses[v].Paint, paints[0].Color);
            // Compares colours, not material objects, so two separate materials of the same colour
            // count as a duplicate.
            Assert.Equal(paints.Length, paints.Select(m => m.Color).Distinct().Count());
        }
    }

    [Fact]
    public void Swatch_Press_RecoloursShownVehicle_AndSaves()
    {
        var (run, menu) = Classic();
        using var _ = run;
        menu.CurrentPanel((int)Panels.SelectVehicle);
        menu.NextVehicle();
        run.Frames(1);
        // The number in the swatch's name is the zero-based material index, so "colour 3" applies
        // material[3], the fourth paint. The vehicle on show is 1, not yet bought, and its colour
        // is saved all the same.
        run.Runtime.Find("colour 3")!.GetComponent<Button>()!.Press();
        run.Frames(1);
        Assert.Same(menu.vehicleSetting[1].VehicleCustomization.material[3], Worn(menu.vehicleSetting[1]));
        Assert.Equal(3, run.Prefs.GetInt("vehicle1", -1));
    }

    /// <summary>
    /// Indices below 0 and past the end, for the selected vehicle and for the saved colour of a
    /// shown and a hidden vehicle.
    /// </summary>
    public static TheoryData<string, int> BadIndices => new()
    {
        { "CurrentVehicle", 99 },
        { "CurrentVehicle", -1 },
        { "vehicle0", 99 },
        { "vehicle0", -5 },
        { "vehicle3", 1000 },
    };

    [Theory]
    [MemberData(nameof(BadIndices))]
    public void Start_StoredIndexOutsideTheLists_FallsBackSafely(string key, int stored)
    {
        var (run, menu) = Classic(p => p.SetInt(key, stored));
        using var _ = run;
        run.Frames(2);
        Assert.Equal(0, menu.currentVehicleNumber);
        Assert.Equal(1, ShownModels(menu));
        foreach (var v in menu.vehicleSetting) Assert.Same(v.VehicleCustomization.material[0], Worn(v));
        // The owned first vehicle is saved as the selected one; the bad colour stays unused.
        Assert.Equal(0, run.Prefs.GetInt("CurrentVehicle", -1));
        menu.CurrentPanel((int)Panels.SelectVehicle);
        menu.ChangeVehicleMaterial(stored);
        // In the rows for other keys, "vehicle0" must still read 0, so the bad index was not saved
        // by the call above. In the vehicle0 rows the bad number stays in the store; it is
        // ignored, not repaired.
        Assert.Equal(key == "vehicle0" ? stored : 0, run.Prefs.GetInt("vehicle0", 0));
    }

    [Fact]
    public void Start_StoredColour_Worn()
    {
        var (run, menu) = Classic(p => p.SetInt("vehicle2", 3));
        using var _ = run;
        // The neighbour check below shows that a stored colour reaches its own vehicle and no
        // other.
        Assert.Same(menu.vehicleSetting[2].VehicleCustomization.material[3], Worn(menu.vehicleSetting[2]));
        Assert.Same(menu.vehicleSetting[1].VehicleCustomization.material[0], Worn(menu.vehicleSetting[1]));
    }

    [Fact]
    public void EraseSave_ThroughItsPopup_EmptiesStore_BackToFirstScene()
    {
        // Some of these keys are seeded below; the rest, such as BoughtVehicle0 and
        // QualitySettings, are written by the menu as it starts and runs, and vehicle0 by the
        // recolouring.
        string[] keys = ["PlayerHaveCash", "privacyPolicy", "GameScore", "BoughtVehicle0", "CurrentVehicle", "QualitySettings", "IsAssetBundleDownLoaded", "vehicle0", "UnlockedLevel", "CurrentLevelNumber"];
        var (run, menu) = Classic(p =>
        {
            p.SetInt("PlayerHaveCash", 9000);
            p.SetString("privacyPolicy", "IsRead");
            p.SetInt("GameScore", 500);
            p.SetInt("UnlockedLevel", 3);
        });
        using var _ = run;
        menu.ChangeVehicleMaterial(1);
        var controls = ControlKeys.Current;
        // Changes the bindings in memory, as the next step does with the music volume. Emptying
        // the store would not undo either, so the erase must reset them itself.
        controls.Bind(controls.IndexOf("Gear"), 0, KeyCode.G);
        run.Runtime.Audio.MusicVolume = 0.2f;
        menu.CurrentPanel((int)Panels.Settings);
        run.Frames(1);
        run.Runtime.Find("button ERASE PROGRESS")!.GetComponent<Button>()!.Press();
        var popup = run.Runtime.Find("popupEraseSave")!;
        Assert.True(popup.ActiveSelf);
        Assert.True(run.Prefs.HasKey("GameScore")); // nothing wiped before the player says yes
        // Walks down from the popup by child name, so renaming or moving any object on this path
        // breaks the test.
        popup.Transform.Find("content")!.Find("card")!.Find("button Erase")!.GameObject.GetComponent<Button>()!.Press();
        Assert.Equal(0, menu.currentVehicleNumber);
        // The scene change happens within these frames. Checking the keys after them also catches
        // a menu that writes its own keys back following the erase.
        run.Frames(2);
        Assert.Equal("splash", run.Scene.Name);
        Assert.All(keys, k => Assert.False(run.Prefs.HasKey(k), k + " survived the erase"));
        // With its key gone, the cash reads as the starting 1500, not the seeded 9000.
        Assert.Equal(1500, PrefsManager.PlayerCash);
        Assert.Equal([KeyCode.R], run.Runtime.Input.Bindings.KeysFor("Gear")); // the keys in use are the defaults again
        Assert.Equal(1f, run.Runtime.Audio.MusicVolume);
    }

    [Fact]
    public void StartGame_FadesWaitsLoads_SecondStartAndSceneIgnored()
    {
        var (run, menu) = Classic();
        using var _ = run;
        menu.SetSceneName("consent");
        menu.StartGame(0);
        // The first start has fixed the scene and the level. These two late calls must change
        // neither, so "consent" still loads and the level stays 0.
        menu.SetSceneName("splash");
        menu.StartGame(2);
        Assert.True(menu.FadeBackGround!.GetBool("FadeOut"));
        Assert.Equal(0, menu.currentLevelNumber);
        Assert.Equal(0, run.Prefs.GetInt("CurrentLevelNumber", -1));
        run.Frames(80); // 1.33 s: still fading
        Assert.False(menu.menuGUI.loading!.ActiveSelf);
        Assert.Null(menu.sceneLoadingOperation);
        run.Frames(12); // past 1.5 s: the loading screen, then the load
        Assert.True(menu.menuGUI.loading.ActiveSelf);
        // The scene is built at once, but its activation waits for the bar to pass 0.9.
        run.Seconds(1f);
        // The bar gains half a unit a second, so it is near 0.5 here and needs about 1.8 s to pass
        // 0.9. The menu is still on show now and gone after the next second.
        Assert.Equal(ClassicRoutes.MenuScene, run.Scene.Name);
        run.Seconds(1f);
        Assert.Equal("consent", run.Scene.Name);
        Assert.False(run.Prefs.HasKey("CurrentGameLevel"));
    }

    [Fact]
    public void Loading_BarMovesAtHalfPerSecond_TowardProgressPlusAFifth()
    {
        var (run, menu) = Classic();
        using var _ = run;
        var stages = new List<float>();
        // Forty build steps stretch the load over many frames, so the bar can be sampled while
        // progress is still rising.
        run.Runtime.Scenes.Add(new SlowScene("slow", 40));
        menu.SetSceneName("slow");
        menu.StartGame(0);
        // Just past the 1.5 s fade, when the load operation exists.
        run.Seconds(1.6f);
        var load = menu.sceneLoadingOperation!;
        Assert.NotNull(load);
        var bar = menu.menuGUI.loadingBar!;
        var before = bar.FillAmount;
        for (var i = 0; i < 20 && !load.IsDone; i++)
        {
            run.Frames(1);
            // Checked again after the frame, because the load may finish within it and the limits
            // below apply to a running load.
            if (load.IsDone) break;
            // At 60 frames a second the largest step is 0.5 / 60, about 0.0083. The small extra
            // allows for float rounding.
            Assert.True(bar.FillAmount - before <= 0.5f * GameRun.FrameTime + 1e-5f, "the bar jumped");
            Assert.True(bar.FillAmount <= load.Progress + 0.2f + 1e-5f, "the bar passed progress + 0.2");
            before = bar.FillAmount;
            stages.Add(bar.FillAmount);
        }
        // Without enough samples the checks in the loop could pass by hardly running.
        Assert.True(stages.Count > 5);
        Assert.True(stages[^1] > stages[0]);
        run.Seconds(2f);
        Assert.Equal("slow", run.Scene.Name);
    }

    /// <summary>A scene that takes <paramref name="steps"/> frames to build.</summary>
    private sealed class SlowScene(string name, int steps) : SceneDefinition
    {
        public override string Name => name;

        public override IEnumerable<float> Build(Scene scene)
        {
            // Counting from 1 makes the last value exactly 1; with 40 steps the values run 0.025,
            // 0.05 and so on.
            for (var i = 1; i <= steps; i++) yield return (float)i / steps;
        }
    }

    /// <summary>
    /// The unlock key is needed because a locked level's button is disabled; storing the level's
    /// own index opens it.
    /// </summary>
    public static TheoryData<Mode, int, string> RoutePresses => new()
    {
        { Mode.Offroad, 0, "unlockedLevelOffRoad" },
        { Mode.DerodaVaro, 2, "unlockedLevelDerodaVaro" },
    };

    [Theory]
    [MemberData(nameof(RoutePresses))]
    public void RouteButton_PlaysItsOwnLevelFile_WritesNoLevelKey_NextReturnsHere(Mode mode, int level, string unlockKey)
    {
        var (run, menu) = Classic(p => p.SetInt(unlockKey, level));
        using var _ = run;
        menu.CurrentPanel((int)Panels.SelectMode);
        // Relies on the level panels following each other in the same order as the modes, so that
        // adding the mode's number picks its panel.
        menu.CurrentPanel((int)Panels.ModeCity_1 + (int)mode);
        Levels(menu, mode)[level].panel!.Press();
        Assert.Equal(ClassicRoutes.SceneName(mode, level), menu.sceneName);
        // Waits at most 600 frames, about 10 s, and stops as soon as the scene arrives. If it
        // never does, the next check fails instead of the test hanging.
        for (var i = 0; i < 600 && run.Scene.Name != menu.sceneName; i++) run.Frames(1);
        Assert.Equal(ClassicRoutes.SceneName(mode, level), run.Scene.Name);
        var gm = GameManager.Instance!;
        Assert.Equal(ClassicRoutes.File(ClassicRoutes.ShippedFiles(), (int)mode, level), gm.currentLevel);
        Assert.Equal(level, run.Prefs.GetInt("CurrentLevelNumber", -1));
        // Classic routes keep their place in CurrentLevelNumber; CurrentGameLevel belongs to the
        // other level flow and must stay unwritten, here and after the next-level step.
        Assert.False(run.Prefs.HasKey("CurrentGameLevel"));

        gm.GameNextLevel();
        run.Seconds(2f);
        for (var i = 0; i < 30 && run.Scene.Name != ClassicRoutes.MenuScene; i++) run.Frames(1);
        Assert.Equal(ClassicRoutes.MenuScene, run.Scene.Name);
        // The flag is static and so outlives a scene change; it must not still be set once the
        // classic menu is back.
        Assert.False(MenuManager.isNext);
        Assert.False(run.Prefs.HasKey("CurrentGameLevel"));
    }

    [Fact]
    public void FrameUpdate_ScoreFromStore_VolumeSavedOnlyWhileSettingsShow()
    {
        var (run, menu) = Classic();
        using var _ = run;
        // Written straight to the store behind the menu's back, so the label can be right only if
        // the update reads the score anew.
        run.Prefs.SetInt("GameScore", 8000); // a link reward lands
        run.Frames(1);
        Assert.Equal("8000", menu.menuGUI.GameScore!.Value);
        Assert.Equal(1, run.Prefs.GetInt("IsAssetBundleDownLoaded", 0));
        menu.menuGUI.Volume!.Value = 0.3f;
        run.Frames(1);
        Assert.False(run.Prefs.HasKey("gameVolume"));
        // The slider is not moved again: opening the settings is enough for the next frame to save
        // the 0.3 already on it.
        menu.CurrentPanel((int)Panels.Settings);
        run.Frames(1);
        Assert.Equal(0.3f, run.Prefs.GetFloat("gameVolume", 1f));
    }

    [Fact]
    public void Settings_Widgets_ShowStored_AndSaveChoices()
    {
        var (run, menu) = Classic(p =>
        {
            p.SetInt("cameraType", 2);
            p.SetInt("controllType", 1);
            p.SetInt("controllLayOut", 2);
            p.SetFloat("gameVolume", 0.4f);
            p.SetInt("isVibration", 1);
        });
        using var _ = run;
        var g = menu.menuGUI;
        Assert.Equal((2, 1, 2), (g.cameraType!.Value, g.controll!.Value, g.layout!.Value));
        Assert.Equal(0.4f, g.Volume!.Value);
        Assert.Same(g.BtnOff, g.vibrationBTN!.Sprite);
        // No sound key was stored, and a missing key shows as on.
        Assert.Same(g.BtnOn, g.SoundFX!.Sprite);
        g.cameraType.Value = 1;
        g.controll.Value = 2;
        g.layout.Value = 0;
        g.quality!.Value = 1;
        // No frame is stepped between the choices and this check, so these widgets save at once,
        // unlike the volume slider, which waits for an update.
        Assert.Equal((1, 2, 0, 1), (run.Prefs.GetInt("cameraType", -1), run.Prefs.GetInt("controllType", -1), run.Prefs.GetInt("controllLayOut", -1), run.Prefs.GetInt("QualitySettings", -1)));
        Assert.Equal(1, run.Runtime.Quality.Level);
    }

    [Fact]
    public void Escape_ClosesPopup_StepsBack_LeavesToMainMenu()
    {
        var (run, menu) = Classic(p => p.SetString("privacyPolicy", "IsRead"));
        using var _ = run;
        var p = menu.menuPanels;
        menu.CurrentPanel((int)Panels.SelectMode);
        menu.CurrentPanel((int)Panels.ModeCity_2);
        run.Frames(1);
        // Escape from a level panel closes it on the way back to the modes, unlike a plain
        // CurrentPanel(2), which leaves it open.
        run.Key(KeyCode.Escape);
        Assert.True(p.ModePanel!.ActiveSelf);
        Assert.False(p.ModeCity_2!.ActiveSelf);
        menu.CurrentPanel(0);
        menu.CurrentPanel((int)Panels.SelectVehicle);
        menu.BuyVehicle(); // owned: the popup
        // The popup takes the first Escape and the panel beneath stays; the next one leaves the
        // panel, and one on the main panel leaves the scene.
        run.Key(KeyCode.Escape);
        Assert.False(p.EnoughMoney!.ActiveSelf);
        Assert.True(p.SelectVehicle!.ActiveSelf);
        run.Key(KeyCode.Escape);
        Assert.True(p.MainMenu!.ActiveSelf);
        Assert.False(p.SelectVehicle.ActiveSelf);
        run.Key(KeyCode.Escape);
        Assert.Equal("garage", run.Scene.Name);
    }

    [Fact]
    public void Keyboard_TabAndReturn_OpenAPanel()
    {
        var (run, menu) = Classic();
        using var _ = run;
        // Tabs until the button has focus, at most 20 times, so the test does not depend on its
        // exact place in the order. The null checks cover a time with no focused widget.
        for (var i = 0; i < 20 && run.Runtime.Ui.FocusedWidget?.GameObject.Name != "button GIFTS"; i++) run.Key(KeyCode.Tab);
        Assert.Equal("button GIFTS", run.Runtime.Ui.FocusedWidget?.GameObject.Name);
        run.Key(KeyCode.Return);
        Assert.True(menu.menuPanels.Gift!.ActiveSelf);
        Assert.Equal(Panels.Gift, menu.activePanel);
    }

    [Fact]
    public void MainMenu_ClassicButton_OpensClassic_BackReturns()
    {
        // Starts from build index 2 instead of the classic scene, to go in through the button and
        // back out again.
        var run = GameRun.Game(2, p => p.SetString("privacyPolicy", "IsRead"));
        using var _ = run;
        run.Runtime.Find("button CLASSIC")!.GetComponent<Button>()!.Press();
        run.Frames(1);
        Assert.Equal(ClassicRoutes.MenuScene, run.Scene.Name);
        Assert.Equal(ClassicIndex, run.Scene.BuildIndex);
        run.Runtime.Find("main menu")!.GetComponent<Button>()!.Press();
        run.Frames(1);
        Assert.Equal("garage", run.Scene.Name);
    }

    [Fact]
    public void Gifts_LinkReward_RaisesScoreAfterFiveSeconds_EvenAfterLeavingPanel()
    {
        var (run, menu) = Classic();
        using var _ = run;
        menu.CurrentPanel((int)Panels.Gift);
        run.Frames(1);
        var visit = run.Runtime.Find("button VISIT")!.GetComponent<Button>()!;
        visit.Press();
        Assert.False(visit.Interactable);
        // Leaves the panel while the reward is still pending; the wait must carry on without it.
        menu.CurrentPanel(0);
        run.Seconds(5f);
        // The store began empty with a score of 0, so the full 8000 comes from this one reward.
        Assert.Equal(8000, run.Prefs.GetInt("GameScore", 0));
        run.Frames(1); // the score label follows in the menu's next frame
        Assert.Equal("8000", menu.menuGUI.GameScore!.Value);
        // One press must open exactly one link.
        Assert.Single(run.App.Opened);
    }
}
