using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// The one place where the order of component callbacks is kept.
///
/// Activation (immediate, from SetActive, AddComponent or a scene's activation):
///   Awake once, when the object is first active in the hierarchy; then OnEnable if enabled.
///   A loading scene wakes every object before any component starts.
/// Each frame (<see cref="Runtime.Frame"/>):
///   1. input is read and widgets route pointer events; the ad provider counts down and notifies;
///   2. Start runs once for every component enabled since the last frame;
///   3. zero or more physics steps: FixedUpdate, the physics world, trigger and collision
///      events, then sequences waiting for a physics step;
///   4. Update; 5. sequences and timers in game and real time; 6. LateUpdate;
///   7. destroys queued during the frame (OnDisable, then OnDestroy), then scene switches.
/// Objects enabled during a phase join the frame lists for the next frame, after their Start.
/// </summary>
public sealed class Lifecycle
{
    private const int UpdateBit = 1, LateBit = 2, FixedBit = 4;

    private static readonly ConcurrentDictionary<Type, int> Overrides = new();

    private readonly Runtime runtime;
    private readonly FrameList updaters = new(UpdateBit);
    private readonly FrameList lateUpdaters = new(LateBit);
    private readonly FrameList fixedUpdaters = new(FixedBit);
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> startBatch = new();
    private readonly List<GameObject> destroyObjects = new();
    private readonly List<Component> destroyComponents = new();

    internal Lifecycle(Runtime runtime) => this.runtime = runtime;

    /// <summary>Components that currently receive Update; for benchmarks and diagnostics.</summary>
    public int UpdaterCount => updaters.Count;

    internal static void Activate(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            c.InvokeAwake();
            if (!c.GameObject.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c.EnabledCalled) return;
        c.EnabledCalled = true;
        c.InvokeOnEnable();
        c.GameObject.Runtime?.Lifecycle.Register(c);
    }

    internal static void Deactivate(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        c.InvokeOnDisable();
    }

    private void Register(Component c)
    {
        var type = c.GetType();
        if (!Overrides.TryGetValue(type, out var mask)) Overrides[type] = mask = FindOverrides(type);
        if (!c.Started && !pendingStart.Contains(c)) pendingStart.Add(c);
        if ((mask & UpdateBit) != 0) updaters.Add(c);
        if ((mask & LateBit) != 0) lateUpdaters.Add(c);
        if ((mask & FixedBit) != 0) fixedUpdaters.Add(c);
    }

    internal void RunStarts()
    {
        // Starts may enable further components; those start in the same pass.
        while (pendingStart.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var c in startBatch)
            {
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                c.InvokeStart();
            }
        }
        startBatch.Clear();
    }

    internal void RunFixedUpdate() => fixedUpdaters.Run(static c => c.InvokeFixedUpdate(), runtime.Log);
    internal void RunUpdate() => updaters.Run(static c => c.InvokeUpdate(), runtime.Log);
    internal void RunLateUpdate() => lateUpdaters.Run(static c => c.InvokeLateUpdate(), runtime.Log);

    internal void QueueDestroy(GameObject obj)
    {
        if (obj.DestroyQueued || obj.IsDestroyed) return;
        obj.DestroyQueued = true;
        destroyObjects.Add(obj);
    }

    internal void QueueDestroy(Component c)
    {
        if (!destroyComponents.Contains(c)) destroyComponents.Add(c);
    }

    /// <summary>Carries out queued destroys; also used when a scene unloads.</summary>
    internal void ApplyDestroys()
    {
        for (var i = 0; i < destroyComponents.Count; i++)
        {
            var c = destroyComponents[i];
            Deactivate(c);
            if (c.Awoken && !c.DestroyedCalled)
            {
                c.DestroyedCalled = true;
                c.InvokeOnDestroy();
            }
            c.GameObject.DetachComponent(c);
            runtime.Timers.CancelAll(c);
            runtime.Sequences.StopAll(c);
        }
        destroyComponents.Clear();
        // Index loop: OnDestroy may queue more objects.
        for (var i = 0; i < destroyObjects.Count; i++) DestroyNow(destroyObjects[i]);
        destroyObjects.Clear();
    }

    internal void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.SetActive(false);
        DestroyTree(obj);
        if (obj.Transform.Parent is not null) obj.Transform.SetParent(null, keepWorld: false);
        obj.Scene?.RemoveRoot(obj);
    }

    private void DestroyTree(GameObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.Components)
        {
            if (c.Awoken && !c.DestroyedCalled)
            {
                c.DestroyedCalled = true;
                c.InvokeOnDestroy();
            }
            runtime.Timers.CancelAll(c);
        }
        runtime.Sequences.StopAll(obj);
        for (var i = 0; i < obj.Transform.ChildCount; i++) DestroyTree(obj.Transform.GetChild(i).GameObject);
    }

    private static int FindOverrides([DynamicallyAccessedMembers(Component.Reflected)] Type t)
    {
        var mask = 0;
        if (Overrides(t, "Update")) mask |= UpdateBit;
        if (Overrides(t, "LateUpdate")) mask |= LateBit;
        if (Overrides(t, "FixedUpdate")) mask |= FixedBit;
        return mask;

        static bool Overrides([DynamicallyAccessedMembers(Component.Reflected)] Type t, string name) =>
            t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// Components receiving one frame callback. Adds made during a run wait for the next run;
    /// components no longer active are dropped (swap-free compaction keeps the order stable).
    /// </summary>
    private sealed class FrameList(int bit)
    {
        private readonly List<Component> items = new();
        private readonly List<Component> added = new();
        private bool running;

        public int Count => items.Count + added.Count;

        public void Add(Component c)
        {
            if ((c.ListMask & bit) != 0) return;
            c.ListMask |= bit;
            (running ? added : items).Add(c);
        }

        public void Run(Action<Component> call, Log log)
        {
            running = true;
            var write = 0;
            for (var read = 0; read < items.Count; read++)
            {
                var c = items[read];
                if (!c.IsActiveAndEnabled || !c.EnabledCalled)
                {
                    c.ListMask &= ~bit;
                    continue;
                }
                items[write++] = c;
                if (!c.Started) continue;
                try
                {
                    call(c);
                }
                catch (Exception e)
                {
                    // One faulty component must not take the frame down.
                    log.ErrorLines($"{c.GetType().Name} on '{c.GameObject.Name}': {e}");
                }
            }
            items.RemoveRange(write, items.Count - write);
            running = false;
            if (added.Count > 0)
            {
                items.AddRange(added);
                added.Clear();
            }
        }
    }
}
