using Engine.Rendering;

namespace Game.Content;

/// <summary>How one kind of passenger looks.</summary>
public sealed record PassengerLook(
    string Name,
    bool IsFeMale,
    float Height,
    Color Skin,
    Color Hair,
    Color Top,
    Color Bottom,
    bool Skirt,
    bool LongHair,
    bool Bag);
