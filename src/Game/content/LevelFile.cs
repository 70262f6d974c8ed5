using System.Numerics;
using Engine.Core;

namespace Game.Content;

/// <summary>A position on the ground with a heading: yaw in degrees, 0 along +Z, 90 along +X.</summary>
public readonly record struct LevelMarker(Vector3 Position, float Yaw)
{
    public Quaternion Rotation => MathUtil.FromEulerDegrees(new Vector3(0f, Yaw, 0f));

    /// <summary>Unit vector the marker faces.</summary>
    public Vector3 Forward => new(MathF.Sin(Yaw * MathUtil.Deg2Rad), 0f, MathF.Cos(Yaw * MathUtil.Deg2Rad));
}

/// <summary>
/// One stand of a route. <see cref="Bay"/> is the centre of the marked bay in the kerb-side lane,
/// facing the way the bus drives in; the shelter stands on the pavement to the right of it.
/// </summary>
public sealed record LevelStand(string Name, LevelMarker Bay, int SpawnMarkers);

/// <summary>One level as read from its file: where the bus starts, the stands in route order, the save points.</summary>
public sealed record LevelFile(
    int Index,
    string Name,
    string SourceFile,
    LevelMarker Start,
    IReadOnlyList<LevelStand> Stands,
    IReadOnlyList<LevelMarker> SavePoints)
{
    /// <summary>The last stand of the route ends the level.</summary>
    public LevelStand FinalStand => Stands[^1];
}
