using Engine.Core;
namespace Game.Frontend;

/// <summary>A bus's showroom stats; for display only.</summary>
[CopyByValue]
public sealed class VehiclePower
{
    public float speed = 15;
    public float handling = 1000;
    public float roadgrip = 10;
}
