using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Frontend;

namespace Game.Ads;

/// <summary>The stored "adbreakpanel" template: why the game stopped, and one button that goes on to the ad.</summary>
public static class AdBreakPanelTemplate
{
    public static void Register(Resources resources) => resources.Register(InterstitialAtTimer.TemplateName, Build);

    public static GameObject Build()
    {
        var root = new GameObject(InterstitialAtTimer.TemplateName);
        root.AddComponent<RectWidget>().Stretch();
        root.SetActive(false);
        // The shade takes every touch, so nothing of the level can be pressed during the break.
        var (_, content) = MenuUi.Layer(root.Transform, "shade", MenuUi.Shade);
        const float w = 660, h = 360;
        var card = MenuUi.Panel(content, "card", (MenuUi.Width - w) / 2, (MenuUi.Height - h) / 2, w, h, MenuUi.Card).Transform;
        MenuUi.TitleBar(card, w, 70);
        MenuUi.Label(card, Texts.Get("ads.break_title"), 20, 10, w - 40, 50, 32, Color.White).Font = UiFont.Bold;
        MenuUi.Label(card, Texts.Get("ads.break_text"), 40, 92, w - 80, 140, 26, MenuUi.Ink);
        // The timer adds the press that leads to the ad; a copy never carries the template's listeners.
        MenuUi.Button(card, Texts.Get("ads.continue"), (w - 300) / 2, h - 100, 300, 70, MenuUi.Primary, static () => { }, 30);
        return root;
    }
}
