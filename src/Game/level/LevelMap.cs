using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game.Level;

/// <summary>
/// The corner map of the level: centred on the chosen bus, shown while the map canvas is on, and
/// as large as the screen's widgets are (the renderer draws it in pixels, the widgets round it
/// are laid out in reference pixels).
/// </summary>
public sealed class LevelMap : Component
{
    public MiniMap? map;
    public Canvas? mapCanvas;

    /// <summary>Size of the map and its gap to the corner, in reference pixels.</summary>
    public float size = 200f;
    public float margin = 16f;

    protected override void Start()
    {
        if (map is not null && GameManager.Instance?.ActiveBus is { } bus) map.Target = bus.Transform;
    }

    protected override void LateUpdate()
    {
        if (map is null || mapCanvas is null) return;
        var shown = mapCanvas.Enabled;
        if (map.GameObject.ActiveSelf != shown) map.GameObject.SetActive(shown);
        var scale = Widget.ScaleFor(Runtime.Ui.ScreenSize, mapCanvas.MatchWidthOrHeight);
        map.Size = (int)MathF.Round(size * scale);
        map.Margin = (int)MathF.Round(margin * scale);
    }
}
