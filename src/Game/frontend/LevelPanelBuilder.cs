/*
 * Builds the level selection screen from a LevelCatalog: a grid of level buttons, one shared start
 * button, a message line and a row of mode cards. The builder sets up the widgets and their
 * starting state, and LevelData later fills in the number, lock and stars from the stored progress
 * when it starts. Pressing a level goes through LevelData to the Levels component on the panel,
 * which shows either that level's problem or the summary computed here. The mode cards are
 * separate from this and hand their labels to a levelStar component.
 */
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Game.Content;
using Game.Core;

namespace Game.Frontend;

/// <summary>The level panel: a button per level with number, lock and stars, the start button and the mode totals.</summary>
public static class LevelPanelBuilder
{
    /// <summary>Buttons the panel has room for.</summary>
    public const int MaxButtons = 15;

    /// <summary>
    /// Returns the panel hidden. Levels past MaxButtons get no button and are left out of the
    /// summary too.
    /// </summary>
    public static GameObject BuildLevelPanel(Transform canvas, MenuManager menu, LevelCatalog catalog)
    {
        var count = Math.Min(catalog.Count, MaxButtons);
        var (panel, t) = MenuUi.Layer(canvas, "levelPanel", Color.White, MenuSprites.Backdrop);
        panel.SetActive(false);
        MenuUi.IconButton(t, "back", MenuSprites.ArrowLeft, 24, 20, 70, Color.White, MenuUi.Ink, menu.BackToMenu);
        MenuUi.Label(t, Texts.Get("levels.title"), 0, 22, MenuUi.Width, 70, 52, Color.White).Font = UiFont.Bold;

        // One start button serves the whole grid: each LevelData gets a reference to it and shows
        // or hides it as levels are selected. It starts hidden because nothing is selected yet.
        var start = MenuUi.Button(t, Texts.Get("levels.start"), (MenuUi.Width - 300) / 2, 440, 300, 80, MenuUi.Primary, menu.SelectLevel, 40);
        MenuUi.Shortcut(start, KeyCode.Return, KeyNames.Key(KeyCode.Return));
        var startButton = start.GameObject;
        startButton.SetActive(false);

        var levels = panel.AddComponent<Levels>();
        levels.levels = new LevelData[count];
        levels.message = MenuUi.Label(t, "", 60, 420, MenuUi.Width - 120, 70, 22, new Color(1f, 0.86f, 0.8f));
        levels.summary = Summary(catalog, count);
        // Shown until a level is selected; ShowMessage(null) brings the same summary back.
        levels.message.Value = levels.summary;
        const int columns = 5;
        // Division rounded up: 10 levels give 14 / 5 = 2 rows, 11 give 15 / 5 = 3. The third row
        // is what switches to the smaller buttons.
        var rows = (count + columns - 1) / columns;
        var size = rows > 2 ? 104f : 130f;
        var gap = 22f;
        var gridW = columns * size + (columns - 1) * gap;
        var top = rows > 2 ? 110f : 120f;
        for (var i = 0; i < count; i++)
        {
            var x = (MenuUi.Width - gridW) / 2 + i % columns * (size + gap);
            // The integer division runs first and yields the row. With 130-wide buttons, i = 7 is
            // column 2 of row 1, so x is 304 from the grid's left edge and y is 120 + 147.6 =
            // 267.6.
            var y = top + i / columns * (size + gap * 0.8f);
            var img = MenuUi.Panel(t, "level " + (i + 1), x, y, size, size, Color.White);
            // No listener is added here: LevelData.Init looks up this Button on its own object and
            // attaches SelectLevel. The Image from the panel has to be on the same object as well,
            // since LevelData colours it.
            img.GameObject.AddComponent<Button>();
            var d = img.GameObject.AddComponent<LevelData>();
            d.levelNo = i;
            d.levelText = MenuUi.Label(img.Transform, "", 0, 8, size, size * 0.55f, size * 0.38f, MenuUi.Ink);
            d.levelText.Font = UiFont.Bold;
            d.startBtn = startButton;
            d.starSprite = MenuSprites.Star;
            d.star = new GameObject[3];
            // Three stars with gaps of 4, centred as a row. For size 130 a star is 31.2 wide and
            // they start at 14.2, 49.4 and 84.6, leaving 14.2 on the right. Init swaps the outline
            // for the full star on those earned.
            var s = size * 0.24f;
            for (var k = 0; k < 3; k++)
            {
                var star = MenuUi.Panel(img.Transform, "star " + k, size / 2 - 1.5f * s - 4 + k * (s + 4), size * 0.66f, s, s, MenuUi.Gold, MenuSprites.StarOutline);
                star.RaycastTarget = false;
                d.star[k] = star.GameObject;
            }
            // The shade is visible by default and Init hides it for unlocked levels. It lets
            // presses through, so a locked level can still be pressed and turns red.
            var lockShade = MenuUi.Panel(img.Transform, "locked", 0, 0, size, size, new Color(0.1f, 0.12f, 0.18f, 0.45f));
            lockShade.RaycastTarget = false;
            MenuUi.Panel(lockShade.Transform, "lock badge", size - 40, -8, 48, 48, MenuUi.Ink, MenuSprites.Circle).RaycastTarget = false;
            MenuUi.Panel(lockShade.Transform, "lock icon", size - 32, 0, 32, 32, Color.White, MenuSprites.Lock).RaycastTarget = false;
            d.locked = lockShade.GameObject;
            if (catalog.Problem(i) is { } problem)
            {
                // This has to be set before Init runs, because Init reads it to keep the level
                // locked. The text takes the place of the stars.
                d.unavailable = problem;
                foreach (var st in d.star) st.SetActive(false);
                MenuUi.Label(img.Transform, Texts.Get("levels.unavailable"), 0, size * 0.64f, size, size * 0.3f, 17, MenuUi.Ink).RaycastTarget = false;
            }
            levels.levels[i] = d;
        }

        BuildModeTotals(t, menu);
        return panel;
    }

    // What the panel says when nothing is pressed: why levels are missing, if any are.
    private static string Summary(LevelCatalog catalog, int count)
    {
        // A problem with the folder itself outranks those of single levels, so they are not looked
        // at.
        if (catalog.FolderProblem is { } folder) return Texts.Format("levels.none_playable", folder);
        string? first = null;
        var broken = 0;
        for (var i = 0; i < count; i++)
        {
            if (catalog.Problem(i) is not { } p) continue;
            first ??= LevelData.UnavailableText(i, p);
            broken++;
        }
        if (first is null) return "";
        // The first problem is quoted in full and the others are counted: three broken levels give
        // the first line and the number 2.
        return broken == 1 ? first : Texts.Format("levels.and_more", first, broken - 1);
    }

    /// <summary>
    /// Adds three cards whose figures are left blank here; their labels go into the fields of
    /// levelStar, one set per mode.
    /// </summary>
    private static void BuildModeTotals(Transform t, MenuManager menu)
    {
        var totals = new GameObject("mode totals", null, t);
        MenuUi.Place(totals.AddComponent<RectWidget>(), 0, 600, MenuUi.Width, 110);
        var ls = totals.AddComponent<levelStar>();
        // The mode cards count stars of the classic menu's own modes, which the levels here never write.
        MenuUi.Label(t, Texts.Get("levels.modes_caption"), 0, 562, MenuUi.Width, 34, 20, new Color(1f, 1f, 1f, 0.9f));
        var w = 300f;
        for (var m = 0; m < 3; m++)
        {
            // Three cards of 300 with two gaps of 20 make a row of 940, centred; each card starts
            // 320 after the one before.
            var x = (MenuUi.Width - 3 * w - 40) / 2 + m * (w + 20);
            var card = MenuUi.Panel(totals.Transform, "mode " + (m + 1), x, 10, w, 90, new Color(1f, 1f, 1f, 0.9f));
            var ct = card.Transform;
            // Children in a fixed order, the lock last so that it shades the card: the mode 2
            // lock is child 3, the mode 3 lock child 2.
            MenuUi.Label(ct, ClassicMenu.ClassicRoutes.Title(m), 14, 6, w - 28, 36, 26, MenuUi.Ink, TextAlign.Left).Font = UiFont.Bold;
            // Groups the figures under a single child, so that adding a label here does not move
            // the lock's child index.
            var info = new GameObject("info", null, ct);
            MenuUi.Place(info.AddComponent<RectWidget>(), 0, 0, w, 90);
            var it = info.Transform;
            MenuUi.Label(it, Texts.Get("levels.level"), 14, 48, 70, 32, 22, MenuUi.Muted, TextAlign.Left);
            var level = MenuUi.Label(it, "", 84, 48, 80, 32, 22, MenuUi.Ink, TextAlign.Left);
            var outOf = MenuUi.Label(it, "", w - 130, 48, 116, 32, 22, MenuUi.Ink, TextAlign.Right);
            MenuUi.Panel(it, "star", w - 150, 10, 28, 28, MenuUi.Gold, MenuSprites.Star).RaycastTarget = false;
            var stars = MenuUi.Label(it, "", w - 116, 6, 102, 36, 24, MenuUi.Ink, TextAlign.Right);
            // An empty child that fills index 2 on the mode 2 card, which pushes its lock to index
            // 3. Removing it would shift the lock.
            if (m == 1) MenuUi.Place(new GameObject("spacer", null, ct).AddComponent<RectWidget>(), 0, 0, 0, 0);
            if (m > 0) LockOver(ct, w, Texts.Get(m == 1 ? "levels.mode2_opens" : "levels.mode3_opens"));
            switch (m)
            {
                case 0: (ls.mode_1_Level, ls.mode_1_Star, ls.StarMode_1) = (level, stars, outOf); break;
                case 1: (ls.mode_2_Level, ls.mode_2_Star, ls.StarMode_2) = (level, stars, outOf); break;
                default: (ls.mode_3_Level, ls.mode_3_Star, ls.StarMode_3) = (level, stars, outOf); break;
            }
            var button = card.GameObject.AddComponent<Button>();
            button.OnClick.AddListener(menu.Click);
            button.Interactable = m == 0;
            // The field holds the whole card, not the shade, so code that wants the shade has to
            // find it by the child index kept above.
            if (m == 1) ls.Mode_2_lock = card.GameObject;
            if (m == 2) ls.Mode_3_lock = card.GameObject;
        }
    }

    /// <summary>The shade over a locked mode card, saying what opens it.</summary>
    private static GameObject LockOver(Transform card, float w, string opens)
    {
        // Opaque: the locked mode's own figures under it would only blur its message.
        var shade = MenuUi.Panel(card, "lock", 0, 0, w, 90, new Color(0.1f, 0.12f, 0.18f, 1f));
        // Lets presses fall through to the card, whose own button is switched off above for modes
        // 2 and 3.
        shade.RaycastTarget = false;
        MenuUi.Panel(shade.Transform, "lock icon", 16, 23, 44, 44, Color.White, MenuSprites.Lock).RaycastTarget = false;
        MenuUi.Label(shade.Transform, opens, 72, 8, w - 84, 74, 20, Color.White, TextAlign.Left);
        return shade.GameObject;
    }
}
