/*
 * Runs timed routines as stacks of enumerators, where the value the top one yields decides what
 * its sequence waits for. Start runs a routine at once up to its first wait. From then on the
 * runtime's frame calls AfterPhysicsStep after each physics step and AfterUpdate once after
 * Update; both go through Advance, which lets Ready test the wait and Step run on to the next one.
 * Stopping only clears IsRunning, and the entry leaves the shared list at the end of a later or
 * current pass.
 */
using System.Collections;

namespace Engine.Core;

/// <summary>Advances timed sequences after each physics step and after each frame's Update.</summary>
public sealed class SequenceRunner
{
    private readonly GameTime time;
    private readonly Log log;
    private readonly List<Sequence> running = new();

    internal SequenceRunner(GameTime time, Log log)
    {
        this.time = time;
        this.log = log;
    }

    public int Count => running.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var seq = new Sequence(owner);
        seq.Stack.Push(routine);
        // With an inactive owner the routine never runs; the caller gets a sequence that has
        // already ended, so waiting on it does not block.
        if (!owner.GameObject.ActiveInHierarchy)
        {
            seq.IsRunning = false;
            return seq;
        }
        // Listed before its first step, so that a StopAll made from within that step finds it.
        running.Add(seq);
        Step(seq);
        return seq;
    }

    /// <summary>
    /// Removing the entry here would shift the list under Advance's index loop when a routine stops
    /// a sequence.
    /// </summary>
    internal void Stop(Sequence seq) => seq.IsRunning = false;

    internal void StopAll(Component owner)
    {
        foreach (var s in running)
            if (s.Owner == owner) s.IsRunning = false;
    }

    internal void StopAll(GameObject obj)
    {
        foreach (var s in running)
            if (s.Owner.GameObject == obj) s.IsRunning = false;
    }

    internal void AfterPhysicsStep() => Advance(physics: true);

    internal void AfterUpdate() => Advance(physics: false);

    private void Advance(bool physics)
    {
        // Sequences started during this pass are already stepped once by Start.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var s = running[i];
            if (!s.IsRunning) continue;
            if (!s.Owner.GameObject.ActiveInHierarchy)
            {
                s.IsRunning = false;
                continue;
            }
            if (Ready(s, physics)) Step(s);
        }
        running.RemoveAll(static s => !s.IsRunning);
    }

    private bool Ready(Sequence s, bool physics)
    {
        if (s.WaitingFor is { } other)
        {
            if (other.IsRunning) return false;
            // If a physics pass sees the end first, the cleared wait falls to the default case
            // below, and the sequence resumes after Update.
            s.WaitingFor = null;
            return !physics;
        }
        if (s.WaitingLoad is { } load)
        {
            if (!load.IsDone) return false;
            s.WaitingLoad = null;
            return !physics;
        }
        // The default case holds a one-frame wait: a routine stepped while FrameCount is 10 is
        // refused until the count changes. Timed waits lack that check; their 1e-6 absorbs
        // rounding.
        return s.WaitKind switch
        {
            Wait.Kind.PhysicsStep => physics,
            Wait.Kind.GameSeconds => !physics && time.Time >= s.ResumeAt - 1e-6,
            Wait.Kind.RealSeconds => !physics && time.UnscaledTime >= s.ResumeAt - 1e-6,
            _ => !physics && s.SteppedFrame != time.FrameCount,
        };
    }

    private void Step(Sequence s)
    {
        s.WaitKind = null;
        s.SteppedFrame = time.FrameCount;
        while (s.IsRunning && s.Stack.Count > 0)
        {
            var top = s.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                log.ErrorLines($"sequence on '{s.Owner.GameObject.Name}' failed: {e}");
                // Ends the enclosing routines on the stack too, but other sequences carry on.
                s.IsRunning = false;
                return;
            }
            if (!moved)
            {
                s.Stack.Pop();
                // The parent routine continues in the same frame its nested one ends.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return; // one frame
                case Wait w:
                    s.WaitKind = w.What;
                    if (w.What == Wait.Kind.GameSeconds) s.ResumeAt = time.Time + w.Duration;
                    else if (w.What == Wait.Kind.RealSeconds) s.ResumeAt = time.UnscaledTime + w.Duration;
                    return;
                case IEnumerator nested:
                    s.Stack.Push(nested);
                    continue;
                case Sequence other:
                    s.WaitingFor = other;
                    return;
                case SceneLoad load:
                    s.WaitingLoad = load;
                    return;
                default:
                    return; // anything else counts as one frame
            }
        }
        if (s.Stack.Count == 0) s.IsRunning = false;
    }
}
