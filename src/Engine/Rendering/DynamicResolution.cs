namespace Engine.Rendering;

/// <summary>
/// Picks the share of the window the 3D view is drawn at from the measured frame work, so that
/// frames stay inside the display's budget. It steps down soon when the slower quarter of the
/// recent frames runs over its target, and up only after a long calm stretch whose frames would
/// still fit at the higher scale; the gap between the two, and a pause after each change, keep it
/// from pumping. A descent is judged as a whole against where it began: once it has given up a
/// quarter of the pixels, frames must have shortened by at least <see cref="PayShare"/> of that,
/// or they were not paying for pixels and the scale goes back and stays there for a while, longer
/// after each such try. Likewise a step up that runs over within <see cref="OvershootFrames"/>
/// (a cost the pixel count does not foretell, such as a pass drawn only at the ceiling) is not
/// taken again for a while. Descents in the first seconds after a hold are not judged (see
/// <see cref="WarmupFrames"/>). The scale moves in steps of <see cref="Step"/>, between
/// <see cref="MinScale"/> and the ceiling.
/// </summary>
public sealed class DynamicResolution
{
    public const float MinScale = 0.5f;
    public const float Step = 0.05f;

    /// <summary>Share of the budget the frames aim at; the rest absorbs the jitter between frames.</summary>
    public const float TargetShare = 0.8f;

    /// <summary>
    /// Recent frames whose slower quarter decides a step down, and whose median whether a descent
    /// paid: frames on a busy machine vary by a sixth, so fewer would judge a step by its noise.
    /// </summary>
    public const int DownWindow = 24;

    /// <summary>Calm frames in a row needed before stepping up (one second at 60 frames a second).</summary>
    public const int UpWindow = 60;

    /// <summary>Frames after a change before the next decision.</summary>
    public const int Settle = 10;

    /// <summary>
    /// A descent is kept only if frames shortened by at least this share of the pixels it gave
    /// up (a frame paid wholly per pixel would shorten by all of it).
    /// </summary>
    public const double PayShare = 0.2;

    /// <summary>Share of the pixels a descent gives up before it is judged: smaller steps drown in the noise.</summary>
    public const double JudgedShare = 0.25;

    /// <summary>Frames a step down that did not pay stops the next one (half a minute), doubling up to <see cref="MaxNoGainFrames"/>.</summary>
    public const int NoGainFrames = 1800;

    public const int MaxNoGainFrames = 8 * NoGainFrames;

    /// <summary>A step up followed by a step down within this many frames ran over at once (two seconds).</summary>
    public const int OvershootFrames = 120;

    /// <summary>
    /// Frames after a hold in which a descent is not judged (two seconds): a scene's first frames
    /// grow heavier as it fills and its code warms up, whatever the scale, and would condemn a
    /// descent that pays. One that was not needed climbs back as any other.
    /// </summary>
    public const int WarmupFrames = 120;

    private readonly double[] recent = new double[DownWindow];
    private readonly double[] sorted = new double[DownWindow];
    private int count, next, calm, settle;
    private float ceiling = 1f;

    // Where the current descent began and what its frames cost there, until it is judged.
    private float descentFrom = -1f;
    private double descentCost;

    // Below this the scale does not go for floorFrames more frames.
    private float floor = MinScale;
    private int floorFrames, noGainFrames = NoGainFrames;

    // The last step up and how many frames ago, until it held; above cap the scale does not go
    // for capFrames more frames.
    private float upFrom = -1f;
    private int sinceUp;
    private float cap = 1f;
    private int capFrames, overshootFrames = NoGainFrames;
    private int warmup;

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
        if (capFrames > 0 && --capFrames == 0) cap = 1f;
        if (warmup > 0) warmup--;
        if (upFrom > 0f && ++sinceUp > OvershootFrames)
        {
            // The step up held.
            upFrom = -1f;
            overshootFrames = NoGainFrames;
        }
        if (settle > 0)
        {
            settle--;
            return Scale;
        }

        // The median says what a scale costs; the slower quarter whether the frames fit. One long
        // frame (a load, a pause of the machine) moves neither more than a short one.
        Array.Copy(recent, sorted, count);
        Array.Sort(sorted, 0, count);
        var typical = sorted[count / 2];
        var slow = sorted[count * 3 / 4];
        var lowest = MathF.Max(MinScale, floor);
        var over = count == DownWindow && slow > Target;
        if (count == DownWindow && descentFrom > 0f)
        {
            var ratio = Scale / descentFrom;
            var pixels = 1.0 - ratio * ratio;
            var atBottom = !over || Scale <= lowest + 1e-4f;
            if (pixels >= JudgedShare || atBottom)
            {
                var gain = 1.0 - typical / descentCost;
                if (pixels >= JudgedShare && gain < PayShare * pixels)
                {
                    // Frames were not paying for pixels: back to the sharper picture, and stay there.
                    var from = descentFrom;
                    descentFrom = -1f;
                    floor = from;
                    floorFrames = noGainFrames;
                    noGainFrames = Math.Min(noGainFrames * 2, MaxNoGainFrames);
                    Change(from);
                    return Scale;
                }
                if (pixels >= JudgedShare) noGainFrames = NoGainFrames;
                if (atBottom) descentFrom = -1f;
            }
        }
        if (over && Scale > lowest + 1e-4f)
        {
            // As if the whole frame were paid per pixel, which asks for a little less than needed;
            // what is left is taken by the next step.
            var wanted = Scale * MathF.Sqrt((float)(Target * 0.9 / slow));
            if (upFrom > 0f)
            {
                // The step up ran over at once: stay below it for a while, longer each time.
                cap = upFrom;
                capFrames = overshootFrames;
                overshootFrames = Math.Min(overshootFrames * 2, MaxNoGainFrames);
            }
            upFrom = -1f;
            if (descentFrom < 0f && warmup == 0)
            {
                descentFrom = Scale;
                descentCost = typical;
            }
            Change(MathF.Max(lowest, Math.Min(Scale - Step, Math.Max(wanted, Scale - 3 * Step))));
            return Scale;
        }

        if (Scale < MathF.Min(ceiling, cap) - 1e-4f)
        {
            // Up only if this frame, paid per pixel at the higher scale, would still leave room.
            var up = Math.Min(ceiling, Scale + Step);
            var grow = up * up / (Scale * Scale);
            calm = w * grow < Target * 0.9 ? calm + 1 : 0;
            if (calm >= UpWindow)
            {
                var from = Scale;
                Change(up);
                (upFrom, sinceUp) = (from, 0);
            }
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
        descentFrom = -1f;
        floor = MinScale;
        floorFrames = 0;
        noGainFrames = NoGainFrames;
        upFrom = -1f;
        cap = 1f;
        capFrames = 0;
        overshootFrames = NoGainFrames;
        warmup = 0;
    }

    /// <summary>Keeps the scale for the next <paramref name="frames"/> frames, whatever they cost (a scene's first frames).</summary>
    public void Hold(int frames)
    {
        Forget();
        settle = frames;
        warmup = frames + WarmupFrames;
    }
}
