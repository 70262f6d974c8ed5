using Engine.Core;

namespace Game.Frontend;

/// <summary>The level panel's list of level buttons.</summary>
public sealed class Levels : Component
{
    public LevelData[] levels = [];
}
