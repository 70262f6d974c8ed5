/*
 * Builds the splash screen in one go: a camera, a canvas with drawn title art and text, a dark
 * cover that fades off it, and the component that holds the wait time and the next scene's index.
 * Layers are added back to front, so the cover must follow the art and its labels. TitleArt draws
 * the picture from plain panels at fixed layout coordinates, with y growing downwards.
 */
using Engine.Ads;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Frontend;
using Game.Props;

namespace Game.Scenes;

/// <summary>The splash screen (build index 0): the title for a moment, then consent or the menu.</summary>
public sealed class SplashScene : SceneDefinition
{
    public const int WaitSeconds = 3;
    /// <summary>
    /// Must match the consent scene's position in the build order, between the splash at 0 and the
    /// menu at 2.
    /// </summary>
    public const int ConsentSceneIndex = 1;

    public override string Name => "splash";

    public override IEnumerable<float> Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().Background = new Color(0.11f, 0.2f, 0.38f);

        var canvas = MenuUi.Canvas(scene, "Splash Canvas", 0);
        var (art, t) = MenuUi.Layer(canvas.Transform, "title art", Color.White, MenuSprites.Backdrop);
        TitleArt(t);
        MenuUi.Label(t, Texts.Get("game.title"), 0, 180, MenuUi.Width, 110, 96, Color.White);
        MenuUi.Label(t, Texts.Get("splash.tagline"), 0, 295, MenuUi.Width, 44, 30, new Color(1f, 0.9f, 0.75f));

        // The title comes up out of black: a dark cover over the art fades away.
        var (cover, _) = MenuUi.Layer(canvas.Transform, "fade cover", new Color(0.02f, 0.03f, 0.06f));
        // The cover spans the screen, so it must not take pointer input even once it is
        // transparent.
        cover.GetComponent<Image>()!.RaycastTarget = false;
        // Starts opaque, so the first frame shows the dark cover and not the art.
        cover.AddComponent<CanvasGroup>().Alpha = 1f;
        cover.AddComponent<UIFade>();

        var splash = canvas.AddComponent<Splash>();
        canvas.AddComponent<HoldAdDialog>(); // the title shows undisturbed
        splash.waitTime = WaitSeconds;
        splash.SceneIndex = ConsentSceneIndex;
        // Adds nothing when ads are disabled.
        SceneAds.Splash(scene);
        // No intermediate values are handed out: the whole scene is built on the first step of the
        // iterator.
        yield break;
    }

    /// <summary>A bus in profile at a stop: boxes and circles against the evening sky.</summary>
    private static void TitleArt(Transform t)
    {
        var road = MenuUi.Panel(t, "road", 0, 600, MenuUi.Width, 120, new Color(0.16f, 0.17f, 0.2f), rounded: false);
        road.RaycastTarget = false;
        // Marks 70 wide every 140 give gaps as long as the marks.
        for (var x = 20f; x < MenuUi.Width; x += 140)
            MenuUi.Panel(t, "lane mark", x, 655, 70, 8, new Color(0.95f, 0.95f, 0.9f), rounded: false).RaycastTarget = false;
        // The body covers x 390 to 890 and y 420 to 590; windows, door, stripe and wheels are
        // offset from these, so the bus moves as one.
        const float bx = 390, by = 420, bw = 500, bh = 170;
        MenuUi.Panel(t, "bus body", bx, by, bw, bh, new Color(0.98f, 0.72f, 0.12f)).RaycastTarget = false;
        for (var i = 0; i < 5; i++)
            MenuUi.Panel(t, "bus window", bx + 24 + i * 86, by + 22, 70, 60, new Color(0.14f, 0.2f, 0.3f)).RaycastTarget = false;
        MenuUi.Panel(t, "bus door", bx + bw - 70, by + 22, 46, 128, new Color(0.14f, 0.2f, 0.3f)).RaycastTarget = false;
        // Ends at x 810, 10 short of the door at 820.
        MenuUi.Panel(t, "bus stripe", bx, by + 110, bw - 80, 16, Color.White, rounded: false).RaycastTarget = false;
        foreach (var wx in new[] { bx + 70, bx + bw - 150 })
        {
            // The wheels span y 550 to 630, reaching 40 below the body and 30 into the road that
            // starts at 600.
            MenuUi.Panel(t, "wheel", wx, by + bh - 40, 80, 80, new Color(0.08f, 0.08f, 0.09f), MenuSprites.Circle).RaycastTarget = false;
            // An inset of 24 on both axes centres the 32-wide hub in the 80-wide wheel.
            MenuUi.Panel(t, "hub", wx + 24, by + bh - 16, 32, 32, new Color(0.7f, 0.7f, 0.72f), MenuSprites.Circle).RaycastTarget = false;
        }
        MenuUi.Panel(t, "stop pole", 980, 380, 10, 230, new Color(0.8f, 0.82f, 0.86f), rounded: false).RaycastTarget = false;
        // Centred on x 985, the middle of the pole, and drawn after it to cover its top.
        MenuUi.Panel(t, "stop sign", 950, 350, 70, 70, new Color(0.2f, 0.5f, 0.85f), MenuSprites.Circle).RaycastTarget = false;
        MenuUi.Label(t, Texts.Get("splash.stop_sign"), 950, 368, 70, 34, 24, Color.White);
    }
}
