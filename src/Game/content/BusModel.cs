using Engine.Rendering;

namespace Game.Content;

/// <summary>Figures for the vehicle physics of one bus.</summary>
public sealed record BusTuning(
    float MassKg,
    float EnginePowerKw,
    float TopSpeedKmh,
    float MaxSteerDegrees,
    float Wheelbase,
    float Track,
    float WheelRadius,
    float BrakeDeceleration,
    float Grip);

/// <summary>One bus of the garage and the level: shop data, shown stats and the model's measurements.</summary>
public sealed record BusModel(
    string Name,
    int Price,
    int Seats,
    float Length,
    float Width,
    float Height,
    Color Paint,
    Color Trim,
    float Speed,
    float Handling,
    float Roadgrip,
    BusTuning Tuning);
