using System.Numerics;
using Engine.Core;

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

    /// <summary>Width of a painted stop line across the bay.</summary>
    public const float StopLineWidth = 0.35f;

    /// <summary>
    /// Where the inner edges of a bay's two stop lines lie for a bus of this length, metres from the
    /// bay's centre: with its front bumper short of the front line and its rear bumper past the rear
    /// line, the bus's centre is within <see cref="AlongTolerance"/> of the bay's (with 0.2 m to
    /// spare), which is what its markers need. Never past the ends of the painted bay.
    /// </summary>
    public static float StopLineOffset(float busLength, float bayLength) =>
        MathF.Min(busLength * 0.5f + AlongTolerance - 0.2f, bayLength * 0.5f - StopLineWidth);

    /// <summary>The bus's "front" and "back" marker objects (null where it has none), by their tags.</summary>
    public static (Transform? Front, Transform? Back) Markers(Transform bus)
    {
        Transform? front = null, back = null;
        Find(bus);
        return (front, back);

        void Find(Transform t)
        {
            if (t.GameObject.Tag == "front") front ??= t;
            else if (t.GameObject.Tag == "back") back ??= t;
            for (var i = 0; i < t.ChildCount; i++) Find(t.GetChild(i));
        }
    }

    /// <summary>Size of one end volume: a marker overlaps it while its centre is within the tolerances.</summary>
    public static Vector3 VolumeSize => new(2f * SideTolerance - MarkerSize, 3f, 2f * AlongTolerance - MarkerSize);
}
