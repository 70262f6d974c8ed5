/*
 * Builds the first screen of the menu and the panel shown while a level loads. Buttons are wired
 * straight to MenuManager methods, to an OpenURL component on the panel, or to a scene load for
 * the classic menu. Widgets that the caller still has to drive, namely the cash label, settings
 * button and progress bar, come back as out parameters. The skyline is drawn from fixed numbers,
 * so it looks the same on each run.
 */
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Game.ClassicMenu;
using Game.Content;
using Game.Core;

namespace Game.Frontend;

/// <summary>The menu scene's main panel and loading panel: title, cash, buttons and links over an evening skyline.</summary>
public static class MainMenuBuilder
{
    /// <summary>
    /// The settings button gets just the click sound here; opening a settings panel is left to the
    /// caller, which receives the button for that purpose. Unlike the loading panel, this one is
    /// not hidden before it is returned.
    /// </summary>
    public static GameObject BuildMainMenu(Transform canvas, MenuManager menu, out Text cash, out Button settings)
    {
        var (panel, t) = MenuUi.Layer(canvas, "menuPanel", Color.White, MenuSprites.Backdrop);
        // Added before the texts and buttons so that they lie over the buildings.
        Skyline(t);
        MenuUi.Label(t, Texts.Get("game.title"), 0, 70, MenuUi.Width, 100, 84, Color.White).Font = UiFont.Bold;
        MenuUi.Label(t, Texts.Get("menu.tagline"), 0, 165, MenuUi.Width, 40, 28, new Color(1f, 0.9f, 0.75f));
        cash = MenuUi.CashBox(t, MenuUi.Width - 270, 24);

        var play = MenuUi.Button(t, Texts.Get("menu.play"), (MenuUi.Width - 360) / 2, 260, 360, 96, MenuUi.Primary, menu.StartGame, 48);
        MenuUi.Shortcut(play, KeyCode.Return, KeyNames.Key(KeyCode.Return));
        // The button rows keep to the 360 width of the play button: 172 + 16 + 172 here, and three
        // of 110 with gaps of 15 below.
        settings = MenuUi.Button(t, Texts.Get("menu.settings"), (MenuUi.Width - 360) / 2, 380, 172, 70, Color.White, menu.Click, 26);
        MenuUi.Button(t, Texts.Get("menu.classic"), (MenuUi.Width - 360) / 2 + 188, 380, 172, 70, MenuUi.Good, () =>
        {
            menu.Click();
            panel.Runtime?.Scenes.LoadScene(ClassicRoutes.MenuScene);
        }, 26, Color.White);

        var y = 480f;
        var x = (MenuUi.Width - 360) / 2;
        MenuUi.Button(t, Texts.Get("menu.rate"), x, y, 110, 60, MenuUi.Secondary, menu.GameRatePopUp, 24, Color.White);
        MenuUi.Button(t, Texts.Get("menu.privacy"), x + 125, y, 110, 60, MenuUi.Secondary, menu.GamePrivacyPopUp, 22, Color.White);
        MenuUi.Button(t, Texts.Get("menu.exit"), x + 250, y, 110, 60, MenuUi.Danger, menu.GameExitPopUp, 24, Color.White);

        // The component comes first because the link buttons take its methods as callbacks; the
        // finished buttons are then stored in its fields.
        var links = panel.AddComponent<OpenURL>();
        MenuUi.Panel(t, "links box", 18, 534, 440, 144, new Color(0.05f, 0.06f, 0.1f, 0.55f)).RaycastTarget = false;
        MenuUi.Label(t, Texts.Get("menu.links_title"), 30, 540, 420, 34, 24, Color.White, TextAlign.Left);
        // Where the links' one-time rewards go: not into this cash, but the classic menu's score.
        MenuUi.Label(t, Texts.Get("menu.links_reward"), 30, 574, 420, 30, 18, new Color(1f, 0.9f, 0.75f), TextAlign.Left);
        links.RateUSBtn = MenuUi.Button(t, Texts.Get("menu.rate_us"), 30, 610, 130, 54, new Color(1f, 1f, 1f, 0.9f), links.RateUs, 22);
        links.FaceBookBtn = MenuUi.Button(t, Texts.Get("menu.social"), 172, 610, 130, 54, new Color(1f, 1f, 1f, 0.9f), links.FaceBookPage, 22);
        links.YouTubeBtn = MenuUi.Button(t, Texts.Get("menu.videos"), 314, 610, 130, 54, new Color(1f, 1f, 1f, 0.9f), links.YouTubeScubscirbe, 22);
        return panel;
    }

    /// <summary>Dark blocks of a city against the evening sky.</summary>
    public static void Skyline(Transform t)
    {
        var heights = new[] { 180, 260, 140, 320, 220, 170, 280, 150, 240, 300, 190, 230, 160, 270, 210 };
        var x = 0f;
        for (var i = 0; i < heights.Length; i++)
        {
            // Multiplication and remainder run left to right, giving uneven widths from 70 to 119:
            // i = 1 gives 107, i = 2 gives 94.
            var w = 70 + i * 37 % 50;
            var img = MenuUi.Panel(t, "building", x, MenuUi.Height - heights[i], w, heights[i], new Color(0.1f, 0.11f, 0.18f, 0.85f), rounded: false);
            img.RaycastTarget = false;
            // Windows start 20 below the roof and keep clear of the bottom 30. A remainder of 0 or
            // 1 out of 5 lights one, which scatters them without a random generator.
            for (var wy = MenuUi.Height - heights[i] + 20; wy < MenuUi.Height - 30; wy += 36)
                for (var wx = x + 12; wx < x + w - 20; wx += 26)
                    if ((int)(wx * 7 + wy * 3) % 5 < 2)
                        MenuUi.Panel(t, "window", wx, wy, 12, 16, new Color(1f, 0.85f, 0.45f, 0.8f), rounded: false).RaycastTarget = false;
            x += w + 6;
            if (x > MenuUi.Width) break;
        }
    }

    /// <summary>
    /// Returns the panel hidden, with the progress bar handed out for the caller to update.
    /// </summary>
    public static GameObject BuildLoadingPanel(Transform canvas, LevelCatalog catalog, out Image bar)
    {
        var (panel, t) = MenuUi.Layer(canvas, "LoadingPanel", Color.White, MenuSprites.Backdrop);
        MenuUi.Label(t, Texts.Get("game.title"), 0, 200, MenuUi.Width, 100, 72, Color.White).Font = UiFont.Bold;
        var level = MenuUi.Label(t, "", 0, 320, MenuUi.Width, 50, 34, new Color(1f, 0.9f, 0.75f));
        // LoadingCaption writes its text in OnEnable and does nothing while its label is null.
        // Hiding the panel at the end means that showing it later runs OnEnable with both fields
        // set, so the name matches the level chosen by then.
        var caption = panel.AddComponent<LoadingCaption>();
        (caption.label, caption.catalog) = (level, catalog);
        bar = MenuUi.Bar(t, "progress", (MenuUi.Width - 640) / 2, 420, 640, 30, MenuUi.Primary);
        MenuUi.Label(t, Texts.Get("loading.text"), 0, 460, MenuUi.Width, 40, 26, Color.White);
        MenuUi.Label(t, Texts.Get("loading.tip"), 0, 620, MenuUi.Width, 40, 24, new Color(1f, 1f, 1f, 0.85f));
        panel.SetActive(false);
        return panel;
    }
}
