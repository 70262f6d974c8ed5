using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.Level;

/// <summary>
/// Follows the "controllLayOut" setting: 0 puts the steering at the left and the pedals at the
/// right, 1 swaps the two sides, 2 leaves both off the screen for a player on the keys (the
/// controls keep working underneath, invisible and out of the pointer's way).
/// </summary>
public sealed class ControlsLayout : Component
{
    public const int WheelLeft = 0, PedalsLeft = 1, KeysOnly = 2;

    /// <summary>The widgets that change sides, each anchored to a bottom corner.</summary>
    public Widget[] sides = [];

    /// <summary>The groups that a keyboard player can do without.</summary>
    public CanvasGroup[] onScreen = [];

    [NotCopied] private int shown = -1;
    [NotCopied] private (float MinX, float MaxX, float PivotX, float X)[]? home;

    protected override void LateUpdate()
    {
        var layout = Runtime.Prefs.Get(PrefKeys.ControllLayOut);
        if (layout is < WheelLeft or > KeysOnly || layout == shown) return;
        shown = layout;
        home ??= Home();
        for (var i = 0; i < sides.Length; i++)
        {
            var w = sides[i];
            var h = home[i];
            var swap = layout == PedalsLeft;
            w.AnchorMin.X = swap ? 1f - h.MaxX : h.MinX;
            w.AnchorMax.X = swap ? 1f - h.MinX : h.MaxX;
            w.Pivot.X = swap ? 1f - h.PivotX : h.PivotX;
            w.AnchoredPosition.X = swap ? -h.X : h.X;
        }
        foreach (var g in onScreen)
        {
            var on = layout != KeysOnly;
            g.Alpha = on ? 1f : 0f;
            g.BlocksRaycasts = on;
            g.Interactable = on;
        }
    }

    private (float, float, float, float)[] Home()
    {
        var h = new (float, float, float, float)[sides.Length];
        for (var i = 0; i < sides.Length; i++) h[i] = (sides[i].AnchorMin.X, sides[i].AnchorMax.X, sides[i].Pivot.X, sides[i].AnchoredPosition.X);
        return h;
    }
}
