using Engine.Core;
using Game.Traffic;

namespace Game.Level;

/// <summary>Points the traffic at the bus the level controller chose, before the traffic starts.</summary>
public sealed class TrafficFollowsBus : Component
{
    protected override void Awake()
    {
        if (GetComponent<TrafficSystem>() is { } traffic && GameManager.Instance?.ActiveBus is { } bus) traffic.Player = bus.Transform;
    }
}
