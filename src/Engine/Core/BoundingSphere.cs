using System.Numerics;

namespace Engine.Core;

/// <summary>A ball in world space.</summary>
public readonly record struct BoundingSphere(Vector3 Center, float Radius)
{
    /// <summary>
    /// How far along a ray from <paramref name="origin"/> (unit <paramref name="direction"/>) it
    /// enters the ball grown by <paramref name="margin"/>; infinity when it misses, or starts inside.
    /// </summary>
    public float Entry(Vector3 origin, Vector3 direction, float margin = 0f)
    {
        var r = Radius + margin;
        var m = origin - Center;
        var c = Vector3.Dot(m, m) - r * r;
        if (c <= 0f) return float.PositiveInfinity; // inside already: nothing to stop short of
        var b = Vector3.Dot(m, direction);
        if (b > 0f) return float.PositiveInfinity;
        var disc = b * b - c;
        return disc < 0f ? float.PositiveInfinity : -b - MathF.Sqrt(disc);
    }

    public bool Contains(Vector3 point) => Vector3.DistanceSquared(point, Center) < Radius * Radius;
}
