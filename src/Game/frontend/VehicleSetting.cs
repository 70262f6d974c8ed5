using Engine.Core;

namespace Game.Frontend;

/// <summary>One bus of the garage, in showroom order.</summary>
[CopyByValue]
public sealed class VehicleSetting
{
    public string name = "Vehicle 1";
    public int price = 20000;
    public GameObject? vehicle;
    public VehiclePower vehiclePower = new();
}
