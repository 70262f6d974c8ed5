using Engine.Core;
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
    private static Runtime NewGame(out RecordingApp app)
    {
        var log = new Log { WriteToStandardError = false };
        var runtime = GameSetup.CreateRuntime(new GameOptions { Headless = true }, null, log);
        app = new RecordingApp();
        runtime.App = app;
        return runtime;
    }

    private static void Frames(Runtime rt, int n)
    {
        for (var i = 0; i < n; i++) rt.Frame(1f / 60f);
    }

    private static T Find<T>(Runtime rt) where T : class => rt.FindObjectOfType<T>(includeInactive: true)!;

    [Fact]
    public void NewPlayer_SplashConsentMenuLevelGarageLoading_ReachesLevelWithChoices()
    {
        using var rt = NewGame(out var app);
        rt.Scenes.LoadImmediately(0);
        Assert.True(app.KeepAwake);
        Frames(rt, 60 * Scenes.SplashScene.WaitSeconds + 5);
        Assert.Equal("consent", rt.Scenes.ActiveScene!.Name);

        Find<PrivacyPolicy>(rt).Accept();
        Frames(rt, 2);
        Assert.Equal("garage", rt.Scenes.ActiveScene!.Name);
        Assert.Equal("IsRead", rt.Prefs.GetString("privacyPolicy", ""));

        var menu = MenuManager.Instance!;
        Assert.NotNull(MainMenuAudioManager.Instance);
        Assert.NotNull(RatingManager.Instance);
        Assert.Equal("1500", menu.menuCashText!.Value);
        Assert.True(menu.menuPanel!.ActiveSelf);

        menu.StartGame();
        Frames(rt, 1);
        var levels = menu.levelPanel!.GetComponent<Levels>()!.levels;
        Assert.True(levels.Length >= 10);
        Assert.Equal("1", levels[0].levelText!.Value);
        Assert.False(levels[0].locked!.ActiveSelf);
        Assert.True(levels[1].locked!.ActiveSelf);
        Assert.Equal(0, PrefsManager.CurrentGameLevel);

        menu.SelectLevel();
        Frames(rt, 1);
        var garage = Find<VehiclePurchase>(rt);
        Assert.True(garage.Bus.Length >= 5);
        Assert.Equal("BOUGHT", garage.VehiclePrice!.Value);
        Assert.True(garage.selectVehicle!.ActiveSelf);

        garage.selectVehicle.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(menu.LoadingPanel!.ActiveSelf);
        Frames(rt, 150);
        Assert.Equal("Gameplay", rt.Scenes.ActiveScene!.Name);
        Assert.Equal(0, PrefsManager.PlayerCurrentBus);
        Assert.NotNull(RatingManager.Instance);
        Assert.False(RatingManager.Instance!.GameObject.IsDestroyed);
    }

    [Fact]
    public void ReturningPlayer_BackToMenuTwice_OnePromptOneManager()
    {
        using var rt = NewGame(out _);
        rt.Prefs.SetString("privacyPolicy", "IsRead");
        rt.Scenes.LoadImmediately(0);
        Frames(rt, 60 * Scenes.SplashScene.WaitSeconds + 5);
        Assert.Equal("garage", rt.Scenes.ActiveScene!.Name);
        for (var i = 0; i < 2; i++)
        {
            rt.Scenes.LoadScene("Gameplay");
            Frames(rt, 2);
            rt.Scenes.LoadScene("garage");
            Frames(rt, 2);
        }
        var prompts = new List<RatingManager>();
        rt.FindObjectsOfType(prompts, includeInactive: true);
        var managers = new List<MainMenuAudioManager>();
        rt.FindObjectsOfType(managers, includeInactive: true);
        Assert.Single(prompts);
        Assert.Single(managers);
    }

    [Fact]
    public void ReturningFromLevel_EarnedCash_BuysAndChoosesSecondBus()
    {
        using var rt = NewGame(out _);
        rt.Prefs.SetString("privacyPolicy", "IsRead");
        rt.Scenes.LoadImmediately(2);
        Frames(rt, 1);
        MainMenuAudioManager.Instance!.PlayAudioClip("Game Play");
        rt.Scenes.LoadScene("Gameplay");
        Frames(rt, 2);

        // The level paid its fares and the player goes home on the next level's button.
        PrefsManager.PlayerCash = 25000;
        PrefsManager.UnlockedLevel = 1;
        MenuManager.isNext = true;
        rt.Time.TimeScale = 0f;
        rt.Scenes.LoadScene("garage");
        Frames(rt, 2);

        var menu = MenuManager.Instance!;
        var music = MainMenuAudioManager.Instance!.audioDatas;
        Assert.True(music.First(d => d.ClipName == "Main Menu")._mySource!.IsPlaying);
        Assert.False(music.First(d => d.ClipName == "Game Play")._mySource!.IsPlaying);
        Assert.Equal(1f, rt.Time.TimeScale);
        Assert.True(menu.levelPanel!.ActiveSelf);
        Assert.Equal(1, PrefsManager.CurrentGameLevel);
        Assert.Equal("25000", menu.menuCashText!.Value);

        menu.SelectLevel();
        var garage = Find<VehiclePurchase>(rt);
        garage.NextVehicle(true);
        garage.BuyVehiclePopUp();
        Assert.True(garage.EnoughMoney!.ActiveSelf);
        var caption = garage.EnoughMoney.GetComponent<PurchaseCaption>()!.label!.Value;
        Assert.StartsWith("Buy the " + garage.Bus[1].name + " for " + garage.Bus[1].price + "?", caption);
        var buttons = new List<Button>();
        garage.EnoughMoney.GetComponentsInChildren(buttons);
        buttons.First(b => b.GameObject.Name == "button Buy").Press();

        var price = garage.Bus[1].price;
        Assert.Equal(25000 - price, PrefsManager.PlayerCash);
        Assert.Equal((25000 - price).ToString(System.Globalization.CultureInfo.InvariantCulture), menu.GarageCashText!.Value);
        Assert.False(garage.EnoughMoney.ActiveSelf);
        Assert.Equal("BOUGHT", garage.VehiclePrice!.Value);
        garage.selectVehicle!.GetComponent<Button>()!.Press();
        Assert.Equal(1, PrefsManager.PlayerCurrentBus);
        Frames(rt, 150);
        Assert.Equal("Gameplay", rt.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void Menu_Escape_ClosesTopPopupThenStepsBack()
    {
        using var rt = NewGame(out _);
        rt.Scenes.LoadImmediately(2);
        Frames(rt, 1);
        var menu = MenuManager.Instance!;
        var nav = Find<MenuNavigator>(rt);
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
        nav.Back();
        Assert.True(menu.popupExit.ActiveSelf);
    }
}
