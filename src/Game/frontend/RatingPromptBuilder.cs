using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Game.Props;

namespace Game.Frontend;

/// <summary>
/// The five-star prompt on its own canvas. Its root survives scene changes (the rating
/// component moves it), so the menu builds it once and the level can offer it.
/// </summary>
public static class RatingPromptBuilder
{
    private const string KeysLine = "Keys 1 to 5 pick the stars";

    public static RatingManager Build(Scene scene)
    {
        var root = MenuUi.Canvas(scene, "Rating Prompt", 50);
        var rm = root.AddComponent<RatingManager>();
        const float w = 640, h = 400;
        var (panel, card) = MenuUi.Popup(root.Transform, "RatePanel", "Rate the ride", "", w, h);
        rm.headingText = MenuUi.Label(card, "How was your shift?", 20, 86, w - 40, 50, 34, MenuUi.Ink);
        rm.FillStar = new GameObject[5];
        const float size = 84, gap = 18;
        var x0 = (w - 5 * size - 4 * gap) / 2;
        for (var i = 0; i < 5; i++)
        {
            var stars = i + 1;
            var empty = MenuUi.Panel(card, "star " + stars, x0 + i * (size + gap), 150, size, size, new Color(0.8f, 0.82f, 0.86f), MenuSprites.Star);
            var b = empty.GameObject.AddComponent<Button>();
            b.OnClick.AddListener(() => rm.UserRating(stars));
            b.GameObject.AddComponent<RunButton>().keyPress = KeyCode.Alpha0 + stars;
            var fill = MenuUi.Panel(empty.Transform, "fill", 0, 0, size, size, rm.star5Color, MenuSprites.Star);
            fill.RaycastTarget = false;
            fill.GameObject.SetActive(false);
            rm.FillStar[i] = fill.GameObject;
        }
        MenuUi.Label(card, KeysLine, 20, 246, w - 40, 30, 19, MenuUi.Muted);
        MenuUi.PopupButtons(card, w, h, "Not now", () => panel.SetActive(false), "Submit", rm.EnablePanel);
        rm.RatePanel = panel;
        return rm;
    }
}
