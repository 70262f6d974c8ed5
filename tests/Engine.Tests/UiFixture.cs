using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests;

/// <summary>Builds small widget trees for the UI tests.</summary>
internal static class UiFixture
{
    public static Canvas Canvas(Scene s, int sortOrder = 0, string name = "canvas")
    {
        var c = s.CreateObject(name).AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A widget anchored (and pivoted) at <paramref name="anchor"/> of its parent.</summary>
    public static T Add<T>(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size) where T : Widget, new()
    {
        var o = new GameObject(name, null, parent.Transform);
        var w = o.AddComponent<T>();
        w.Anchor(anchor, position, size);
        return w;
    }

    /// <summary>An image with a button, centred at a reference point of a 1280×720 screen.</summary>
    public static Button ButtonAt(Component parent, string name, Vector2 centre, Vector2 size)
    {
        var img = Add<Image>(parent, name, Vector2.Zero, centre, size);
        img.Pivot = new Vector2(0.5f, 0.5f);
        return img.GameObject.AddComponent<Button>();
    }

    public static void Tap(HeadlessRun w, Vector2 p, int pointer = 0)
    {
        w.Runtime.Input.PointerDown(pointer, p);
        w.Frames(1);
        w.Runtime.Input.PointerUp(pointer, p);
        w.Frames(1);
    }
}
