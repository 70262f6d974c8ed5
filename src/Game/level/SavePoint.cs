using Engine.Core;
using Engine.Physics;

namespace Game.Level;

/// <summary>A checkpoint volume: the bus is put back at its marker on request.</summary>
public sealed class SavePoint : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player" || GameManager.Instance is not { } gm) return;
        gm.savePoint = Transform;
    }
}
