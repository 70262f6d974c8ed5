/*
 * Keeps scheduled calls in one list: Add appends an entry with an absolute due time, CancelAll
 * marks entries dead, and Tick runs what is due, then sweeps out the dead.
 */
namespace Engine.Core;

/// <summary>Delayed and repeating calls in game time, owned by components; they hold while the time scale is 0.</summary>
public sealed class Timers
{
    private readonly GameTime time;
    private readonly Log log;
    private readonly List<Entry> entries = new();

    internal Timers(GameTime time, Log log)
    {
        this.time = time;
        this.log = log;
    }

    private sealed class Entry
    {
        public required Component Owner;
        public required Action Action;
        public double Due;
        public float Period;
        public bool Alive = true;
    }

    internal void Add(Component owner, Action action, float delay, float period) =>
        entries.Add(new Entry { Owner = owner, Action = action, Due = time.Time + Math.Max(0f, delay), Period = period });

    /// <summary>
    /// Only flags entries, so a callback may cancel during Tick without shifting the indices its
    /// loop uses.
    /// </summary>
    internal void CancelAll(Component owner)
    {
        foreach (var e in entries)
            if (e.Owner == owner) e.Alive = false;
    }

    internal void Tick()
    {
        // Fixed before the loop, so a timer added by a callback waits for the next Tick, even with
        // zero delay.
        var count = entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = entries[i];
            if (!e.Alive) continue;
            if (e.Owner.GameObject.IsDestroyed)
            {
                e.Alive = false;
                continue;
            }
            // A repeating timer catches up at most once a frame, like a real frame-driven clock.
            if (time.Time + 1e-6 < e.Due || !e.Owner.GameObject.ActiveInHierarchy) continue;
            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                log.ErrorLines($"timer on '{e.Owner.GameObject.Name}' failed: {ex}");
            }
            // Steps from the old due time, not from now: due 1.0 with period 0.5, run at 1.2,
            // gives 1.5. A callback that threw gets here too, so a failing repeater stays
            // scheduled.
            if (e.Period > 0f) e.Due += e.Period;
            else e.Alive = false;
        }
        entries.RemoveAll(static e => !e.Alive);
    }
}
