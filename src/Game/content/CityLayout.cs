using System.Numerics;
using Engine.Core;

namespace Game.Content;

/// <summary>
/// Measurements of the city: a square grid of two-lane streets (one lane each way, driving on
/// the right) with pavements, blocks of buildings between them and one block kept as a park.
/// </summary>
public sealed record CityLayout
{
    public static readonly CityLayout Default = new();

    /// <summary>Junctions along each axis.</summary>
    public int GridCount { get; init; } = 5;

    /// <summary>Distance between neighbouring junctions, centre to centre.</summary>
    public float Spacing { get; init; } = 96f;

    public float LaneWidth { get; init; } = 4f;
    public float PavementWidth { get; init; } = 5f;
    public float KerbHeight { get; init; } = 0.15f;

    /// <summary>Radius of the rounded pavement corners at the junctions.</summary>
    public float CornerRadius { get; init; } = 4f;

    /// <summary>Gap between the end of a lane and the junction box, where the stop line is painted.</summary>
    public float StopLineGap { get; init; } = 4f;

    /// <summary>Length of a stand's marked bay; every bus fits with room to spare.</summary>
    public float BayLength { get; init; } = 18f;

    /// <summary>Depth of the ring of blocks round the outer streets.</summary>
    public float OuterRing { get; init; } = 46f;

    /// <summary>Block (grid cell x, z) that holds the park instead of buildings.</summary>
    public (int X, int Z) ParkBlock { get; init; } = (1, 2);

    public float HalfRoad => LaneWidth;
    public float Extent => (GridCount - 1) * Spacing;
    public float Origin => -Extent * 0.5f;

    public Vector3 Junction(int x, int z) => new(Origin + x * Spacing, 0f, Origin + z * Spacing);

    /// <summary>
    /// Whether a ground point lies on a block (its raised pavement, or whatever stands on it)
    /// at least <paramref name="inset"/> metres in from the kerb, rather than on a street, a
    /// junction or beyond the city. Blocks have rounded corners of <see cref="CornerRadius"/>.
    /// </summary>
    public bool OnPavement(Vector3 p, float inset = 0f)
    {
        var lo = Origin - OuterRing;
        var hi = Origin + Extent + OuterRing;
        if (p.X < lo + inset || p.X > hi - inset || p.Z < lo + inset || p.Z > hi - inset) return false;
        // Beyond the outer streets on both axes: the ring has no corner blocks.
        var outX = p.X < Origin - HalfRoad || p.X > Origin + Extent + HalfRoad;
        var outZ = p.Z < Origin - HalfRoad || p.Z > Origin + Extent + HalfRoad;
        if (outX && outZ) return false;
        // How far into the block from the kerb of the nearest street, on each axis.
        var u = FromStreet(p.X) - HalfRoad;
        var w = FromStreet(p.Z) - HalfRoad;
        if (u < inset || w < inset) return false;
        var r = CornerRadius;
        if (u >= r || w >= r) return true;
        var cu = r - u;
        var cw = r - w;
        return cu * cu + cw * cw <= (r - inset) * (r - inset);
    }

    /// <summary>Distance from a coordinate to the nearest street's centre line along the same axis.</summary>
    private float FromStreet(float v)
    {
        var i = Math.Clamp(MathF.Round((v - Origin) / Spacing), 0f, GridCount - 1);
        return MathF.Abs(v - (Origin + i * Spacing));
    }

    /// <summary>Junctions with four arms carry traffic lights.</summary>
    public bool IsSignalled(int x, int z) => x > 0 && z > 0 && x < GridCount - 1 && z < GridCount - 1;

    /// <summary>Right of a heading on the ground (the engine's +X is right of +Z).</summary>
    public static Vector3 RightOf(Vector3 forward) => new(forward.Z, 0f, -forward.X);

    public static float YawOf(Vector3 forward) => MathUtil.Wrap360(MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg);
}
