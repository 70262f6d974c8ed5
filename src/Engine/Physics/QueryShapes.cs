/*
 * Support functions for a sphere and a box centred on the origin, each giving its farthest point
 * along a direction.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics;

internal readonly struct SphereSupport(float radius) : ISupportMappable
{
    public void SupportMap(in JVector direction, out JVector result)
    {
        var len = direction.Length();
        // The direction need not be unit length: radius 2 along (0, 3, 4) gives (0, 1.2, 1.6).
        // Near zero length, the centre avoids dividing by zero.
        result = len < 1e-12f ? JVector.Zero : direction * (radius / len);
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;
}

internal readonly struct BoxSupport(JVector half) : ISupportMappable
{
    /// <summary>
    /// A zero component picks the positive side, so the result is a corner.
    /// </summary>
    public void SupportMap(in JVector direction, out JVector result) =>
        result = new JVector(
            direction.X >= 0f ? half.X : -half.X,
            direction.Y >= 0f ? half.Y : -half.Y,
            direction.Z >= 0f ? half.Z : -half.Z);

    public void GetCenter(out JVector point) => point = JVector.Zero;
}
