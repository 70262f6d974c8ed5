/*
 * Boards a waiting passenger through trigger contact with the object tagged Player. OnTriggerEnter
 * stops the turning towards the bus and picks a door path; OnTriggerStay then walks that path
 * while GlobalConstant.sitInBus is set. Once the path is used up, Sit takes a seat in
 * BusWayPoint.Instance, updates the shared passenger count and hides the object. The seat number
 * stays in SeatReserved, where passengerDrop reads it to free the seat.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;

namespace Game.Level;

/// <summary>A waiting passenger: walks the door path into the parked bus and takes the lowest free seat.</summary>
public sealed class passengerMoveAndSite : Component
{
    public bool isFeMale;
    [NotCopied] public Transform[]? WayPoints;
    public float Speed = 1.5f;
    [NotCopied] public int CurWaypoint;
    [NotCopied] public Vector3 Target;
    [NotCopied] public Vector3 MoveDirection;
    [NotCopied] public Vector3 Velocity;
    [NotCopied] public bool isActive = true;

    /// <summary>Only the first twelve seats are ever searched.</summary>
    public const int SearchedSeats = 12;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player") return;
        var look = GetComponent<lookAt>();
        // lookAt turns the passenger in every Update and would fight the facing set along the
        // path.
        if (look is not null) look.Enabled = false;
        ChooseDoorPath();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Tag != "Player" || !isActive || !GlobalConstant.sitInBus) return;
        GetComponent<Animator>()?.SetBool("walk", true);
        WayPoints ??= ChooseDoorPath();
        // With no bus instance the path is empty, so 0 >= 0 holds and the passenger is seated
        // without walking.
        if (CurWaypoint >= WayPoints.Length)
        {
            Speed = 0f;
            Velocity = Vector3.Zero;
            // Cleared before Sit so that a further trigger callback returns early and cannot count
            // the passenger twice.
            isActive = false;
            Sit(BusOf(other));
            return;
        }
        var body = GetComponent<Rigidbody>();
        Target = WayPoints[CurWaypoint].Position;
        MoveDirection = Target - Transform.Position;
        Velocity = body?.Velocity ?? Vector3.Zero;
        if (MoveDirection.Length() < 0.1f) CurWaypoint++;
        else Velocity = Vector3.Normalize(MoveDirection) * Speed;
        if (body is not null) body.Velocity = Velocity;
        // On the way to the third marker the passenger keeps its facing.
        if (CurWaypoint != 2) FaceFlat(Transform, Target);
    }

    private Transform[] ChooseDoorPath()
    {
        var bus = BusWayPoint.Instance;
        WayPoints = bus is null ? [] : isFeMale ? bus.wayPointDoor_1 : bus.wayPointDoor_2;
        return WayPoints;
    }

    /// <summary>The bus the collider belongs to: the object of its body, else the collider's own object.</summary>
    private static Transform BusOf(Collider other) => other.GameObject.GetComponentInParent<Rigidbody>()?.Transform ?? other.Transform;

    /// <summary>Seats the passenger in <paramref name="Bus"/>: lowest free seat, hidden, carried along.</summary>
    public void Sit(Transform Bus)
    {
        Velocity = Vector3.Zero;
        if (GetComponent<Rigidbody>() is { } body) GameObject.RemoveComponent(body);
        var seatHolder = GetComponent<SeatReserved>();
        var bus = BusWayPoint.Instance;
        // Stays -1 if no searched seat is free; the passenger is still parented, counted and
        // hidden.
        if (seatHolder is not null) seatHolder.seatNumber = -1;
        if (bus is not null)
        {
            // A bus with 8 seats has 8 searched, one with 30 only the first 12.
            var searched = Math.Min(SearchedSeats, bus.totalSeat.Length);
            for (var i = 0; i < searched; i++)
            {
                var seat = bus.totalSeat[i].seatwp;
                if (seat.isreserved) continue;
                if (seat.WP.Length > 0) Transform.SetPositionAndRotation(seat.WP[0].Position, seat.WP[0].Rotation);
                if (seatHolder is not null) seatHolder.seatNumber = i;
                seat.isreserved = true;
                break;
            }
        }
        Transform.SetParent(Bus);
        GlobalConstant.totalPassengerSitInBus++;
        // The count grows by one per passenger, so equality holds at the boarding that completes
        // the stand's total, and the button is enabled then.
        if (GlobalConstant.totalPassengerSitInBus == GlobalConstant.totalPassengerOnStand) GameManager.Instance?.EnableCloseGateBtn();
        bus?.totalPassenger.Add(GameObject);
        if (GetComponent<SphereCollider>() is { } sphere) GameObject.RemoveComponent(sphere);
        GameObject.RemoveComponent(this);
        GameObject.SetActive(false);
    }

    internal static void FaceFlat(Transform t, Vector3 target)
    {
        // Using the object's own height for the target keeps the look direction level, so the
        // passenger turns without tilting.
        var p = t.Position;
        t.LookAt(new Vector3(target.X, p.Y, target.Z));
    }
}
