using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Root of a tree of widgets drawn on top of the 3D view; higher sort orders draw (and take touches) on top.</summary>
public sealed class Canvas : Component
{
    public int SortOrder;

    /// <summary>0 scales with the width only, 1 with the height only; 0.5 takes the geometric mean.</summary>
    public float MatchWidthOrHeight = 0.5f;

    [NotCopied] internal int RegisterIndex;

    /// <summary>Pixels per reference pixel on the current screen.</summary>
    public float ScaleFactor => Widget.ScaleFor(GameObject.Runtime?.Ui.ScreenSize ?? UiSystem.ReferenceResolution, MatchWidthOrHeight);

    public Vector2 ScreenSize => GameObject.Runtime?.Ui.ScreenSize ?? UiSystem.ReferenceResolution;

    protected override void OnEnable() => Runtime.Ui.Register(this);

    protected override void OnDisable() => GameObject.Runtime?.Ui.Unregister(this);
}
