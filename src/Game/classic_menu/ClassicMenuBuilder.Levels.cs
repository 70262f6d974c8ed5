/*
 * Lays out the mode chooser and a grid of level buttons for each mode, and connects both to the
 * menu. Build calls LevelPanel once per mode and then ModePanel with the same route lists. A mode
 * card opens its level panel, and a level button there stores the route's scene and caption before
 * starting the game. LevelPanel also hands back the LevelSetting entries for the menu, in route
 * order. The mode number ties this together, picking the route list, colour, texts and panel
 * alike.
 */
using System.Globalization;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Frontend;

namespace Game.ClassicMenu;

// The mode panel and the level panels of the three modes.
public sealed partial class ClassicMenuBuilder
{
    /// <summary>
    /// Indexed by mode number in ModePanel, so it needs an entry for each mode up to
    /// ClassicRoutes.ModeCount.
    /// </summary>
    private static readonly Color[] ModeColors = [MenuUi.Secondary, MenuUi.Good, new(0.85f, 0.45f, 0.15f)];

    /// <summary>An unlit star: a dark shadow of the gold one.</summary>
    private static readonly Color StarUnlit = new(0.1f, 0.12f, 0.18f, 0.45f);

    private GameObject ModePanel(IReadOnlyList<ClassicRoute>[] routes)
    {
        var (root, t) = Screen("ModePanel", Texts.Get("classic.modes_title"), Texts.Get("classic.modes_subtitle"), Open(MainMenu.Panels.MainMenu));
        const float w = 340, h = 420, gap = 30;
        var x0 = (W - 3 * w - 2 * gap) / 2;
        for (var m = 0; m < ClassicRoutes.ModeCount; m++)
        {
            var card = MenuUi.Panel(t, "mode " + ClassicRoutes.Title(m), x0 + m * (w + gap), 160, w, h, MenuUi.Card);
            // The panel is found by adding the mode number to ModeCity_1, so the ModeCity members
            // must be consecutive and in mode order: m = 2 opens the panel two after ModeCity_1.
            card.GameObject.AddComponent<Button>().OnClick.AddListener(Open(MainMenu.Panels.ModeCity_1 + m));
            var c = card.Transform;
            Band(c, w, 90, ModeColors[m]);
            MenuUi.Label(c, ClassicRoutes.Title(m), 0, 12, w, 60, 40, Color.White).Font = UiFont.Bold;
            MenuUi.Label(c, ClassicRoutes.Blurb(m), 28, 110, w - 56, 100, 24, MenuUi.Ink);
            var summary = card.GameObject.AddComponent<ModeSummary>();
            summary.mode = (MainMenu.Mode)m;
            summary.levels = routes[m].Count;
            summary.open = MenuUi.Label(c, "", 20, 232, w - 40, 36, 24, MenuUi.Muted);
            MenuUi.Panel(c, "star", w / 2 - 80, 282, 44, 44, Color.White, ClassicSprites.GoldStar).RaycastTarget = false;
            summary.stars = MenuUi.Label(c, "", w / 2 - 30, 280, 160, 48, 32, MenuUi.Ink, TextAlign.Left);
            summary.stars.Font = UiFont.Bold;
            // This only looks like a button. The whole card carries the Button component, so the
            // plate and its label have no action of their own.
            var go = MenuUi.Panel(c, "go", 40, h - 84, w - 80, 60, MenuUi.Primary);
            go.RaycastTarget = false;
            MenuUi.Label(go.Transform, Texts.Get("classic.routes"), 0, 0, w - 80, 60, 28, MenuUi.Ink).Font = UiFont.Bold;
        }
        return root;
    }

    private GameObject LevelPanel(MainMenu.Mode mode, IReadOnlyList<ClassicRoute> routes, out MainMenu.LevelSetting[] levels)
    {
        var m = (int)mode;
        var (root, t) = Screen("ModeCity_" + (m + 1), ClassicRoutes.Heading(m), ClassicRoutes.Blurb(m), Clicked(nav.ToModes));
        levels = new MainMenu.LevelSetting[routes.Count];
        const int columns = 5;
        // Rounds up to whole rows: 7 routes give (7 + 4) / 5 = 2, and 5 routes give 1. More than
        // one row switches to smaller buttons and a higher start.
        var rows = (routes.Count + columns - 1) / columns;
        var size = rows > 1 ? 170f : 220f;
        const float gap = 28f;
        var perRow = Math.Min(routes.Count, columns);
        var top = rows > 1 ? 150f : 180f;
        for (var i = 0; i < routes.Count; i++)
        {
            // Full rows hold perRow buttons and the last row holds what is left, so each row is
            // centred by its own width. With 7 routes the second row has 2 buttons, 2 * 170 + 28 =
            // 368 wide.
            var inRow = i / columns < rows - 1 ? perRow : routes.Count - (rows - 1) * columns;
            var rowW = inRow * size + (inRow - 1) * gap;
            var x = (W - rowW) / 2 + i % columns * (size + gap);
            var y = top + i / columns * (size + gap);
            levels[i] = LevelButton(t, routes[i], x, y, size);
        }

        // The mode's totals under the routes, read again whenever the panel shows.
        var band = MenuUi.Panel(t, "totals", (W - 560) / 2, top + rows * (size + gap) + 20, 560, 64, Dark);
        band.RaycastTarget = false;
        var summary = root.AddComponent<ModeSummary>();
        summary.mode = mode;
        summary.levels = routes.Count;
        MenuUi.Panel(band.Transform, "star", 24, 12, 40, 40, Color.White, ClassicSprites.GoldStar).RaycastTarget = false;
        summary.stars = MenuUi.Label(band.Transform, "", 72, 8, 150, 48, 28, Color.White, TextAlign.Left);
        summary.stars.Font = UiFont.Bold;
        summary.open = MenuUi.Label(band.Transform, "", 230, 8, 306, 48, 24, Soft, TextAlign.Right);
        MenuUi.Label(t, Texts.Get("classic.routes_legend"), 0, 630, W, 40, 24, new Color(1f, 1f, 1f, 0.9f));
        return root;
    }

    private MainMenu.LevelSetting LevelButton(Transform t, ClassicRoute route, float x, float y, float size)
    {
        var img = MenuUi.Panel(t, "level " + (route.Level + 1).ToString(CultureInfo.InvariantCulture), x, y, size, size, Color.White);
        var button = img.GameObject.AddComponent<Button>();
        button.Interactable = false; // opened at start-up up to the mode's unlocked level
        var c = img.Transform;
        // The route's name on a light plate, readable on the green, red or white of the button.
        var plate = MenuUi.Panel(c, "plate", size * 0.06f, size * 0.06f, size * 0.88f, size * 0.6f, new Color(1f, 1f, 1f, 0.9f));
        plate.RaycastTarget = false;
        var pt = plate.Transform;
        var pw = size * 0.88f;
        MenuUi.Label(pt, (route.Level + 1).ToString(CultureInfo.InvariantCulture), 0, 4, pw, size * 0.3f, size * 0.25f, MenuUi.Ink).Font = UiFont.Bold;
        MenuUi.Label(pt, route.Name, 6, size * 0.31f, pw - 12, size * 0.14f, size * 0.095f, MenuUi.Ink).Font = UiFont.Bold;
        MenuUi.Label(pt, Texts.Format("classic.stops", route.Stops), 0, size * 0.44f, pw, size * 0.13f, size * 0.08f, MenuUi.Muted);
        var stars = new Image[3];
        var s = size * 0.2f;
        for (var k = 0; k < 3; k++)
        {
            // The three stars and their two gaps of 6 are centred on the button: at size 170 a
            // star is 34 wide and the row runs from 28 to 142.
            stars[k] = MenuUi.Panel(c, "star " + (k + 1), size / 2 - 1.5f * s - 6 + k * (s + 6), size * 0.72f, s, s, StarUnlit, ClassicSprites.GoldStar);
            stars[k].RaycastTarget = false;
        }
        // Built after the plate and stars so that it dims them too. It becomes the entry's
        // lockImage, and the badge and icon are its children, so they show and hide with it.
        var shade = MenuUi.Panel(c, "locked", 0, 0, size, size, new Color(0.1f, 0.12f, 0.18f, 0.45f));
        shade.RaycastTarget = false;
        MenuUi.Panel(shade.Transform, "lock badge", size - 44, -8, 52, 52, MenuUi.Ink, MenuSprites.Circle).RaycastTarget = false;
        MenuUi.Panel(shade.Transform, "lock icon", size - 35, 1, 34, 34, Color.White, MenuSprites.Lock).RaycastTarget = false;

        var caption = Texts.Format("classic.route_caption", ClassicRoutes.Title((int)route.Mode), route.Level + 1, route.Name);
        button.OnClick.AddListener(Clicked(() =>
        {
            // The scene name and the loading caption are set before StartGame, so that the start
            // finds this route's scene and the loading screen names the right route.
            menu.SetSceneName(route.Scene);
            if (loadingCaption is not null) loadingCaption.Value = caption;
            menu.StartGame(route.Level);
        }));
        return new MainMenu.LevelSetting
        {
            mode = route.Mode,
            panel = button,
            lockImage = shade,
            stars = new MainMenu.StarClass { Star1 = stars[0], Star2 = stars[1], Star3 = stars[2] },
        };
    }
}
