using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game.Level;

/// <summary>The corner map of the level: centred on the chosen bus, shown while the map canvas is on.</summary>
public sealed class LevelMap : Component
{
    public MiniMap? map;
    public Canvas? mapCanvas;

    protected override void Start()
    {
        if (map is not null && GameManager.Instance?.ActiveBus is { } bus) map.Target = bus.Transform;
    }

    protected override void LateUpdate()
    {
        if (map is null || mapCanvas is null) return;
        var shown = mapCanvas.Enabled;
        if (map.GameObject.ActiveSelf != shown) map.GameObject.SetActive(shown);
    }
}
