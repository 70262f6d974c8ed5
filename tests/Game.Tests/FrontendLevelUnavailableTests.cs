using Game.Core;
using Game.Frontend;

namespace Game.Tests;

/// <summary>The level selection with a broken level file: that level is shown unavailable with its message.</summary>
[Collection("Frontend")]
public sealed class FrontendLevelUnavailableTests : IDisposable
{
    private readonly DirectoryInfo levels = LevelFolderCopy.Shipped();

    public void Dispose() => levels.Delete(recursive: true);

    private FrontendRun Game(int scene, Action<Engine.Store.PrefStore>? prefs = null)
    {
        var run = new FrontendRun();
        prefs?.Invoke(run.Prefs);
        foreach (var def in GameSetup.BuildList(levels.FullName)) run.Runtime.Scenes.Add(def);
        run.Load(scene).Frames(1);
        return run;
    }

    [Fact]
    public void LevelSelection_BrokenFile_ShownUnavailableWithItsMessage_OthersChosen()
    {
        FrontendBadDataTests.BreakLevel3(levels);
        using var run = Game(2, p => p.SetInt("UnlockedLevel", 9));
        var menu = MenuManager.Instance!;
        menu.StartGame();
        run.Frames(1);
        var panel = menu.levelPanel!.GetComponent<Levels>()!;
        var start = panel.levels[0].startBtn!;
        Assert.Contains("Level 4 is unavailable: " + FrontendBadDataTests.BrokenField, panel.message!.Value);
        Assert.True(panel.levels[3].locked!.ActiveSelf);
        Assert.False(panel.levels[4].locked!.ActiveSelf);

        panel.levels[5].SelectLevel();
        panel.levels[3].SelectLevel();
        Assert.False(start.ActiveSelf);
        Assert.Equal(5, PrefsManager.CurrentGameLevel);
        Assert.Equal(Engine.Rendering.Color.Red, panel.levels[3].ButtonColor);

        panel.levels[4].SelectLevel();
        Assert.True(start.ActiveSelf);
        Assert.Equal(4, PrefsManager.CurrentGameLevel);
        Assert.Contains(FrontendBadDataTests.BrokenField, panel.message.Value); // the panel still says why level 4 is missing
    }

    [Fact]
    public void LevelSelection_HighestPlayableLevelBroken_NotPreselected()
    {
        FrontendBadDataTests.BreakLevel3(levels);
        using var run = Game(2, p =>
        {
            p.SetInt("UnlockedLevel", 3);
            p.SetInt("CurrentGameLevel", 1);
        });
        MenuManager.Instance!.StartGame();
        run.Frames(1);
        var panel = MenuManager.Instance.levelPanel!.GetComponent<Levels>()!;
        Assert.False(panel.levels[0].startBtn!.ActiveSelf);
        Assert.Equal(1, PrefsManager.CurrentGameLevel);
        panel.levels[2].SelectLevel();
        Assert.True(panel.levels[0].startBtn!.ActiveSelf);
    }
}
