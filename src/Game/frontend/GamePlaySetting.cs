using Engine;

namespace Game;

/// <summary>Turns the quality choice into the level's view distance and traffic density.</summary>
public sealed class GamePlaySetting : Component
{
    public ITrafficDensity? trafficpool;
    public Camera? mainCamera;

    public void SetQuality(int level)
    {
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
