using System.Collections;
using System.Globalization;
using Engine.Animation;
using Engine.Audio;
using Engine.Cameras;
using Engine.Core;
using Engine.Physics;
using Engine.UI;
using Engine.Vehicles;
using Game.Core;
using Game.Frontend;

namespace Game.Level;

/// <summary>
/// The controller of the level scene: puts the chosen bus at the level's start, runs the stop
/// cycle at each stand, the gear, reset, pause and leaving, the fare pop-ups and the tally.
/// </summary>
public sealed class GameManager : Component, ILevelPause
{
    public static GameManager? Instance;

    public GameObject? Environment;
    public DrivingCamera? vc;
    public GameObject[] VehicleBus = [];
    public GameObject[] levels = [];
    public Transform[] levelsSpawnPositions = [];
    public GameObject[] casAnimhObj = [];
    public GameObject? gateCloseBtn;
    public GameObject? gateArrow;
    public GameObject? PausePanel;
    public GameObject? ControllPanel;
    public GameObject? loadingPanel;
    public Canvas? mapCanvas;
    public AudioClip? cashClip;
    public Image? gearBTN;
    public Sprite? gearForword;
    public Sprite? gearReverse;
    public Text? speedText;
    public Text? levelShowText;
    /// <summary>
    /// A level this load plays whatever "CurrentGameLevel" holds (the classic menu's routes set
    /// it through their own scene), or −1 to play the stored one.
    /// </summary>
    public int fixedLevel = -1;

    /// <summary>The scene that MENU and NEXT go back to.</summary>
    public string homeScene = "garage";

    [NotCopied] public int currentLevel;
    [NotCopied] public int currentBus;
    [NotCopied] public int currentgear;
    [NotCopied] public AudioSource? audioSource;
    [NotCopied] public int busStopNo;
    [NotCopied] public int cashindex;
    [NotCopied] public int totalLevelEarning;
    [NotCopied] public Transform? savePoint;

    // The completion panel.
    public GameObject? CompletePanel;
    public GameObject? ControllBtn;

    /// <summary>The first choice of the pause panel and of the completion buttons: focused as they open, for the arrows and the pad.</summary>
    public Button? ResumeButton, NextButton;
    public GameObject? StarPanel;
    public Text? TextTimeBonus;
    public Text? TextSkillBonus;
    public Text? TextPassengerDrop;
    public Text? TextTrafficBonus;
    public Text? TextTotalBonus;
    public GameObject[] stars = [];
    public AudioClip? countClip;

    /// <summary>Stars of the running level: 3 at each start, one less per hard collision, never below 1.</summary>
    public static int totalStar = 3;

    /// <summary>The four bonuses of the last tally: time, skill, passenger drop, traffic.</summary>
    public int[] TallyBonuses { get; } = new int[4];

    /// <summary>Raised when the tally has paid and unlocked; the autopilot and tests listen.</summary>
    public event Action<int>? TallyFinished;

    [NotCopied] private GameObject? activeBus;
    [NotCopied] private VehicleController? vehicle;
    [NotCopied] private VehicleStandardInput? busInput;
    [NotCopied] private BusWayPoint? busWayPoint;
    [NotCopied] private Rigidbody? busBody;
    [NotCopied] private readonly List<Animator> doorAnimators = new();
    [NotCopied] private int shownSpeed = int.MinValue;
    [NotCopied] private bool completing;

    public GameObject? ActiveBus => activeBus;
    public BusWayPoint? ActiveBusWayPoint => busWayPoint;
    public VehicleController? ActiveVehicle => vehicle;

    /// <summary>Whether the tally has started (the level is complete).</summary>
    public bool IsCompleting => completing;

    /// <summary>The level object being played, or null.</summary>
    public LevelManager? CurrentLevelManager =>
        currentLevel >= 0 && currentLevel < levels.Length ? levels[currentLevel].GetComponent<LevelManager>() : null;

    /// <summary>The stand the bus is heading for (or parked at), or null.</summary>
    public GameObject? ActiveStand => CurrentLevelManager is { } lm && busStopNo >= 0 && busStopNo < lm.busStands.Length ? lm.busStands[busStopNo] : null;

    protected override void Awake()
    {
        Instance = this;
        currentLevel = PlayableLevel(PlayedLevel);
        currentBus = Checked(PrefsManager.PlayerCurrentBus, VehicleBus.Length, PrefKeys.PlayerCurrentBus.Key, "buses");
        // Boarding never stays open across a level left mid-stop.
        GlobalConstant.sitInBus = false;
        Environment?.SetActive(true);
        if (currentBus < VehicleBus.Length)
        {
            activeBus = VehicleBus[currentBus];
            activeBus.SetActive(true);
            vehicle = activeBus.GetComponent<VehicleController>();
            busInput = activeBus.GetComponent<VehicleStandardInput>();
            busWayPoint = activeBus.GetComponent<BusWayPoint>();
            busBody = activeBus.GetComponent<Rigidbody>();
            doorAnimators.Clear();
            activeBus.GetComponentsInChildren(doorAnimators, includeInactive: true);
            if (currentLevel < levelsSpawnPositions.Length)
            {
                var spawn = levelsSpawnPositions[currentLevel];
                activeBus.Transform.Position = spawn.Position;
                activeBus.Transform.Rotation = spawn.Rotation;
            }
        }
        if (IsPlayable(currentLevel)) levels[currentLevel].SetActive(true);
        else if (levels.Length > 0) Runtime.Scenes.LoadScene("garage");
        if (vc is not null && activeBus is not null)
        {
            vc.Target = activeBus.Transform;
            // Each bus framed by its own size, so a double-decker is not cut off at the roof.
            if (vehicle is not null) vc.FitTo(vehicle.Settings.Length, vehicle.Settings.Height);
        }
        audioSource = GetComponent<AudioSource>();
        if (MainMenuAudioManager.Instance is { } music)
        {
            music.StopAudioClip("Main Menu");
            music.PlayAudioClip("Game Play");
        }
    }

    /// <summary>The level this load plays, as stored or as fixed by its scene (before the range check).</summary>
    public int PlayedLevel => fixedLevel >= 0 ? fixedLevel : PrefsManager.CurrentGameLevel;

    /// <summary>Whether the level object in that slot was built from a good level file.</summary>
    public bool IsPlayable(int level) => level >= 0 && level < levels.Length && levels[level].GetComponent<LevelManager>() is not null;

    // The stored level when it can be played, else the first that can (its file may have broken since).
    private int PlayableLevel(int stored)
    {
        if (IsPlayable(stored)) return stored;
        var first = 0;
        while (first < levels.Length && !IsPlayable(first)) first++;
        if (first == levels.Length)
        {
            if (levels.Length > 0) Log.Error("no level of this scene can be played; back to the menu");
            return 0;
        }
        Log.Warn($"{(fixedLevel >= 0 ? "fixed level" : "stored " + PrefKeys.CurrentGameLevel.Key)} {stored} is outside the scene's playable levels; playing level {first}");
        return first;
    }

    private int Checked(int stored, int count, string key, string what)
    {
        if (stored >= 0 && stored < count) return stored;
        if (count > 0) Log.Warn($"stored {key} {stored} is outside the scene's {count} {what}; using 0");
        return 0;
    }

    protected override void Start()
    {
        totalStar = 3;
        cashindex = 0;
        totalLevelEarning = 0;
        busStopNo = 0;
        if (levelShowText is not null) levelShowText.Value = (currentLevel + 1).ToString(CultureInfo.InvariantCulture);
        currentgear = 0;
        BusGear();
    }

    protected override void Update()
    {
        if (vehicle is null || speedText is null) return;
        var shown = SpeedUnits.Shown(vehicle.Speed, SpeedUnits.Stored(PrefsManager.Store));
        if (shown == shownSpeed) return;
        shownSpeed = shown;
        speedText.Value = NumberText.Of(shown, 2);
    }

    /// <summary>The gear button: flips between forward and reverse.</summary>
    public void BusGear()
    {
        if (currentgear == 0)
        {
            if (gearBTN is not null) gearBTN.Sprite = gearForword;
            if (busInput is not null) busInput.reverse = false;
            currentgear = 1;
        }
        else if (currentgear == 1)
        {
            if (gearBTN is not null) gearBTN.Sprite = gearReverse;
            if (busInput is not null) busInput.reverse = true;
            currentgear = 0;
        }
    }

    /// <summary>The door button: opens the doors at the bay and starts the stop.</summary>
    public void OpenBusGate()
    {
        BusWayPoint.Instance?.VehicleAudioDisable(false);
        SetDoors(true);
        busWayPoint?.ParkBus();
        ParkingManager.Instance?.DeactivateParkingMesh();
    }

    /// <summary>Boarding is complete: offer the close-doors button.</summary>
    public void EnableCloseGateBtn()
    {
        gateCloseBtn?.SetActive(true);
        if (currentLevel == 0) gateArrow?.SetActive(true);
    }

    /// <summary>The close-doors button: the bus drives on 1.3 s later.</summary>
    public void CloseBusGate()
    {
        BusWayPoint.Instance?.VehicleAudioDisable(true);
        SetDoors(false);
        if (CloseButtonImage is { } img) img.Enabled = false;
        StartSequence(DriveBus());
    }

    private Image? CloseButtonImage => gateCloseBtn?.GetComponent<Image>();

    public IEnumerator DriveBus()
    {
        yield return Wait.Seconds(1.3f);
        busWayPoint?.DriveBus();
        if (CloseButtonImage is { } img) img.Enabled = true;
        gateCloseBtn?.SetActive(false);
    }

    private void SetDoors(bool open)
    {
        foreach (var a in doorAnimators) a.SetBool("gateOpen", open);
    }

    /// <summary>Moves the route on to its next stand; at the last stand nothing changes.</summary>
    public void ActivateNextStop()
    {
        if (CurrentLevelManager is not { } lm || busStopNo + 1 >= lm.busStands.Length) return;
        lm.busStands[busStopNo].SetActive(false);
        lm.busStands[busStopNo + 1].SetActive(true);
        busStopNo++;
    }

    public bool IsFinalBusStand() => ActiveStand?.GetComponent<CharacterSpawner>() is { isFinalBusStands: true };

    /// <summary>Walk-away path 1, 2 or 3 of the active stand; null for any other index.</summary>
    public Transform[]? getWP(int index)
    {
        var spawner = ActiveStand?.GetComponent<CharacterSpawner>();
        if (spawner is null) return null;
        return index switch
        {
            1 => spawner.WalkWp_1,
            2 => spawner.WalkWP_2,
            3 => spawner.WalkWP_3,
            _ => null,
        };
    }

    /// <summary>The reset button: back to the last save point passed, at rest.</summary>
    public void ResetBus()
    {
        if (savePoint is null || activeBus is null) return;
        activeBus.Transform.Position = savePoint.Position;
        activeBus.Transform.Rotation = savePoint.Rotation;
        if (busBody is not null) busBody.Velocity = System.Numerics.Vector3.Zero;
    }

    /// <summary>Between <see cref="GamePaused"/> and <see cref="GameResume"/> (or leaving the level).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>
    /// Sound after a pause: back on unless the player switched it off in the settings
    /// ("soundsFX" 1), which a pause and resume must not undo.
    /// </summary>
    private void UnpauseAudio()
    {
        IsPaused = false;
        Runtime.Audio.Paused = PrefsManager.Store.Get(PrefKeys.SoundsFX) == 1;
    }

    public void GamePaused()
    {
        PausePanel?.SetActive(true);
        if (ResumeButton is { } resume) Runtime.Ui.Focus(resume);
        ControllPanel?.SetActive(false);
        IsPaused = true;
        Runtime.Audio.Paused = true;
        Time.TimeScale = 0f;
    }

    public void GameResume()
    {
        UnpauseAudio();
        PausePanel?.SetActive(false);
        ControllPanel?.SetActive(true);
        Time.TimeScale = 1f;
    }

    public void GameRestart()
    {
        UnpauseAudio();
        PausePanel?.SetActive(false);
        CompletePanel?.SetActive(false);
        loadingPanel?.SetActive(true);
        Time.TimeScale = 1f;
        StartSequence(LoadLevelGame(1.5f, 0));
    }

    public void GameHome()
    {
        UnpauseAudio();
        PausePanel?.SetActive(false);
        CompletePanel?.SetActive(false);
        loadingPanel?.SetActive(true);
        Time.TimeScale = 1f;
        StartSequence(LoadLevelGame(1.5f, 1));
    }

    public void GameNextLevel()
    {
        // The menu reopens on level selection with the level just opened chosen; a fixed level
        // goes back to the menu it came from, which keeps its own choice.
        if (fixedLevel < 0)
        {
            MenuManager.isNext = true;
            var next = currentLevel + 1;
            if (IsPlayable(next) && next <= PrefsManager.UnlockedLevel) PrefsManager.CurrentGameLevel = next;
        }
        PausePanel?.SetActive(false);
        CompletePanel?.SetActive(false);
        loadingPanel?.SetActive(true);
        Time.TimeScale = 1f;
        UnpauseAudio();
        StartSequence(LoadLevelGame(1.5f, 1));
    }

    public IEnumerator LoadLevelGame(float waitTime, int SceneType)
    {
        MainMenuAudioManager.Instance?.StopAudioClip("Game Play");
        loadingPanel?.SetActive(true);
        yield return Wait.Seconds(waitTime);
        loadingPanel?.SetActive(true);
        StartSequence(LoadLevelAsync(SceneType));
    }

    public IEnumerator LoadLevelAsync(int SceneType)
    {
        yield return Wait.Seconds(0.1f);
        if (SceneType == 1) Runtime.Scenes.LoadSceneAsync(homeScene);
        else if (SceneType == 0 && GameObject.Scene is { } scene) Runtime.Scenes.LoadSceneAsync(scene.BuildIndex);
    }

    public void PopupClosed(bool imageClicked, string imageName)
    {
        Log.Info("Popup closed");
        if (imageClicked) Log.Info("Image name " + imageName + " was clicked");
    }

    /// <summary>Shows a fare on a pop-up slot for a second and adds it to the level's earnings.</summary>
    public void enableCashAnimObj(int cash, int index)
    {
        Log.Info(cash.ToString(CultureInfo.InvariantCulture) + " " + index.ToString(CultureInfo.InvariantCulture));
        // More fares than pop-ups share the last one rather than fail.
        if (casAnimhObj.Length > 0)
        {
            index = Math.Clamp(index, 0, casAnimhObj.Length - 1);
            var popup = casAnimhObj[index];
            if (popup.Transform.ChildCount > 0 && popup.Transform.GetChild(0).GameObject.GetComponent<Text>() is { } label)
                label.Value = cash.ToString(CultureInfo.InvariantCulture);
            popup.SetActive(true);
        }
        if (cashClip is not null) audioSource?.PlayOneShot(cashClip);
        totalLevelEarning = MathUtil.AddSaturating(totalLevelEarning, cash);
        if (casAnimhObj.Length > 0) StartSequence(disableCashAnimObj(index));
    }

    public IEnumerator disableCashAnimObj(int index)
    {
        yield return Wait.Seconds(1f);
        casAnimhObj[index].SetActive(false);
    }

    /// <summary>The last passenger got off at the final stand: the tally begins.</summary>
    public void LevelComplete()
    {
        if (completing) return;
        completing = true;
        BusWayPoint.Instance?.VehicleAudioDisable(false);
        ControllPanel?.SetActive(false);
        if (mapCanvas is not null) mapCanvas.Enabled = false;
        StartSequence(Complete());
        MainMenuAudioManager.Instance?.StopAudioClip("Game Play");
    }

    /// <summary>
    /// The completion tally: four bonuses and the total count up, then pay, stars, unlock. Every
    /// step uses the level actually played, whatever the store holds by now.
    /// </summary>
    public IEnumerator Complete()
    {
        yield return null;
        CompletePanel?.SetActive(true);
        var level = currentLevel;
        var random = Runtime.Random;
        var total = 0;

        var bonus = random.Range(300, 500) * level + 1;
        total += bonus;
        TallyBonuses[0] = bonus;
        yield return CountUp(TextTimeBonus, bonus, 20, 60);
        yield return Wait.Seconds(0.5f);

        bonus = random.Range(500, 800) * level + 1;
        total += bonus;
        TallyBonuses[1] = bonus;
        yield return CountUp(TextSkillBonus, bonus, 30, 60);
        yield return Wait.Seconds(0.5f);

        bonus = MathUtil.AddSaturating(MathUtil.MultiplySaturating(totalLevelEarning, level), 1);
        total = MathUtil.AddSaturating(total, bonus);
        TallyBonuses[2] = bonus;
        yield return CountUp(TextPassengerDrop, bonus, 50, 150);
        yield return Wait.Seconds(0.5f);

        bonus = random.Range(level * 1000 + 1, level * 2000 + 1);
        total = MathUtil.AddSaturating(total, bonus);
        TallyBonuses[3] = bonus;
        yield return CountUp(TextTrafficBonus, bonus, 100, 250);
        yield return Wait.Seconds(0.5f);

        yield return CountUp(TextTotalBonus, total, 100, 500);
        PrefsManager.PlayerCash = MathUtil.AddSaturating(PrefsManager.PlayerCash, total);

        var shown = Math.Clamp(totalStar, 1, 3);
        for (var i = 0; i < stars.Length && i < 3; i++) stars[i].SetActive(i < shown);
        StarPanel?.SetActive(true);
        if (shown > PrefsManager.GetLevelStar(level)) PrefsManager.SetLevelStar(level, shown);
        yield return Wait.Seconds(0.5f);

        if (level == PrefsManager.UnlockedLevel) PrefsManager.UnlockedLevel = level + 1;
        ControllBtn?.SetActive(true);
        RatingManager.Instance?.ActiveGameRating(true);
        // Under the rating prompt the focus would take the prompt's Enter for the next level.
        if (NextButton is { } next && RatingManager.Instance?.RatePanel is not { ActiveInHierarchy: true }) Runtime.Ui.Focus(next);
        TallyFinished?.Invoke(total);
    }

    private IEnumerator CountUp(Text? label, int target, int minStep, int maxStep)
    {
        var counter = 0;
        while (counter < target)
        {
            // The steps keep their rhythm, but the label never shows more than is paid.
            counter = Math.Min(MathUtil.AddSaturating(counter, Runtime.Random.Range(minStep, maxStep)), target);
            if (label is not null) label.Value = string.Create(CultureInfo.InvariantCulture, $"{counter} ");
            if (countClip is not null) audioSource?.PlayOneShot(countClip);
            yield return null;
        }
    }
}
