/*
 * Walks a player through the game's real scenes, from splash and consent to the menu scene
 * "garage" and the level scene "Gameplay", checking panels, labels and stored progress on the way.
 * NewGame builds a headless runtime without a data folder; the tests then call menu methods or
 * press buttons and run frames so that timers and scene loads take effect. Progress passes between
 * scenes through PrefsManager and statics such as MenuManager.isNext, so values must be set before
 * the scene that reads them is loaded.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Game;
using Game.Core;
using Game.Frontend;
using Game.Scenes;

namespace Game.Tests;

/// <summary>The real scenes of the build, walked headless as a new player would.</summary>
[Collection("Frontend")]
public sealed class FrontendFlowTests
{
    /// <summary>
    /// The null data folder means no earlier progress is found. The recording app has to be in
    /// place before the first Load, because the splash scene already sets KeepAwake on it. The
    /// caller disposes the run.
    /// </summary>
    private static HeadlessRun NewGame(out RecordingApp app)
    {
        var run = new HeadlessRun(GameSetup.CreateRuntime(new GameOptions { Headless = true }, null, new Log { WriteToStandardError = false }));
        app = new RecordingApp();
        run.Runtime.App = app;
        return run;
    }

    /// <summary>
    /// Looks at inactive objects too, since panels such as the garage are hidden until opened. A
    /// missing component comes back as null and fails at its first use.
    /// </summary>
    private static T Find<T>(HeadlessRun run) where T : class => run.Runtime.FindObjectOfType<T>(includeInactive: true)!;

    [Fact]
    public void NewPlayer_SplashConsentMenuLevelGarageLoading_ReachesLevelWithChoices()
    {
        using var run = NewGame(out var app);
        run.Load(0);
        Assert.True(app.KeepAwake);
        // The splash wait at 60 frames a second, plus five frames for the timer to run out and the
        // scene to change.
        run.Frames(60 * Scenes.SplashScene.WaitSeconds + 5);
        Assert.Equal("consent", run.Scene.Name);

        Find<PrivacyPolicy>(run).Accept();
        run.Frames(2);
        Assert.Equal("garage", run.Scene.Name);
        // This is the value the returning-player tests store beforehand to skip the consent scene.
        Assert.Equal("IsRead", run.Prefs.GetString("privacyPolicy", ""));

        var menu = MenuManager.Instance!;
        Assert.NotNull(MainMenuAudioManager.Instance);
        Assert.NotNull(RatingManager.Instance);
        Assert.Equal("1500", menu.menuCashText!.Value);
        Assert.True(menu.menuPanel!.ActiveSelf);

        menu.StartGame();
        run.Frames(1);
        var levels = menu.levelPanel!.GetComponent<Levels>()!.levels;
        Assert.True(levels.Length >= 10);
        Assert.Equal("1", levels[0].levelText!.Value);
        Assert.False(levels[0].locked!.ActiveSelf);
        Assert.True(levels[1].locked!.ActiveSelf);
        // Nobody has clicked a level yet: opening the panel preselected the highest open one and
        // stored it.
        Assert.Equal(0, PrefsManager.CurrentGameLevel);

        menu.SelectLevel();
        run.Frames(1);
        var garage = Find<VehiclePurchase>(run);
        Assert.True(garage.Bus.Length >= 5);
        Assert.Equal("BOUGHT", garage.VehiclePrice!.Value);
        Assert.True(garage.selectVehicle!.ActiveSelf);

        // Going through the button instead of calling the garage also proves that the button is
        // wired.
        garage.selectVehicle.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(menu.LoadingPanel!.ActiveSelf);
        // 150 frames are 2.5 seconds of game time, enough for the loading panel to finish and the
        // level scene to start.
        run.Frames(150);
        Assert.Equal("Gameplay", run.Scene.Name);
        Assert.Equal(0, PrefsManager.PlayerCurrentBus);
        Assert.NotNull(RatingManager.Instance);
        // A static can go on pointing at an object that died with its scene, so a non-null
        // Instance alone would not prove that the prompt survived.
        Assert.False(RatingManager.Instance!.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData(57)]
    [InlineData(-3)]
    public void StoredLevelOutOfRange_LoadingPanelNamesTheLevelThatIsPlayed(int stored)
    {
        using var run = NewGame(out _);
        run.Prefs.SetString("privacyPolicy", "IsRead");
        run.Load(0);
        run.Frames(60 * Scenes.SplashScene.WaitSeconds + 5);
        var menu = MenuManager.Instance!;
        menu.StartGame();
        run.Frames(1);
        menu.SelectLevel();
        run.Frames(1);
        // The level panel only offers good levels; a store edited or broken behind its back does not.
        PrefsManager.CurrentGameLevel = stored;
        Find<VehiclePurchase>(run).selectVehicle!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(menu.LoadingPanel!.ActiveSelf);
        Assert.Equal("Level 1", menu.LoadingPanel.GetComponent<LoadingCaption>()!.label!.Value);
        run.Frames(150);
        Assert.Equal("Gameplay", run.Scene.Name);
        // Index 0 is the level captioned "Level 1", so the caption and the level played agree for
        // 57 as well as for -3.
        Assert.Equal(0, Level.GameManager.Instance!.currentLevel);
    }

    [Fact]
    public void ReturningPlayer_BackToMenuTwice_OnePromptOneManager()
    {
        using var run = NewGame(out _);
        run.Prefs.SetString("privacyPolicy", "IsRead");
        run.Load(0);
        run.Frames(60 * Scenes.SplashScene.WaitSeconds + 5);
        Assert.Equal("garage", run.Scene.Name);
        // Each visit to the menu scene could bring another prompt and audio manager, so it is
        // entered twice more. The frames after each LoadScene let the requested change happen.
        for (var i = 0; i < 2; i++)
        {
            run.Runtime.Scenes.LoadScene("Gameplay");
            run.Frames(2);
            run.Runtime.Scenes.LoadScene("garage");
            run.Frames(2);
        }
        var prompts = new List<RatingManager>();
        // Inactive objects count too, so a duplicate that was merely hidden would still fail the
        // test.
        run.Runtime.FindObjectsOfType(prompts, includeInactive: true);
        var managers = new List<MainMenuAudioManager>();
        run.Runtime.FindObjectsOfType(managers, includeInactive: true);
        Assert.Single(prompts);
        Assert.Single(managers);
    }

    [Fact]
    public void ReturningFromLevel_EarnedCash_BuysAndChoosesSecondBus()
    {
        using var run = NewGame(out _);
        run.Prefs.SetString("privacyPolicy", "IsRead");
        run.Load(2);
        run.Frames(1);
        // Starts the level's music so that the return to the menu has something to stop.
        MainMenuAudioManager.Instance!.PlayAudioClip("Game Play");
        run.Runtime.Scenes.LoadScene("Gameplay");
        run.Frames(2);

        // The level paid its fares and the player goes home on the next level's button.
        PrefsManager.PlayerCash = 25000;
        // Opens the second level, which the panel should then preselect. The isNext flag set below
        // makes the menu scene open on the level panel.
        PrefsManager.UnlockedLevel = 1;
        MenuManager.isNext = true;
        // Time is stopped when the player leaves the level; the menu must still load and set the
        // scale back to 1.
        run.Runtime.Time.TimeScale = 0f;
        run.Runtime.Scenes.LoadScene("garage");
        run.Frames(2);

        var menu = MenuManager.Instance!;
        var music = MainMenuAudioManager.Instance!.audioDatas;
        Assert.True(music.First(d => d.ClipName == "Main Menu")._mySource!.IsPlaying);
        Assert.False(music.First(d => d.ClipName == "Game Play")._mySource!.IsPlaying);
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
        Assert.True(menu.levelPanel!.ActiveSelf);
        Assert.Equal(1, PrefsManager.CurrentGameLevel);
        Assert.Equal("25000", menu.menuCashText!.Value);

        menu.SelectLevel();
        var garage = Find<VehiclePurchase>(run);
        garage.NextVehicle(true);
        garage.BuyVehiclePopUp();
        Assert.True(garage.EnoughMoney!.ActiveSelf);
        var caption = garage.EnoughMoney.GetComponent<PurchaseCaption>()!.label!.Value;
        // Only the start of the caption is fixed, so text may follow the question mark.
        Assert.StartsWith("Buy the " + garage.Bus[1].name + " for " + garage.Bus[1].price + "?", caption);
        var buttons = new List<Button>();
        garage.EnoughMoney.GetComponentsInChildren(buttons);
        // The button is found by its object name; renaming it makes First throw.
        buttons.First(b => b.GameObject.Name == "button Buy").Press();

        // Read from the garage instead of written out, so the test holds for any price up to
        // 25000.
        var price = garage.Bus[1].price;
        Assert.Equal(25000 - price, PrefsManager.PlayerCash);
        Assert.Equal((25000 - price).ToString(System.Globalization.CultureInfo.InvariantCulture), menu.GarageCashText!.Value);
        Assert.False(garage.EnoughMoney.ActiveSelf);
        Assert.Equal("BOUGHT", garage.VehiclePrice!.Value);
        garage.selectVehicle!.GetComponent<Button>()!.Press();
        Assert.Equal(1, PrefsManager.PlayerCurrentBus);
        run.Frames(150);
        Assert.Equal("Gameplay", run.Scene.Name);
    }

    [Fact]
    public void Menu_Escape_ClosesTopPopupThenStepsBack()
    {
        using var run = NewGame(out _);
        run.Load(2);
        run.Frames(1);
        var menu = MenuManager.Instance!;
        var nav = Find<MenuNavigator>(run);
        // Opens three panels and then the exit popup on top; each Back below undoes exactly one of
        // these steps.
        menu.StartGame();
        menu.SelectLevel();
        menu.GameExitPopUp();
        nav.Back();
        Assert.False(menu.popupExit!.ActiveSelf);
        Assert.True(menu.GaragePanel!.ActiveSelf);
        nav.Back();
        Assert.True(menu.levelPanel!.ActiveSelf);
        nav.Back();
        Assert.True(menu.menuPanel!.ActiveSelf);
        // Nothing is left to step back to from the main menu, so Back offers to quit.
        nav.Back();
        Assert.True(menu.popupExit.ActiveSelf);
    }
}
