namespace Engine;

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
    public static Wait Seconds(float seconds) => new(Kind.GameSeconds, seconds);

    /// <summary>Waits seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(Kind.RealSeconds, seconds);

    /// <summary>Waits for the next physics step.</summary>
    public static readonly Wait PhysicsStep = new(Kind.PhysicsStep, 0f);
}
