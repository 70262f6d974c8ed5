using Engine.Core;
using Game.Traffic;

namespace Game.Level;

/// <summary>What <see cref="LevelTraffic.Build"/> made: the traffic, the junctions' light controllers and each lane's stop object (or null), by lane id.</summary>
public sealed record LevelTrafficParts(TrafficSystem System, IReadOnlyList<TrafficLightsT> Lights, GameObject?[] StopOfLane);
