using Engine.Core;

namespace Game.Content;

/// <summary>The lamps of one traffic-light head facing one approach; the traffic lights switch them on and off.</summary>
public sealed record TrafficSignalHead(SignalApproach Approach, GameObject Pole, GameObject Red, GameObject Amber, GameObject Green)
{
    /// <summary>Shows the lit lamps; an unlit lamp shows the dark lens of the housing.</summary>
    public void Show(bool red, bool amber, bool green)
    {
        Red.SetActive(red);
        Amber.SetActive(amber);
        Green.SetActive(green);
    }
}

/// <summary>What <see cref="CityBuilder.Build"/> made.</summary>
public sealed record CityParts(
    GameObject Root,
    RoadGraph Roads,
    IReadOnlyList<TrafficSignalHead> Signals,
    IReadOnlyList<GameObject> Buildings,
    IReadOnlyList<GameObject> StreetLights,
    GameObject Park,
    BoundingSphere[] TreeCrowns);
