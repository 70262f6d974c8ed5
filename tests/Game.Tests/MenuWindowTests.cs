/*
 * Drives the garage menu in a 1280×720 window with simulated key presses and checks which panels,
 * popups and settings result. Each test gives WindowPlay.Run a scene picker and a local iterator,
 * Script, which yields waits and conditions, so that its asserts run between steps of the running
 * game. Scripts begin with MenuStarted, because they use MenuManager.Instance as non-null straight
 * afterwards. Helpers that are iterators too, such as WindowPlay.Hold, must be looped over and
 * yielded again, or their steps do not run.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Frontend;

namespace Game.Tests;

/// <summary>The menu scene in a real window, answered with real keys: the panels, popups and settings.</summary>
[Collection("Frontend")]
public sealed class MenuWindowTests
{
    /// <summary>
    /// Looks the scene up by name, so the tests do not depend on its place in the scene list.
    /// </summary>
    private static int Menu(Runtime rt) => rt.Scenes.IndexOf("garage");

    private static IEnumerable<object?> MenuStarted(Runtime rt)
    {
        // Both conditions count: an active garage scene alone does not promise that
        // MenuManager.Instance is set.
        yield return WindowPlay.Until("the menu", () => rt.Scenes.ActiveScene?.Name == "garage" && MenuManager.Instance is not null);
        yield return 20;
    }

    /// <summary>
    /// The panel is inactive until a test switches it on, so a search that skipped inactive objects
    /// would return null.
    /// </summary>
    private static GameSetting Settings(Runtime rt) => rt.FindObjectOfType<GameSetting>(includeInactive: true)!;

    [SkippableFact]
    public void LevelPanel_ReturnWithoutTab_PlaysThenStartsTheChosenLevel()
    {
        Skip.IfNot(WindowPlay.Available, WindowPlay.SkipReason);
        WindowPlay.Run(1280, 720, Menu, Script);

        IEnumerable<object?> Script(Runtime rt)
        {
            foreach (var s in MenuStarted(rt)) yield return s;
            var menu = MenuManager.Instance!;
            // Two presses of the same key do different work: this one opens the level panel, the
            // next one starts the chosen level from it.
            foreach (var s in WindowPlay.Hold("Return", 4)) yield return s;
            Assert.True(menu.levelPanel!.ActiveSelf);
            yield return 10;
            // With no widget focused, the second Return cannot be working through keyboard focus;
            // the panel has to answer the key itself.
            Assert.Null(rt.Ui.FocusedWidget);
            WindowPlay.Shot(rt, "levels");
            foreach (var s in WindowPlay.Hold("Return", 4)) yield return s;
            Assert.True(menu.GaragePanel!.ActiveSelf, "Return on the level panel did not start the chosen level");
            Assert.False(menu.levelPanel.ActiveSelf);
        }
    }

    [SkippableTheory]
    [InlineData("exit")]
    [InlineData("rate")]
    [InlineData("privacy")]
    [InlineData("settings")]
    public void Popup_RealKeys_EscapeClosesAndReturnPressesItsMainButton(string which)
    {
        Skip.IfNot(WindowPlay.Available, WindowPlay.SkipReason);
        WindowPlay.Run(1280, 720, Menu, Script);

        IEnumerable<object?> Script(Runtime rt)
        {
            foreach (var s in MenuStarted(rt)) yield return s;
            var menu = MenuManager.Instance!;
            var app = (RecordingApp)rt.App;
            // Each arm pairs the object to watch with the action that opens it. The cast gives the
            // tuple a delegate type, so that the method groups and the lambda fit. The settings
            // panel is opened by activating its object.
            var (popup, open) = which switch
            {
                "exit" => (menu.popupExit!, (Action)menu.GameExitPopUp),
                "rate" => (menu.popupRate!, menu.GameRatePopUp),
                "privacy" => (menu.popupPrivacy!, menu.GamePrivacyPopUp),
                _ => (Settings(rt).GameObject, () => Settings(rt).GameObject.SetActive(true)),
            };
            // The popup is opened twice, once for each key, since Escape has to close it before
            // Return can be tried.
            open();
            yield return 5;
            foreach (var s in WindowPlay.Hold("Escape", 4)) yield return s;
            Assert.False(popup.ActiveSelf, "Escape left the popup open");
            Assert.True(menu.menuPanel!.ActiveSelf);
            Assert.False(menu.popupExit!.ActiveSelf); // the Escape closed the popup, it did not go on to the exit question
            open();
            yield return 5;
            // Held until the popup has answered: quitting ends the run in that very frame.
            XDo.KeyDown("Return");
            // One condition serves the four cases: exit sets QuitRequested, rate and privacy add a
            // link to Opened, and settings just closes.
            yield return WindowPlay.Until("the popup to answer Return", () => app.QuitRequested || app.Opened.Count > 0 || !popup.ActiveSelf, 5);
            XDo.KeyUp("Return");
            switch (which)
            {
                case "exit":
                    Assert.True(app.QuitRequested);
                    break;
                case "rate":
                    Assert.Equal([GameLinks.Current.StorePage], app.Opened);
                    Assert.False(popup.ActiveSelf);
                    break;
                case "privacy":
                    Assert.Equal([GameLinks.Current.PrivacyPolicy], app.Opened);
                    break;
                default:
                    Assert.False(popup.ActiveSelf, "Return did not press Done");
                    break;
            }
            Assert.False(menu.levelPanel!.ActiveSelf); // PLAY beneath never saw the Return
        }
    }

    [SkippableFact]
    public void Settings_DropDownOpenOverOtherControls_HidesThemCompletely()
    {
        Skip.IfNot(WindowPlay.Available, WindowPlay.SkipReason);
        WindowPlay.Run(1280, 720, Menu, Script);

        IEnumerable<object?> Script(Runtime rt)
        {
            foreach (var s in MenuStarted(rt)) yield return s;
            var settings = Settings(rt);
            settings.GameObject.SetActive(true);
            yield return 10;
            WindowPlay.Shot(rt, "settings");
            // Checks that the list has its options before it is opened, so the picture below is of
            // a filled list.
            Assert.Contains(SettingsPanelBuilder.CameraNames[1], settings.cameraType!.Options);
            settings.cameraType.Show();
            yield return 5;
            using var pixels = new ShotPixels(WindowPlay.Shot(rt, "settings-dropdown"));
            var list = ShotPixels.Rgb(settings.cameraType.ListColor);
            // The row over the steering buttons: light faces and dark words underneath.
            var tilt = rt.Find("button " + SettingsPanelBuilder.ControlNames[1])!.GetComponent<Widget>()!.ScreenRect.Center;
            var row = settings.cameraType.GetItemRect(settings.cameraType.ItemAt(tilt));
            Assert.True(row.Contains(tilt));
            var checkedPoints = 0;
            // Samples run along the middle of the row every 5 pixels. The first 230 and the last
            // 10 pixels are left out, so whatever is drawn there does not count.
            for (var x = row.X + 230f; x < row.X + row.Width - 10f; x += 5f)
            {
                var p = new Vector2(x, row.Y + row.Height * 0.5f);
                Assert.True(pixels.Near(p, list, 1), $"the list shows what lies beneath at {p}: {pixels.At(p)} instead of {list}");
                checkedPoints++;
            }
            // Guards against a loop that sampled little or nothing: more than 20 points at steps
            // of 5 need a row wider than 340 (230 + 10 + 100).
            Assert.True(checkedPoints > 20);
        }
    }

    /// <summary>
    /// The key changes the window without touching the switch, so the switch passes only if its
    /// sprite follows the window's real state.
    /// </summary>
    [SkippableFact]
    public void Settings_F11PressedWithThePanelOpen_FullscreenSwitchShowsTheWindow()
    {
        Skip.IfNot(WindowPlay.Available, WindowPlay.SkipReason);
        WindowPlay.Run(1280, 720, Menu, Script);

        IEnumerable<object?> Script(Runtime rt)
        {
            foreach (var s in MenuStarted(rt)) yield return s;
            var settings = Settings(rt);
            var display = settings.GetComponent<DisplaySetting>()!;
            var face = display.fullscreen!.GetComponent<Image>()!;
            settings.GameObject.SetActive(true);
            yield return 10;
            Assert.Same(display.spriteOff, face.Sprite);
            foreach (var s in WindowPlay.Hold("F11", 4)) yield return s;
            yield return WindowPlay.Until("fullscreen", () => rt.Window!.IsFullscreen, 5);
            // The window reports fullscreen first; the short wait gives the open panel time to
            // swap its sprite.
            yield return 3;
            Assert.Same(display.spriteOn, face.Sprite);
            WindowPlay.Shot(rt, "settings-fullscreen");
            // The switch now switches back from what the window is, in one click.
            display.ToggleFullscreen();
            yield return WindowPlay.Until("a window again", () => !rt.Window!.IsFullscreen, 5);
            yield return 3;
            Assert.Same(display.spriteOff, face.Sprite);
        }
    }
}
