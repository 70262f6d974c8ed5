/*
 * Builds the consent screen in a single step: a camera with a plain background, a canvas with a
 * backdrop, and a centred card with title, text, policy link and accept button. PrivacyPolicy on
 * the canvas handles both buttons and is given the menu's scene index. ConsentKeys receives the
 * accept button.
 */
using Engine.Ads;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Frontend;

namespace Game.Scenes;

/// <summary>The one-time privacy consent (build index 1).</summary>
public sealed class ConsentScene : SceneDefinition
{
    public const int MenuSceneIndex = 2;

    public override string Name => "consent";

    public override IEnumerable<float> Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().Background = new Color(0.11f, 0.2f, 0.38f);

        var canvas = MenuUi.Canvas(scene, "Consent Canvas", 0);
        var policy = canvas.AddComponent<PrivacyPolicy>();
        // One question at a time: the ads' own dialog waits until the player has answered ours.
        canvas.AddComponent<HoldAdDialog>();
        policy.sceneIndex = MenuSceneIndex;
        var t = MenuUi.Layer(canvas.Transform, "background", Color.White, MenuSprites.Backdrop).Content;

        const float w = 820, h = 480;
        // Later positions are relative to the card: text spans 110 to 280, the link 300 to 356 and
        // the accept button 380 to 456 of its 480 height.
        var card = MenuUi.Panel(t, "card", (MenuUi.Width - w) / 2, (MenuUi.Height - h) / 2, w, h, MenuUi.Card).Transform;
        MenuUi.Panel(card, "title bar", 0, 0, w, 80, MenuUi.Secondary).RaycastTarget = false;
        MenuUi.Label(card, Texts.Get("consent.title"), 20, 12, w - 40, 56, 38, Color.White);
        MenuUi.Label(card, Texts.Get("consent.text"), 50, 110, w - 100, 170, 28, MenuUi.Ink);
        var link = MenuUi.Button(card, Texts.Get("consent.read_policy"), 50, 300, w - 100, 56, Color.Clear, () => policy.OpenLink(GameLinks.Current.PrivacyPolicy), 26, MenuUi.Secondary);
        _ = link;
        var accept = MenuUi.Button(card, Texts.Get("consent.accept"), (w - 320) / 2, h - 100, 320, 76, MenuUi.Primary, policy.Accept, 38);

        var nav = canvas.AddComponent<ConsentKeys>();
        nav.accept = accept;
        // Nothing is yielded, so the whole build runs on the enumerator's first move; this
        // statement makes the method an iterator.
        yield break;
    }
}
