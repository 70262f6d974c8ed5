using Engine.Core;
using Game.Core;

namespace Game.Level;

/// <summary>Keeps its object (a beginner's hint) shown on the first level only.</summary>
public sealed class FirstLevelOnly : Component
{
    protected override void Start() => GameObject.SetActive((GameManager.Instance?.currentLevel ?? PrefsManager.CurrentGameLevel) == 0);
}
