namespace Engine.Rendering;

/// <summary>
/// Picks the share of the window the 3D view is drawn at from the measured frame work, so that
/// frames stay inside the display's budget. It steps down soon when the recent frames run over
/// its target, and up only after a long calm stretch whose frames would still fit at the higher
/// scale; the gap between the two, and a pause after each change, keep it from pumping. The
/// scale moves in steps of <see cref="Step"/>, between <see cref="MinScale"/> and the ceiling.
/// </summary>
public sealed class DynamicResolution
{
    public const float MinScale = 0.5f;
    public const float Step = 0.05f;

    /// <summary>Share of the budget the frames aim at; the rest absorbs the jitter between frames.</summary>
    public const float TargetShare = 0.8f;

    /// <summary>Recent frames averaged before stepping down.</summary>
    public const int DownWindow = 8;

    /// <summary>Calm frames in a row needed before stepping up (one second at 60 frames a second).</summary>
    public const int UpWindow = 60;

    /// <summary>Frames after a change before the next decision.</summary>
    public const int Settle = 10;

    private readonly double[] recent = new double[DownWindow];
    private int count, next, calm, settle;
    private float ceiling = 1f;

    /// <summary>Time a frame may take, in ms (16.7 at 60 Hz).</summary>
    public float BudgetMs { get; set; } = 1000f / 60f;

    public float Scale { get; private set; } = 1f;

    /// <summary>Highest scale it may choose; lowering it takes effect at once.</summary>
    public float Ceiling
    {
        get => ceiling;
        set
        {
            ceiling = Math.Clamp(value, MinScale, 1f);
            if (Scale > ceiling) Scale = ceiling;
        }
    }

    private float Target => BudgetMs * TargetShare;

    /// <summary>Starts over at the ceiling, forgetting what was measured (a new scene, a new quality).</summary>
    public void Reset()
    {
        Scale = ceiling;
        Forget();
    }

    /// <summary>Takes one frame's work in ms and returns the scale for the next frame.</summary>
    public float Update(double workMs)
    {
        // One long frame (a load, a pause of the machine) must not count as many.
        var w = Math.Min(workMs, 2.0 * BudgetMs);
        recent[next] = w;
        next = (next + 1) % DownWindow;
        if (count < DownWindow) count++;
        if (settle > 0)
        {
            settle--;
            return Scale;
        }

        var mean = 0.0;
        for (var i = 0; i < count; i++) mean += recent[i];
        mean /= count;
        if (count == DownWindow && mean > Target && Scale > MinScale)
        {
            // As if the whole frame were paid per pixel, which asks for a little less than needed;
            // what is left is taken by the next step.
            var wanted = Scale * MathF.Sqrt((float)(Target * 0.9 / mean));
            Change(Math.Min(Scale - Step, Math.Max(wanted, Scale - 3 * Step)));
            return Scale;
        }

        if (Scale < ceiling)
        {
            // Up only if this frame, paid per pixel at the higher scale, would still leave room.
            var up = Math.Min(ceiling, Scale + Step);
            var grow = up * up / (Scale * Scale);
            calm = w * grow < Target * 0.9 ? calm + 1 : 0;
            if (calm >= UpWindow) Change(up);
        }
        return Scale;
    }

    private void Change(float scale)
    {
        var snapped = MathF.Round(scale / Step) * Step;
        Scale = Math.Clamp(snapped, MinScale, ceiling);
        Forget();
        settle = Settle;
    }

    /// <summary>Drops what was measured and keeps the scale.</summary>
    public void Forget()
    {
        count = next = calm = 0;
        settle = 0;
    }

    /// <summary>Keeps the scale for the next <paramref name="frames"/> frames, whatever they cost (a scene's first frames).</summary>
    public void Hold(int frames)
    {
        Forget();
        settle = frames;
    }
}
