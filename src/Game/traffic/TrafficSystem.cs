using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Content;

namespace Game.Traffic;

/// <summary>
/// The city's traffic: keeps <see cref="TrafficPool.Density"/> pooled cars alive around the
/// player's bus, drives them along the <see cref="Network"/> lanes, stops them at shown stop
/// objects, behind other cars and the bus and out of keep-clear zones, spawns them out of the
/// player's view and recycles them when far away or stuck. Cars are kinematic bodies with box
/// colliders, so a crash into the bus is a real contact. Runs on the physics step; nothing is
/// allocated per step once the pool is filled.
/// </summary>
/// <remarks>
/// The parts: <see cref="TrafficCarPool"/> holds the cars, <see cref="TrafficSensing"/> finds
/// what stands ahead of each, <see cref="CarFollowing"/> turns that into a speed, and
/// <see cref="GroundBox"/> is the flat geometry they share. The stop lines come from whoever
/// builds the scene (<see cref="AddStopObject"/>); the traffic knows nothing of signal controllers.
/// </remarks>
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

    /// <summary>How far ahead of the bus, and to either side of it, the horn reaches, metres.</summary>
    public float HornReach = 30f, HornWidth = 8f;

    /// <summary>Seconds the horn hurries a car: long enough to take off and get past the bus.</summary>
    public float HornSeconds = 8f;

    /// <summary>No spawn closer than this to another car, metres.</summary>
    private const float ClearRadius = 12f;

    /// <summary>A car backs off from the bus coming towards it faster than this, m/s, looking this far behind it, metres.</summary>
    private const float BackOffClosing = 0.3f, BackOffRange = 10f;

    /// <summary>Size of a stop line without a box collider of its own: across, up, along.</summary>
    private static readonly Vector3 DefaultStopHalf = new(1.6f, 0.5f, 0.3f);

    [NotCopied] private readonly TrafficCarPool cars = new();
    [NotCopied] private readonly TrafficSensing sensing = new();
    [NotCopied] private readonly List<GameObject> stopObjects = new();
    [NotCopied] private TrafficCarBuilder? builder;
    [NotCopied] private Camera? mainCamera;
    [NotCopied] private Vector3 playerCenterOffset;
    [NotCopied] private Vector3 lastPlayerPos;
    [NotCopied] private Vector3 playerVelocity;
    [NotCopied] private bool started;
    [NotCopied] private bool filled;
    [NotCopied] private int playerSearch;

    /// <summary>Cars currently driving.</summary>
    public int ActiveCount => cars.ActiveCount;

    /// <summary>Cars made so far, driving or waiting in the pool.</summary>
    public int PoolSize => cars.Count;

    public TrafficCar GetActive(int i) => cars.Active(i);

    /// <summary>Cars put on the road and taken off it since the start.</summary>
    public int SpawnedCount { get; private set; }

    public int RecycledCount { get; private set; }

    /// <summary>Of <see cref="RecycledCount"/>, the cars taken off for standing too long.</summary>
    public int StuckRecycledCount { get; private set; }

    private TrafficPool Config => Pool ?? TrafficPool.Shared;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        mainCamera = ViewCamera ?? FindMainCamera();
        builder ??= new TrafficCarBuilder();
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
        for (var attempt = 0; attempt < want * 4 && cars.ActiveCount < want; attempt++) TrySpawn(initial: true);
    }

    private void FindPlayer()
    {
        if (Player is null || !Player.GameObject.ActiveInHierarchy)
        {
            var tagged = Runtime.FindWithTag(PlayerTag);
            if (tagged is null) return;
            Player = tagged.GetComponentInParent<Rigidbody>()?.Transform ?? tagged.Transform;
        }
        // The bus's body box, in its own frame, from its solid colliders.
        if (GroundBox.MeasureSolid(Player, out var centre, out var half))
        {
            playerCenterOffset = centre;
            PlayerHalfExtents = half;
        }
        lastPlayerPos = Player.Position;
        playerVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Cars stop in front of this object while it is shown (active). Its box colliders, its own
    /// and its children's (one per approach of a signal head), are the stop-line volumes; an
    /// object without one is a line of default size at its position. The volumes are taken where
    /// they stand now.
    /// </summary>
    public void AddStopObject(GameObject stop)
    {
        if (stopObjects.Contains(stop)) return;
        stopObjects.Add(stop);
        GroundBox.AddVolumes(stop, sensing.Stops, DefaultStopHalf);
    }

    /// <summary>
    /// Cars never stand inside this area; they wait before it instead. The area is the object's
    /// own box collider, or a bus bay's size centred on the object and turned with it.
    /// </summary>
    public void AddKeepClear(GameObject area) =>
        sensing.KeepClear.Add(GroundBox.Of(area, area.GetComponent<BoxCollider>(),
            new Vector3(BayGeometry.BayWidth * 0.5f, 0.5f, CityLayout.Default.BayLength * 0.5f)));

    /// <summary>Keeps a rectangle clear, centred on <paramref name="centre"/> and turned with it; half sizes across and along.</summary>
    public void AddKeepClear(Transform centre, Vector2 halfSize) =>
        AddKeepClear(centre.Position, MathUtil.ToEulerDegrees(centre.Rotation).Y, halfSize);

    /// <summary>Keeps a rectangle clear: centre, heading in degrees (yaw) and half sizes across and along.</summary>
    public void AddKeepClear(Vector3 centre, float yaw, Vector2 halfSize) => sensing.KeepClear.Add(GroundBox.Heading(centre, yaw, halfSize));

    /// <summary>Uses a new lane network; cars on the old one are recycled.</summary>
    public void SetNetwork(TrafficNetwork network)
    {
        Network = network;
        for (var i = cars.ActiveCount - 1; i >= 0; i--) Recycle(cars.Active(i));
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
        for (var i = 0; i < cars.ActiveCount; i++)
        {
            var car = cars.Active(i);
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
        if (!started || Network is not { LaneCount: > 0 } net) return;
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

        sensing.TakeBoxes(cars);
        var bus = Player is null
            ? default
            : new TrafficSensing.Bus(Player.GameObject.ActiveInHierarchy, Player.Position, PlayerBox(), PlayerHalfExtents.Z, playerVelocity);
        for (var i = 0; i < cars.ActiveCount; i++)
        {
            var car = cars.Active(i);
            var seen = sensing.Sense(net, cars, i, in bus);
            // The speed it had when the bus came to hold it up sets the room it leaves.
            if (car.BlockedBy != TrafficBlocker.Player) car.BusApproach = MathF.Max(0f, car.Speed);
            // Written at once: the cars sensed after this one yield by what it found.
            car.Gap = seen.Gap;
            car.BlockedBy = seen.BlockedBy;
            car.BlockingCar = seen.BlockingCar;
            car.ObstacleSpeed = seen.ObstacleSpeed;
            car.Committed = seen.Committed;
        }
        for (var i = cars.ActiveCount - 1; i >= 0; i--) Drive(net, i, dt);
    }

    /// <summary>
    /// The bus's horn: cars standing in front of the bus that nothing holds up but the bus itself
    /// (no light, no car ahead, no junction) squeeze past it with the least room, for
    /// <see cref="HornSeconds"/>. A car the bus really stands in the way of still waits; cars
    /// waiting at a light, in a queue or for a junction do not move. Returns how many it hurried.
    /// </summary>
    public int Horn()
    {
        if (Player is not { } bus || !bus.GameObject.ActiveInHierarchy) return 0;
        var fwd = bus.Forward;
        fwd.Y = 0f;
        if (fwd.LengthSquared() < 1e-6f) return 0;
        fwd = Vector3.Normalize(fwd);
        var side = new Vector3(fwd.Z, 0f, -fwd.X);
        var hurried = 0;
        for (var i = 0; i < cars.ActiveCount; i++)
        {
            var car = cars.Active(i);
            if (MathF.Abs(car.Speed) > 0.5f || car.BlockedBy is not (TrafficBlocker.None or TrafficBlocker.Player)) continue;
            var d = car.Transform.Position - bus.Position;
            var along = Vector3.Dot(d, fwd);
            if (along < 0f || along > PlayerHalfExtents.Z + HornReach || MathF.Abs(Vector3.Dot(d, side)) > HornWidth) continue;
            car.HornTime = HornSeconds;
            hurried++;
        }
        return hurried;
    }

    private Vector3 Centre() => Player?.Position ?? (mainCamera is not null ? mainCamera.Transform.Position : Transform.Position);

    private void RecycleFarAndStuck(Vector3 centre)
    {
        var far2 = DespawnDistance * DespawnDistance;
        for (var i = cars.ActiveCount - 1; i >= 0; i--)
        {
            var car = cars.Active(i);
            var p = car.Transform.Position;
            if (GroundBox.FlatDistance2(p, centre) > far2) Recycle(car);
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
        if (cars.ActiveCount > want)
        {
            // One a step, the farthest unseen first, so a lower density thins the traffic out of sight.
            TrafficCar? pick = null;
            var pickSeen = true;
            var pickDist = -1f;
            for (var i = 0; i < cars.ActiveCount; i++)
            {
                var car = cars.Active(i);
                var seen = InView(car.Transform.Position);
                var d = GroundBox.FlatDistance2(car.Transform.Position, centre);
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
            for (var n = 0; n < 2 && cars.ActiveCount < want; n++)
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
            var lane = net.LaneAtDistance(r, out var s);
            var car = FreeCar();
            var half = car.Model.Length / 2f;
            var len = net.LaneLength(lane);
            if (len < car.Model.Length + 1f) continue;
            s = Math.Clamp(s, half, len - half);
            var p = net.PointAt(lane, s, out _);
            var d = MathF.Sqrt(GroundBox.FlatDistance2(p, centre));
            if (d < minD || d > maxD) continue;
            if (!initial && InView(p)) continue;
            if (!Clear(p)) continue;
            Activate(net, car, lane, s, MathF.Min(net.SpeedLimit(lane) * 0.5f, 6f));
            return true;
        }
        return false;
    }

    private bool Clear(Vector3 p)
    {
        for (var i = 0; i < cars.ActiveCount; i++)
            if (GroundBox.FlatDistance2(cars.Active(i).Transform.Position, p) < ClearRadius * ClearRadius) return false;
        if (Player is not null && PlayerBox().Contains(p, 6f, 6f)) return false;
        foreach (var b in sensing.Stops)
            if (b.Contains(p, 3f, 3f)) return false;
        foreach (var b in sensing.KeepClear)
            if (b.Contains(p, 3f, 3f)) return false;
        return true;
    }

    /// <summary>
    /// A parked car of the pool, or a new one when all are out. Which parked car is drawn at
    /// random: the first in making order from a random number on.
    /// </summary>
    private TrafficCar FreeCar()
    {
        if (cars.ParkedCount > 0) return cars.FirstParkedFrom(Runtime.Random.Range(0, cars.Count))!;
        var car = builder!.Make(Transform, cars.Count, UsePhysicsBodies);
        cars.Add(car);
        return car;
    }

    private void Activate(TrafficNetwork net, TrafficCar car, int lane, float s, float speed)
    {
        car.Lane = lane;
        car.PreviousLane = -1;
        car.NextLane = ChooseNext(net, lane);
        car.LaneAfterNext = car.NextLane >= 0 ? ChooseNext(net, car.NextLane) : -1;
        car.Along = s;
        car.Speed = speed;
        car.Gap = float.PositiveInfinity;
        car.BlockedBy = TrafficBlocker.None;
        car.BlockingCar = -1;
        car.StuckTime = 0f;
        car.WaitingAtStopLine = false;
        car.Committed = false;
        car.BusApproach = 0f;
        car.HornTime = 0f;
        var paints = builder!.Paints;
        car.PaintIndex = Runtime.Random.Range(0, paints.Length);
        car.Paint!.Materials[0] = paints[car.PaintIndex];
        SpawnedCount++;
        Pose(net, car);
        cars.Activate(car);
        car.Paint.Enabled = true;
        if (!car.GameObject.ActiveSelf) car.GameObject.SetActive(true); // first use of this pooled car
        else car.Body?.Teleport(car.Transform.Position, car.Transform.Rotation);
    }

    /// <summary>Puts a car on a lane at once, whatever the view and density (for tests and tools).</summary>
    internal TrafficCar SpawnAt(int lane, float along, float speed = 0f)
    {
        var car = FreeCar();
        Activate(Network!, car, lane, along, speed);
        return car;
    }

    private void Recycle(TrafficCar car)
    {
        if (!car.Alive) return;
        cars.Park(car);
        RecycledCount++;
        car.Speed = 0f;
        // Parked out of sight rather than deactivated: switching a body off and on again costs the
        // physics world an allocation each time, and cars come and go all the time.
        car.Paint!.Enabled = false;
        var park = new Vector3(car.PoolIndex * 20f, -500f, 0f);
        if (car.Body is not null) car.Body.Teleport(park, Quaternion.Identity);
        else car.Transform.SetPositionAndRotation(park, Quaternion.Identity);
    }

    private int ChooseNext(TrafficNetwork net, int lane)
    {
        var next = net.Successors(lane);
        if (next.Count == 0) return -1;
        return next[Runtime.Random.Range(0, next.Count)];
    }

    private void Drive(TrafficNetwork net, int slot, float dt)
    {
        var car = cars.Active(slot);
        if (car.HornTime > 0f) car.HornTime -= dt;
        var limit = net.SpeedLimit(car.Lane);
        // Slow down for the next lane (a turn) in time.
        if (car.NextLane >= 0)
            limit = CarFollowing.LimitAhead(car.Speed, limit, net.SpeedLimit(car.NextLane), net.LaneLength(car.Lane) - car.Along);
        var jam = TrafficSensing.JamGapFor(car, car.BlockedBy);
        // The bus (or a car backing away from it) comes towards a car that stands close: it backs
        // off as far as the road behind it allows, rather than wait to be hit.
        var closing = car.BlockedBy is TrafficBlocker.Player or TrafficBlocker.Car ? -car.ObstacleSpeed : 0f;
        var (v, advance) = car.Speed < 0f || (closing > BackOffClosing && car.Speed < 0.1f && car.Gap < jam + CarFollowing.MinGap + 1f)
            ? CarFollowing.BackOff(car.Speed, closing, car.Gap, jam + CarFollowing.MinGap, sensing.RoomBehind(net, cars, slot, BackOffRange), dt)
            : CarFollowing.Step(car.Speed, limit, car.Gap, car.ObstacleSpeed, dt, jam);
        car.Speed = v;

        var waiting = car.BlockedBy == TrafficBlocker.StopLine ||
                      (car.BlockedBy == TrafficBlocker.Car && car.BlockingCar >= 0 && cars.ByIndex(car.BlockingCar).WaitingAtStopLine);
        car.WaitingAtStopLine = waiting && v < 1f;
        car.StuckTime = MathF.Abs(v) < 0.2f && !car.WaitingAtStopLine ? car.StuckTime + dt : 0f;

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
            car.LaneAfterNext = car.NextLane >= 0 ? ChooseNext(net, car.NextLane) : -1;
        }
        car.Along = s;
        Pose(net, car);
    }

    /// <summary>Puts the car on its lane, turned along the line from its rear to its front.</summary>
    private static void Pose(TrafficNetwork net, TrafficCar car)
    {
        var half = MathF.Min(1.3f, car.Model.Length / 3f);
        var centre = net.PointAt(car.Lane, car.Along, out var laneDir);
        var front = PathPoint(net, car, car.Along + half);
        var back = PathPoint(net, car, car.Along - half);
        var dir = front - back;
        if (dir.LengthSquared() < 1e-6f) dir = laneDir;
        car.Transform.SetPositionAndRotation(centre, MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY));
    }

    /// <summary>The point <paramref name="s"/> metres along the car's lane, running on into the lane after or back into the one before.</summary>
    private static Vector3 PathPoint(TrafficNetwork net, TrafficCar car, float s)
    {
        var len = net.LaneLength(car.Lane);
        if (s > len && car.NextLane >= 0) return net.PointAt(car.NextLane, s - len);
        if (s < 0f && car.PreviousLane >= 0) return net.PointAt(car.PreviousLane, net.LaneLength(car.PreviousLane) + s);
        return net.PointAt(car.Lane, s);
    }

    private GroundBox PlayerBox()
    {
        var t = Player!;
        return GroundBox.Facing(t, t.TransformPoint(playerCenterOffset), PlayerHalfExtents.X, PlayerHalfExtents.Z);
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

    private Camera? FindMainCamera() =>
        Runtime.FindWithTag("MainCamera")?.GetComponent<Camera>() ?? Runtime.FindObjectOfType<Camera>();
}
