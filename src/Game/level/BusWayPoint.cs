using System.Collections;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Vehicles;
using Game.Core;

namespace Game.Level;

/// <summary>
/// The bus side of a stop: door paths, seats and the passengers aboard; freezes the bus and
/// switches to the stand camera while it is parked; alighting; collision feedback.
/// </summary>
public sealed class BusWayPoint : Component
{
    /// <summary>The bus that became active last.</summary>
    public static BusWayPoint? Instance;

    public Transform[] wayPointDoor_1 = [];
    public Transform[] wayPointDoor_2 = [];
    public Transform[] DropWayPointDoor_1 = [];
    public Transform[] DropWayPointDoor_2 = [];
    public TotalSeats[] totalSeat = [];
    [NotCopied] public List<GameObject> totalPassenger = new();
    public GameObject? BusCamera;
    public GameObject? MainCamera;
    public Material[] material = [];
    public int[] MeshIndex = [];
    public MeshRenderer[] mesh = [];
    public int vehicleId;
    public GameObject? vehicleAudio;
    public GameObject? star2;
    public GameObject? star3;

    /// <summary>Velocity change (m/s) a contact must cause to count as a hard hit that costs a star.</summary>
    public float hardHitSpeedChange = 1f;

    [NotCopied] private double lastHardHit = double.NegativeInfinity;

    /// <summary>Raised when a hard hit has cost a star, with the object that was hit.</summary>
    public event Action<GameObject>? StarLost;

    /// <summary>One seat of the bus.</summary>
    [CopyByValue]
    public sealed class TotalSeats
    {
        public SeatWP seatwp = new();
    }

    /// <summary>Where a seat is and whether a passenger holds it.</summary>
    [CopyByValue]
    public sealed class SeatWP
    {
        public Transform[] WP = [];
        public bool isreserved;
    }

    private VehicleController? Vehicle => GetComponent<VehicleController>();

    protected override void OnEnable() => Instance = this;

    /// <summary>Switches the engine-sound object: true on, false off.</summary>
    public void VehicleAudioDisable(bool status) => vehicleAudio?.SetActive(status);

    /// <summary>The doors opened: freeze, show the stand camera, and let people off (or on).</summary>
    public void ParkBus()
    {
        BusCamera?.SetActive(true);
        MainCamera?.SetActive(false);
        if (Vehicle is { } v) v.Paused = true;
        // An empty bus at the final stand still has to end the level, so it runs the (empty) alighting.
        if (totalPassenger.Count > 0 || GameManager.Instance is { } gm && gm.IsFinalBusStand()) StartSequence(DropPassenger());
        else GlobalConstant.sitInBus = true;
    }

    /// <summary>The doors closed: boarding ends, the bus may move, the next stand comes up.</summary>
    public void DriveBus()
    {
        GlobalConstant.sitInBus = false;
        if (Vehicle is { } v) v.Paused = false;
        GameManager.Instance?.ActivateNextStop();
        BusCamera?.SetActive(false);
        MainCamera?.SetActive(true);
    }

    /// <summary>Alighting: some (at the final stand all) passengers get off one a second, then boarding opens.</summary>
    public IEnumerator DropPassenger()
    {
        var gm = GameManager.Instance;
        var n = totalPassenger.Count;
        var count = n == 1 ? 1 : Runtime.Random.Range(1, n);
        if (gm is not null) gm.cashindex = 0;
        if (gm is not null && gm.IsFinalBusStand()) count = n;
        yield return Wait.Seconds(1.5f);
        for (var i = 0; i < count && totalPassenger.Count > 0; i++)
        {
            var passenger = totalPassenger[0];
            var body = passenger.AddComponent<Rigidbody>();
            body.UseGravity = false;
            passenger.AddComponent<passengerDrop>();
            passenger.Transform.SetParent(null);
            passenger.SetActive(true);
            yield return Wait.Seconds(1f);
            totalPassenger.Remove(passenger);
        }
        yield return Wait.Seconds(1f);
        GlobalConstant.sitInBus = true;
        yield return Wait.Seconds(2f);
        gm = GameManager.Instance;
        if (gm is null) yield break;
        gm.cashindex = 0;
        if (gm.IsFinalBusStand())
        {
            GlobalConstant.sitInBus = false;
            gm.LevelComplete();
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Runtime.Prefs.Get(PrefKeys.IsVibration) == 0) Runtime.App.Vibrate();
        var mass = GetComponent<Rigidbody>()?.Mass ?? 1f;
        var before = GameManager.totalStar;
        if (CostsStar(collision, mass, hardHitSpeedChange) && Time.Time - lastHardHit >= 1.0)
        {
            lastHardHit = Time.Time;
            GameManager.totalStar--;
        }
        ApplyStarRule();
        if (GameManager.totalStar < before) StarLost?.Invoke(collision.GameObject);
    }

    /// <summary>Height (m) below which a thing's top is ground the wheels roll over: kerbs, pavements, the road.</summary>
    public const float StepHeight = 0.4f;

    /// <summary>
    /// A star goes only for a hard hit on something a careful driver keeps clear of: a building, a
    /// pole, a car. Wheels on kerbs, pavement edges and the ground never cost one, whatever the bump.
    /// </summary>
    public static bool CostsStar(Collision collision, float mass, float hardSpeedChange)
    {
        // The ground under the wheels pushes from below.
        if (MathF.Abs(collision.Normal.Y) >= 0.7f) return false;
        if (collision.Collider is { } other)
        {
            if (other.IsTrigger) return false;
            // Low enough to drive over: a kerb or a pavement, however it was met.
            if (other.IsInWorld && other.Bounds.Max.Y <= StepHeight) return false;
        }
        return collision.Impulse / MathF.Max(mass, 1e-3f) > hardSpeedChange;
    }

    /// <summary>At least one star is always kept; the bus shows the ones left.</summary>
    internal void ApplyStarRule()
    {
        if (GameManager.totalStar <= 0) GameManager.totalStar = 1;
        if (GameManager.totalStar == 2) star3?.SetActive(false);
        else if (GameManager.totalStar == 1) star2?.SetActive(false);
    }
}
