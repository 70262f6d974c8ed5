using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Soft round shadows for static things merged into batches (trees, poles): each entry is a
/// ground point, a radius and the height of what casts it. Drawn with the moving objects' shadows.
/// </summary>
public sealed class ShadowBlobs : Component
{
    /// <summary>Where each caster stands on the ground.</summary>
    public Vector3[] Feet = [];

    /// <summary>Radius of each shadow and the height of its caster's middle (the shadow shifts away from the sun by it).</summary>
    public Vector2[] Sizes = [];
}
