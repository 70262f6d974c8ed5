using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A small top-down map in a corner of the screen, north up and centred on <see cref="Target"/>:
/// the streets, every active <see cref="MiniMapTrack"/>, and an arrow for the target's heading.
/// Drawn by the renderer over the 3D view while its object is active.
/// </summary>
public sealed class MiniMap : Component
{
    public Transform? Target;

    /// <summary>Street centre lines as pairs of points (x, z).</summary>
    public Vector2[] Streets = [];

    /// <summary>Metres from the centre to the edge of the map.</summary>
    public float Range = 140f;

    /// <summary>Size in pixels and the gap to the top-right corner.</summary>
    public int Size = 220;
    public int Margin = 16;

    public Color Background = new(0.08f, 0.1f, 0.12f, 0.72f);
    public Color StreetColor = new(0.55f, 0.58f, 0.62f);
    public Color ArrowColor = new(1f, 0.85f, 0.2f);
}

/// <summary>A route drawn on the mini-map while its object is active, ending in a marker dot.</summary>
public sealed class MiniMapTrack : Component
{
    /// <summary>World points in driving order; the last one is the destination.</summary>
    public Vector3[] Points = [];
    public Color Color = new(0.2f, 0.85f, 1f);
}
