/*
 * Builds the widgets that the full-screen ad and the banners are made of. Panel and Label create
 * the basic pieces, Button and Badge combine them, and Canvas supplies an inactive root, so
 * callers can assemble everything before they activate it. Banner puts a whole strip or rectangle
 * together and returns its parts, which Fill later loads with an ad's colour, picture and
 * headline. The only shared state is the rounded sprite and the colours; positions count from the
 * top, with y growing downwards.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Ads;

/// <summary>The widgets of the house ads, laid out in reference pixels from each parent's top-left corner.</summary>
internal static class HouseAdWidgets
{
    public static readonly Color Ink = new(0.1f, 0.12f, 0.17f);
    public static readonly Color Paper = new(0.97f, 0.97f, 0.95f);
    public static readonly Color Accent = new(0.98f, 0.76f, 0.16f);
    public static readonly Color Quiet = new(0.3f, 0.34f, 0.42f);

    // Drawn once on first use; a picture, not run state.
    private static readonly Lazy<Sprite> rounded = new(MakeRounded);

    /// <summary>A white rounded rectangle that stretches without bending its corners.</summary>
    public static Sprite Rounded => rounded.Value;

    /// <summary>
    /// Takes the distance of a pixel's centre from the inner box, 10 either side of the middle, and
    /// turns it into alpha. Pixel (0, 0) lies 19.1 away and gets 0; pixel (3, 4) lies 14.16 away,
    /// so its cover is 0.34 and its alpha 87; pixel (0, 24) lies 13.5 away and is solid.
    /// </summary>
    private static Sprite MakeRounded()
    {
        const int size = 48, radius = 14;
        var t = new Texture(size, size) { Name = "house-ad-rounded" };
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance past the rounded corner, one pixel of soft edge.
                var qx = MathF.Max(MathF.Abs(x + 0.5f - size / 2f) - (size / 2f - radius), 0f);
                var qy = MathF.Max(MathF.Abs(y + 0.5f - size / 2f) - (size / 2f - radius), 0f);
                var cover = Math.Clamp(radius + 0.5f - MathF.Sqrt(qx * qx + qy * qy), 0f, 1f);
                // Four bytes to a pixel, row after row, with alpha last.
                var i = (y * size + x) * 4;
                // White even where alpha is 0, so that the shape lies in the alpha alone and the
                // image's colour can tint it.
                t.Pixels[i] = t.Pixels[i + 1] = t.Pixels[i + 2] = 255;
                // Adding a half rounds to the nearest byte instead of cutting off.
                t.Pixels[i + 3] = (byte)(cover * 255f + 0.5f);
            }
        // Borders of 16 take in the whole corner with its soft edge and leave 16 of the 48 pixels
        // in the middle to stretch.
        return new Sprite("house-ad-rounded", t) { Border = new Vector4(radius + 2, radius + 2, radius + 2, radius + 2) };
    }

    /// <summary>A root on the survivors' scene with a canvas above every scene's own, made inactive.</summary>
    public static GameObject Canvas(Runtime runtime, string name, int sortOrder)
    {
        var root = runtime.Scenes.Persistent.CreateObject(name);
        // Switched off before the canvas is added, so nothing half built shows up.
        root.SetActive(false);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        return root;
    }

    /// <summary>
    /// Hands the widget back, so that a builder's call can be wrapped in it and assigned in one
    /// expression.
    /// </summary>
    public static T Place<T>(T w, float x, float y, float width, float height) where T : Widget
    {
        w.Anchor(Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        return w;
    }

    /// <summary>
    /// Panels let the pointer through unless the caller turns RaycastTarget on, so that decoration
    /// cannot take a press meant for the button beneath it.
    /// </summary>
    public static Image Panel(Transform parent, string name, Color color, Sprite? sprite = null)
    {
        var img = new GameObject(name, null, parent).AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// Sets no position or size: callers follow with Place, Stretch or anchors of their own.
    /// </summary>
    public static Text Label(Transform parent, string text, float size, Color color, UiFont? font = null, TextAlign align = TextAlign.Center)
    {
        var t = new GameObject("label", null, parent).AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Font = font ?? UiFont.Regular;
        t.Alignment = align;
        return t;
    }

    /// <summary>A rounded button with a bold caption that fills it.</summary>
    public static (Button Button, Text Caption) Button(Transform parent, string name, string caption, Color face, Color ink, Action click)
    {
        var img = Panel(parent, name, face, Rounded);
        // Panel turned this off, and the button needs its image to catch the pointer.
        img.RaycastTarget = true;
        var button = img.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(click);
        var label = Label(img.Transform, caption, 24, ink, UiFont.Bold);
        label.Stretch();
        return (button, label);
    }

    /// <summary>
    /// Root switches the whole banner on and off; the other three are what Fill writes to.
    /// </summary>
    public sealed record BannerParts(GameObject Root, Image Body, Image Picture, Text Headline);

    /// <summary>Size in layout units; a zero width stretches over the screen.</summary>
    public static Vector2 SizeOf(AdBannerSize size) => size switch
    {
        AdBannerSize.Large => new Vector2(320, 100),
        AdBannerSize.Smart => new Vector2(0, 50),
        AdBannerSize.Adaptive => new Vector2(0, 90),
        AdBannerSize.IabMediumRectangle => new Vector2(300, 250),
        _ => new Vector2(320, 50),
    };

    /// <summary>A banner view's widgets: hidden until an ad has loaded into them.</summary>
    public static BannerParts Banner(Runtime runtime, AdBannerSize size, AdPosition position, string badge, Action click)
    {
        // Sorted below the full-screen ad's 30000, so an ad or the dialog covers the banners.
        var root = Canvas(runtime, "House Ad Banner", 29000);
        var body = Panel(root.Transform, "banner", Ink);
        body.RaycastTarget = true;
        body.GameObject.AddComponent<Button>().OnClick.AddListener(click);
        // Turns the flags into a fraction of the screen: bottom right gives (1, 1), and an axis
        // with no flag gets 0.5, the middle.
        var x = (position & AdPosition.Left) != 0 ? 0f : (position & AdPosition.Right) != 0 ? 1f : 0.5f;
        var y = (position & AdPosition.Top) != 0 ? 0f : (position & AdPosition.Bottom) != 0 ? 1f : 0.5f;
        var s = SizeOf(size);
        // With the pivot at the same fraction as the anchor, the banner's own edge meets the
        // screen's edge at offset zero.
        body.Pivot = new Vector2(x, y);
        body.AnchoredPosition = Vector2.Zero;
        if (s.X > 0f)
        {
            body.AnchorMin = body.AnchorMax = new Vector2(x, y);
            body.Size = s;
        }
        else
        {
            // Full width; the adaptive one is an eighth of the screen's height, whatever its shape.
            var h = size == AdBannerSize.Adaptive ? 0.125f : 0f;
            // Adaptive covers 0.875 to 1 at the bottom, 0 to 0.125 at the top and 0.4375 to 0.5625
            // in the middle. Smart has h = 0, so both anchors meet at y and the height comes from
            // Size.
            body.AnchorMin = new Vector2(0f, y * (1f - h));
            body.AnchorMax = new Vector2(1f, y * (1f - h) + h);
            // Size adds to the span between the anchors, so 0 means exactly that span.
            body.Size = new Vector2(0f, h > 0f ? 0f : s.Y);
        }

        // The rectangle stacks picture over headline; the strips set them side by side. A strip's
        // font follows its layout height: 50 gives 15, 90 gives 27, and 100 is capped at 28.
        var tall = size == AdBannerSize.IabMediumRectangle;
        var picture = Panel(body.Transform, "picture", Color.White);
        picture.PreserveAspect = true;
        // Two lines fit every strip, so that a long headline wraps rather than runs out of the banner.
        var headline = Label(body.Transform, "", tall ? 24 : Math.Min(28f, s.Y * 0.3f), Color.White, UiFont.Bold, tall ? TextAlign.Center : TextAlign.Left);
        headline.Wrap = true;
        if (tall)
        {
            picture.AnchorMin = new Vector2(0f, 0f);
            picture.AnchorMax = new Vector2(1f, 0.66f);
            // Negative sizes shrink the anchored span: of 300 by 165 units, the picture keeps 288
            // by 153.
            picture.Size = new Vector2(-12f, -12f);
            headline.AnchorMin = new Vector2(0f, 0.66f);
            headline.AnchorMax = Vector2.One;
            headline.Size = new Vector2(-20f, -8f);
        }
        else
        {
            // Comes from the layout height, 90 for the adaptive banner however tall it ends up on
            // screen.
            var pictureWidth = s.Y * 1.78f;
            picture.AnchorMin = Vector2.Zero;
            picture.AnchorMax = new Vector2(0f, 1f);
            picture.Pivot = new Vector2(0f, 0.5f);
            picture.AnchoredPosition = new Vector2(4f, 0f);
            picture.Size = new Vector2(pictureWidth, -8f);
            headline.AnchorMin = Vector2.Zero;
            headline.AnchorMax = Vector2.One;
            headline.Pivot = new Vector2(0f, 0.5f);
            headline.AnchoredPosition = new Vector2(pictureWidth + 14f, 0f);
            // On a strip 320 by 50 the picture is 89 wide, so the headline starts at 103 and is
            // 183 wide. The 34 left over on the right keep it clear of the badge, which is 30
            // wide.
            headline.Size = new Vector2(-(pictureWidth + 14f + 34f), 0f);
        }
        Badge(body.Transform, badge, tall ? 8f : 0f);
        return new BannerParts(root, body, picture, headline);
    }

    /// <summary>The small mark ("AD") every house ad carries, in its top-right corner.</summary>
    public static void Badge(Transform parent, string text, float inset)
    {
        var badge = Panel(parent, "ad badge", Accent);
        // Anchors and pivot share the parent's top-right corner, so the inset moves the badge left
        // and down into the parent.
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = new Vector2(1f, 0f);
        badge.AnchoredPosition = new Vector2(-inset, inset);
        badge.Size = new Vector2(30, 18);
        Label(badge.Transform, text, 13, Ink, UiFont.Bold).Stretch();
    }

    /// <summary>
    /// Overwrites the widgets in place, so one banner can take ad after ad. Art without a picture
    /// disables the image, and the next art that has one enables it again.
    /// </summary>
    public static void Fill(BannerParts parts, AdArt art)
    {
        parts.Body.Color = art.Background;
        parts.Picture.Sprite = art.Picture;
        parts.Picture.Enabled = parts.Picture.Sprite is not null;
        parts.Headline.Value = art.Headline;
    }
}
