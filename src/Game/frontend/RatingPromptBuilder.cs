/*
 * Builds the star prompt in code and connects it to a RatingManager on the canvas root. The
 * manager is added first because the star and submit handlers call it; the panel, heading and fill
 * images are then handed to its fields. The panel starts hidden, as MenuUi.Popup leaves it.
 */
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Props;

namespace Game.Frontend;

/// <summary>
/// The five-star prompt on its own canvas. Its root survives scene changes (the rating
/// component moves it), so the menu builds it once and the level can offer it.
/// </summary>
public static class RatingPromptBuilder
{
    public static RatingManager Build(Scene scene)
    {
        var root = MenuUi.Canvas(scene, "Rating Prompt", 50);
        var rm = root.AddComponent<RatingManager>();
        const float w = 640, h = 400;
        var (panel, card) = MenuUi.Popup(root.Transform, "RatePanel", Texts.Get("rating.title"), "", w, h);
        rm.headingText = MenuUi.Label(card, Texts.Get("rating.question"), 20, 86, w - 40, 50, 34, MenuUi.Ink);
        rm.FillStar = new GameObject[5];
        const float size = 84, gap = 18;
        // Centres the row: (640 - 420 - 72) / 2 = 74, so the stars start at 74, 176, 278, 380 and
        // 482, and the last ends 74 short of the right edge.
        var x0 = (w - 5 * size - 4 * gap) / 2;
        for (var i = 0; i < 5; i++)
        {
            // A fresh variable for each pass; handlers that captured i would all see its final
            // value, 5.
            var stars = i + 1;
            var empty = MenuUi.Panel(card, "star " + stars, x0 + i * (size + gap), 150, size, size, new Color(0.8f, 0.82f, 0.86f), MenuSprites.Star);
            var b = empty.GameObject.AddComponent<Button>();
            b.OnClick.AddListener(() => rm.UserRating(stars));
            b.GameObject.AddComponent<RunButton>().keyPress = KeyCode.Alpha0 + stars;
            var fill = MenuUi.Panel(empty.Transform, "fill", 0, 0, size, size, rm.star5Color, MenuSprites.Star);
            // The fill covers its whole button, so it must let clicks through for a lit star to
            // stay clickable.
            fill.RaycastTarget = false;
            fill.GameObject.SetActive(false);
            rm.FillStar[i] = fill.GameObject;
        }
        MenuUi.Label(card, Texts.Get("rating.keys"), 20, 246, w - 40, 30, 19, MenuUi.Muted);
        MenuUi.PopupButtons(card, w, h, Texts.Get("popup.not_now"), () => panel.SetActive(false), Texts.Get("rating.submit"), rm.EnablePanel);
        rm.RatePanel = panel;
        return rm;
    }
}
