/*
 * Checks the traffic light component's status sequence, the objects each status shows, and its
 * timing. Each test builds a Lights rig, which creates a one-scene run with the component on a
 * root object and, unless told otherwise, ten named child objects wired into its tState. Tests
 * then either run frames and let the component's own timer tick, or run one frame, cancel the
 * timer and call Semaforo by hand, so that each call counts as exactly one tick. Disposing the rig
 * disposes the run.
 */
using Engine.Core;
using Game.Level;

namespace Game.Tests;

public sealed class TrafficLightsTests
{
    /// <summary>
    /// The order matters: Shown lists active objects in this order, so expected strings must too.
    /// Names beginning with "stop" are kept out of the lamp count, while t00 counts as a lamp.
    /// </summary>
    private static readonly string[] Names = ["t00", "t11", "t12", "t21", "t22", "t31", "t32", "stop11", "stop21", "stop31"];

    private sealed class Lights : IDisposable
    {
        public GameRun F = null!;
        public TrafficLightsT T = null!;
        public readonly Dictionary<string, GameObject> Objects = new();

        public Lights(long seed = 7, bool withObjects = true)
        {
            // T and Objects are filled inside this callback, so they are usable only once the
            // scene has been built.
            F = GameRun.OneScene(scene =>
            {
                var root = scene.CreateObject("signal");
                T = root.AddComponent<TrafficLightsT>();
                // Leaving here keeps the tState object fields unassigned, which is the case the
                // missing-objects test needs.
                if (!withObjects) return;
                foreach (var n in Names) Objects[n] = scene.CreateObject(n, root.Transform);
                var s = T.tState;
                s.t00 = Objects["t00"];
                s.t11 = Objects["t11"];
                s.t12 = Objects["t12"];
                s.t21 = Objects["t21"];
                s.t22 = Objects["t22"];
                s.t31 = Objects["t31"];
                s.t32 = Objects["t32"];
                s.stop11 = Objects["stop11"];
                s.stop21 = Objects["stop21"];
                s.stop31 = Objects["stop31"];
            }, seed: seed);
        }

        public void Dispose() => F.Dispose();
    }

    private static string Shown(Dictionary<string, GameObject> objects) =>
        string.Join(",", Names.Where(n => objects[n].ActiveSelf));

    /// <summary>
    /// The tens digit is the head and the units digit its phase. Only phase 2 hides a stop object,
    /// the head's own: 22 shows t22 and hides stop21, while 21 and 23 keep all three stops active.
    /// </summary>
    [Theory]
    [InlineData(11, "t11,stop11,stop21,stop31")]
    [InlineData(12, "t12,stop21,stop31")]
    [InlineData(13, "t00,stop11,stop21,stop31")]
    [InlineData(21, "t21,stop11,stop21,stop31")]
    [InlineData(22, "t22,stop11,stop31")]
    [InlineData(23, "t00,stop11,stop21,stop31")]
    [InlineData(31, "t31,stop11,stop21,stop31")]
    [InlineData(32, "t32,stop11,stop21")]
    [InlineData(33, "t00,stop11,stop21,stop31")]
    public void EnabledObjects_EachStatus_ShowsOnlyItsObjects(int status, string shown)
    {
        using var l = new Lights();
        var (f, lights, objects) = (l.F, l.T, l.Objects);
        lights.EnabledObjects(status);
        Assert.Equal(shown, Shown(objects));
    }

    [Fact]
    public void Start_FirstFrame_ShowsHeadOneGoOnly()
    {
        using var l = new Lights();
        var (f, lights, objects) = (l.F, l.T, l.Objects);
        f.Frames(1);
        Assert.Equal(12, lights.tState.status);
        Assert.Equal(0, lights.step);
        Assert.Equal("t12,stop21,stop31", Shown(objects));
    }

    // Status after each one-second tick from start-up: 11 ticks of head 1's go, then the 45 s cycle.
    public static IEnumerable<object[]> Cycle =>
    [
        [12, 11], [11, 1], [13, 2], [21, 1], [22, 11], [21, 1], [23, 2], [31, 1], [32, 11], [31, 1], [33, 2], [11, 1],
    ];

    [Fact]
    public void Semaforo_TwoCycles_FollowsTheStatusTableAndLasts45Ticks()
    {
        using var l = new Lights();
        var (f, lights, objects) = (l.F, l.T, l.Objects);
        // The frame must run before the cancel, so that start-up has already set status 12, where
        // the table begins.
        f.Frames(1);
        lights.CancelInvokes(); // ticks are driven by hand here

        var expected = new List<int>();
        for (var cycle = 0; cycle < 2; cycle++)
            foreach (var row in Cycle)
                for (var i = 0; i < (int)row[1]; i++) expected.Add((int)row[0]);
        // Guards the table itself: its rows add up to 45 ticks, so two cycles must give 90.
        Assert.Equal(90, expected.Count);

        // Before each tick the status must be the table's; exactly one lamp is lit throughout.
        for (var tick = 0; tick < expected.Count; tick++)
        {
            Assert.Equal(expected[tick], lights.tState.status);
            var lamps = Names.Count(n => !n.StartsWith("stop", StringComparison.Ordinal) && objects[n].ActiveSelf);
            Assert.Equal(1, lamps);
            var head = lights.tState.status / 10;
            var go = lights.tState.status % 10 == 2;
            // For status 22, head and go come out as 2 and true, so only stop21 must be inactive.
            for (var h = 1; h <= 3; h++)
                Assert.Equal(!(go && h == head), objects[$"stop{h}1"].ActiveSelf);
            lights.Semaforo();
        }
        // After 90 ticks the sequence is back where it started.
        Assert.Equal(12, lights.tState.status);
    }

    [Theory]
    [InlineData(10, 12)] // a count of 10 is not enough: the go phase lasts 11 ticks
    [InlineData(11, 11)]
    public void Semaforo_GoPhaseThreshold_NeedsMoreThanTenTicks(int ticks, int status)
    {
        using var l = new Lights();
        var (f, lights) = (l.F, l.T);
        f.Frames(1);
        lights.CancelInvokes();
        for (var i = 0; i < ticks; i++) lights.Semaforo();
        Assert.Equal(status, lights.tState.status);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Timer_FirstGoPhase_LastsDelayPlusTenSecondsThenCyclesIn45(long seed)
    {
        using var l = new Lights(seed);
        var (f, lights) = (l.F, l.T);
        var changes = new List<(double time, int status)>();
        // No status equals -1, so the first frame is always recorded as changes[0].
        var last = -1;
        for (var frame = 0; frame < 60 * 100; frame++)
        {
            f.Frames(1);
            if (lights.tState.status == last) continue;
            last = lights.tState.status;
            changes.Add((f.Runtime.Time.Time, last));
        }
        var d = lights.StartDelay;
        Assert.InRange(d, 0, 3);
        Assert.Equal(11, changes[1].status);
        // With the first tick at d seconds and one each second after, the eleventh tick, which
        // ends the go phase, falls at d + 10.
        Assert.Equal(d + 10.0, changes[1].time - changes[0].time, 1);
        // The next two entries into status 12 are 45 s apart.
        var starts = changes.Where(c => c.status == 12).Select(c => c.time).ToList();
        // Entries into 12 fall near 0, d + 44 and d + 89 seconds, so even a delay of 3 fits three
        // into the run. The first gap includes the delay, so only the second measures a pure
        // cycle.
        Assert.True(starts.Count >= 3);
        Assert.Equal(45.0, starts[2] - starts[1], 1);
    }

    [Fact]
    public void Timer_DelaysOverManySeeds_CoverZeroToThree()
    {
        var seen = new HashSet<int>();
        for (var seed = 1; seed <= 40; seed++)
        {
            using var l = new Lights(seed);
            l.F.Frames(1);
            seen.Add(l.T.StartDelay);
        }
        // Sorted because a HashSet promises no order; the match also rules out any delay outside 0
        // to 3.
        Assert.Equal([0, 1, 2, 3], seen.Order());
    }

    [Fact]
    public void Timer_TimeScaleZero_HoldsTheLights()
    {
        using var l = new Lights();
        var (f, lights) = (l.F, l.T);
        f.Frames(1);
        f.Runtime.Time.TimeScale = 0f;
        // Unscaled, 30 seconds would outlast the longest first go phase, 13 seconds, so an
        // unchanged status shows that the timer is held.
        f.Seconds(30);
        Assert.Equal(12, lights.tState.status);
        Assert.Equal(0f, lights.countTime);
    }

    [Fact]
    public void EnabledObjects_MissingObjects_AreSkipped()
    {
        using var l = new Lights(withObjects: false);
        var (f, lights) = (l.F, l.T);
        f.Frames(1);
        // A full cycle of 45 ticks enters each status in the table with no objects assigned, and
        // must still return to 12.
        for (var i = 0; i < 45; i++) lights.Semaforo();
        Assert.Equal(12, lights.tState.status);
    }
}
