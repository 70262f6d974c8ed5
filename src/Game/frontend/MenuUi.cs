using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Props;

namespace Game.Frontend;

/// <summary>
/// Builds the front end's widgets. Every rectangle is given from its parent's top-left corner in
/// reference pixels (1280×720), y growing downwards; <see cref="Place"/> is the one place that
/// turns this into anchors, so the screens read like a layout sheet.
/// </summary>
public static class MenuUi
{
    public static readonly Color Ink = new(0.12f, 0.14f, 0.2f);
    public static readonly Color Card = new(0.97f, 0.97f, 0.95f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Primary = new(0.98f, 0.72f, 0.12f);
    public static readonly Color Secondary = new(0.2f, 0.5f, 0.85f);
    public static readonly Color Danger = new(0.86f, 0.27f, 0.22f);
    public static readonly Color Good = new(0.2f, 0.68f, 0.32f);
    public static readonly Color Muted = new(0.42f, 0.45f, 0.52f);
    public static readonly Color Gold = new(1f, 0.78f, 0.15f);

    public const float Width = 1280, Height = 720;

    /// <summary>Sets anchors, pivot, position and size from a top-left rectangle in the parent.</summary>
    public static void Place(Widget w, float x, float y, float width, float height) =>
        w.Anchor(Vector2.Zero, new Vector2(x, y), new Vector2(width, height));

    public static GameObject Canvas(Scene scene, string name, int sortOrder)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    private static GameObject Child(Transform parent, string name) => new(name, null, parent);

    /// <summary>A rectangle of colour (rounded by default).</summary>
    public static Image Panel(Transform parent, string name, float x, float y, float w, float h, Color color, Sprite? sprite = null, bool rounded = true)
    {
        var img = Child(parent, name).AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite ?? (rounded ? MenuSprites.Rounded : null);
        Place(img, x, y, w, h);
        return img;
    }

    /// <summary>
    /// A full-screen layer: a background that fills any window (and keeps clicks from what lies
    /// behind), and a 1280×720 content frame centred on it for the layout.
    /// </summary>
    public static (GameObject Root, Transform Content) Layer(Transform parent, string name, Color color, Sprite? sprite = null)
    {
        var img = Child(parent, name).AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        img.Stretch();
        var content = Child(img.Transform, "content").AddComponent<RectWidget>();
        content.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, Height));
        return (img.GameObject, content.Transform);
    }

    public static Text Label(Transform parent, string text, float x, float y, float w, float h, float size = 28, Color? color = null, TextAlign align = TextAlign.Center)
    {
        var t = Child(parent, "label " + text).AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color ?? Ink;
        t.Alignment = align;
        t.Wrap = h > size * 1.8f;
        Place(t, x, y, w, h);
        return t;
    }

    public static Button Button(Transform parent, string label, float x, float y, float w, float h, Color color, Action onClick, float textSize = 28, Color? textColor = null)
    {
        var img = Panel(parent, "button " + label, x, y, w, h, color);
        var b = img.GameObject.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        if (label.Length > 0)
        {
            var t = Label(img.Transform, label, 0, 0, w, h, textSize, textColor ?? Ink);
            t.GameObject.Name = "text";
            t.Font = UiFont.Bold;
        }
        return b;
    }

    public static Button IconButton(Transform parent, string name, Sprite icon, float x, float y, float size, Color color, Color iconColor, Action onClick)
    {
        var img = Panel(parent, name, x, y, size, size, color, MenuSprites.Circle);
        var b = img.GameObject.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        var i = Panel(img.Transform, "icon", size * 0.2f, size * 0.2f, size * 0.6f, size * 0.6f, iconColor, icon);
        i.RaycastTarget = false;
        return b;
    }

    /// <summary>A bar: a dark track and a fill image whose amount the caller sets.</summary>
    public static Image Bar(Transform parent, string name, float x, float y, float w, float h, Color fill)
    {
        var track = Panel(parent, name, x, y, w, h, new Color(0f, 0f, 0f, 0.35f));
        track.RaycastTarget = false;
        var f = Panel(track.Transform, "fill", 3, 3, w - 6, h - 6, fill);
        f.RaycastTarget = false;
        f.FillAmount = 0f;
        return f;
    }

    public static Slider Slider(Transform parent, string name, float x, float y, float w, float h, float min, float max, bool interactable)
    {
        var s = Child(parent, name).AddComponent<Slider>();
        s.MinValue = min;
        s.MaxValue = max;
        s.Interactable = interactable;
        s.RaycastTarget = interactable;
        s.ShowHandle = interactable;
        s.FillColor = interactable ? s.FillColor : Primary;
        Place(s, x, y, w, h);
        return s;
    }

    public static Dropdown Dropdown(Transform parent, string name, float x, float y, float w, float h, IEnumerable<string> options)
    {
        var d = Child(parent, name).AddComponent<Dropdown>();
        d.Options.AddRange(options);
        Place(d, x, y, w, h);
        return d;
    }

    /// <summary>A modal popup: shade over the screen, a card, a title and a message; hidden until shown.</summary>
    public static (GameObject Root, Transform Card) Popup(Transform parent, string name, string title, string message, float w = 620, float h = 340)
    {
        var shade = Layer(parent, name, Shade);
        var card = Panel(shade.Content, "card", (Width - w) / 2, (Height - h) / 2, w, h, Card);
        TitleBar(card.Transform, w, 70);
        Label(card.Transform, title, 20, 10, w - 40, 50, 34, Color.White).Font = UiFont.Bold;
        if (message.Length > 0) Label(card.Transform, message, 40, 90, w - 80, h - 200, 26, Ink);
        shade.Root.SetActive(false);
        return (shade.Root, card.Transform);
    }

    /// <summary>A popup's dismiss button: hides it with the click sound.</summary>
    public static void ClosePopup(GameObject popup)
    {
        popup.SetActive(false);
        MainMenuAudioManager.Click("Button Click");
    }

    /// <summary>A coloured band across the top of a card, rounded above and square below.</summary>
    public static void TitleBar(Transform card, float w, float h)
    {
        Panel(card, "title bar", 0, 0, w, h, Secondary).RaycastTarget = false;
        Panel(card, "title bar foot", 0, h - 20, w, 20, Secondary, rounded: false).RaycastTarget = false;
    }

    /// <summary>
    /// The two buttons at the foot of a popup card: confirm on the right, dismiss on the left.
    /// Return presses the confirm button (Escape, which closes the popup, is the screen's own).
    /// </summary>
    public static (Button Dismiss, Button Confirm) PopupButtons(Transform card, float w, float h, string dismiss, Action onDismiss, string confirm, Action onConfirm)
    {
        var d = Button(card, dismiss, 40, h - 100, (w - 120) / 2, 70, new Color(0.85f, 0.86f, 0.88f), onDismiss);
        var c = Button(card, confirm, 80 + (w - 120) / 2, h - 100, (w - 120) / 2, 70, Primary, onConfirm);
        Shortcut(c, KeyCode.Return, KeyNames.Key(KeyCode.Return));
        KeyHint(d, KeyNames.Key(KeyCode.Escape)); // the screen's own Escape closes the top popup
        return (d, c);
    }

    /// <summary>A cash box: coin and amount, as on the menu and garage top bars.</summary>
    public static Text CashBox(Transform parent, float x, float y)
    {
        var box = Panel(parent, "cash", x, y, 240, 60, new Color(0f, 0f, 0f, 0.45f));
        box.RaycastTarget = false;
        Panel(box.Transform, "coin", 8, 8, 44, 44, Color.White, MenuSprites.Coin).RaycastTarget = false;
        var amount = Label(box.Transform, "0", 60, 5, 170, 50, 32, Color.White, TextAlign.Left);
        amount.Font = UiFont.Bold;
        return amount;
    }

    /// <summary>
    /// Gives <paramref name="button"/> a keyboard key and writes the key on it: in its lower
    /// right corner, or under it for a round icon button.
    /// </summary>
    public static RunButton Shortcut(Button button, int key, string hint, bool below = false, Color? color = null)
    {
        var run = button.GameObject.AddComponent<RunButton>();
        run.keyPress = key;
        KeyHint(button, hint, below, color);
        return run;
    }

    /// <summary>Writes a key on a button whose key something else handles.</summary>
    public static void KeyHint(Button button, string hint, bool below = false, Color? color = null)
    {
        var size = button.GetComponent<Widget>()?.Size ?? new Vector2(100, 60);
        var c = color ?? new Color(Ink.R, Ink.G, Ink.B, 0.6f);
        if (below)
        {
            // On a dark tag: under a round button the hint stands over the 3D scene.
            var tag = Panel(button.Transform, "key hint", -20, size.Y + 6, size.X + 40, 28, new Color(0.05f, 0.06f, 0.1f, 0.7f));
            tag.RaycastTarget = false;
            Label(tag.Transform, hint, 0, 1, size.X + 40, 26, 19, c);
        }
        else
        {
            Label(button.Transform, hint, size.X - 110, size.Y - 26, 100, 22, 17, c, TextAlign.Right).GameObject.Name = "key hint";
        }
    }
}
