using Engine.Core;

namespace Game.Level;

/// <summary>One level: its bus stands in route order and its map track.</summary>
public sealed class LevelManager : Component
{
    public GameObject[] busStands = [];
    public GameObject? mapLevel;

    /// <summary>The stands' names as the level file gives them, in route order (shown on the screen).</summary>
    public string[] standNames = [];

    protected override void OnEnable() => mapLevel?.SetActive(true);
}
