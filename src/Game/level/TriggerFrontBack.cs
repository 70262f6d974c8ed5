using Engine.Core;
using Engine.Physics;

namespace Game.Level;

/// <summary>One end of a bay: tracks whether the bus's matching marker collider is inside.</summary>
public sealed class TriggerFrontBack : Component
{
    public ParkingManager? manager;
    public TriggerType triggerType;
    public GameObject? arrow;

    protected override void OnTriggerEnter(Collider other) => Mark(other.Tag, true);

    protected override void OnTriggerExit(Collider other) => Mark(other.Tag, false);

    private void Mark(string tag, bool inside)
    {
        // The arrow guides the driver in: hidden while the bus body is at this end.
        if (tag == "Player") arrow?.SetActive(!inside);
        if (manager is null) return;
        if (triggerType == TriggerType.Front && tag == "front") manager.tFront = inside;
        if (triggerType == TriggerType.Back && tag == "back") manager.tBack = inside;
    }
}
