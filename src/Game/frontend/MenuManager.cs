/*
 * Runs the menu scene by switching panels and popups on and off from button handlers. StartGame
 * and SelectLevel step forward from menu to level panel to garage, and MenuNavigator uses the
 * matching back methods for Escape. Awake publishes the component through Instance; Start then
 * fills the cash labels and picks the first panel. LoadLevel hands over to the LoadScene sequence,
 * which waits, loads the gameplay scene with activation held back, and releases it near the end.
 */
using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.Frontend;

/// <summary>The menu scene's controller: panels, popups, cash labels and the level load.</summary>
public sealed class MenuManager : Component
{
    public static MenuManager? Instance;
    /// <summary>
    /// Static, so a value set before this scene loads is still there for Start, which opens the
    /// level panel and resets the flag so that it works for one visit.
    /// </summary>
    public static bool isNext = false;

    public GameObject? Garage;
    public GameObject? menuPanel;
    public GameObject? levelPanel;
    public GameObject? GaragePanel;
    public GameObject? rewardedCashPopUp;
    public GameObject? LoadingPanel;
    public GameObject? popupExit;
    public GameObject? popupRate;
    public GameObject? popupPrivacy;
    public GameObject? popupRewarded;
    public Text? menuCashText;
    public Text? GarageCashText;
    public string ButtonClickSFX = "Button Click";

    /// <summary>Bar on the loading panel that follows the scene load (optional).</summary>
    public Image? loadingBar;

    /// <summary>The running level load, or null before <see cref="LoadLevel"/>.</summary>
    [NotCopied] public SceneLoad? LevelLoad;

    public const string LevelSceneName = "Gameplay";
    public const string PlacementPrefix = "Loading to gameplay with level ";

    /// <summary>Share of the loading bar that the wait before the load fills.</summary>
    public const float WaitShare = 0.35f;

    protected override void Awake()
    {
        Instance = this;
        Garage?.SetActive(true);
        // Skipped when a manager already exists, so that returning to the menu does not add a
        // second one.
        if (MainMenuAudioManager.Instance is null && Runtime.Resources.Load(AudioManagerTemplate.ResourceName) is { } template)
            Instantiate(template);
    }

    protected override void Start()
    {
        UpdateCash();
        if (isNext)
        {
            isNext = false;
            menuPanel?.SetActive(false);
            levelPanel?.SetActive(true);
        }
        if (MainMenuAudioManager.Instance is { } audio)
        {
            audio.PlayAudioClip("Main Menu");
            audio.StopAudioClip("Game Play");
        }
    }

    protected override void OnDestroy()
    {
        // A newer menu may already have put itself in Instance, and the old one's destruction must
        // not clear that.
        if (Instance == this) Instance = null;
    }

    public void StartGame()
    {
        menuPanel?.SetActive(false);
        levelPanel?.SetActive(true);
        Click();
    }

    public void BackToMenu()
    {
        menuPanel?.SetActive(true);
        levelPanel?.SetActive(false);
        Click();
    }

    public void SelectLevel()
    {
        GaragePanel?.SetActive(true);
        levelPanel?.SetActive(false);
        Click();
    }

    public void BackToLevel()
    {
        GaragePanel?.SetActive(false);
        levelPanel?.SetActive(true);
        Click();
    }

    /// <summary>
    /// The labels hold a copy of the balance and do not follow it, so call this after changing
    /// PlayerCash.
    /// </summary>
    public void UpdateCash()
    {
        var cash = PrefsManager.PlayerCash.ToString(CultureInfo.InvariantCulture);
        if (menuCashText is not null) menuCashText.Value = cash;
        if (GarageCashText is not null) GarageCashText.Value = cash;
    }

    public void GameExitPopUp()
    {
        popupExit?.SetActive(true);
        Click();
    }

    public void GameExit()
    {
        popupExit?.SetActive(false);
        Runtime.App.Quit();
    }

    public void GameRatePopUp()
    {
        popupRate?.SetActive(true);
        Click();
    }

    public void GameRate()
    {
        popupRate?.SetActive(false);
        Runtime.App.OpenUrl(GameLinks.Current.StorePage);
        Click();
    }

    public void GamePrivacyPopUp()
    {
        popupPrivacy?.SetActive(true);
        Click();
    }

    /// <summary>
    /// Leaves the popup open, unlike GameRate, which hides its own before opening the link.
    /// </summary>
    public void GamePrivacy()
    {
        Runtime.App.OpenUrl(GameLinks.Current.PrivacyPolicy);
        Click();
    }

    /// <summary>The rewarded video's reward: 1000 cash, fresh labels and the confirmation.</summary>
    public void AdRewardedCash()
    {
        // The saturating add keeps a balance near the top of the int range from wrapping round to
        // a negative one.
        PrefsManager.PlayerCash = MathUtil.AddSaturating(PrefsManager.PlayerCash, 1000);
        UpdateCash();
        rewardedCashPopUp?.SetActive(true);
    }

    public void LoadLevel()
    {
        Runtime.Loads.Mark("DRIVE");
        StartSequence(LoadScene());
        MainMenuAudioManager.Instance?.StopAudioClip("Main Menu");
    }

    public void Click() => MainMenuAudioManager.Click(ButtonClickSFX);

    private IEnumerator LoadScene()
    {
        LoadingPanel?.SetActive(true);
        // The bar's first part follows the two seconds of waiting, the rest the scene load,
        // so that it moves even when the level builds in one go.
        var until = Time.Time + 2.0;
        // The small tolerance keeps rounding in the clock from costing one more frame at the end.
        while (Time.Time < until - 1e-6)
        {
            // Half a second in, 1.5 s remain, so the fill is 0.35 * (1 - 0.75) = 0.0875; it nears
            // 0.35 as the wait ends.
            if (loadingBar is not null) loadingBar.FillAmount = WaitShare * (float)(1.0 - (until - Time.Time) / 2.0);
            yield return null;
        }
        var load = Runtime.Scenes.LoadSceneAsync(LevelSceneName);
        LevelLoad = load;
        // Held back so that the level cannot take over the screen before the loop below lets it.
        if (load is not null) load.AllowSceneActivation = false;
        Runtime.FindObjectOfType<IInterstitialAds>()?.ShowInterstitial(
            PlacementPrefix + PrefsManager.CurrentGameLevel.ToString(CultureInfo.InvariantCulture));
        if (load is null) yield break; // no level scene in the build: stay on the loading panel, the log says why
        while (!load.IsDone)
        {
            // Progress is scaled so that 0.9 already reads as a full bar: 0.45 gives 0.35 + 0.65 *
            // 0.5 = 0.675. The clamp keeps later progress from overfilling it.
            if (loadingBar is not null) loadingBar.FillAmount = WaitShare + (1f - WaitShare) * Math.Clamp(load.Progress / 0.9f, 0f, 1f);
            // Without this release the scene would stay inactive and the loop would go on waiting
            // for IsDone.
            if (load.Progress >= 0.9f) load.AllowSceneActivation = true;
            yield return null;
        }
    }
}
