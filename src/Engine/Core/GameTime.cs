namespace Engine.Core;

/// <summary>
/// The one clock. Game time is real time times <see cref="TimeScale"/>; physics runs on a fixed
/// step fed by an accumulator of game time, at most <see cref="MaxStepsPerFrame"/> steps a frame.
/// </summary>
public sealed class GameTime
{
    private float timeScale = 1f;
    private float accumulator;

    public const float FixedStep = 0.02f;

    /// <summary>Longest frame the clock accepts; a longer stall is treated as this long.</summary>
    public const float MaxFrameTime = 0.25f;

    public int MaxStepsPerFrame { get; set; } = 5;

    /// <summary>0 stops game time, timed waits and physics; frame callbacks still run.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Scaled seconds of this frame, or the fixed step while a physics step runs.</summary>
    public float DeltaTime => InFixedStep ? FixedStep : FrameDelta;

    public float FrameDelta { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime => FixedStep;

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }
    public long StepCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>
    /// How far this frame lies between the last physics step and the next, 0…1: the time left
    /// in the accumulator over the fixed step. Drawing places moving bodies this far between
    /// their last two step poses so motion looks even at any frame rate.
    /// </summary>
    public float InterpolationAlpha => Math.Clamp(accumulator / FixedStep, 0f, 1f);

    internal void BeginFrame(float realDelta)
    {
        realDelta = Math.Clamp(float.IsFinite(realDelta) ? realDelta : 0f, 0f, MaxFrameTime);
        UnscaledDeltaTime = realDelta;
        FrameDelta = realDelta * timeScale;
        Time += FrameDelta;
        UnscaledTime += realDelta;
        accumulator += FrameDelta;
        FrameCount++;
    }

    /// <summary>Number of physics steps this frame; time beyond the cap is dropped.</summary>
    internal int TakeSteps()
    {
        var n = (int)(accumulator / FixedStep);
        if (n > MaxStepsPerFrame)
        {
            n = MaxStepsPerFrame;
            accumulator = 0f;
        }
        else
        {
            accumulator -= n * FixedStep;
        }
        StepCount += n;
        return n;
    }
}
