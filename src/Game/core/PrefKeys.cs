namespace Game.Core;

/// <summary>
/// Every key the game keeps in the preference store, spelled exactly as stored (irregular
/// spellings included), with its type and the value a read yields when it is absent.
/// Booleans the game stores as 0/1 flags with their own meaning ("isVibration" 0 is on) stay integers.
/// </summary>
public static class PrefKeys
{
    // ---- progress, through PrefsManager ----
    public static readonly PrefDef<int> PlayerHaveCash = PrefDef.Create("PlayerHaveCash", 1500);
    public static readonly PrefDef<int> PlayerCurrentBus = PrefDef.Create("PlayerCurrentBus", 0);
    public static readonly PrefDef<int> CurrentGameLevel = PrefDef.Create("CurrentGameLevel", 0);
    public static readonly PrefDef<int> UnlockedLevel = PrefDef.Create("UnlockedLevel", 0);

    /// <summary>Followed by a bus number: not 0 once that bus has been bought.</summary>
    public static readonly PrefDef<int> SetBusUnlock = PrefDef.Create("SetBusUnlock", 0);

    /// <summary>Followed by a level index: the stars earned on that level.</summary>
    public static readonly PrefDef<int> PlayerLevelStart = PrefDef.Create("playerLevelStart", 0);

    public static readonly PrefDef<int> GraphicQuality = PrefDef.Create("GraphicQuality", 1);
    public static readonly PrefDef<float> CameraSensivity = PrefDef.Create("CameraSensivity", 2.5f);
    public static readonly PrefDef<bool> MusicEnabled = PrefDef.Create("music enabled", true);
    public static readonly PrefDef<int> RewardX = PrefDef.Create("RewardX", 1);

    // ---- settings ----

    /// <summary>The engine's graphics quality level, as the settings panel and the game's start read it.</summary>
    public static readonly PrefDef<int> QualitySettings = PrefDef.Create("QualitySettings", 1);

    /// <summary>The same key as the classic menu reads it: absent means 0 there (and it then stores 4).</summary>
    public static readonly PrefDef<int> QualitySettingsClassicMenu = QualitySettings.WithDefault(0);

    /// <summary>0 behind the bus, 1 the driver's seat, 2 orbit.</summary>
    public static readonly PrefDef<int> CameraType = PrefDef.Create("cameraType", 0);

    /// <summary>0 on-screen wheel, 1 tilt, 2 arrow buttons.</summary>
    public static readonly PrefDef<int> ControllType = PrefDef.Create("controllType", 0);

    public static readonly PrefDef<int> ControllLayOut = PrefDef.Create("controllLayOut", 0);
    public static readonly PrefDef<float> GameVolume = PrefDef.Create("gameVolume", 1f);

    /// <summary>0 vibration on, 1 off.</summary>
    public static readonly PrefDef<int> IsVibration = PrefDef.Create("isVibration", 0);

    /// <summary>0 sound on, 1 off.</summary>
    public static readonly PrefDef<int> SoundsFX = PrefDef.Create("soundsFX", 0);

    /// <summary>The desktop window: 1 fullscreen.</summary>
    public static readonly PrefDef<int> DisplayFullscreen = PrefDef.Create("displayFullscreen", 0);

    /// <summary>The desktop window's size, an index into the display setting's sizes.</summary>
    public static readonly PrefDef<int> DisplayWindowSize = PrefDef.Create("displayWindowSize", 1);

    /// <summary>What "fullscreen" is: true a borderless window over the monitor, false the monitor alone.</summary>
    public static readonly PrefDef<bool> DisplayBorderless = PrefDef.Create("displayBorderless", false);

    /// <summary>0 vsync, then a cap of 30, 60 or 120 frames a second, 4 unlimited (<c>WindowPrefs.FrameRates</c>).</summary>
    public static readonly PrefDef<int> DisplayFrameRate = PrefDef.Create("displayFrameRate", 0);

    /// <summary>The window's place and size as a window, in the window system's units; absent until it first closes.</summary>
    public static readonly PrefDef<int> WindowX = PrefDef.Create("windowX", int.MinValue);
    public static readonly PrefDef<int> WindowY = PrefDef.Create("windowY", int.MinValue);
    public static readonly PrefDef<int> WindowWidth = PrefDef.Create("windowWidth", 0);
    public static readonly PrefDef<int> WindowHeight = PrefDef.Create("windowHeight", 0);
    public static readonly PrefDef<bool> WindowMaximized = PrefDef.Create("windowMaximized", false);

    /// <summary>The 3D view's resolution: 0 Auto (follows the frame time), 1 the full window, 2 85 %, 3 70 % (<c>ResolutionSetting</c>).</summary>
    public static readonly PrefDef<int> RenderResolution = PrefDef.Create("renderResolution", 0);

    /// <summary>How speeds are shown: 0 km/h, 1 mph (<see cref="SpeedUnits"/>).</summary>
    public static readonly PrefDef<int> SpeedUnit = PrefDef.Create("speedUnit", 0);

    /// <summary>Music and effects under the master volume "gameVolume", 0 to 1.</summary>
    public static readonly PrefDef<float> MusicVolume = PrefDef.Create("musicVolume", 1f);
    public static readonly PrefDef<float> EffectsVolume = PrefDef.Create("effectsVolume", 1f);

    // ---- controls ----

    /// <summary>
    /// Followed by a control's name without spaces ("keyBindingSteerLeft"): its keys as key codes
    /// apart by spaces ("276 97"), empty when the player cleared them; absent, the defaults.
    /// </summary>
    public static readonly PrefDef<string> KeyBinding = PrefDef.Create("keyBinding", "");

    /// <summary>Steering sensitivity, 1 the tuned feel (0.5 to 2 in the settings).</summary>
    public static readonly PrefDef<float> SteerSensitivity = PrefDef.Create("steerSensitivity", 1f);

    /// <summary>Steering dead zone of the stick and keys, 0 to 0.4.</summary>
    public static readonly PrefDef<float> SteerDeadZone = PrefDef.Create("steerDeadZone", 0.12f);

    /// <summary>The gamepad's steering and tilt sticks turn the other way.</summary>
    public static readonly PrefDef<bool> SteerInvert = PrefDef.Create("steerInvert", false);

    /// <summary>Hide the on-screen pedals and wheel while the keyboard or a gamepad is in use.</summary>
    public static readonly PrefDef<bool> HideTouchControls = PrefDef.Create("hideTouchControls", false);

    // ---- consent, rating and links ----

    /// <summary>"IsRead" once the privacy policy has been accepted; any other text means not yet.</summary>
    public static readonly PrefDef<string> PrivacyPolicy = PrefDef.Create("privacyPolicy", "notReaded");

    /// <summary>100 once the player went to the store page to rate; any value but 0 stops the prompt.</summary>
    public static readonly PrefDef<int> GameRatedByUser = PrefDef.Create("GameRatedByUser", 0);

    /// <summary>100 once the social-page link has been used.</summary>
    public static readonly PrefDef<int> FaceBookByUser = PrefDef.Create("FaceBookByUser", 0);

    /// <summary>100 once the video-channel link has been used.</summary>
    public static readonly PrefDef<int> YoyTubeByUser = PrefDef.Create("YoyTubeByUser", 0);

    // ---- the classic menu's keys that the rest of the game also uses ----

    /// <summary>The classic menu's money; link and rewarded-video bonuses are added here.</summary>
    public static readonly PrefDef<int> GameScore = PrefDef.Create("GameScore", 0);

    /// <summary>The vehicle selected in the classic menu's showroom; the garage writes it too.</summary>
    public static readonly PrefDef<int> CurrentVehicle = PrefDef.Create("CurrentVehicle", 0);

    /// <summary>Highest open level of each map mode (the third mode spelled "OffRoad" here).</summary>
    public static readonly PrefDef<int> UnlockedLevelVuzudUdad = PrefDef.Create("unlockedLevelVuzudUdad", 0);
    public static readonly PrefDef<int> UnlockedLevelDerodaVaro = PrefDef.Create("unlockedLevelDerodaVaro", 0);
    public static readonly PrefDef<int> UnlockedLevelOffRoad = PrefDef.Create("unlockedLevelOffRoad", 0);

    /// <summary>
    /// Followed by a map mode's name and a level index ("LevelStar", "Offroad", 4): that level's
    /// stars in that mode, 0 to 3 (the third mode spelled "Offroad" here).
    /// </summary>
    public static readonly PrefDef<int> LevelStar = PrefDef.Create("LevelStar", 0);

    /// <summary>
    /// The stars key of a map mode by its number: "LevelStar" and the mode's name ("VuzudUdad",
    /// "DerodaVaro", "Offroad"), followed by a level index.
    /// </summary>
    public static PrefDef<int> LevelStarOf(int mode) => LevelStarOfMode[Math.Clamp(mode, 0, LevelStarOfMode.Length - 1)];

    private static readonly PrefDef<int>[] LevelStarOfMode =
    [
        PrefDef.Create(LevelStar.Key + "VuzudUdad", 0),
        PrefDef.Create(LevelStar.Key + "DerodaVaro", 0),
        PrefDef.Create(LevelStar.Key + "Offroad", 0),
    ];

    /// <summary>The unlocked-level key of a map mode by its number (0 "VuzudUdad", 1 "DerodaVaro", 2 "OffRoad").</summary>
    public static PrefDef<int> UnlockedLevelOf(int mode) => mode switch
    {
        0 => UnlockedLevelVuzudUdad,
        1 => UnlockedLevelDerodaVaro,
        _ => UnlockedLevelOffRoad,
    };

    // ---- the classic menu's own keys ----

    /// <summary>Followed by a vehicle index: 1 once the classic menu's vehicle is owned.</summary>
    public static readonly PrefDef<int> BoughtVehicle = PrefDef.Create("BoughtVehicle", 0);

    /// <summary>Followed by a vehicle index: the colour (material index) chosen for it.</summary>
    public static readonly PrefDef<int> Vehicle = PrefDef.Create("vehicle", 0);

    /// <summary>The level marked current or started in the classic menu (nothing reads it).</summary>
    public static readonly PrefDef<int> CurrentLevelNumber = PrefDef.Create("CurrentLevelNumber", 0);

    /// <summary>Set to 1 every frame by the classic menu (nothing reads it).</summary>
    public static readonly PrefDef<int> IsAssetBundleDownLoaded = PrefDef.Create("IsAssetBundleDownLoaded", 0);
}
