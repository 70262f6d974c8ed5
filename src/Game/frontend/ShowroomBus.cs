using Engine.Rendering;

namespace Game.Frontend;

/// <summary>One bus as the garage shows it.</summary>
public sealed record ShowroomBus(string Name, int Price, float Length, Color Paint, float Speed, float Handling, float RoadGrip);
