/*
 * Keeps a Jitter world in line with the game's components and reports what happens in it.
 * Components queue themselves through MarkDirty, Flush turns the queues into bodies and shapes,
 * and Step then simulates and collects events in one list, which Dispatch hands out at the very
 * end. Ray and overlap queries share that flush and one set of filter fields. The lists of bodies,
 * statics, attached colliders and triggers have no fixed order: each member stores its own index,
 * so that it can be removed by a swap.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// The physics world of the runtime; runs on the fixed step. Bodies and colliders register
/// themselves when they are enabled; every change to the set of bodies and colliders waits for
/// the start of the next step (or the next query outside a step), so callbacks may add, remove,
/// reparent and deactivate freely. Trigger overlaps are tracked here, pair by pair, because
/// Jitter reports neither stay nor the end of contact for a removed body.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    public const int AllLayers = ~0;

    private readonly Runtime runtime;
    private readonly World world;
    private readonly List<Rigidbody> bodies = new();
    /// <summary>
    /// Colliders that stand on a static body of their own. A collider in the world is either here
    /// or in attached, and its ListIndex is its place in that one list.
    /// </summary>
    private readonly List<Collider> statics = new();
    private readonly List<Collider> attached = new();
    private readonly List<Collider> triggers = new();
    private readonly List<Rigidbody> dirtyBodies = new();
    private readonly List<Collider> dirtyColliders = new();
    private readonly List<Collider> scratchColliders = new();
    private readonly List<IPhysicsStepListener> listeners = new();
    /// <summary>
    /// Bodies whose transforms BeginRender has moved and EndRender has not yet put back. While it
    /// holds any, queries do not flush.
    /// </summary>
    private readonly List<Rigidbody> shown = new();
    /// <summary>
    /// Leads from the two shape ids of a contact to its colliders. Detach removes the entry, so a
    /// contact whose collider has left finds nothing and raises no event.
    /// </summary>
    private readonly Dictionary<ulong, Collider> byShapeId = new();
    private readonly Dictionary<long, Pair> pairs = new();
    private readonly List<long> endedPairs = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<IDynamicTreeProxy> queryCandidates = new();
    private readonly List<PhysicsEvent> events = new();
    private readonly List<PendingContact> contacts = new();
    private readonly Collision collision = new();
    /// <summary>
    /// The delegates are made once, so hooking up a body or casting a ray does not allocate a new
    /// one.
    /// </summary>
    private readonly Action<Arbiter> onBeginCollide;
    private readonly World.WorldStep onPostSubStep;
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private int nextColliderId = 1;
    /// <summary>
    /// Stamp of the current trigger pass; a pair with another value in Seen was not found
    /// overlapping in that pass.
    /// </summary>
    private int stepIndex;
    /// <summary>
    /// True until Dispatch is done, so a query made from a callback sees the world as the step left
    /// it, without the registrations made since.
    /// </summary>
    private bool inStep;
    private bool disposed;

    // The filter of the query being run; queries do not nest.
    private int queryMask;
    private bool queryTriggers;
    private Rigidbody? queryIgnore;
    private Func<Collider, bool>? queryFilter;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        world = new World();
        // Each fixed step is solved in two parts, so OnPostSubStep runs twice per Step and has to
        // add up the impulses.
        world.SubstepCount = 2;
        world.SolverIterations = (8, 4);
        // The regular solver takes contacts in the order the broadphase's pair set yields them,
        // and that set hashes with the per-process seed of HashCode: same input, different runs.
        world.SolveMode = SolveMode.Deterministic;
        // Sleeping would need every writer of velocities and forces to wake bodies; the game has few.
        world.AllowDeactivation = false;
        // Pairs with a trigger are refused in the broad phase, so they never get contacts or push
        // anything; UpdateTriggers finds them through the tree instead.
        world.BroadPhaseFilter = new TriggerPairFilter();
        onBeginCollide = OnBeginCollide;
        onPostSubStep = OnPostSubStep;
        rayFilter = RayCandidate;
        world.PostSubStep += onPostSubStep;
    }

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Steps simulated since the runtime started.</summary>
    public long StepCount { get; private set; }

    public int BodyCount => bodies.Count;
    public int ColliderCount => statics.Count + attached.Count;

    /// <summary>Trigger pairs that overlap as of the last step.</summary>
    public int OverlapCount => pairs.Count;

    /// <summary>One fixed step: simulation, then trigger and collision events on the main thread.</summary>
    internal void Step(float dt)
    {
        if (disposed) return;
        inStep = true;
        try
        {
            // Comes before Flush so that a collider resized or rescaled since the last step is
            // rebuilt in this one.
            CheckMovedColliders();
            Flush();
            for (var i = 0; i < bodies.Count; i++) bodies[i].SyncIn(dt);
            for (var i = 0; i < listeners.Count; i++) listeners[i].BeforeSimulation(dt);
            for (var i = 0; i < bodies.Count; i++) bodies[i].BeginStep();
            world.Step(dt, multiThread: false);
            StepCount++;
            for (var i = 0; i < bodies.Count; i++) bodies[i].SyncOut();
            // Runs before FinishContacts, so the trigger events of a step are delivered ahead of
            // its collision events.
            UpdateTriggers();
            FinishContacts();
            Dispatch();
        }
        finally
        {
            // Reset even when the simulation or a listener throws, or queries made after the step
            // would go on skipping Flush.
            inStep = false;
        }
    }

    // ---- drawing between steps -------------------------------------------------------------

    /// <summary>
    /// Moves the transforms of moving bodies to their interpolated poses for drawing. Only the
    /// transforms change: the simulated bodies keep their true poses, and <see cref="EndRender"/>
    /// writes the true transforms back (the runtime also does so first thing in every frame), so
    /// neither game logic nor the next step ever reads a shown pose. Allocates nothing.
    /// </summary>
    internal void BeginRender(float alpha)
    {
        if (disposed) return;
        // Puts back the poses of an earlier call first, so a second BeginRender without an
        // EndRender starts from true transforms and lists no body twice.
        EndRender();
        for (var i = 0; i < bodies.Count; i++)
            if (bodies[i].ShowInterpolated(alpha)) shown.Add(bodies[i]);
    }

    internal void EndRender()
    {
        // Backwards, so a body drawn under another moving body is put back after its parent was.
        for (var i = shown.Count - 1; i >= 0; i--) shown[i].RestoreTruePose();
        shown.Clear();
    }

    /// <summary>Bodies whose transforms show an interpolated pose right now.</summary>
    public int ShownCount => shown.Count;

    // ---- registration -------------------------------------------------------------------

    internal void MarkDirty(Collider c)
    {
        // The flag keeps a collider in the queue at most once, however many changes it goes
        // through; Flush clears it on reaching the collider.
        if (c.Dirty) return;
        c.Dirty = true;
        dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.Dirty) return;
        rb.Dirty = true;
        dirtyBodies.Add(rb);
    }

    internal void MarkCollidersDirty(Rigidbody rb)
    {
        // Queues only the colliders attached now. Resolve leaves alone those whose body and build
        // still match.
        for (var i = 0; i < rb.Colliders.Count; i++) MarkDirty(rb.Colliders[i]);
    }

    internal void AddListener(IPhysicsStepListener l)
    {
        // A listener entered twice would run twice per step, and a single RemoveListener would
        // leave one entry behind.
        if (!listeners.Contains(l)) listeners.Add(l);
    }

    internal void RemoveListener(IPhysicsStepListener l) => listeners.Remove(l);

    private static bool Live(Component c) => c.EnabledCalled && !c.DestroyedCalled && c.GameObject.ActiveInHierarchy;

    /// <summary>Applies queued registrations. Never runs while events are being delivered.</summary>
    private void Flush()
    {
        if (dirtyBodies.Count == 0 && dirtyColliders.Count == 0) return;
        // Bodies are handled before colliders, so that FindBody, called from Resolve, already sees
        // the new bodies and no longer the removed ones.
        for (var i = 0; i < dirtyBodies.Count; i++)
        {
            var rb = dirtyBodies[i];
            rb.Dirty = false;
            // Compares the state wanted now with the state in the world, so a body switched on and
            // off again before the flush changes nothing.
            var want = Live(rb);
            if (want && rb.Body is null)
            {
                var b = world.CreateRigidBody();
                b.Tag = rb;
                b.BeginCollide += onBeginCollide;
                rb.Created(b);
                rb.ListIndex = bodies.Count;
                bodies.Add(rb);
                // Colliders below now belong to this body.
                scratchColliders.Clear();
                rb.GameObject.GetComponentsInChildren(scratchColliders);
                // Some of these may already be in the world, static or on a body higher up.
                // Resolve then gets a different answer from FindBody and moves them over.
                for (var k = 0; k < scratchColliders.Count; k++) MarkDirty(scratchColliders[k]);
                scratchColliders.Clear();
            }
            else if (!want && rb.Body is not null)
            {
                // Detach takes the collider out of this same list, so the loop always picks the
                // last one until none is left. It must run while rb.Body is still set, or the
                // shapes would not be removed from the body.
                while (rb.Colliders.Count > 0)
                {
                    var c = rb.Colliders[^1];
                    Detach(c);
                    MarkDirty(c); // may fall back to a parent's body or become static
                }
                var body = rb.Body;
                body.BeginCollide -= onBeginCollide;
                rb.Removed();
                world.Remove(body);
                SwapRemove(bodies, rb.ListIndex, static (r, i) => r.ListIndex = i);
                rb.ListIndex = -1;
            }
        }
        dirtyBodies.Clear();

        // Index loop: detaching may queue further colliders.
        for (var i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.Dirty = false;
            Resolve(c);
        }
        dirtyColliders.Clear();
    }

    private void Resolve(Collider c)
    {
        // Works from the present state, not from what caused the mark. A live collider with the
        // same body and an unchanged build is left alone; otherwise it is taken out and, if live,
        // put back. A child whose body was just disabled has no shape by now, so it goes straight
        // to Attach, with a body from higher up or as a static.
        var want = Live(c);
        var body = want ? FindBody(c) : null;
        if (c.Shape is not null)
        {
            if (want && body == c.Body && !c.NeedsRebuild()) return;
            Detach(c);
        }
        if (want) Attach(c, body);
        else if (c.DestroyedCalled) ReleaseSpares(c);
    }

    private void ReleaseSpares(Collider c)
    {
        c.SpareShape = null;
        // The spare static body is empty but still part of the world, so a destroyed collider has
        // to hand it back here; nothing else would come to reuse it.
        if (c.SpareStatic is { } sb) world.Remove(sb);
        c.SpareStatic = null;
    }

    /// <summary>The collider's previous shape when its build still fits, else a new one.</summary>
    private ColliderShape MakeShape(Collider c, Vector3 scale, in JVector translation, in JMatrix turn)
    {
        var spare = c.SpareShape;
        // The slot is emptied whether or not the spare fits; one that does not fit is dropped.
        c.SpareShape = null;
        // Detach leaves the remembered build values alone, so they still describe the spare. The
        // trigger flag counts as part of the build because ColliderShape fixes it when
        // constructed.
        if (spare is not null && spare.RigidBody is null && !c.NeedsRebuild() && !c.ScaleChanged(scale))
        {
            spare.Translation = translation;
            spare.Transformation = turn;
            return spare;
        }
        return new ColliderShape(c, c.CreatePrimitive(scale), translation, turn);
    }

    private static Rigidbody? FindBody(Collider c)
    {
        // Starts at the collider's own object and climbs. A body that is disabled or not yet
        // created is passed over, so a collider below it can join a live body further up, or gets
        // null and becomes static.
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.Body is not null && Live(rb)) return rb;
        }
        return null;
    }

    private void Attach(Collider c, Rigidbody? rb)
    {
        // Ids start at 1, so 0 means none given yet. A collider keeps its id when it leaves and
        // returns, and the pair keys are built from it.
        if (c.Id == 0) c.Id = nextColliderId++;
        var m = c.Transform.WorldMatrix;
        var scale = PhysicsMath.LossyScale(m);
        var center = Vector3.Transform(c.LocalCenter, m);
        var rotation = c.Transform.Rotation;
        ColliderShape shape;
        if (rb is not null)
        {
            var bodyRot = rb.Transform.Rotation;
            // Jitter places a body at its centre of mass, so offsets are measured from there and
            // not from the object's origin. With an unrotated object at the origin, CenterOfMass
            // (0, -0.5, 0) and a collider centre at (0, 1, 0), the local offset is (0, 1.5, 0).
            var bodyPos = rb.Transform.Position + Vector3.Transform(rb.CenterOfMass, bodyRot);
            // For a unit quaternion the conjugate is the inverse; it takes the offset and the
            // collider's rotation from world space into the body's frame.
            var inv = Quaternion.Conjugate(bodyRot);
            JVector local = Vector3.Transform(center - bodyPos, inv);
            var turn = JMatrix.CreateFromQuaternion(inv * rotation);
            shape = MakeShape(c, scale, local, turn);
            // Preserve stops Jitter from working out mass and inertia anew for each shape;
            // MassDirty records that the body's shapes have changed.
            rb.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.MassDirty = true;
            rb.Colliders.Add(c);
            c.Body = rb;
            c.ListIndex = attached.Count;
            attached.Add(c);
        }
        else
        {
            var sb = c.SpareStatic;
            c.SpareStatic = null;
            if (sb is null)
            {
                sb = world.CreateRigidBody();
                sb.MotionType = MotionType.Static;
                sb.Friction = 0.8f;
            }
            // The static body itself stands at the collider's centre and the shape has no offset
            // in it, so CheckMovedColliders can follow a move by placing the body alone.
            sb.Position = center;
            sb.Orientation = rotation;
            shape = MakeShape(c, scale, JVector.Zero, JMatrix.Identity);
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.StaticBody = sb;
            c.ListIndex = statics.Count;
            statics.Add(c);
        }
        c.Shape = shape;
        byShapeId[shape.ShapeId] = c;
        if (c.IsTrigger)
        {
            c.TriggerIndex = triggers.Count;
            triggers.Add(c);
        }
        // Must come after MakeShape, which still needs the values of the previous build to judge
        // the spare.
        c.RememberBuild(scale);
    }

    private void Detach(Collider c)
    {
        var shape = c.Shape;
        if (shape is null) return;
        // Queues the exit events now, and the next Dispatch delivers them. PairCount saves the
        // search through pairs for a collider that overlaps nothing.
        if (c.PairCount > 0) EndPairsOf(c);
        byShapeId.Remove(shape.ShapeId);
        if (c.Body is { } rb)
        {
            if (rb.Body is not null)
            {
                rb.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                rb.MassDirty = true;
            }
            rb.Colliders.Remove(c);
            c.Body = null;
            SwapRemove(attached, c.ListIndex, static (x, i) => x.ListIndex = i);
        }
        else if (c.StaticBody is { } sb)
        {
            // The emptied body stays in the world for the collider's next switch-on.
            sb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            if (c.SpareStatic is { } older) world.Remove(older);
            c.SpareStatic = sb;
            c.StaticBody = null;
            SwapRemove(statics, c.ListIndex, static (x, i) => x.ListIndex = i);
        }
        c.ListIndex = -1;
        if (c.TriggerIndex >= 0)
        {
            SwapRemove(triggers, c.TriggerIndex, static (x, i) => x.TriggerIndex = i);
            c.TriggerIndex = -1;
        }
        c.Shape = null;
        // Kept without asking whether it still fits; MakeShape decides that when the collider
        // comes back.
        c.SpareShape = shape;
    }

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        // Fills the gap with the last item instead of shifting the rest, and tells the moved item
        // its new place. Removing index 1 from [a, b, c, d] gives [a, d, c], and d is told 1.
        // Removing the last item moves nothing.
        var last = list.Count - 1;
        if (index < last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    /// <summary>Static colliders that were moved from code follow; resized colliders are rebuilt.</summary>
    private void CheckMovedColliders()
    {
        for (var i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            if (c.NeedsRebuild())
            {
                MarkDirty(c);
                continue;
            }
            // An unchanged version means the transform has not moved since the last build or
            // follow, so resting statics skip the matrix work.
            if (c.Transform.Version == c.BuiltVersion) continue;
            var m = c.Transform.WorldMatrix;
            // The scale is built into the primitive, so changing it needs a rebuild; after a plain
            // move or turn it is enough to place the static body again.
            if (c.ScaleChanged(PhysicsMath.LossyScale(m)))
            {
                MarkDirty(c);
                continue;
            }
            c.StaticBody!.Position = Vector3.Transform(c.LocalCenter, m);
            c.StaticBody.Orientation = c.Transform.Rotation;
            c.BuiltVersion = c.Transform.Version;
        }
        // Attached colliders move with their body, so only their size fields and trigger flag are
        // compared here.
        for (var i = 0; i < attached.Count; i++)
            if (attached[i].NeedsRebuild()) MarkDirty(attached[i]);
    }

    private bool ReadyForQuery()
    {
        // Brings the world up to date for a query. During a step the queues wait, because a flush
        // would change the lists that Step and Dispatch are working with. The answer is false only
        // after Dispose.
        if (disposed) return false;
        // While bodies are drawn at shown poses, registrations wait: a new body must not start there.
        if (!inStep && shown.Count == 0) Flush();
        return true;
    }

    // ---- triggers ----------------------------------------------------------------------

    private struct Pair(Collider a, Collider b, int seen)
    {
        /// <summary>
        /// A and B keep the order in which the pair was first found, so the stay and exit events
        /// name them the same way round as the enter event.
        /// </summary>
        public readonly Collider A = a;
        public readonly Collider B = b;
        public int Seen = seen;
    }

    /// <summary>
    /// The smaller id goes into the high 32 bits, so both orders give the same key: ids 2 and 7,
    /// either way round, give 2 * 4294967296 + 7 = 8589934599.
    /// </summary>
    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void UpdateTriggers()
    {
        stepIndex++;
        var tree = world.DynamicTree;
        for (var i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var shape = t.Shape!;
            var box = shape.WorldBoundingBox;
            candidates.Clear();
            // The tree only compares bounding boxes; whether the shapes really meet is decided by
            // Overlap further down.
            tree.Query(candidates, box);
            for (var k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not ColliderShape other) continue;
                var o = other.Owner;
                // The trigger's own shape is in the tree too, so it finds itself.
                if (o == t) continue;
                // Parts of one body never trigger each other, and two static colliders never meet.
                if (t.Body is null ? o.Body is null : t.Body == o.Body) continue;
                var key = PairKey(t.Id, o.Id);
                // Refers straight into the dictionary's storage, so Seen can be set in place
                // without a second lookup. Adding to pairs could make it stale, which is why Add
                // is called only in the branch where no entry was found.
                ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, key);
                var known = !Unsafe.IsNullRef(ref pair);
                // Two overlapping triggers find each other in turn. The second meeting ends here,
                // so the pair gives one event per step.
                if (known && pair.Seen == stepIndex) continue;
                if (!Overlap(shape, other)) continue;
                if (known)
                {
                    pair.Seen = stepIndex;
                    events.Add(new PhysicsEvent(EventKind.TriggerStay, pair.A, pair.B));
                }
                else
                {
                    // Starts with the current stamp, or the sweep below would end the pair in the
                    // pass that found it.
                    pairs.Add(key, new Pair(t, o, stepIndex));
                    t.PairCount++;
                    o.PairCount++;
                    events.Add(new PhysicsEvent(EventKind.TriggerEnter, t, o));
                }
            }
        }
        candidates.Clear();

        // Pairs left with an older stamp have come apart. Their keys are gathered first, so pairs
        // is not changed while it is being walked.
        foreach (var kv in pairs)
            if (kv.Value.Seen != stepIndex) endedPairs.Add(kv.Key);
        for (var i = 0; i < endedPairs.Count; i++) EndPair(endedPairs[i]);
        endedPairs.Clear();
    }

    private static bool Overlap(ColliderShape a, ColliderShape b)
    {
        // Each shape already holds its offset within its body, so only the poses of the two bodies
        // are passed on.
        var ba = a.RigidBody!;
        var bb = b.RigidBody!;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    private void EndPairsOf(Collider c)
    {
        // Ends pairs that may still overlap, because the collider is leaving the world. A resized
        // trigger that goes on touching something therefore gives an exit, from the rebuild, and
        // then an enter, from UpdateTriggers, in the same step.
        foreach (var kv in pairs)
            if (kv.Value.A == c || kv.Value.B == c) endedPairs.Add(kv.Key);
        for (var i = 0; i < endedPairs.Count; i++) EndPair(endedPairs[i]);
        endedPairs.Clear();
    }

    private void EndPair(long key)
    {
        if (!pairs.Remove(key, out var pair)) return;
        pair.A.PairCount--;
        pair.B.PairCount--;
        events.Add(new PhysicsEvent(EventKind.TriggerExit, pair.A, pair.B));
    }

    private sealed class TriggerPairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            !(a is ColliderShape { IsTrigger: true }) && !(b is ColliderShape { IsTrigger: true });
    }

    // ---- collisions --------------------------------------------------------------------

    private struct PendingContact
    {
        /// <summary>
        /// Identifies the contact between its two bodies; Current compares it with what the world
        /// holds for the two keys.
        /// </summary>
        public Arbiter Arbiter;
        public ulong Key1, Key2;
        public RigidBody Body1;
        public Vector3 Point, Normal, RelativeVelocity;
        public float Impulse;
        /// <summary>
        /// Steps for which FinishContacts has looked at this contact, counting the present one.
        /// </summary>
        public int Age;
        /// <summary>
        /// The Age at which an impulse was first seen. Age is at least 1 by then, so 0 means it has
        /// not pushed yet.
        /// </summary>
        public int PushAge;
    }

    private void OnBeginCollide(Arbiter a)
    {
        for (var i = 0; i < contacts.Count; i++)
            if (contacts[i].Arbiter == a) return; // both bodies report the same pair
        ref var data = ref a.Handle.Data;
        // Runs inside the simulation, so the contact is only noted here and no component is
        // called. The relative velocity is taken at once, because the solver changes it as soon as
        // the contact pushes.
        var p = new PendingContact
        {
            Arbiter = a,
            Key1 = data.Key.Key1,
            Key2 = data.Key.Key2,
            Body1 = a.Body1,
            RelativeVelocity = a.Body1.Velocity - a.Body2.Velocity,
        };
        ReadGeometry(ref data, a.Body1, ref p);
        contacts.Add(p);
    }

    private static void ReadGeometry(ref ContactData data, RigidBody body1, ref PendingContact p)
    {
        // Takes the first contact slot in use, lowest number first. If no slot is filled yet,
        // Point and Normal stay zero and OnPostSubStep tries again.
        var mask = data.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) Take(ref data.Contact0, body1, ref p);
        else if ((mask & ContactData.MaskContact1) != 0) Take(ref data.Contact1, body1, ref p);
        else if ((mask & ContactData.MaskContact2) != 0) Take(ref data.Contact2, body1, ref p);
        else if ((mask & ContactData.MaskContact3) != 0) Take(ref data.Contact3, body1, ref p);

        static void Take(ref ContactData.Contact c, RigidBody body1, ref PendingContact p)
        {
            // The contact position is relative to body 1 but already in world axes, so it is added
            // without a rotation.
            p.Point = (Vector3)body1.Position + (Vector3)c.RelativePosition1;
            p.Normal = -(Vector3)c.Normal; // Jitter's normal points towards body 2
        }
    }

    /// <summary>
    /// False once the pair has ended, or when its keys now lead to another arbiter. OnPostSubStep
    /// reads contact data only after this check.
    /// </summary>
    private bool Current(in PendingContact p) => world.GetArbiter(p.Key1, p.Key2, out var a) && a == p.Arbiter;

    private void OnPostSubStep(TimeStep step)
    {
        for (var i = 0; i < contacts.Count; i++)
        {
            // A reference into the list's own storage, since the indexer would return a copy and
            // the added impulse would be lost. Nothing may be added to contacts while it is in
            // use.
            ref var p = ref CollectionsMarshal.AsSpan(contacts)[i];
            if (!Current(p)) continue;
            ref var data = ref p.Arbiter.Handle.Data;
            // Low bits: valid contacts; high bits: contacts the solver used in this substep.
            var mask = (data.UsageMask | (data.UsageMask >> 4)) & ContactData.MaskContactAll;
            // A slot counts if it is valid now or was used by the solver in this substep. A
            // UsageMask of binary 0010 0001 gives 0011, so the impulses of slots 0 and 1 are both
            // added.
            if ((mask & ContactData.MaskContact0) != 0) p.Impulse += data.Contact0.Impulse;
            if ((mask & ContactData.MaskContact1) != 0) p.Impulse += data.Contact1.Impulse;
            if ((mask & ContactData.MaskContact2) != 0) p.Impulse += data.Contact2.Impulse;
            if ((mask & ContactData.MaskContact3) != 0) p.Impulse += data.Contact3.Impulse;
            // Zero in both fields marks geometry that has not been read yet; a real normal has
            // length 1.
            if (p.Point == Vector3.Zero && p.Normal == Vector3.Zero) ReadGeometry(ref data, p.Body1, ref p);
        }
    }

    /// <summary>
    /// A contact is reported once it has pushed; a predicted contact that never touches is
    /// dropped when its pair ends.
    /// </summary>
    private void FinishContacts()
    {
        // Contacts to keep are moved forward to this index and the rest is cut off at the end, so
        // one walk tidies the list and keeps its order.
        var write = 0;
        for (var i = 0; i < contacts.Count; i++)
        {
            // This is a copy: the new Age and PushAge last only because a kept contact is written
            // back below.
            var p = contacts[i];
            p.Age++;
            var alive = Current(p);
            // An impact may take the step after the first push to stop the bodies: wait one more.
            if (p.Impulse > 0f && p.PushAge == 0) p.PushAge = p.Age;
            // A contact that first pushes at Age 1 waits, and is reported at Age 2 with the
            // impulse of both steps; if its pair has ended in the meantime, it is reported with
            // what it has. A pair that is still alive at Age 26 is reported even if it never
            // pushed.
            if ((p.PushAge > 0 && (p.Age > p.PushAge || !alive)) || (alive && p.Age > 25))
            {
                // If either collider has left the world since, its id is gone and the contact is
                // dropped without an event.
                if (byShapeId.TryGetValue(p.Key1, out var c1) && byShapeId.TryGetValue(p.Key2, out var c2))
                {
                    // The normal points towards body 1; find which collider sits on it.
                    if (c1.Shape!.RigidBody != p.Body1) (c1, c2) = (c2, c1);
                    // After the swap c1 sits on body 1, so the stored normal and velocity are
                    // right for c1 as receiver, and Dispatch negates them for c2.
                    events.Add(new PhysicsEvent(EventKind.CollisionEnter, c1, c2)
                    {
                        Point = p.Point,
                        Normal = p.Normal,
                        Impulse = p.Impulse,
                        RelativeVelocity = p.RelativeVelocity,
                    });
                }
                // Leaves the list for good. The pair can be noted again only when Jitter begins a
                // new contact, which is what makes the report come once.
                continue;
            }
            if (!alive) continue;
            contacts[write++] = p;
        }
        contacts.RemoveRange(write, contacts.Count - write);
    }

    // ---- events ------------------------------------------------------------------------

    private enum EventKind { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter }

    private readonly struct PhysicsEvent(EventKind kind, Collider a, Collider b)
    {
        public readonly EventKind Kind = kind;
        public readonly Collider A = a;
        public readonly Collider B = b;
        /// <summary>
        /// This and the values below are set for CollisionEnter only; in trigger events they stay
        /// zero.
        /// </summary>
        public Vector3 Point { get; init; }
        public Vector3 Normal { get; init; }
        public float Impulse { get; init; }
        public Vector3 RelativeVelocity { get; init; }
    }

    private void Dispatch()
    {
        // Index loop: nothing a callback does adds events before the next step, but stay safe.
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind == EventKind.CollisionEnter)
            {
                // Both receivers are shown the same Collision object, so it is filled again
                // between the two deliveries. With A resting on top of B, A reads the normal (0,
                // 1, 0) and B reads (0, -1, 0).
                PrepareCollision(e.B, e.Point, e.Normal, e.Impulse, e.RelativeVelocity);
                Deliver(e.A, e.B, e.Kind);
                PrepareCollision(e.A, e.Point, -e.Normal, e.Impulse, -e.RelativeVelocity);
                Deliver(e.B, e.A, e.Kind);
            }
            else
            {
                Deliver(e.A, e.B, e.Kind);
                Deliver(e.B, e.A, e.Kind);
            }
        }
        events.Clear();
    }

    private void PrepareCollision(Collider other, Vector3 point, Vector3 normal, float impulse, Vector3 relative)
    {
        collision.Collider = other;
        collision.Point = point;
        collision.Normal = normal;
        collision.Impulse = impulse;
        collision.RelativeVelocity = relative;
    }

    /// <summary>Calls the components of the collider's object and, if different, of its body's object.</summary>
    private void Deliver(Collider self, Collider other, EventKind kind)
    {
        DeliverTo(self.GameObject, self, other, kind);
        var bodyObject = self.Body?.GameObject;
        if (bodyObject is not null && bodyObject != self.GameObject) DeliverTo(bodyObject, self, other, kind);
    }

    private void DeliverTo(GameObject obj, Collider self, Collider other, EventKind kind)
    {
        if (!obj.ActiveInHierarchy) return;
        var list = obj.Components;
        // Counted beforehand, so a component added by a handler does not get this event. The
        // second test in the loop covers components removed meanwhile.
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            // Asked anew for each component, because a handler before it may have disabled or
            // destroyed it.
            if (!PhysicsEvents.Receives(c)) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: c.OnTriggerEnter(other); break;
                    case EventKind.TriggerStay: c.OnTriggerStay(other); break;
                    case EventKind.TriggerExit: c.OnTriggerExit(other); break;
                    case EventKind.CollisionEnter: c.OnCollisionEnter(collision); break;
                }
            }
            catch (Exception ex)
            {
                // One faulty handler must not stop the others or the step.
                runtime.Log.Error($"{c.GetType().Name} on '{obj.Name}' ({kind} with '{other.GameObject.Name}', via '{self.GameObject.Name}'): {ex}");
            }
            // A handler may have switched the object off, and then its remaining components get
            // nothing.
            if (!obj.ActiveInHierarchy) return;
        }
    }

    // ---- queries -----------------------------------------------------------------------

    private void SetQuery(int mask, bool triggersToo, Rigidbody? ignore, Func<Collider, bool>? filter)
    {
        queryMask = mask;
        queryTriggers = triggersToo;
        queryIgnore = ignore;
        queryFilter = filter;
    }

    /// <summary>
    /// Also lets go of the caller's filter and ignored body, so the world does not keep them alive
    /// after the query.
    /// </summary>
    private void ClearQuery() => SetQuery(AllLayers, false, null, null);

    /// <summary>
    /// Layer 3 tests the bit 1 &lt;&lt; 3 = 8 of the mask, and &amp; 31 keeps the shift within the
    /// 32 bits. The caller's filter comes last, so it sees only colliders that passed the other
    /// tests. A static collider has no body and so is never the ignored one.
    /// </summary>
    private bool Accept(Collider c) =>
        (queryMask & (1 << (c.GameObject.Layer & 31))) != 0
        && (queryTriggers || !c.IsTrigger)
        && (queryIgnore is null || c.Body != queryIgnore)
        && (queryFilter is null || queryFilter(c));

    /// <summary>
    /// Runs before the exact ray test, so a refused collider cannot hide an accepted one behind it.
    /// </summary>
    private bool RayCandidate(IDynamicTreeProxy proxy) => proxy is ColliderShape cs && Accept(cs.Owner);

    /// <summary>The nearest collider along a ray, up to <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = AllLayers, bool hitTriggers = false, Rigidbody? ignore = null, Func<Collider, bool>? filter = null)
    {
        hit = default;
        var len = direction.Length();
        // The negated comparison also turns away NaN, which a plain maxDistance <= 0 would let
        // through. A direction this short cannot be normalised reliably.
        if (!ReadyForQuery() || len < 1e-9f || !(maxDistance > 0f)) return false;
        // With unit length, lambda is a distance in world units: for direction (0, 0, 2) and
        // lambda 5, the hit lies 5 units ahead, not 10.
        var dir = direction / len;
        SetQuery(layerMask, hitTriggers, ignore, filter);
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        try
        {
            // The cap lets callers pass infinity while the tree gets a finite length.
            found = world.DynamicTree.RayCast(origin, dir, MathF.Min(maxDistance, 1e7f), rayFilter, null, out proxy, out normal, out lambda);
        }
        finally
        {
            ClearQuery();
        }
        if (!found || proxy is not ColliderShape cs) return false;
        hit = new RaycastHit(cs.Owner, origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>Adds every collider overlapping the sphere to <paramref name="results"/>; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results,
        int layerMask = AllLayers, bool hitTriggers = false, Rigidbody? ignore = null, Func<Collider, bool>? filter = null)
    {
        // A zero, negative or NaN radius finds nothing.
        if (!ReadyForQuery() || !(radius > 0f)) return 0;
        var support = new SphereSupport(radius);
        var r = new Vector3(radius);
        return Overlap(support, center, Quaternion.Identity, new JBoundingBox(center - r, center + r), results, layerMask, hitTriggers, ignore, filter);
    }

    /// <summary>Adds every collider overlapping the box (half extents, rotation) to <paramref name="results"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results,
        int layerMask = AllLayers, bool hitTriggers = false, Rigidbody? ignore = null, Func<Collider, bool>? filter = null)
    {
        if (!ReadyForQuery()) return 0;
        halfExtents = Vector3.Abs(halfExtents);
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Half size of the upright box around the turned one: each world axis adds up the share of
        // the three half extents along it. Half extents (2, 1, 1) turned 90 degrees about Z give
        // about (1, 2, 1).
        var ext = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        return Overlap(new BoxSupport(halfExtents), center, rotation, new JBoundingBox(center - ext, center + ext), results, layerMask, hitTriggers, ignore, filter);
    }

    private int Overlap<T>(in T support, Vector3 center, Quaternion rotation, JBoundingBox box, List<Collider> results,
        int layerMask, bool hitTriggers, Rigidbody? ignore, Func<Collider, bool>? filter) where T : ISupportMappable
    {
        SetQuery(layerMask, hitTriggers, ignore, filter);
        var added = 0;
        try
        {
            queryCandidates.Clear();
            world.DynamicTree.Query(queryCandidates, box);
            JQuaternion q = rotation;
            JVector p = center;
            for (var i = 0; i < queryCandidates.Count; i++)
            {
                // The filter is asked before the exact test, so it may be called for a collider
                // that turns out not to overlap.
                if (queryCandidates[i] is not ColliderShape cs || !Accept(cs.Owner)) continue;
                var b = cs.RigidBody!;
                JQuaternion ob = b.Orientation;
                JVector pb = b.Position;
                if (!NarrowPhase.Overlap(support, cs, q, ob, p, pb)) continue;
                // The list is only added to, never cleared, so a caller can gather several queries
                // in it and has to empty it itself.
                results.Add(cs.Owner);
                added++;
            }
        }
        finally
        {
            // Done even if the caller's filter throws, so the next query starts with no leftovers.
            queryCandidates.Clear();
            ClearQuery();
        }
        return added;
    }

    public void Dispose()
    {
        if (disposed) return;
        // From here on Step, BeginRender and the queries return early instead of touching the
        // disposed world.
        disposed = true;
        world.PostSubStep -= onPostSubStep;
        world.Dispose();
    }
}
