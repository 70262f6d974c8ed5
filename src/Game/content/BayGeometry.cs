using System.Numerics;

namespace Game.Content;

/// <summary>
/// How a bay and a bus agree on "properly inside". Every bus carries its "front" and "back" markers
/// the same distance apart, centred on the bus, so one bay fits every bus; each end volume
/// allows the marker to sit <see cref="AlongTolerance"/> either way along and
/// <see cref="SideTolerance"/> across, which keeps the whole bus within the painted bay.
/// </summary>
public static class BayGeometry
{
    /// <summary>Distance between the bus's front and back markers, and between the bay's end volumes.</summary>
    public const float MarkerSpacing = 10f;

    /// <summary>Edge of the small marker boxes on the bus.</summary>
    public const float MarkerSize = 0.2f;

    public const float MarkerHeight = 1.0f;
    public const float AlongTolerance = 1.5f;
    public const float SideTolerance = 0.75f;

    public const float BayWidth = 3.3f;

    /// <summary>Size of one end volume: a marker overlaps it while its centre is within the tolerances.</summary>
    public static Vector3 VolumeSize => new(2f * SideTolerance - MarkerSize, 3f, 2f * AlongTolerance - MarkerSize);
}
