using System.Numerics;
using Engine;

namespace Game;

/// <summary>The map overlay: the city's square with a dot for the bus and one for the active stand.</summary>
public sealed class MiniMap : Component
{
    /// <summary>World X/Z of the map's top-left corner and its width in metres.</summary>
    public Vector2 worldMin;
    public float worldSize = 500f;
    public Widget? area;
    public Widget? busDot;
    public Widget? standDot;

    protected override void LateUpdate()
    {
        if (area is null) return;
        var gm = GameManager.Instance;
        if (busDot is not null && gm?.ActiveBus is { } bus) busDot.AnchoredPosition = ToMap(bus.Transform.Position);
        if (standDot is not null)
        {
            var stand = ParkingManager.Instance;
            standDot.GameObject.SetActive(stand is not null && !stand.isParked);
            if (stand is not null) standDot.AnchoredPosition = ToMap(stand.Transform.Position);
        }
    }

    /// <summary>Map position (reference pixels from the area's top-left) of a world point; north (+Z) is up.</summary>
    internal Vector2 ToMap(Vector3 world)
    {
        var s = area!.Size;
        var p = ToMapUnclamped(world, s);
        return Vector2.Clamp(p, Vector2.Zero, s);
    }

    internal Vector2 ToMapUnclamped(Vector3 world, Vector2 size)
    {
        var u = (world.X - worldMin.X) / worldSize;
        var v = (world.Z - worldMin.Y) / worldSize;
        return new Vector2(u * size.X, (1f - v) * size.Y);
    }
}
