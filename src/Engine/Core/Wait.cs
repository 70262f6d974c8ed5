using System.Collections.Concurrent;

namespace Engine.Core;

/// <summary>
/// What a timed sequence yields to wait. Yield null for one frame, a <see cref="Wait"/>, another
/// routine (runs nested to its end), a <see cref="Sequence"/> or a <see cref="SceneLoad"/>.
/// </summary>
public sealed class Wait
{
    internal enum Kind { GameSeconds, RealSeconds, PhysicsStep }

    private Wait(Kind kind, float seconds)
    {
        What = kind;
        Duration = seconds;
    }

    internal Kind What { get; }
    public float Duration { get; }

    /// <summary>Waits seconds of scaled game time (holds while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => Shared(GameWaits, Kind.GameSeconds, seconds);

    /// <summary>Waits seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => Shared(RealWaits, Kind.RealSeconds, seconds);

    // A wait holds no state, so routines that yield the same duration again and again share one
    // instance instead of allocating per yield. The cache is bounded for durations computed at run time.
    private const int MaxShared = 256;
    private static readonly ConcurrentDictionary<float, Wait> GameWaits = new();
    private static readonly ConcurrentDictionary<float, Wait> RealWaits = new();

    private static Wait Shared(ConcurrentDictionary<float, Wait> cache, Kind kind, float seconds)
    {
        if (cache.TryGetValue(seconds, out var w)) return w;
        w = new Wait(kind, seconds);
        if (cache.Count < MaxShared && !float.IsNaN(seconds)) cache.TryAdd(seconds, w);
        return w;
    }

    /// <summary>Waits for the next physics step.</summary>
    public static readonly Wait PhysicsStep = new(Kind.PhysicsStep, 0f);
}
