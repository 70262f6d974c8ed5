/*
 * Pins down when the runtime calls a component's lifecycle methods. A recorder component appends
 * each call to a list shared by a test's objects, so the list shows the order across objects as
 * well as within one. Tests build a scene, change activation or destroy objects, step frames and
 * compare the list. Waking happens during loading, activation or adding; Start and the updates
 * need a frame. Further tests cover a throwing component and lookup by tag.
 */
using Engine.Core;
using Engine.Hosting;
namespace Engine.Tests;

public class CoreLifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Must be set before the component is added, because Awake may run inside AddComponent and
        /// writes here at once.
        /// </summary>
        public List<string> Calls = null!;
        public string Id = "";

        protected override void Awake() => Calls.Add(Id + ".Awake");
        protected override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected override void Start() => Calls.Add(Id + ".Start");
        protected override void Update() => Calls.Add(Id + ".Update");
        protected override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
        protected override void FixedUpdate() => Calls.Add(Id + ".FixedUpdate");
        protected override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
    }

    /// <summary>
    /// Builds the recorder first and adds the finished instance, so list and id are in place when
    /// it wakes.
    /// </summary>
    private static Recorder Add(GameObject o, List<string> calls, string id)
    {
        var r = new Recorder { Calls = calls, Id = id };
        o.AddComponent(r);
        return r;
    }

    [Fact]
    public void SceneLoad_AllWakesBeforeAnyStart_ThenFrameOrder()
    {
        var calls = new List<string>();
        using var w = HeadlessRun.OneScene(s =>
        {
            Add(s.CreateObject("a"), calls, "a");
            Add(s.CreateObject("b"), calls, "b");
        });
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], calls);
        calls.Clear();
        // A frame of 0.02 s holds exactly one fixed step; a default frame of 1/60 s is shorter and
        // may hold none.
        w.Frames(1, 0.02f);
        Assert.Equal(["a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], calls);
    }

    [Fact]
    public void Activation_TogglesEnableDisable_WakesOnlyOnce()
    {
        var calls = new List<string>();
        GameObject o = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            o = s.CreateObject("o");
            // Switched off before the recorder is added, otherwise it would wake during loading.
            o.SetActive(false);
            Add(o, calls, "o");
        });
        Assert.Empty(calls);
        o.SetActive(true);
        o.SetActive(false);
        o.SetActive(true);
        // The second activation enables again without waking. Start is missing because no frame
        // has run.
        Assert.Equal(["o.Awake", "o.OnEnable", "o.OnDisable", "o.OnEnable"], calls);
    }

    [Fact]
    public void ChildOfInactiveParent_DoesNotWake_UntilParentActive()
    {
        var calls = new List<string>();
        GameObject parent = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            parent = s.CreateObject("p");
            parent.SetActive(false);
            Add(s.CreateObject("c", parent.Transform), calls, "c");
        });
        w.Frames(2);
        Assert.Empty(calls);
        parent.SetActive(true);
        w.Frames(1);
        // Only the first three calls are compared, as the same frame goes on to the updates.
        Assert.Equal(["c.Awake", "c.OnEnable", "c.Start"], calls.GetRange(0, 3));
        Assert.True(parent.Transform.GetChild(0).GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void ComponentAddedAtRunTime_WakesAtOnce_StartsNextFrame()
    {
        var calls = new List<string>();
        using var w = HeadlessRun.OneScene(s => s.CreateObject("o"));
        w.Frames(1);
        // The scene is already running, so Awake and OnEnable come from within this call, while
        // Start waits for a frame.
        Add(w.Scene.Roots[0], calls, "late");
        Assert.Equal(["late.Awake", "late.OnEnable"], calls);
        w.Frames(1);
        Assert.Contains("late.Start", calls);
        Assert.Contains("late.Update", calls);
    }

    [Fact]
    public void Destroy_IsCarriedOutAtEndOfFrame_WithDisableThenDestroy()
    {
        var calls = new List<string>();
        using var w = HeadlessRun.OneScene(s =>
        {
            var o = s.CreateObject("o");
            Add(o, calls, "o");
            Add(s.CreateObject("child", o.Transform), calls, "child");
        });
        w.Frames(1);
        var obj = w.Scene.Roots[0];
        calls.Clear();
        GameObject.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        w.Frames(1);
        Assert.True(obj.IsDestroyed);
        Assert.Empty(w.Scene.Roots);
        // Whether a fixed step falls into this frame depends on the time left over from the one
        // before, so those calls are taken out.
        calls.RemoveAll(c => c.EndsWith("FixedUpdate"));
        // The doomed objects still get their full frame. Then the whole tree is disabled, parent
        // first, before any of it is destroyed.
        Assert.Equal(["o.Update", "child.Update", "o.LateUpdate", "child.LateUpdate", "o.OnDisable", "child.OnDisable", "o.OnDestroy", "child.OnDestroy"], calls);
        w.Frames(1);
        // One more frame must add nothing to the eight calls.
        Assert.Equal(8, calls.Count);
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ComponentThrowing_IsLogged_OthersStillRun()
    {
        var calls = new List<string>();
        using var w = HeadlessRun.OneScene(s =>
        {
            // Created before the good object, so the exception comes up ahead of the update that
            // has to survive it.
            s.CreateObject("bad").AddComponent<Thrower>();
            Add(s.CreateObject("good"), calls, "good");
        });
        var lines = new List<string>();
        // The exception is expected, so it is kept off the test output and caught in the list
        // instead.
        w.Runtime.Log.WriteToStandardError = false;
        using (w.Runtime.Log.Capture(lines)) w.Frames(2);
        // One update for each of the two frames: the error cuts neither short.
        Assert.Equal(2, calls.FindAll(c => c == "good.Update").Count);
        Assert.Contains(lines, l => l.Contains("boom"));
    }

    [Fact]
    public void FindWithTag_MatchesExactly_SkipsInactive()
    {
        using var w = HeadlessRun.OneScene(s =>
        {
            // Differs from the next tag only in case and comes first, so a lookup that ignored
            // case would return p1.
            s.CreateObject("p1").Tag = "player";
            s.CreateObject("p2").Tag = "Player";
            var hidden = s.CreateObject("p3");
            hidden.Tag = "Hidden";
            hidden.SetActive(false);
        });
        Assert.Equal("p2", w.Runtime.FindWithTag("Player")?.Name);
        // The tag does match here; the object is passed over only because it is inactive.
        Assert.Null(w.Runtime.FindWithTag("Hidden"));
        Assert.Null(w.Runtime.FindWithTag("PLAYER"));
    }
}
