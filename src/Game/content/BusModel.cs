using Engine.Rendering;

namespace Game.Content;

/// <summary>The kinds of bus the builder knows how to shape.</summary>
public enum BusKind
{
    /// <summary>A short low-floor bus for narrow streets.</summary>
    Midi,
    /// <summary>The common 12 m low-floor city bus, diesel, engine tower at the back.</summary>
    LowFloor,
    /// <summary>A 12 m low-floor bus on batteries, which ride in pods on its roof.</summary>
    Electric,
    /// <summary>Two decks, a staircase behind the driver.</summary>
    DoubleDecker,
    /// <summary>A high-floor intercity coach with luggage bays under the floor.</summary>
    Coach,
}

/// <summary>
/// Figures for the vehicle physics of one bus. The mass is the bus in service (with a typical
/// load aboard), the power the engine's (or motor's) peak.
/// </summary>
public sealed record BusTuning(
    float MassKg,
    float EnginePowerKw,
    float TopSpeedKmh,
    float MaxSteerDegrees,
    float Wheelbase,
    float Track,
    float WheelRadius,
    float BrakeDeceleration,
    float Grip,
    float DragArea = 5.4f,
    float CenterOfMassHeight = 0.9f,
    bool Electric = false);

/// <summary>
/// The shape of one bus, in metres. Heights are above the road; door places are the middle of
/// each doorway behind the nose, the first being the front door (all doors are on the kerb side).
/// </summary>
public sealed record BusBody(
    BusKind Kind,
    float Length,
    float Width,
    float Height,
    float FrontOverhang,
    float Floor,
    float WindowBottom,
    float WindowTop,
    float[] Doors,
    float DoorWidth = 1.2f)
{
    /// <summary>Top of the body shell; pods, air conditioning and the like stand above it up to <see cref="Height"/>.</summary>
    public float RoofTop => Kind switch
    {
        BusKind.Electric => Height - 0.38f,
        BusKind.LowFloor => Height - 0.24f,
        _ => Height,
    };

    /// <summary>Floor of the upper deck of a double-decker.</summary>
    public float UpperFloor => WindowTop + 0.28f;

    /// <summary>Window band of the upper deck of a double-decker.</summary>
    public float UpperWindowBottom => UpperFloor + 0.42f;

    public float UpperWindowTop => RoofTop - 0.3f;
}

/// <summary>
/// One bus of the garage and the level: shop data, shown stats, its shape and its handling.
/// <see cref="Name"/> names its objects; the player reads <see cref="DisplayName"/>.
/// </summary>
public sealed record BusModel(
    string Name,
    int Price,
    int Seats,
    BusBody Body,
    Color Paint,
    Color Trim,
    float Speed,
    float Handling,
    float Roadgrip,
    BusTuning Tuning)
{
    /// <summary>The key of its name in the string table; none: the name as it stands.</summary>
    public string? TextKey { get; init; }

    public string DisplayName => TextKey is null ? Name : Game.Core.Texts.Get(TextKey);

    public float Length => Body.Length;
    public float Width => Body.Width;
    public float Height => Body.Height;
    public BusKind Kind => Body.Kind;

    /// <summary>Local Z of the front axle (the bus's middle is 0, its nose at half the length).</summary>
    public float FrontAxleZ => Body.Length * 0.5f - Body.FrontOverhang;

    public float RearAxleZ => FrontAxleZ - Tuning.Wheelbase;
}
