namespace Engine.Rendering;

/// <summary>
/// Picks the share of the window the 3D view is drawn at from the measured frame work, so that
/// frames stay inside the display's budget. It steps down soon when the recent frames run over
/// its target, and up only after a long calm stretch whose frames would still fit at the higher
/// scale; the gap between the two, and a pause after each change, keep it from pumping. A step
/// down that did not make frames clearly shorter (they were not paying for pixels) is taken back,
/// and the scale stays at least there for a while, longer after each such try. The scale moves in
/// steps of <see cref="Step"/>, between <see cref="MinScale"/> and the ceiling.
/// </summary>
public sealed class DynamicResolution
{
    public const float MinScale = 0.5f;
    public const float Step = 0.05f;

    /// <summary>Share of the budget the frames aim at; the rest absorbs the jitter between frames.</summary>
    public const float TargetShare = 0.8f;

    /// <summary>
    /// Recent frames whose median decides a step down, and whether the last one paid: frames on a
    /// busy machine vary by a sixth, so fewer would judge a step by its noise.
    /// </summary>
    public const int DownWindow = 24;

    /// <summary>Calm frames in a row needed before stepping up (one second at 60 frames a second).</summary>
    public const int UpWindow = 60;

    /// <summary>Frames after a change before the next decision.</summary>
    public const int Settle = 10;

    /// <summary>A step down is kept only if it leaves frames at most this share of what they were.</summary>
    public const double KeepShare = 0.93;

    /// <summary>Frames a step down that did not pay stops the next one (half a minute), doubling up to <see cref="MaxNoGainFrames"/>.</summary>
    public const int NoGainFrames = 1800;

    public const int MaxNoGainFrames = 8 * NoGainFrames;

    private readonly double[] recent = new double[DownWindow];
    private readonly double[] sorted = new double[DownWindow];
    private int count, next, calm, settle;
    private float ceiling = 1f;

    // The last step down, until its frames show whether it paid.
    private float triedFrom = -1f;
    private double triedCost;

    // Below this the scale does not go for floorFrames more frames.
    private float floor = MinScale;
    private int floorFrames, noGainFrames = NoGainFrames;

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
        var w = workMs;
        recent[next] = w;
        next = (next + 1) % DownWindow;
        if (count < DownWindow) count++;
        if (floorFrames > 0 && --floorFrames == 0) floor = MinScale;
        if (settle > 0)
        {
            settle--;
            return Scale;
        }

        // The median of the recent frames: one long frame (a load, a pause of the machine) moves it
        // no more than a short one.
        Array.Copy(recent, sorted, count);
        Array.Sort(sorted, 0, count);
        var typical = sorted[count / 2];
        if (count == DownWindow && triedFrom > 0f)
        {
            var from = triedFrom;
            triedFrom = -1f;
            if (typical > triedCost * KeepShare)
            {
                // Frames were not paying for pixels: back to the sharper picture, and stay there.
                floor = from;
                floorFrames = noGainFrames;
                noGainFrames = Math.Min(noGainFrames * 2, MaxNoGainFrames);
                Change(from);
                return Scale;
            }
            noGainFrames = NoGainFrames;
        }
        var lowest = MathF.Max(MinScale, floor);
        if (count == DownWindow && typical > Target && Scale > lowest + 1e-4f)
        {
            // As if the whole frame were paid per pixel, which asks for a little less than needed;
            // what is left is taken by the next step.
            var wanted = Scale * MathF.Sqrt((float)(Target * 0.9 / typical));
            var from = Scale;
            Change(MathF.Max(lowest, Math.Min(Scale - Step, Math.Max(wanted, Scale - 3 * Step))));
            if (Scale < from)
            {
                triedFrom = from;
                triedCost = typical;
            }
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
        count = next = calm = 0;
        settle = Settle;
    }

    /// <summary>Drops what was measured and learned, and keeps the scale.</summary>
    public void Forget()
    {
        count = next = calm = 0;
        settle = 0;
        triedFrom = -1f;
        floor = MinScale;
        floorFrames = 0;
        noGainFrames = NoGainFrames;
    }

    /// <summary>Keeps the scale for the next <paramref name="frames"/> frames, whatever they cost (a scene's first frames).</summary>
    public void Hold(int frames)
    {
        Forget();
        settle = frames;
    }
}
