using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A rectangle on a canvas, laid out against the 1280×720 reference resolution: anchors
/// (0…1 of the parent rectangle), pivot, anchored position and size in reference pixels.
/// Screen convention: (0, 0) is the top-left corner and y runs down, for anchors, pivots and
/// positions alike. Where the anchors of an axis differ, the widget stretches between them and
/// <see cref="Size"/> is added to the stretched size (negative to inset).
/// The parent rectangle is the nearest ancestor widget's, or the whole screen under a canvas.
/// </summary>
public abstract class Widget : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 Size = new(100, 100);

    /// <summary>Whether this widget takes pointer and touch events.</summary>
    public bool RaycastTarget = true;

    /// <summary>
    /// Turn of the drawn picture about the centre of its rectangle, degrees clockwise; layout and
    /// touches ignore it. Not about the pivot: that is where the widget is anchored, often a corner.
    /// </summary>
    public float Rotation;

    /// <summary>Anchors the widget to one point of its parent, e.g. (1, 1) for the bottom-right corner.</summary>
    public Widget Anchor(Vector2 anchorAndPivot, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchorAndPivot;
        AnchoredPosition = position;
        Size = size;
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> reference pixels on every side.</summary>
    public Widget Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        Size = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>The canvas this widget is drawn on, or null when it is on none.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The widget's rectangle on the screen now, in pixels.</summary>
    public RectF ScreenRect
    {
        get
        {
            var ui = GameObject.Runtime?.Ui;
            var screen = ui?.ScreenSize ?? UiSystem.ReferenceResolution;
            return Layout(this, screen);
        }
    }

    /// <summary>The four corners on the screen (top-left, top-right, bottom-right, bottom-left), rotation ignored.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = ScreenRect;
        corners[0] = r.Min;
        corners[1] = new Vector2(r.X + r.Width, r.Y);
        corners[2] = r.Max;
        corners[3] = new Vector2(r.X, r.Y + r.Height);
    }

    /// <summary>Pixels per reference pixel for a screen size: the geometric mean of the width and height ratios.</summary>
    public static float ScaleFor(Vector2 screen, float matchWidthOrHeight = 0.5f)
    {
        var w = Math.Max(1f, screen.X) / UiSystem.ReferenceResolution.X;
        var h = Math.Max(1f, screen.Y) / UiSystem.ReferenceResolution.Y;
        var m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(w, 1f - m) * MathF.Pow(h, m);
    }

    internal static RectF Layout(Widget w, Vector2 screen)
    {
        RectF parent;
        float scale;
        var parentWidget = ParentWidget(w, out var canvas);
        scale = ScaleFor(screen, canvas?.MatchWidthOrHeight ?? 0.5f);
        parent = parentWidget is null ? new RectF(0, 0, screen.X, screen.Y) : Layout(parentWidget, screen);

        var aMin = parent.Min + parent.Size * w.AnchorMin;
        var aMax = parent.Min + parent.Size * w.AnchorMax;
        var size = aMax - aMin + w.Size * scale;
        var pivotPos = aMin + (aMax - aMin) * w.Pivot + w.AnchoredPosition * scale;
        var min = pivotPos - size * w.Pivot;
        return new RectF(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The first widget on an ancestor object, stopping at the first canvas.</summary>
    internal static Widget? ParentWidget(Widget w, out Canvas? canvas)
    {
        canvas = w.GameObject.GetComponent<Canvas>();
        if (canvas is not null) return null;
        for (var t = w.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Widget>() is { } pw)
            {
                canvas = pw.Canvas;
                return pw;
            }
            if (t.GameObject.GetComponent<Canvas>() is { } c)
            {
                canvas = c;
                return null;
            }
        }
        return null;
    }
}
