using Engine.Audio;
using Engine.Core;
using Game.Traffic;

namespace Game.Level;

/// <summary>
/// The bus's horn, sounded by the horn button (or its key): plays the horn clip on its own
/// source and hurries the cars in front of the bus that wait for nothing but the bus.
/// </summary>
public sealed class BusHorn : Component
{
    public static BusHorn? Instance;

    /// <summary>The source the horn plays on; its clip is the horn's sound.</summary>
    public AudioSource? hornSource;

    /// <summary>Cars the last blast hurried on.</summary>
    public int LastHurried { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Sound()
    {
        hornSource?.Play();
        LastHurried = TrafficSystem.Instance?.Horn() ?? 0;
    }
}
