/*
 * Follows the stored render resolution from preference to the runtime's FixedRenderScale, where
 * null means Auto. OpenPanel builds the real settings panel in a small scene for the drop-down
 * tests; the last test uses no panel and starts the game through GameSetup from a store on disk.
 */
using Engine.Store;
using Engine.UI;
using Game.Core;
using Game.Frontend;

namespace Game.Tests;

[Collection("Frontend")]
public sealed class FrontendResolutionTests
{
    /// <summary>
    /// The panel and its Display page are both switched on, since ResolutionSetting sits on that
    /// page, and one frame lets it start. The caller disposes the run.
    /// </summary>
    private static (GameRun Run, SettingsPanel Panel) OpenPanel(Action<PrefStore>? prefs = null)
    {
        var run = new GameRun(prefs: prefs);
        SettingsPanel panel = null!;
        run.AddScene("garage", s => panel = SettingsPanelBuilder.Build(MenuUi.Canvas(s, "canvas", 10).Transform));
        run.Load(0);
        panel.Root.SetActive(true);
        panel.Pages.Display.SetActive(true);
        run.Frames(1);
        return (run, panel);
    }

    private static Dropdown Choice(SettingsPanel panel) => panel.Pages.Display.GetComponent<ResolutionSetting>()!.resolution!;

    [Theory]
    // stored "renderResolution" (none: fresh install), the drop-down's choice, the fixed scale (none: Auto)
    [InlineData(null, 0, null)]
    [InlineData(0, 0, null)]
    [InlineData(1, 1, 1f)]
    [InlineData(2, 2, 0.85f)]
    [InlineData(3, 3, 0.7f)]
    [InlineData(4, 0, null)]
    [InlineData(-1, 0, null)]
    public void PanelStarts_StoredChoice_ShownAndApplied_OutOfRangeIsAuto(int? stored, int shown, float? scale)
    {
        var (run, panel) = OpenPanel(p =>
        {
            // Null leaves the key unwritten, so the fresh-install row tests the default and not a
            // stored 0.
            if (stored is { } v) p.Set(PrefKeys.RenderResolution, v);
        });
        using var _ = run;
        Assert.Equal(ResolutionSetting.Names, Choice(panel).Options);
        Assert.Equal(shown, Choice(panel).Value);
        Assert.Equal(scale, run.Runtime.Quality.FixedRenderScale);
    }

    [Fact]
    public void Chosen_StoredAndAppliedAtOnce()
    {
        var (run, panel) = OpenPanel();
        using var _ = run;
        Choice(panel).Value = 3;
        // Checked without running a frame, so storing and applying must both happen inside the
        // Value setter.
        Assert.Equal(3, run.Prefs.Get(PrefKeys.RenderResolution));
        Assert.Equal(0.7f, run.Runtime.Quality.FixedRenderScale);
        Choice(panel).Value = 0;
        Assert.Equal(0, run.Prefs.Get(PrefKeys.RenderResolution));
        Assert.Null(run.Runtime.Quality.FixedRenderScale);
    }

    [Fact]
    public void GameStarts_StoredChoice_AppliedBeforeAnyPanelOpens()
    {
        var dir = Directory.CreateTempSubdirectory("busgame-resolution-");
        try
        {
            // Disposed before the runtime opens the same folder, so the choice has to come back
            // from disk.
            using (var prefs = PrefStore.Open(dir.FullName, new Engine.Core.Log { WriteToStandardError = false }))
                prefs.Set(PrefKeys.RenderResolution, 2);
            // Declared inside the try, so the runtime is disposed before the finally block deletes
            // its folder.
            using var runtime = GameSetup.CreateRuntime(new GameOptions { Headless = true }, dir.FullName, new Engine.Core.Log { WriteToStandardError = false });
            Assert.Equal(0.85f, runtime.Quality.FixedRenderScale);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
