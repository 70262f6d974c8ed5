/*
 * Checks sequences and delayed calls that run on a component: what each kind of wait holds for,
 * and what ends a sequence early. Each test builds a one-scene headless run, whose builder hands
 * out the Host, then starts work on it and advances a counted number of frames of 1/60 s. The
 * iterators write labels to a log, so the log's content shows how far a sequence got. Frame counts
 * are chosen to fall clearly before or after the moment a wait is due.
 */
using System.Collections;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests;

public class CoreSequenceTests
{
    /// <summary>
    /// Has no behaviour of its own; it is there because sequences and delayed calls are started on
    /// a component.
    /// </summary>
    private sealed class Host : Component { }

    /// <summary>
    /// Being an iterator, it does nothing until it is started; the label reaches the log only once
    /// the wait is over.
    /// </summary>
    private static IEnumerator Mark(List<string> log, object? wait, string label)
    {
        yield return wait;
        log.Add(label);
    }

    public static TheoryData<float, string, bool> WaitsAtTimeScale => new()
    {
        // time scale, which wait (1 s), finished after 90 frames of 1/60 s
        { 1f, "game", true },
        { 0f, "game", false },
        { 0f, "real", true },
        { 0.5f, "game", false },
        { 0.5f, "real", true },
    };

    [Theory]
    [MemberData(nameof(WaitsAtTimeScale))]
    public void Wait_OneSecond_HoldsOnlyForScaledTime(float scale, string kind, bool done)
    {
        var log = new List<string>();
        Host h = null!;
        using var w = HeadlessRun.OneScene(s => h = s.CreateObject("h").AddComponent<Host>());
        w.Runtime.Time.TimeScale = scale;
        h.StartSequence(Mark(log, kind == "game" ? Wait.Seconds(1f) : Wait.RealSeconds(1f), "done"));
        // 90 frames are 1.5 s of real time; at half scale only 0.75 s of game time pass, so the
        // game wait of 1 s is still open.
        w.Frames(90);
        Assert.Equal(done, log.Count == 1);
    }

    [Fact]
    public void Sequence_NullWaitsOneFrame_NestedRunsToItsEnd()
    {
        var log = new List<string>();
        Host h = null!;
        using var w = HeadlessRun.OneScene(s => h = s.CreateObject("h").AddComponent<Host>());
        IEnumerator Outer()
        {
            log.Add("start");
            yield return null;
            log.Add("frame");
            yield return Mark(log, Wait.Seconds(0.1f), "inner");
            log.Add("after");
        }
        h.StartSequence(Outer());
        // Checked before any frame: starting a sequence runs it at once up to its first yield.
        Assert.Equal(["start"], log);
        w.Frames(1);
        Assert.Equal(["start", "frame"], log);
        // The inner wait of 0.1 s takes about 6 frames; 10 leave room for the outer sequence to go
        // on after it.
        w.Frames(10);
        Assert.Equal(["start", "frame", "inner", "after"], log);
    }

    [Fact]
    public void Sequence_PhysicsStepWait_ResumesAfterAStep_NotWhilePaused()
    {
        var log = new List<string>();
        Host h = null!;
        using var w = HeadlessRun.OneScene(s => h = s.CreateObject("h").AddComponent<Host>());
        w.Runtime.Time.TimeScale = 0f;
        h.StartSequence(Mark(log, Wait.PhysicsStep, "stepped"));
        // At time scale 0 no physics step is taken, so the wait has nothing to resume on however
        // many frames pass.
        w.Frames(10);
        Assert.Empty(log);
        w.Runtime.Time.TimeScale = 1f;
        w.Frames(2);
        Assert.Equal(["stepped"], log);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Sequence_StopsWithItsObject(string how)
    {
        var log = new List<string>();
        Host h = null!;
        using var w = HeadlessRun.OneScene(s => h = s.CreateObject("h").AddComponent<Host>());
        h.StartSequence(Mark(log, Wait.Seconds(0.5f), "ran"));
        // 5 frames are about 0.08 s, so the sequence is still in its 0.5 s wait when its object is
        // stopped.
        w.Frames(5);
        if (how == "deactivate") h.GameObject.SetActive(false);
        else GameObject.Destroy(h.GameObject);
        w.Frames(60);
        // Switching the object on again must not revive the old sequence. In the "destroy" case
        // this call reaches a destroyed object and must not throw.
        h.GameObject.SetActive(true);
        w.Frames(60);
        Assert.Empty(log);
    }

    [Fact]
    public void Invoke_RunsOnceAfterDelay_RepeatingKeepsPeriod()
    {
        var once = 0;
        var repeated = 0;
        Host h = null!;
        using var w = HeadlessRun.OneScene(s => h = s.CreateObject("h").AddComponent<Host>());
        h.Invoke(() => once++, 0.5f);
        h.InvokeRepeating(() => repeated++, 0.1f, 0.25f);
        // 29 frames are 0.483 s and 31 are 0.517 s, so the checks sit one frame either side of the
        // due time and float rounding cannot tip them.
        w.Frames(29);
        Assert.Equal(0, once);
        w.Frames(2);
        Assert.Equal(1, once);
        w.Frames(60); // 91 frames in all, 1.52 s: due at 0.1, 0.35, 0.6, 0.85, 1.1, 1.35 s
        Assert.Equal(1, once);
        Assert.Equal(6, repeated);
    }
}
