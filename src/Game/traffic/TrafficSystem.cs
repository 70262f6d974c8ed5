using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Content;
using Game.Level;

namespace Game.Traffic;

/// <summary>
/// The city's traffic: keeps <see cref="TrafficPool.Density"/> pooled cars alive around the
/// player's bus, drives them along the <see cref="Network"/> lanes, stops them at shown stop
/// objects, behind other cars and the bus and out of keep-clear zones, spawns them out of the
/// player's view and recycles them when far away or stuck. Cars are kinematic bodies with box
/// colliders, so a crash into the bus is a real contact. Runs on the physics step; nothing is
/// allocated per step once the pool is filled.
/// </summary>
public sealed class TrafficSystem : Component
{
    public static TrafficSystem? Instance;

    /// <summary>
    /// The player's bus: the centre of the traffic and an obstacle for every car. While it is
    /// empty or inactive, the active object tagged <see cref="PlayerTag"/> is taken (the chosen bus).
    /// </summary>
    public Transform? Player;

    public string PlayerTag = "Player";

    /// <summary>Half size of the bus's body box, refined from its solid box colliders at start.</summary>
    public Vector3 PlayerHalfExtents = new(1.3f, 1.55f, 6f);

    public TrafficNetwork? Network;

    /// <summary>The pool configuration; empty means <see cref="TrafficPool.Shared"/>.</summary>
    public TrafficPool? Pool;

    /// <summary>Camera whose view spawns avoid; empty means the scene's main camera.</summary>
    public Camera? ViewCamera;

    public float SpawnMinDistance = 70f;
    public float SpawnMaxDistance = 170f;
    public float DespawnDistance = 210f;

    /// <summary>Closest spawn to the bus when the level starts (then the view does not matter).</summary>
    public float InitialMinDistance = 25f;

    /// <summary>Seconds a car may stand without a red light ahead before it is recycled out of view.</summary>
    public float StuckSeconds = 20f;

    /// <summary>Whether cars get a kinematic body and a box collider.</summary>
    public bool UsePhysicsBodies = true;

    // Car following (intelligent-driver style): gentle take-off, firm but bounded braking.
    private const float MaxAccel = 1.6f;
    private const float ComfortBrake = 2.5f;
    private const float MaxBrake = 8f;
    private const float JamGap = 2f;
    private const float Headway = 1.2f;
    private const float MinGap = 0.8f;
    private const float SweepStep = 1f;
    private const float AmberBrake = 5f;
    private const float ClearRadius = 12f;

    [NotCopied] private readonly List<TrafficCar> pool = new();
    [NotCopied] private readonly List<TrafficCar> active = new();
    [NotCopied] private readonly List<Box> stops = new();
    [NotCopied] private readonly List<Box> keepClear = new();
    [NotCopied] private readonly List<GameObject> stopObjects = new();
    [NotCopied] private int[] near = new int[16];
    [NotCopied] private Box[] carBoxes = new Box[16];
    [NotCopied] private int[] nearStops = new int[16];
    [NotCopied] private int[] nearClear = new int[8];
    [NotCopied] private float[] laneStarts = [];
    [NotCopied] private Mesh[] meshes = [];
    [NotCopied] private Material[] paints = [];
    [NotCopied] private Camera? mainCamera;
    [NotCopied] private Vector3 playerCenterOffset;
    [NotCopied] private Vector3 lastPlayerPos;
    [NotCopied] private Vector3 playerVelocity;
    [NotCopied] private bool started;
    [NotCopied] private bool filled;
    [NotCopied] private int playerSearch;
    [NotCopied] private int nextModel;

    /// <summary>Cars currently driving.</summary>
    public int ActiveCount => active.Count;

    /// <summary>Cars made so far, driving or waiting in the pool.</summary>
    public int PoolSize => pool.Count;

    public TrafficCar GetActive(int i) => active[i];

    /// <summary>Cars put on the road and taken off it since the start.</summary>
    public int SpawnedCount { get; private set; }

    public int RecycledCount { get; private set; }

    /// <summary>Of <see cref="RecycledCount"/>, the cars taken off for standing too long.</summary>
    public int StuckRecycledCount { get; private set; }

    private TrafficPool Config => Pool ?? TrafficPool.Shared;

    /// <summary>An oriented box in the ground plane (height is ignored).</summary>
    private struct Box
    {
        public Vector3 Center;
        public Vector3 AxisX;
        public Vector3 AxisZ;
        public float HalfX;
        public float HalfZ;
        public GameObject? Owner;

        public readonly bool Contains(Vector3 p, float growX, float growZ)
        {
            var d = p - Center;
            return MathF.Abs(Vector3.Dot(d, AxisX)) <= HalfX + growX && MathF.Abs(Vector3.Dot(d, AxisZ)) <= HalfZ + growZ;
        }

        /// <summary>Whether a car heading along <paramref name="dir"/> crosses the box rather than running along it.</summary>
        public readonly bool Crossed(Vector3 dir)
        {
            if (MathF.Abs(HalfX - HalfZ) < 0.25f) return true;
            var thin = HalfX < HalfZ ? AxisX : AxisZ;
            return MathF.Abs(Vector3.Dot(dir, thin)) > 0.5f;
        }
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        mainCamera = ViewCamera ?? FindMainCamera();
        MakeLooks();
        var lights = new List<TrafficLightsT>();
        Runtime.FindObjectsOfType(lights, includeInactive: true);
        foreach (var l in lights) AddLights(l);
        BuildLaneIndex();
        started = true;
        FindPlayer();
        // Without a bus yet, the first physics step fills in (the controller shows the bus by then).
        if (Player is not null) Fill();
    }

    /// <summary>The city is already busy when the level opens.</summary>
    private void Fill()
    {
        filled = true;
        var want = Config.Density;
        for (var attempt = 0; attempt < want * 4 && active.Count < want; attempt++) TrySpawn(initial: true);
    }

    private void FindPlayer()
    {
        if (Player is null || !Player.GameObject.ActiveInHierarchy)
        {
            var tagged = Runtime.FindWithTag(PlayerTag);
            if (tagged is null) return;
            Player = tagged.GetComponentInParent<Rigidbody>()?.Transform ?? tagged.Transform;
        }
        FindPlayerBox();
        lastPlayerPos = Player.Position;
        playerVelocity = Vector3.Zero;
    }

    /// <summary>Makes cars obey the stop objects of a traffic-light controller.</summary>
    public void AddLights(TrafficLightsT lights)
    {
        var s = lights.tState;
        if (s.stop11 is not null) AddStopObject(s.stop11);
        if (s.stop21 is not null) AddStopObject(s.stop21);
        if (s.stop31 is not null) AddStopObject(s.stop31);
    }

    /// <summary>
    /// Cars stop in front of this object while it is shown (active). Its box colliders, its own
    /// and its children's (one per approach of a signal head), are the stop-line volumes; an
    /// object without one is a line of default size at its position.
    /// </summary>
    public void AddStopObject(GameObject stop)
    {
        if (stopObjects.Contains(stop)) return;
        stopObjects.Add(stop);
        AddVolumes(stop, stops, new Vector3(1.6f, 0.5f, 0.3f));
    }

    /// <summary>
    /// Cars never stand inside this area; they wait before it instead. The area is the object's
    /// own box collider, or a bus bay's size centred on the object and turned with it.
    /// </summary>
    public void AddKeepClear(GameObject area) =>
        keepClear.Add(BoxOf(area, area.GetComponent<BoxCollider>(),
            new Vector3(Game.Content.BayGeometry.BayWidth * 0.5f, 0.5f, Game.Content.CityLayout.Default.BayLength * 0.5f)));

    /// <summary>Keeps a rectangle clear, centred on <paramref name="centre"/> and turned with it; half sizes across and along.</summary>
    public void AddKeepClear(Transform centre, Vector2 halfSize) =>
        AddKeepClear(centre.Position, MathUtil.ToEulerDegrees(centre.Rotation).Y, halfSize);

    /// <summary>Keeps a rectangle clear: centre, heading in degrees (yaw) and half sizes across and along.</summary>
    public void AddKeepClear(Vector3 centre, float yaw, Vector2 halfSize)
    {
        var rad = yaw * MathUtil.Deg2Rad;
        var along = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
        keepClear.Add(new Box
        {
            Center = centre,
            AxisZ = along,
            AxisX = new Vector3(along.Z, 0f, -along.X),
            HalfX = MathF.Abs(halfSize.X),
            HalfZ = MathF.Abs(halfSize.Y),
        });
    }

    private static void AddVolumes(GameObject obj, List<Box> into, Vector3 defaultHalf)
    {
        var colliders = new List<BoxCollider>();
        obj.GetComponentsInChildren(colliders, includeInactive: true);
        if (colliders.Count == 0) into.Add(BoxOf(obj, null, defaultHalf));
        foreach (var c in colliders) into.Add(BoxOf(c.GameObject, c, defaultHalf));
    }

    /// <summary>Uses a new lane network; cars on the old one are recycled.</summary>
    public void SetNetwork(TrafficNetwork network)
    {
        Network = network;
        for (var i = active.Count - 1; i >= 0; i--) Recycle(active[i]);
        BuildLaneIndex();
    }

    /// <summary>
    /// Distance from <paramref name="origin"/> along <paramref name="forward"/> to the nearest
    /// traffic car within a corridor <paramref name="halfWidth"/> wide on each side; infinite if none.
    /// </summary>
    public float ObstacleDistanceAhead(Vector3 origin, Vector3 forward, float halfWidth, float range)
    {
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f) return float.PositiveInfinity;
        forward = Vector3.Normalize(forward);
        var side = new Vector3(forward.Z, 0f, -forward.X);
        var best = float.PositiveInfinity;
        for (var i = 0; i < active.Count; i++)
        {
            var car = active[i];
            var d = car.Transform.Position - origin;
            var ahead = Vector3.Dot(d, forward);
            var reach = car.Model.Length / 2f;
            if (ahead < -reach || ahead - reach > range) continue;
            if (MathF.Abs(Vector3.Dot(d, side)) > halfWidth + car.Model.Width / 2f) continue;
            best = MathF.Min(best, MathF.Max(0f, ahead - reach));
        }
        return best;
    }

    protected override void FixedUpdate()
    {
        if (!started || Network is null || Network.LaneCount == 0) return;
        var dt = Time.FixedDeltaTime;
        // The chosen bus is activated by the level controller; pick it up when it shows.
        if ((Player is null || !Player.GameObject.ActiveInHierarchy) && playerSearch++ % 25 == 0) FindPlayer();
        if (!filled) Fill();
        var centre = Centre();
        if (Player is not null)
        {
            playerVelocity = (Player.Position - lastPlayerPos) / dt;
            lastPlayerPos = Player.Position;
        }

        RecycleFarAndStuck(centre);
        KeepDensity(centre);

        // Every car's box once a step: the sensing below tests them many times.
        if (carBoxes.Length < active.Count) carBoxes = new Box[Math.Max(active.Count, carBoxes.Length * 2)];
        for (var i = 0; i < active.Count; i++) carBoxes[i] = CarBox(active[i]);
        for (var i = 0; i < active.Count; i++) Sense(active[i], i);
        for (var i = active.Count - 1; i >= 0; i--) Drive(active[i], dt);
    }

    private Vector3 Centre() => Player?.Position ?? (mainCamera is not null ? mainCamera.Transform.Position : Transform.Position);

    private void RecycleFarAndStuck(Vector3 centre)
    {
        var far2 = DespawnDistance * DespawnDistance;
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var car = active[i];
            var p = car.Transform.Position;
            if (FlatDistance2(p, centre) > far2) Recycle(car);
            else if (car.StuckTime > StuckSeconds && (!InView(p) || car.StuckTime > StuckSeconds * 3f || FacesStandingBus(car)))
            {
                StuckRecycledCount++;
                Recycle(car);
            }
        }
    }

    /// <summary>
    /// A car held up by the bus from in front or beside it, while the bus stands too: neither can
    /// go on (cars never back up), so the car gives way even in view. Cars queued behind the bus
    /// wait for it to leave.
    /// </summary>
    private bool FacesStandingBus(TrafficCar car)
    {
        if (car.BlockedBy != TrafficBlocker.Player || Player is null || playerVelocity.LengthSquared() > 0.25f) return false;
        var fwd = Player.Forward;
        fwd.Y = 0f;
        return Vector3.Dot(car.Transform.Position - Player.Position, fwd) > -PlayerHalfExtents.Z;
    }

    private void KeepDensity(Vector3 centre)
    {
        var want = Config.Density;
        if (active.Count > want)
        {
            // One a step, the farthest unseen first, so a lower density thins the traffic out of sight.
            TrafficCar? pick = null;
            var pickSeen = true;
            var pickDist = -1f;
            for (var i = 0; i < active.Count; i++)
            {
                var car = active[i];
                var seen = InView(car.Transform.Position);
                var d = FlatDistance2(car.Transform.Position, centre);
                if (pick is null || (pickSeen && !seen) || (seen == pickSeen && d > pickDist))
                {
                    pick = car;
                    pickSeen = seen;
                    pickDist = d;
                }
            }
            if (pick is not null) Recycle(pick);
        }
        else
        {
            for (var n = 0; n < 2 && active.Count < want; n++)
                if (!TrySpawn(initial: false)) break;
        }
    }

    private bool TrySpawn(bool initial)
    {
        var net = Network;
        if (net is null || net.LaneCount == 0 || net.TotalLength <= 0f) return false;
        var centre = Centre();
        var minD = initial ? InitialMinDistance : SpawnMinDistance;
        // Never spawn where the car would be taken away again at once.
        var maxD = MathF.Min(SpawnMaxDistance, DespawnDistance - 10f);
        for (var attempt = 0; attempt < 16; attempt++)
        {
            var r = Runtime.Random.Range(0f, net.TotalLength);
            var lane = LaneAt(r, out var s);
            var car = FreeCar();
            var half = car.Model.Length / 2f;
            var len = net.LaneLength(lane);
            if (len < car.Model.Length + 1f) continue;
            s = Math.Clamp(s, half, len - half);
            var p = net.PointAt(lane, s, out var dir);
            var d = MathF.Sqrt(FlatDistance2(p, centre));
            if (d < minD || d > maxD) continue;
            if (!initial && InView(p)) continue;
            if (!Clear(p)) continue;
            Activate(car, lane, s, MathF.Min(net.SpeedLimit(lane) * 0.5f, 6f));
            return true;
        }
        return false;
    }

    private bool Clear(Vector3 p)
    {
        for (var i = 0; i < active.Count; i++)
            if (FlatDistance2(active[i].Transform.Position, p) < ClearRadius * ClearRadius) return false;
        if (Player is not null && PlayerBox().Contains(p, 6f, 6f)) return false;
        foreach (var b in stops)
            if (b.Contains(p, 3f, 3f)) return false;
        foreach (var b in keepClear)
            if (b.Contains(p, 3f, 3f)) return false;
        return true;
    }

    private int LaneAt(float r, out float s)
    {
        int lo = 0, hi = laneStarts.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (laneStarts[mid] <= r) lo = mid;
            else hi = mid - 1;
        }
        s = r - laneStarts[lo];
        return lo;
    }

    private void BuildLaneIndex()
    {
        var net = Network;
        if (net is null) return;
        laneStarts = new float[net.LaneCount];
        var sum = 0f;
        for (var i = 0; i < net.LaneCount; i++)
        {
            laneStarts[i] = sum;
            sum += net.LaneLength(i);
        }
    }

    /// <summary>A pooled car not driving, of a random model; the pool grows only when all are out.</summary>
    private TrafficCar FreeCar()
    {
        var n = pool.Count;
        if (n > active.Count)
        {
            var start = Runtime.Random.Range(0, n);
            for (var k = 0; k < n; k++)
            {
                var c = pool[(start + k) % n];
                if (!c.Alive) return c;
            }
        }
        return MakeCar();
    }

    private TrafficCar MakeCar()
    {
        var model = CarModel.All[nextModel++ % CarModel.All.Length];
        var modelIndex = Array.IndexOf(CarModel.All, model);
        var root = new GameObject($"Traffic Car {pool.Count}", null, Transform) { Tag = "Traffic" };
        root.SetActive(false);
        var car = root.AddComponent<TrafficCar>();
        car.Model = model;
        car.PoolIndex = pool.Count;

        var body = new GameObject("body", null, root.Transform);
        var paint = body.AddComponent<MeshRenderer>();
        paint.Mesh = meshes[modelIndex];
        paint.Materials = [paints[0]];
        car.Paint = paint;

        if (UsePhysicsBodies)
        {
            var rb = new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 1300f };
            root.AddComponent(rb);
            car.Body = rb;
            // The box starts above the road and the kerbs: a car never touches the ground or
            // the pavement, so the physics world has no contacts to keep for it while it drives.
            var box = new BoxCollider
            {
                Center = new Vector3(0f, (model.Height + CarModel.ColliderLift) / 2f, 0f),
                Size = new Vector3(model.Width, model.Height - CarModel.ColliderLift, model.Length),
            };
            root.AddComponent(box);
        }
        pool.Add(car);
        return car;
    }

    private void Activate(TrafficCar car, int lane, float s, float speed)
    {
        car.Lane = lane;
        car.PreviousLane = -1;
        car.NextLane = ChooseNext(lane);
        car.LaneAfterNext = car.NextLane >= 0 ? ChooseNext(car.NextLane) : -1;
        car.Along = s;
        car.Speed = speed;
        car.Gap = float.PositiveInfinity;
        car.BlockedBy = TrafficBlocker.None;
        car.BlockingCar = -1;
        car.StuckTime = 0f;
        car.WaitingAtStopLine = false;
        car.Committed = false;
        car.PaintIndex = Runtime.Random.Range(0, paints.Length);
        car.Paint!.Materials[0] = paints[car.PaintIndex];
        car.Alive = true;
        SpawnedCount++;
        Pose(car);
        active.Add(car);
        car.Paint.Enabled = true;
        if (!car.GameObject.ActiveSelf) car.GameObject.SetActive(true); // first use of this pooled car
        else car.Body?.Teleport(car.Transform.Position, car.Transform.Rotation);
    }

    /// <summary>Puts a car on a lane at once, whatever the view and density (for tests and tools).</summary>
    internal TrafficCar SpawnAt(int lane, float along, float speed = 0f)
    {
        var car = FreeCar();
        Activate(car, lane, along, speed);
        return car;
    }

    private void Recycle(TrafficCar car)
    {
        if (!car.Alive) return;
        car.Alive = false;
        RecycledCount++;
        car.Speed = 0f;
        var i = active.IndexOf(car);
        if (i >= 0)
        {
            // Swap-remove: the order of the active list carries no meaning.
            active[i] = active[^1];
            active.RemoveAt(active.Count - 1);
        }
        // Parked out of sight rather than deactivated: switching a body off and on again costs the
        // physics world an allocation each time, and cars come and go all the time.
        car.Paint!.Enabled = false;
        var park = new Vector3(car.PoolIndex * 20f, -500f, 0f);
        if (car.Body is not null) car.Body.Teleport(park, Quaternion.Identity);
        else car.Transform.SetPositionAndRotation(park, Quaternion.Identity);
    }

    private int ChooseNext(int lane)
    {
        var next = Network!.Successors(lane);
        if (next.Count == 0) return -1;
        return next[Runtime.Random.Range(0, next.Count)];
    }

    // Per-sense scratch: what lies near the car being sensed.
    [NotCopied] private int nearCount, stopCount, clearCount;
    [NotCopied] private bool busNear;
    [NotCopied] private Box busBox;
    [NotCopied] private float senseGrow, busGrow, senseAmber;
    [NotCopied] private int hitWho;
    [NotCopied] private float hitSpeed;

    /// <summary>Finds the nearest obstacle along the car's own path ahead.</summary>
    private void Sense(TrafficCar car, int index)
    {
        var net = Network!;
        var self = carBoxes[index].Center;
        var range = MathF.Min(12f + car.Speed * 3f, 48f);
        // Look through a junction path to the lane beyond it, so a queue there is seen in time.
        if (car.NextLane >= 0 && Network!.HasConflicts(car.NextLane))
            range = MathF.Min(MathF.Max(range, Network.LaneLength(car.Lane) - car.Along + Network.LaneLength(car.NextLane) + 8f), 60f);
        var cull = range + 8f;
        senseGrow = car.Model.Width * 0.4f;
        // The bus is given the car's whole half width and a margin: a car may pass close to another
        // car's corner, but never clips the bus's.
        busGrow = car.Model.Width * 0.5f + 0.3f;
        senseAmber = car.Speed * car.Speed / (2f * AmberBrake);
        var carForward = carBoxes[index].AxisZ;
        var frontPoint = self + carForward * (car.Model.Length / 2f);

        nearCount = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var other = active[i];
            var rel = carBoxes[i].Center - self;
            if (other == car || rel.X * rel.X + rel.Z * rel.Z > cull * cull) continue;
            // Behind this car (beyond its own length and the other's): never on the path ahead.
            if (Vector3.Dot(rel, carForward) < -(car.Model.Length + other.Model.Length)) continue;
            // Two cars in each other's way: the one that yielded last step waits, the other goes.
            if (other.BlockedBy == TrafficBlocker.Car && other.BlockingCar == car.PoolIndex && car.PoolIndex < other.PoolIndex) continue;
            if (nearCount == near.Length) Array.Resize(ref near, near.Length * 2);
            near[nearCount++] = i;
        }
        stopCount = 0;
        for (var i = 0; i < stops.Count; i++)
        {
            var b = stops[i];
            if (b.Owner is null || !b.Owner.ActiveInHierarchy) continue;
            var r = cull + b.HalfX + b.HalfZ;
            if (FlatDistance2(b.Center, self) > r * r) continue;
            // A car whose front is already on the line has passed it.
            if (b.Contains(frontPoint, senseGrow, 0f)) continue;
            if (stopCount == nearStops.Length) Array.Resize(ref nearStops, nearStops.Length * 2);
            nearStops[stopCount++] = i;
        }
        clearCount = 0;
        for (var i = 0; i < keepClear.Count; i++)
        {
            var b = keepClear[i];
            var r = cull + b.HalfX + b.HalfZ;
            if (FlatDistance2(b.Center, self) > r * r) continue;
            if (clearCount == nearClear.Length) Array.Resize(ref nearClear, nearClear.Length * 2);
            nearClear[clearCount++] = i;
        }
        var reach = cull + PlayerHalfExtents.Z + 2f;
        busNear = Player is not null && Player.GameObject.ActiveInHierarchy && FlatDistance2(Player.Position, self) < reach * reach;
        busBox = busNear ? PlayerBox() : default;

        var lane = car.Lane;
        var prev = -1;
        var hop = 0;
        var s = car.Along + car.Model.Length / 2f;
        var found = TrafficBlocker.None;
        var gap = float.PositiveInfinity;
        var clearIn = -1f;
        var clearOut = -1f;

        var step = SweepStep;
        for (var d = 0f; d <= range; d += step)
        {
            // Finer near the bumper, coarser far ahead: the edge search below makes up the difference.
            step = d < 16f ? SweepStep : SweepStep * 2f;
            while (s > net.LaneLength(lane))
            {
                var after = hop == 0 ? car.NextLane : hop == 1 ? car.LaneAfterNext : -1;
                if (after < 0) goto done;
                s -= net.LaneLength(lane);
                prev = lane;
                lane = after;
                hop++;
            }
            var p = net.PointAt(lane, s, out var dir);
            found = Hit(p, dir, d);
            if (found != TrafficBlocker.None)
            {
                gap = d;
                if (d > 0f)
                {
                    // The samples are a metre apart: narrow the edge down so queues close up evenly.
                    var lo = d - (d <= 16f ? SweepStep : SweepStep * 2f);
                    for (var k = 0; k < 4; k++)
                    {
                        var mid = (lo + gap) * 0.5f;
                        if (Hit(PathAhead(prev, lane, s - (d - mid)), dir, mid) == found) gap = mid;
                        else lo = mid;
                    }
                    // The search may have ended on a miss: read the blocker's details at the edge again.
                    Hit(PathAhead(prev, lane, s - (d - gap)), dir, gap);
                }
                break;
            }
            for (var k = 0; k < clearCount; k++)
            {
                if (!keepClear[nearClear[k]].Contains(p, senseGrow, 0.5f)) continue;
                if (clearIn < 0f) clearIn = d;
                clearOut = d;
            }
            s += step;
        }
    done:
        var who = found == TrafficBlocker.Car ? hitWho : -1;
        var junctionGap = JunctionWait(car, gap, found is TrafficBlocker.Car or TrafficBlocker.Player && hitSpeed < 2f);
        if (junctionGap < gap)
        {
            gap = junctionGap;
            found = TrafficBlocker.Junction;
            hitSpeed = 0f;
            who = -1;
        }
        var obstacleSpeed = found is TrafficBlocker.Car or TrafficBlocker.Player ? hitSpeed : 0f;
        // Do not come to a stand inside a keep-clear zone: wait before it unless already in it.
        if (found != TrafficBlocker.None && clearIn > 0.5f && gap > clearIn && gap < clearOut + car.Model.Length + JamGap)
        {
            gap = clearIn;
            found = TrafficBlocker.KeepClear;
            obstacleSpeed = 0f;
            who = -1;
        }
        car.Gap = gap;
        car.BlockedBy = found;
        car.BlockingCar = who;
        car.ObstacleSpeed = obstacleSpeed;
    }

    /// <summary>
    /// Before a path through a junction: wait at the end of the lane while a car is on a path
    /// that crosses or merges with it, or has decided to take one first, or while the queue
    /// beyond would leave this car standing inside the junction. Returns the gap to wait at, or
    /// infinity to go (and then the car counts as having decided).
    /// </summary>
    private float JunctionWait(TrafficCar car, float aheadGap, bool slowAhead)
    {
        var net = Network!;
        var wasCommitted = car.Committed;
        car.Committed = false;
        var next = car.NextLane;
        if (next < 0 || net.HasConflicts(car.Lane) || !net.HasConflicts(next)) return float.PositiveInfinity;
        var toEnd = net.LaneLength(car.Lane) - (car.Along + car.Model.Length / 2f);
        var v = car.Speed;
        if (toEnd > MathF.Max(8f, v * v / (2f * ComfortBrake) + 6f)) return float.PositiveInfinity;
        // Held before the junction by something else (a red light, a queue): it has not decided yet.
        if (aheadGap < toEnd + 0.5f) return float.PositiveInfinity;
        // Too close to stop: it is going in anyway.
        var mustGo = toEnd < v * v / (2f * MaxBrake * 0.6f);
        if (!mustGo)
        {
            // A queue reaching back into the junction: wait outside it rather than block the box.
            if (slowAhead && aheadGap < toEnd + net.LaneLength(next) + car.Model.Length + JamGap) return MathF.Max(toEnd, 0f);
            for (var i = 0; i < active.Count; i++)
            {
                var other = active[i];
                if (other == car) continue;
                if (other.Lane != next && net.Conflict(other.Lane, next)) return MathF.Max(toEnd, 0f);
                if (other.Committed && other.NextLane >= 0 && other.NextLane != next && net.Conflict(other.NextLane, next) &&
                    (other.PoolIndex < car.PoolIndex || !wasCommitted))
                    return MathF.Max(toEnd, 0f);
            }
        }
        car.Committed = true;
        return float.PositiveInfinity;
    }

    /// <summary>Point <paramref name="s"/> metres along <paramref name="lane"/>, or back on <paramref name="prev"/> when negative.</summary>
    private Vector3 PathAhead(int prev, int lane, float s)
    {
        var net = Network!;
        return s >= 0f || prev < 0 ? net.PointAt(lane, s) : net.PointAt(prev, net.LaneLength(prev) + s);
    }

    /// <summary>What stands at path point <paramref name="p"/>, <paramref name="d"/> metres ahead of the front.</summary>
    private TrafficBlocker Hit(Vector3 p, Vector3 dir, float d)
    {
        if (busNear && busBox.Contains(p, busGrow, 0.3f))
        {
            hitSpeed = MathF.Max(0f, Vector3.Dot(playerVelocity, dir));
            return TrafficBlocker.Player;
        }
        for (var k = 0; k < nearCount; k++)
        {
            var other = active[near[k]];
            if (!carBoxes[near[k]].Contains(p, senseGrow, 0.3f)) continue;
            hitWho = other.PoolIndex;
            hitSpeed = MathF.Max(0f, Vector3.Dot(carBoxes[near[k]].AxisZ, dir) * other.Speed);
            return TrafficBlocker.Car;
        }
        // Too close to stop in comfort when the line shows: drive on, as on amber.
        if (d < senseAmber) return TrafficBlocker.None;
        for (var k = 0; k < stopCount; k++)
        {
            var b = stops[nearStops[k]];
            // Grown by a metre along: the coarse samples far ahead cannot step over a thin line.
            if (b.Crossed(dir) && b.Contains(p, senseGrow, 1f)) return TrafficBlocker.StopLine;
        }
        return TrafficBlocker.None;
    }

    private void Drive(TrafficCar car, float dt)
    {
        var net = Network!;
        var v = car.Speed;
        var limit = net.SpeedLimit(car.Lane);
        if (car.NextLane >= 0)
        {
            // Slow down for the next lane (a turn) in time.
            var toEnd = net.LaneLength(car.Lane) - car.Along;
            var nextLimit = net.SpeedLimit(car.NextLane);
            if (nextLimit < limit && toEnd < (v * v - nextLimit * nextLimit) / (2f * ComfortBrake) + 4f) limit = nextLimit;
        }
        var ratio = v / limit;
        var accel = MaxAccel * (1f - ratio * ratio * ratio * ratio);
        var gap = car.Gap;
        if (!float.IsPositiveInfinity(gap))
        {
            var dv = v - car.ObstacleSpeed;
            var wanted = JamGap + MathF.Max(0f, v * Headway + v * dv / (2f * MathF.Sqrt(MaxAccel * ComfortBrake)));
            var q = wanted / MathF.Max(gap - MinGap, 0.1f);
            accel -= MaxAccel * q * q;
        }
        accel = Math.Clamp(accel, -MaxBrake, MaxAccel);
        v = MathF.Max(0f, v + accel * dt);
        var advance = v * dt;
        // Never move into what stands ahead, whatever the model says.
        if (!float.IsPositiveInfinity(gap) && advance > gap - MinGap)
        {
            advance = MathF.Max(0f, gap - MinGap);
            v = advance / dt;
        }
        car.Speed = v;

        var waiting = car.BlockedBy == TrafficBlocker.StopLine ||
                      (car.BlockedBy == TrafficBlocker.Car && car.BlockingCar >= 0 && pool[car.BlockingCar].WaitingAtStopLine);
        car.WaitingAtStopLine = waiting && v < 1f;
        car.StuckTime = v < 0.2f && !car.WaitingAtStopLine ? car.StuckTime + dt : 0f;

        var s = car.Along + advance;
        while (s > net.LaneLength(car.Lane))
        {
            if (car.NextLane < 0)
            {
                Recycle(car);
                return;
            }
            s -= net.LaneLength(car.Lane);
            car.PreviousLane = car.Lane;
            car.Lane = car.NextLane;
            car.NextLane = car.LaneAfterNext;
            car.LaneAfterNext = car.NextLane >= 0 ? ChooseNext(car.NextLane) : -1;
        }
        car.Along = s;
        Pose(car);
    }

    /// <summary>Puts the car on its lane, turned along the line from its rear to its front.</summary>
    private void Pose(TrafficCar car)
    {
        var net = Network!;
        var half = MathF.Min(1.3f, car.Model.Length / 3f);
        var centre = net.PointAt(car.Lane, car.Along, out var laneDir);
        var front = PathPoint(car, car.Along + half);
        var back = PathPoint(car, car.Along - half);
        var dir = front - back;
        if (dir.LengthSquared() < 1e-6f) dir = laneDir;
        car.Transform.SetPositionAndRotation(centre, MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY));
    }

    private Vector3 PathPoint(TrafficCar car, float s)
    {
        var net = Network!;
        var len = net.LaneLength(car.Lane);
        if (s > len && car.NextLane >= 0) return net.PointAt(car.NextLane, s - len);
        if (s < 0f && car.PreviousLane >= 0) return net.PointAt(car.PreviousLane, net.LaneLength(car.PreviousLane) + s);
        return net.PointAt(car.Lane, s);
    }

    private static Box CarBox(TrafficCar car)
    {
        var t = car.Transform;
        var fwd = t.Forward;
        fwd.Y = 0f;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        return new Box
        {
            Center = t.Position,
            AxisZ = fwd,
            AxisX = new Vector3(fwd.Z, 0f, -fwd.X),
            HalfX = car.Model.Width / 2f,
            HalfZ = car.Model.Length / 2f,
        };
    }

    private Box PlayerBox()
    {
        var t = Player!;
        var fwd = t.Forward;
        fwd.Y = 0f;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        return new Box
        {
            Center = t.TransformPoint(playerCenterOffset),
            AxisZ = fwd,
            AxisX = new Vector3(fwd.Z, 0f, -fwd.X),
            HalfX = PlayerHalfExtents.X,
            HalfZ = PlayerHalfExtents.Z,
        };
    }

    /// <summary>The ground-plane box of a collider, or of an object with a default size.</summary>
    private static Box BoxOf(GameObject obj, BoxCollider? box, Vector3 defaultHalf)
    {
        var t = obj.Transform;
        var centre = box?.Center ?? Vector3.Zero;
        var half = box is null ? defaultHalf : box.Size / 2f;
        var m = t.WorldMatrix;
        var x = Vector3.TransformNormal(Vector3.UnitX, m);
        var z = Vector3.TransformNormal(Vector3.UnitZ, m);
        var sx = new Vector2(x.X, x.Z).Length();
        var sz = new Vector2(z.X, z.Z).Length();
        return new Box
        {
            Center = t.TransformPoint(centre),
            AxisX = sx > 1e-6f ? new Vector3(x.X, 0f, x.Z) / sx : Vector3.UnitX,
            AxisZ = sz > 1e-6f ? new Vector3(z.X, 0f, z.Z) / sz : Vector3.UnitZ,
            HalfX = MathF.Abs(half.X) * sx,
            HalfZ = MathF.Abs(half.Z) * sz,
            Owner = obj,
        };
    }

    /// <summary>Measures the bus from its solid box colliders, in its own frame.</summary>
    private void FindPlayerBox()
    {
        if (Player is null) return;
        var boxes = new List<BoxCollider>();
        Player.GameObject.GetComponentsInChildren(boxes, includeInactive: true);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var b in boxes)
        {
            if (b.IsTrigger) continue;
            var h = b.Size / 2f;
            for (var corner = 0; corner < 8; corner++)
            {
                var local = b.Center + new Vector3((corner & 1) == 0 ? -h.X : h.X, (corner & 2) == 0 ? -h.Y : h.Y, (corner & 4) == 0 ? -h.Z : h.Z);
                var inBus = Player.InverseTransformPoint(b.Transform.TransformPoint(local));
                min = Vector3.Min(min, inBus);
                max = Vector3.Max(max, inBus);
            }
        }
        if (min.X > max.X) return;
        playerCenterOffset = (min + max) / 2f;
        PlayerHalfExtents = (max - min) / 2f;
    }

    /// <summary>Whether the player could see a point: within the far clip and the view cone, or right by the bus.</summary>
    internal bool InView(Vector3 p)
    {
        var cam = mainCamera;
        if (cam is null || !cam.IsActiveAndEnabled)
        {
            if (Player is null) return false;
            var toP = p - Player.Position;
            return toP.LengthSquared() < SpawnMinDistance * SpawnMinDistance || Vector3.Dot(Vector3.Normalize(toP), Player.Forward) > 0f;
        }
        var ct = cam.Transform;
        var d = p - ct.Position;
        var dist2 = d.LengthSquared();
        if (dist2 > cam.FarClip * cam.FarClip) return false;
        if (dist2 < 30f * 30f) return true;
        // Horizontal half angle of a 16:9 view, with a margin for turning heads.
        var halfV = cam.FieldOfView * 0.5f * MathUtil.Deg2Rad;
        var halfH = MathF.Atan(MathF.Tan(halfV) * 16f / 9f) + 12f * MathUtil.Deg2Rad;
        return Vector3.Dot(d / MathF.Sqrt(dist2), ct.Forward) > MathF.Cos(MathF.Min(halfH, MathF.PI * 0.5f));
    }

    private void MakeLooks()
    {
        if (meshes.Length > 0) return;
        meshes = new Mesh[CarModel.All.Length];
        for (var i = 0; i < CarModel.All.Length; i++) meshes[i] = CarModel.All[i].BuildMesh();
        paints = new Material[CarModel.Paints.Length];
        for (var i = 0; i < paints.Length; i++) paints[i] = new Material { Name = $"car paint {i}", Color = CarModel.Paints[i] };
    }

    private Camera? FindMainCamera() =>
        Runtime.FindWithTag("MainCamera")?.GetComponent<Camera>() ?? Runtime.FindObjectOfType<Camera>();

    private static float FlatDistance2(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
