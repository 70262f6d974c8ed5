/*
 * Runs the classic menu from the saved preferences: Awake restores settings, open levels, owned
 * vehicles and paint, and Update then polls the store and refreshes the labels each frame. Widgets
 * call the public methods, which mostly write a preference and change the view at once. The saved
 * vehicle follows whichever owned one is on show, and every panel switch returns to it. To start a
 * level, SetSceneName must come before StartGame; its sequence fades, begins the load and passes
 * the operation to Update, which moves the bar and releases the new scene.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Store;
using Engine.UI;
using Game.Core;
using Game.Frontend;

namespace Game.ClassicMenu;

/// <summary>
/// The classic menu's controller: nine panels, the showroom (browse, buy with score, recolour),
/// the level buttons of the three modes, the settings widgets and the start of a level. It keeps
/// its progress under keys of its own and hands the level to play over as a scene name.
/// </summary>
public sealed partial class MainMenu : Component
{
    private int score;

    // Money of the showroom; refreshed from "GameScore" every frame.
    private int gameScore
    {
        get => score;
        set => score = value;
    }

    public Animator? FadeBackGround;
    public AudioSource? menuMusic;
    public MenuPanels menuPanels = new();
    public MenuGUI menuGUI = new();
    public VehicleSetting[] vehicleSetting = [];
    public LevelSetting[] levelSettingVuzudUdad = [];
    public LevelSetting[] levelSettingDerodaVaro = [];
    public LevelSetting[] levelSettingOffRoad = [];
    public Panels activePanel;
    public bool vertical, horizontal;
    public Vector2 startPos, touchDeltaPosition;
    public float x, y;
    /// <summary>
    /// Set together with currentVehicleNumber by ShowVehicle, so the two describe the same entry;
    /// null while the showroom is empty.
    /// </summary>
    public VehicleSetting? currentVehicle;
    public int currentVehicleNumber;
    public int currentLevelNumber;
    public Color mainColor;
    public bool randomColorActive;
    public bool startingGame;
    public float menuLoadTime;
    /// <summary>
    /// Null until LoadingScene hands over its load; from then on Update drives the loading bar and
    /// the release of the scene.
    /// </summary>
    [NotCopied] public SceneLoad? sceneLoadingOperation;
    public string sceneName = "";

    public const string FadeFlag = "FadeOut";


    // Label texts are made only when their value changes.
    [NotCopied] private int shownScore = int.MinValue;
    [NotCopied] private string scoreText = "";
    /// <summary>
    /// Remembers a price, not a vehicle: two unowned vehicles at the same price share one text
    /// without formatting it again.
    /// </summary>
    [NotCopied] private int shownPriceOf = -1;
    [NotCopied] private string priceText = "";
    [NotCopied] private string boughtText = "";

    // The menu reads and writes its keys raw, with its own defaults.
    private static PrefStore Prefs => PrefsManager.Store;

    protected override void Awake()
    {
        boughtText = Texts.Get("garage.bought");
        Runtime.Audio.Paused = false;
        Time.TimeScale = 1f;
        // Puts the panels in a known state whatever the scene left active. It can also call
        // ShowVehicle, so nothing here may assume that the vehicle fields are still untouched.
        CurrentPanel((int)Panels.MainMenu);

        var storedQuality = Prefs.Get(PrefKeys.QualitySettingsClassicMenu);
        // A reading of 0 counts as no choice made, and level 4 is then stored, applied and shown.
        // The widgets here are filled without notifying, so that restoring a value does not act
        // like a player's choice.
        if (storedQuality != 0)
        {
            Runtime.Quality.Level = storedQuality;
            menuGUI.quality?.SetValueWithoutNotify(storedQuality);
        }
        else
        {
            Prefs.Set(PrefKeys.QualitySettings, 4);
            Runtime.Quality.Level = 4;
            menuGUI.quality?.SetValueWithoutNotify(4);
        }

        // Both flags are stored the other way round from their names: 1 means switched off and
        // selects the off picture.
        SetToggle(menuGUI.vibrationBTN, Prefs.Get(PrefKeys.IsVibration) == 1);
        SetToggle(menuGUI.SoundFX, Prefs.Get(PrefKeys.SoundsFX) == 1);

        menuGUI.Volume?.SetValueWithoutNotify(Prefs.Get(PrefKeys.GameVolume));
        menuGUI.cameraType?.SetValueWithoutNotify(Prefs.Get(PrefKeys.CameraType));
        menuGUI.controll?.SetValueWithoutNotify(Prefs.Get(PrefKeys.ControllType));
        menuGUI.layout?.SetValueWithoutNotify(Prefs.Get(PrefKeys.ControllLayOut));

        // The numbers 0, 1 and 2 match the Mode values. Each call may also overwrite
        // CurrentLevelNumber, so the last mode with a matching button decides it until StartGame
        // stores the level really chosen.
        OpenLevels(levelSettingVuzudUdad, PrefKeys.UnlockedLevelOf(0));
        OpenLevels(levelSettingDerodaVaro, PrefKeys.UnlockedLevelOf(1));
        OpenLevels(levelSettingOffRoad, PrefKeys.UnlockedLevelOf(2));

        // Must come before the loop that reads the BoughtVehicle keys, so that vehicle 0 counts as
        // owned even on an empty store.
        Prefs.Set(PrefKeys.BoughtVehicle, 0, 1);

        currentVehicleNumber = SavedVehicle();
        currentVehicle = vehicleSetting.Length > 0 ? vehicleSetting[currentVehicleNumber] : null;

        // Uses the overload that saves nothing, since the colour has just been read from the
        // store.
        for (var v = 0; v < vehicleSetting.Length; v++)
            ChangeVehicleMaterial(v, Prefs.Get(PrefKeys.Vehicle, v));

        for (var p = 0; p < vehicleSetting.Length; p++)
        {
            // Only ever turns Bought on; a vehicle marked as bought in the scene data stays bought
            // without a stored key.
            if (Prefs.Get(PrefKeys.BoughtVehicle, p) == 1) vehicleSetting[p].Bought = true;
            if (Prefs.Get(PrefKeys.GameScore) != 0) gameScore = Prefs.Get(PrefKeys.GameScore);
            else Prefs.Set(PrefKeys.GameScore, gameScore);
        }
        if (vehicleSetting.Length > 0) ShowVehicle(currentVehicleNumber);
    }

    private void OpenLevels(LevelSetting[] levels, PrefDef<int> unlockedKey)
    {
        var unlocked = Prefs.Get(unlockedKey);
        // The stored number is the highest open index, not a count: 2 with five levels opens 0, 1
        // and 2. A number past the end opens the whole list.
        for (var i = 0; i < levels.Length && i <= unlocked; i++)
        {
            levels[i].locked = false;
            if (levels[i].panel is { } button) button.Interactable = true;
        }
        // Runs after the unlocking because it reads the locked flags to choose each button's
        // colour and lock.
        currentLevel(unlocked, levels);
    }

    protected override void Update()
    {
        // The store is the authority on the score: a change made only to the property is lost here
        // on the next frame.
        gameScore = Prefs.Get(PrefKeys.GameScore);
        Prefs.Set(PrefKeys.IsAssetBundleDownLoaded, 1);

        if (sceneLoadingOperation is { } load)
        {
            var bar = menuGUI.loadingBar;
            // The bar aims 0.2 past the real progress, at no more than 0.5 a second. At progress
            // 0.5 it heads for 0.7, and a frame of 0.02 seconds moves it by 0.01. Without the lead
            // it would stop level with the progress and the strict comparison below could not
            // release the scene.
            if (bar is not null) bar.FillAmount = MathUtil.MoveTowards(bar.FillAmount, load.Progress + 0.2f, 0.5f * Time.DeltaTime);
            if (bar is null || bar.FillAmount > load.Progress) load.AllowSceneActivation = true;
        }

        // The slider is polled rather than handled by an event, and only while the settings panel
        // is open, so the other panels do not write the volume.
        if (menuPanels.Settings is { ActiveSelf: true } && menuGUI.Volume is { } volume) Prefs.Set(PrefKeys.GameVolume, volume.Value);

        if (currentVehicle is { } shown)
        {
            // The widget names do not match what they show: VehicleSpeed takes the seats,
            // VehicleBraking the comfort and VehicleNitro the fuel consumption.
            if (menuGUI.VehicleSpeed is { } seats) seats.Value = shown.vehiclePower.SeatCapacity;
            if (menuGUI.VehicleBraking is { } comfort) comfort.Value = shown.vehiclePower.Comfort;
            if (menuGUI.VehicleNitro is { } fuel) fuel.Value = shown.vehiclePower.FuelConsumption;
        }

        if (gameScore != shownScore)
        {
            shownScore = gameScore;
            scoreText = gameScore.ToString(CultureInfo.InvariantCulture);
        }
        if (menuGUI.GameScore is { } mainScore) mainScore.Value = scoreText;
        if (menuGUI.GameScoreGarage is { } garageScore) garageScore.Value = scoreText;

        if (currentVehicle is not { } vehicle) return;
        if (menuGUI.VehicleName is { } name) name.Value = vehicle.name;
        if (vehicle.Bought)
        {
            menuGUI.buyNewVehicle?.SetActive(false);
            if (menuGUI.VehiclePrice is { } bought) bought.Value = boughtText;
            // Bringing an owned vehicle into view is enough to select it. An unowned one never
            // reaches this key, so it keeps the last owned vehicle shown.
            Prefs.Set(PrefKeys.CurrentVehicle, currentVehicleNumber);
        }
        else
        {
            menuGUI.buyNewVehicle?.SetActive(true);
            if (shownPriceOf != vehicle.price)
            {
                shownPriceOf = vehicle.price;
                priceText = vehicle.price.ToString(CultureInfo.InvariantCulture);
            }
            if (menuGUI.VehiclePrice is { } price) price.Value = priceText;
        }
    }

    /// <summary>Switches panels: 0 closes every other panel, the others open one and close the one they came from.</summary>
    public void CurrentPanel(int current)
    {
        activePanel = (Panels)current;
        // Drops a vehicle that was only being looked at: with 0 saved and an unbought 3 on show,
        // any panel switch brings 0 back.
        var saved = SavedVehicle();
        if (vehicleSetting.Length > 0 && currentVehicleNumber != saved) ShowVehicle(saved);

        var p = menuPanels;
        switch ((Panels)current)
        {
            case Panels.MainMenu:
                p.MainMenu?.SetActive(true);
                // Null panels are skipped. The EnoughMoney popup is not in this list and stays as
                // it is.
                foreach (var other in new[] { p.SelectVehicle, p.ModePanel, p.ModeCity_1, p.ModeCity_2, p.ModeCity_3, p.Settings, p.Upgrade, p.Gift })
                    other?.SetActive(false);
                break;
            case Panels.SelectVehicle: Swap(p.SelectVehicle, p.MainMenu); break;
            case Panels.SelectMode: Swap(p.ModePanel, p.MainMenu); break;
            // The level panels hide only the mode panel. Coming from anywhere else leaves the
            // earlier panel open, which is why ClassicNavigator.Reopen goes through panel 0 first.
            case Panels.ModeCity_1: Swap(p.ModeCity_1, p.ModePanel); break;
            case Panels.ModeCity_2: Swap(p.ModeCity_2, p.ModePanel); break;
            case Panels.ModeCity_3: Swap(p.ModeCity_3, p.ModePanel); break;
            case Panels.Settings: Swap(p.Settings, p.MainMenu); break;
            case Panels.UpGrade: Swap(p.Upgrade, p.MainMenu); break;
            case Panels.Gift: Swap(p.Gift, p.MainMenu); break;
        }
    }

    private static void Swap(GameObject? show, GameObject? hide)
    {
        show?.SetActive(true);
        hide?.SetActive(false);
    }

    public void SettingActive(bool active) => menuPanels.Settings?.SetActive(active);

    public void ClickExitButton() => Runtime.App.Quit();

    public void NextVehicle()
    {
        if (vehicleSetting.Length == 0) return;
        // The remainder wraps the end to the start: with four vehicles, 3 leads to 0. Unowned
        // vehicles are not skipped, so that they can be bought.
        ShowVehicle((currentVehicleNumber + 1) % vehicleSetting.Length);
    }

    public void PreviousVehicle()
    {
        if (vehicleSetting.Length == 0) return;
        // The length is added first because a C# remainder keeps the sign: from 0 with four
        // vehicles, (0 - 1 + 4) % 4 gives 3, where -1 % 4 would give -1.
        ShowVehicle((currentVehicleNumber - 1 + vehicleSetting.Length) % vehicleSetting.Length);
    }

    /// <summary>Makes vehicle <paramref name="index"/> the shown one: only its model is active.</summary>
    private void ShowVehicle(int index)
    {
        // The index is not checked here; callers pass one that is inside a non-empty list.
        currentVehicleNumber = index;
        currentVehicle = vehicleSetting[index];
        for (var i = 0; i < vehicleSetting.Length; i++) vehicleSetting[i].vehicle?.SetActive(i == index);
    }

    public void BuyVehicle()
    {
        if (currentVehicle is not { } vehicle) return;
        // The same popup answers both refusals: too little score, and a vehicle already owned.
        if (gameScore < vehicle.price || vehicle.Bought)
        {
            menuPanels.EnoughMoney?.SetActive(true);
            return;
        }
        Prefs.Set(PrefKeys.BoughtVehicle, currentVehicleNumber, 1);
        // A score of 0 would read as never saved, so a purchase always leaves at least 1.
        gameScore = Math.Max(gameScore - vehicle.price, 1);
        // Must be stored at once, because the next Update reloads the score from this key.
        Prefs.Set(PrefKeys.GameScore, gameScore);
        // Lets the next Update hide the buy button and save this vehicle as the current one.
        vehicle.Bought = true;
    }

    /// <summary>Recolours the shown vehicle with colour <paramref name="index"/> and keeps the choice.</summary>
    public void ChangeVehicleMaterial(int index)
    {
        // Checked here as well as in the other overload, so that an index the vehicle lacks is
        // never saved.
        if (!ValidColour(currentVehicleNumber, index)) return;
        ChangeVehicleMaterial(currentVehicleNumber, index);
        Prefs.Set(PrefKeys.Vehicle, currentVehicleNumber, index);
    }

    /// <summary>Recolours vehicle <paramref name="vehicleID"/>; saves nothing. A colour it does not have leaves it as it is.</summary>
    public void ChangeVehicleMaterial(int vehicleID, int index)
    {
        if (!ValidColour(vehicleID, index))
        {
            // The message reads the vehicle's colour count, so it is logged only when the vehicle
            // itself exists.
            if ((uint)vehicleID < (uint)vehicleSetting.Length)
                Log.Warn($"colour {index} is not among the {vehicleSetting[vehicleID].VehicleCustomization.material.Length} of vehicle {vehicleID}; its paint stays as it is");
            return;
        }
        var custom = vehicleSetting[vehicleID].VehicleCustomization;
        // mesh and MeshIndex run in parallel: entry i names a renderer and the material slot to
        // repaint. An entry without a partner, or with a slot the renderer lacks, is passed over.
        for (var i = 0; i < custom.mesh.Length; i++)
        {
            var renderer = custom.mesh[i];
            if (renderer is null || i >= custom.MeshIndex.Length) continue;
            var slot = custom.MeshIndex[i];
            if ((uint)slot >= (uint)renderer.Materials.Length) continue;
            // The slot is changed in a copy that is then assigned whole, so the change goes
            // through the property's setter and the other slots keep their materials.
            var materials = (Material[])renderer.Materials.Clone();
            materials[slot] = custom.material[index];
            renderer.Materials = materials;
        }
    }

    /// <summary>
    /// The cast to uint turns a negative index into a huge number, so one comparison rejects both
    /// ends. The vehicle must be tested first, as the second half indexes the list with it.
    /// </summary>
    private bool ValidColour(int vehicleID, int index) =>
        (uint)vehicleID < (uint)vehicleSetting.Length && (uint)index < (uint)vehicleSetting[vehicleID].VehicleCustomization.material.Length;

    public void QualitySetting(int quality)
    {
        Runtime.Quality.Level = quality;
        Prefs.Set(PrefKeys.QualitySettings, quality);
    }

    /// <summary>
    /// Flips the stored flag, where 1 means off. A value other than 0 or 1 matches no case and
    /// changes nothing.
    /// </summary>
    public void Vibration()
    {
        switch (Prefs.Get(PrefKeys.IsVibration))
        {
            case 0:
                Prefs.Set(PrefKeys.IsVibration, 1);
                SetToggle(menuGUI.vibrationBTN, off: true);
                break;
            case 1:
                Prefs.Set(PrefKeys.IsVibration, 0);
                SetToggle(menuGUI.vibrationBTN, off: false);
                break;
        }
    }

    public void SoundFX()
    {
        switch (Prefs.Get(PrefKeys.SoundsFX))
        {
            case 0:
                Prefs.Set(PrefKeys.SoundsFX, 1);
                SetToggle(menuGUI.SoundFX, off: true);
                // The flag, the picture and the listener volume change together, so the switch is
                // heard at once.
                Runtime.Audio.ListenerVolume = 0f;
                break;
            case 1:
                Prefs.Set(PrefKeys.SoundsFX, 0);
                SetToggle(menuGUI.SoundFX, off: false);
                Runtime.Audio.ListenerVolume = 1f;
                break;
        }
    }

    private void SetToggle(Image? image, bool off)
    {
        if (image is not null) image.Sprite = off ? menuGUI.BtnOff : menuGUI.BtnOn;
    }

    /// <summary>
    /// This and the next two handlers only store the choice; Awake reads it back to set the
    /// drop-downs.
    /// </summary>
    public void CamerasType(int index) => Prefs.Set(PrefKeys.CameraType, index);

    public void ControlType(int index) => Prefs.Set(PrefKeys.ControllType, index);

    public void ControlLayout(int index) => Prefs.Set(PrefKeys.ControllLayOut, index);

    /// <summary>Wipes every saved value of the game and starts again from the first scene.</summary>
    public void EraseSave()
    {
        // Has to come first: the ApplyStored calls below read the store, and find the defaults
        // only once it is empty.
        PrefsManager.Store.DeleteAll();
        // The keys, steering and volumes in use go back to their defaults with the store.
        ControlKeys.Current.ResetToDefaults();
        ControlsPage.ApplyStored(Runtime.Input.Settings, Prefs);
        SoundPage.ApplyStored(Runtime);
        currentVehicleNumber = 0;
        // This frame's update would write the score and the vehicle straight back.
        Enabled = false;
        Runtime.Scenes.LoadScene(0);
    }

    /// <summary>Names the level scene to load. Once a start has begun it keeps its scene: a second route button pressed during the fade changes nothing.</summary>
    public void SetSceneName(string SceneName)
    {
        if (!startingGame) sceneName = SceneName;
    }

    public void StartGame(int current)
    {
        // One start at a time: a second press would otherwise begin another fade and another load.
        // ClassicNavigator also ignores Back while this flag is set.
        if (startingGame) return;
        currentLevelNumber = current;
        Prefs.Set(PrefKeys.CurrentLevelNumber, current);
        FadeBackGround?.SetBool(FadeFlag, true);
        StartSequence(LoadingScene(1.5f));
        // Setting the flag after launching the sequence is enough, because the sequence clears it
        // only after its waits, when the load cannot begin.
        startingGame = true;
    }

    private IEnumerator LoadingScene(float wait)
    {
        // Leaves time for the fade before the loading screen appears. sceneName is read only after
        // both waits, so it has to stay unchanged until then.
        yield return Wait.Seconds(wait);
        menuGUI.loading?.SetActive(true);
        yield return Wait.Seconds(0.1f);
        var load = Runtime.Scenes.LoadSceneAsync(sceneName);
        if (load is null)
        {
            // A button wired to a scene the build lacks (the log names it): back to the menu
            // instead of a loading screen that never ends.
            menuGUI.loading?.SetActive(false);
            FadeBackGround?.SetBool(FadeFlag, false);
            // Lets SetSceneName and StartGame work again, so the player can choose another level.
            startingGame = false;
            yield break;
        }
        // Holds the loaded scene back until Update finds the bar ahead of the progress, or finds
        // no bar at all.
        load.AllowSceneActivation = false;
        sceneLoadingOperation = load;
        // Only adds up the loading time in menuLoadTime; the scene is released by Update, not by
        // this loop.
        while (!(load.IsDone && load.Progress >= 0.9f))
        {
            menuLoadTime += Time.DeltaTime;
            yield return null;
        }
    }

    public void PopupClosed(bool imageClicked, string imageName)
    {
        Log.Info("Popup closed");
        if (imageClicked) Log.Info("Image name " + imageName + " was clicked");
    }

    public void ShowCrossPromo() { }

    /// <summary>Paints one mode's level buttons: current green, locked red with the lock, open white; and the earned stars.</summary>
    public void currentLevel(int current, LevelSetting[] levels)
    {
        for (var i = 0; i < levels.Length; i++)
        {
            var level = levels[i];
            var image = level.panel?.GetComponent<Image>();
            // Tested before the locked flag, so the current level is green and usable in any case.
            // When current lies past the end of the list, no button is green and
            // CurrentLevelNumber is left alone.
            if (i == current)
            {
                currentLevelNumber = current;
                if (image is not null) image.Color = Color.Green;
                if (level.panel is { } button) button.Enabled = true;
                level.lockImage?.GameObject.SetActive(false);
                Prefs.Set(PrefKeys.CurrentLevelNumber, current);
            }
            else if (level.locked)
            {
                if (image is not null) image.Color = Color.Red;
                if (level.panel is { } button) button.Enabled = false;
                level.lockImage?.GameObject.SetActive(true);
            }
            else
            {
                if (image is not null) image.Color = Color.White;
                if (level.panel is { } button) button.Enabled = true;
                level.lockImage?.GameObject.SetActive(false);
            }

            // The key comes from the entry's own mode and its position in the list, so both must
            // agree with what ClassicRouteProgress stores. A value of 2 lights the first two
            // stars; 0 or anything above 3 lights none. Stars are only lit here, never dimmed
            // again.
            var stars = Prefs.Get(PrefKeys.LevelStarOf((int)level.mode), i);
            if (stars is >= 1 and <= 3) Light(level.stars.Star1);
            if (stars is >= 2 and <= 3) Light(level.stars.Star2);
            if (stars == 3) Light(level.stars.Star3);
        }
    }

    private static void Light(Image? star)
    {
        if (star is not null) star.Color = Color.White;
    }

    /// <summary>The saved "CurrentVehicle", or the first vehicle (always owned) when the list has no such index.</summary>
    private int SavedVehicle()
    {
        var saved = Prefs.Get(PrefKeys.CurrentVehicle);
        // With an empty showroom the stored number is returned unchecked, so callers test the
        // list's length before using it as an index.
        if ((uint)saved < (uint)vehicleSetting.Length || vehicleSetting.Length == 0) return saved;
        Log.Warn($"stored {PrefKeys.CurrentVehicle.Key} {saved} is outside the showroom's {vehicleSetting.Length} vehicles; showing vehicle 0");
        return 0;
    }
}
