using Engine.Core;
using Engine.Rendering;
using Game.Core;
using Game.Traffic;

namespace Game.Frontend;

/// <summary>Turns the quality choice into the level's view distance and traffic density.</summary>
public sealed class GamePlaySetting : Component
{
    public ITrafficDensity? trafficpool;
    public Camera? mainCamera;

    [NotCopied] private bool chosen;

    /// <summary>
    /// A quality chosen in the menu reaches the level as soon as the level starts, not only once
    /// its settings panel is first opened there. A choice already made through
    /// <see cref="SetQuality"/> is not overwritten.
    /// </summary>
    protected override void Start()
    {
        if (!chosen) ApplyStored();
    }

    /// <summary>The stored "QualitySettings" (default 1) as the engine level, view distance and traffic density.</summary>
    public void ApplyStored()
    {
        var level = PrefsManager.Store.Get(PrefKeys.QualitySettings);
        Runtime.Quality.Level = level;
        SetQuality(level);
    }

    public void SetQuality(int level)
    {
        chosen = true;
        int density;
        float farClip;
        switch (level)
        {
            case 0: density = 10; farClip = 160f; break;
            case 1: density = 20; farClip = 220f; break;
            case 2: density = 30; farClip = 300f; break;
            default: return;
        }
        if (trafficpool is not null) trafficpool.TrafficDensity = density;
        if (mainCamera is not null) mainCamera.FarClip = farClip;
    }
}
