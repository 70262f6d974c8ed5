using Engine.Core;
using Engine.Store;
using Engine.UI;
using Game.Core;
using Game.Frontend;

namespace Game.Tests;

[Collection("Frontend")]
public sealed class FrontendMenuTests
{
    private sealed class MenuFixture
    {
        public MenuManager Menu = null!;
        public GameObject Garage = null!, MenuPanel = null!, LevelPanel = null!, GaragePanel = null!;
        public GameObject Rewarded = null!, Loading = null!, Exit = null!, Rate = null!, Privacy = null!;
        public Text MenuCash = null!, GarageCash = null!;
        public Image Bar = null!;
        public int LevelBuilds;
    }

    /// <summary>Menu fixture (index 0, "garage") with every panel, and an empty level scene (index 1, "Gameplay").</summary>
    private static (GameRun Run, MenuFixture F) Menu(bool withAds = false, Action<PrefStore>? prefs = null)
    {
        var run = new GameRun();
        var f = new MenuFixture();
        prefs?.Invoke(run.Prefs);
        run.Runtime.Resources.Register(AudioManagerTemplate.ResourceName, AudioManagerTemplate.Build);
        run.AddScene("garage", s =>
        {
            GameObject Hidden(string name)
            {
                var o = s.CreateObject(name);
                o.SetActive(false);
                return o;
            }
            if (withAds) s.CreateObject("Ads").AddComponent<RecordingAds>();
            f.Garage = Hidden("Garage");
            f.MenuPanel = s.CreateObject("menuPanel");
            f.LevelPanel = Hidden("levelPanel");
            f.GaragePanel = Hidden("GaragePanel");
            f.Rewarded = Hidden("rewardedCashPopUp");
            f.Loading = Hidden("LoadingPanel");
            f.Exit = Hidden("popupExit");
            f.Rate = Hidden("popupRate");
            f.Privacy = Hidden("popupPrivacy");
            f.MenuCash = s.CreateObject("menuCash").AddComponent<Text>();
            f.GarageCash = s.CreateObject("garageCash").AddComponent<Text>();
            f.Bar = f.Loading.Scene!.CreateObject("bar", f.Loading.Transform).AddComponent<Image>();
            var m = s.CreateObject("MenuManager").AddComponent<MenuManager>();
            (m.Garage, m.menuPanel, m.levelPanel, m.GaragePanel) = (f.Garage, f.MenuPanel, f.LevelPanel, f.GaragePanel);
            (m.rewardedCashPopUp, m.LoadingPanel, m.popupExit, m.popupRate, m.popupPrivacy) = (f.Rewarded, f.Loading, f.Exit, f.Rate, f.Privacy);
            (m.menuCashText, m.GarageCashText, m.loadingBar) = (f.MenuCash, f.GarageCash, f.Bar);
            f.Menu = m;
        });
        run.Runtime.Scenes.Add(new CountingScene("Gameplay", () => f.LevelBuilds++));
        run.Load(0);
        run.Frames(1);
        return (run, f);
    }

    /// <summary>A level scene that takes a few frames to build, so that progress can be seen.</summary>
    private sealed class CountingScene(string name, Action built) : SceneDefinition
    {
        public override string Name => name;

        public override IEnumerable<float> Build(Scene scene)
        {
            built();
            yield return 0.3f;
            yield return 0.6f;
            scene.CreateObject("level root");
        }
    }

    private static bool ClickPlaying => MainMenuAudioManager.Instance!.audioDatas.First(d => d.ClipName == "Button Click")._mySource!.IsPlaying;

    private static bool Playing(string clip) => MainMenuAudioManager.Instance!.audioDatas.First(d => d.ClipName == clip)._mySource!.IsPlaying;

    [Fact]
    public void Wake_FreshStore_GarageActiveManagerMadeBothLabels1500()
    {
        var (run, f) = Menu();
        using var _ = run;
        Assert.Same(f.Menu, MenuManager.Instance);
        Assert.True(f.Garage.ActiveSelf);
        Assert.NotNull(MainMenuAudioManager.Instance);
        Assert.True(Playing("Main Menu"));
        Assert.Equal("1500", f.MenuCash.Value);
        Assert.Equal("1500", f.GarageCash.Value);
        Assert.True(f.MenuPanel.ActiveSelf);
        Assert.False(f.LevelPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 2500)]
    [InlineData(3, 4500)]
    public void AdRewardedCash_EachReward_Adds1000RefreshesLabelsShowsPopup(int rewards, int expected)
    {
        var (run, f) = Menu();
        using var _ = run;
        for (var i = 0; i < rewards; i++)
        {
            f.Rewarded.SetActive(false);
            f.Menu.AdRewardedCash();
            Assert.True(f.Rewarded.ActiveSelf);
        }
        Assert.Equal(expected, PrefsManager.PlayerCash);
        Assert.Equal(expected.ToString(), f.MenuCash.Value);
        Assert.Equal(expected.ToString(), f.GarageCash.Value);
        Assert.False(ClickPlaying);
    }

    private static readonly Dictionary<string, Action<MenuManager>> Operations = new()
    {
        ["StartGame"] = m => m.StartGame(),
        ["BackToMenu"] = m => m.BackToMenu(),
        ["SelectLevel"] = m => m.SelectLevel(),
        ["BackToLevel"] = m => m.BackToLevel(),
    };
    [Fact]
    public void AdRewardedCash_NearTheTop_SaturatesInsteadOfWrapping()
    {
        var (run, f) = Menu(prefs: p => p.SetInt("PlayerHaveCash", int.MaxValue - 1));
        using var _ = run;
        f.Menu.AdRewardedCash();
        Assert.Equal(int.MaxValue, PrefsManager.PlayerCash);
        Assert.Equal(int.MaxValue.ToString(), f.MenuCash.Value);
    }

    public static TheoryData<string[], string> PanelPaths => new()
    {
        { ["StartGame"], "level" },
        { ["StartGame", "BackToMenu"], "menu" },
        { ["StartGame", "SelectLevel"], "garage" },
        { ["StartGame", "SelectLevel", "BackToLevel"], "level" },
        { ["StartGame", "SelectLevel", "BackToLevel", "BackToMenu"], "menu" },
    };

    [Theory]
    [MemberData(nameof(PanelPaths))]
    public void Panels_OperationPath_OnlyExpectedPanelShownWithClick(string[] path, string expected)
    {
        var (run, f) = Menu();
        using var _ = run;
        foreach (var op in path)
            Operations[op](f.Menu);
        Assert.Equal(expected == "menu", f.MenuPanel.ActiveSelf);
        Assert.Equal(expected == "level", f.LevelPanel.ActiveSelf);
        Assert.Equal(expected == "garage", f.GaragePanel.ActiveSelf);
        Assert.True(ClickPlaying);
    }

    [Fact]
    public void Start_IsNextSet_OpensOnLevelPanelAndClearsFlag()
    {
        var run = new GameRun();
        MenuManager.isNext = true;
        using var _ = run;
        GameObject menu = null!, level = null!;
        run.AddScene("garage", s =>
        {
            menu = s.CreateObject("menu");
            level = s.CreateObject("level");
            level.SetActive(false);
            var m = s.CreateObject("m").AddComponent<MenuManager>();
            (m.menuPanel, m.levelPanel) = (menu, level);
        });
        run.Load(0);
        run.Frames(1);
        Assert.False(MenuManager.isNext);
        Assert.False(menu.ActiveSelf);
        Assert.True(level.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 4)]
    public void LoadLevel_WithOrWithoutAds_MusicStopsAtOnceLoadAfterTwoSecondsSceneSwitches(bool withAds, int level)
    {
        var (run, f) = Menu(withAds, p => p.SetInt("CurrentGameLevel", level));
        using var _ = run;
        f.Menu.LoadLevel();

        Assert.False(Playing("Main Menu"));
        Assert.True(f.Loading.ActiveSelf);
        Assert.Null(f.Menu.LevelLoad);

        run.Frames(60);
        Assert.InRange(f.Bar.FillAmount, 0.1f, MenuManager.WaitShare);
        run.Frames(58);
        Assert.Null(f.Menu.LevelLoad);
        Assert.Equal(0, f.LevelBuilds);

        run.Frames(3);
        Assert.NotNull(f.Menu.LevelLoad);
        if (withAds)
        {
            var ads = run.Runtime.FindObjectOfType<RecordingAds>()!;
            Assert.Equal(["Loading to gameplay with level 4"], ads.Placements);
        }

        var fills = new List<float>();
        for (var i = 0; i < 20 && run.Scene.Name != "Gameplay"; i++)
        {
            run.Frames(1);
            if (run.Scene.Name == "garage") fills.Add(f.Bar.FillAmount);
        }
        var sawPartial = fills.Any(x => x > MenuManager.WaitShare && x < 1f);
        Assert.Equal(fills.Order(), fills); // the bar never goes back
        Assert.Equal("Gameplay", run.Scene.Name);
        Assert.Equal(1, f.LevelBuilds);
        Assert.True(sawPartial);
        Assert.True(f.Menu.LevelLoad!.IsDone);
    }

    [Fact]
    public void LoadLevel_TimeScaleZero_WaitHolds()
    {
        var (run, f) = Menu();
        using var _ = run;
        run.Runtime.Time.TimeScale = 0f;
        f.Menu.LoadLevel();
        run.Frames(300);
        Assert.Null(f.Menu.LevelLoad);
    }

    [Fact]
    public void GameExit_FromPopup_QuitsWithoutClick()
    {
        var (run, f) = Menu();
        using var _ = run;
        f.Exit.SetActive(true);
        f.Menu.GameExit();
        Assert.False(f.Exit.ActiveSelf);
        Assert.True(run.App.QuitRequested);
        Assert.False(ClickPlaying);
    }

    [Fact]
    public void GamePrivacy_PopupOpen_OpensPolicyAndLeavesPopupOpen()
    {
        var (run, f) = Menu();
        using var _ = run;
        f.Menu.GamePrivacyPopUp();
        f.Menu.GamePrivacy();
        Assert.True(f.Privacy.ActiveSelf);
        Assert.Equal([GameLinks.Current.PrivacyPolicy], run.App.Opened);
    }

    [Fact]
    public void GameRate_FromPopup_HidesPopupAndOpensStoreDetailsPage()
    {
        var (run, f) = Menu();
        using var _ = run;
        f.Menu.GameRatePopUp();
        Assert.True(f.Rate.ActiveSelf);
        f.Menu.GameRate();
        Assert.False(f.Rate.ActiveSelf);
        Assert.Equal(["https://store.example.com/store/apps/details?id=com.example.citybusroute"], run.App.Opened);
    }
}
