using System.Numerics;
using Engine.Core;

namespace Game.Content;

/// <summary>
/// How a bay and a bus agree on "properly inside". Every bus carries its "front" marker just
/// inside its nose and its "back" marker just inside its tail, whatever its length. The bay's
/// front volume takes the front marker anywhere from a little behind the bay's middle to
/// <see cref="Overshoot"/> past its front line, the back volume the back marker likewise: so a
/// short bus and a long one both count as parked wherever they stand within the painted lines,
/// and not once they stick out of them. Across, each marker may sit
/// <see cref="SideTolerance"/> either side of the bay's middle line.
/// </summary>
public static class BayGeometry
{
    /// <summary>How far inside the bus's nose and tail its markers sit.</summary>
    public const float MarkerInset = 0.3f;

    /// <summary>Edge of the small marker boxes on the bus.</summary>
    public const float MarkerSize = 0.2f;

    public const float MarkerHeight = 1.0f;

    /// <summary>How far the nose (or tail) may stand beyond the bay's end line and still count.</summary>
    public const float Overshoot = 0.5f;

    /// <summary>How far past the bay's middle each volume reaches, so the two overlap there.</summary>
    public const float MiddleOverlap = 0.6f;

    public const float SideTolerance = 0.75f;

    public const float BayWidth = 3.3f;

    /// <summary>Farthest a marker's centre may be from the bay's middle, along the bay.</summary>
    public static float MarkerReach(float bayLength) => bayLength * 0.5f - MarkerInset + Overshoot;

    /// <summary>
    /// Where the front end volume's centre lies ahead of the bay's middle (the back one mirrors it),
    /// and its size: a marker box overlaps it exactly while the marker's centre is within reach.
    /// </summary>
    public static (float CenterZ, Vector3 Size) EndVolume(float bayLength)
    {
        var far = MarkerReach(bayLength);
        var near = -MiddleOverlap;
        return ((far + near) * 0.5f, new Vector3(2f * SideTolerance - MarkerSize, 3f, far - near - MarkerSize));
    }

    /// <summary>Shortest bus that counts as parked anywhere inside a bay of this length.</summary>
    public static float ShortestBus(float bayLength) => bayLength * 0.5f + MarkerInset - MiddleOverlap;

    /// <summary>Width of a painted stop line across the bay.</summary>
    public const float StopLineWidth = 0.35f;

    /// <summary>
    /// Where the inner edges of the bay's two stop lines lie, metres from its middle: just inside the
    /// painted ends, so a bus whose bumpers are between them counts as parked, whatever its length.
    /// </summary>
    public static float StopLineOffset(float bayLength) => bayLength * 0.5f - StopLineWidth;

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
}
