using Engine.Core;

namespace Game.Level;

/// <summary>One level: its bus stands in route order and its map track.</summary>
public sealed class LevelManager : Component
{
    public GameObject[] busStands = [];
    public GameObject? mapLevel;

    protected override void OnEnable() => mapLevel?.SetActive(true);
}
