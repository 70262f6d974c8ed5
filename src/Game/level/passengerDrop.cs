/*
 * Walks a passenger who is getting off through two routes in turn and then destroys the object.
 * OnEnable frees the seat, puts the passenger on the first door marker and picks the second route.
 * Update steers towards one marker per frame through Walk, first along WayPoints, then along
 * SecondWayPoints, and calls Sit when both are used up. The two indexes hold the progress, and
 * Walk advances them by reference.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;

namespace Game.Level;

/// <summary>An alighting passenger: out of the door, pays the fare, walks away and is removed.</summary>
public sealed class passengerDrop : Component
{
    public float Speed = 1.5f;
    public Transform[]? WayPoints;
    public Transform[]? SecondWayPoints;
    public int CurWaypoint;
    public int curWayPoint2;
    public Vector3 Target;
    public Vector3 MoveDirection;
    public Vector3 Velocity;
    public bool isActive = true;
    public bool isCashAdded;

    private Rigidbody? body;

    protected override void OnEnable()
    {
        var bus = BusWayPoint.Instance;
        WayPoints = bus?.DropWayPointDoor_1 ?? [];
        isCashAdded = false;
        body = GetComponent<Rigidbody>();
        // A seatNumber of -1 means that no seat was taken, so the range check skips the release.
        if (bus is not null && GetComponent<SeatReserved>() is { } seat && seat.seatNumber >= 0 && seat.seatNumber < bus.totalSeat.Length)
            bus.totalSeat[seat.seatNumber].seatwp.isreserved = false;
        if (WayPoints.Length > 0) Transform.Position = WayPoints[0].Position;
        GetComponent<Animator>()?.SetBool("walk", true);
        if (ParkingManager.Instance is not null && GameManager.Instance is { } gm)
            SecondWayPoints = gm.getWP(Runtime.Random.Range(1, 4));
    }

    protected override void Update()
    {
        if (WayPoints is not null && CurWaypoint < WayPoints.Length)
        {
            Walk(WayPoints[CurWaypoint].Position, 0.05f, ref CurWaypoint);
            if (CurWaypoint != 2)
            {
                passengerMoveAndSite.FaceFlat(Transform, Target);
                return;
            }
            // Index 2 is reached on arrival at the second marker; the flag keeps the fare to one
            // payment, since this branch runs each frame until the third marker.
            if (!isCashAdded && GameManager.Instance is { } gm)
            {
                isCashAdded = true;
                gm.enableCashAnimObj(Runtime.Random.Range(500, 800), gm.cashindex);
                gm.cashindex++;
            }
            return;
        }
        if (SecondWayPoints is not null && curWayPoint2 < SecondWayPoints.Length)
        {
            Walk(SecondWayPoints[curWayPoint2].Position, 0.1f, ref curWayPoint2);
            passengerMoveAndSite.FaceFlat(Transform, Target);
            return;
        }
        Sit();
    }

    private void Walk(Vector3 target, float reach, ref int index)
    {
        Target = target;
        MoveDirection = Target - Transform.Position;
        Velocity = body?.Velocity ?? Vector3.Zero;
        // The reach test also keeps a zero vector out of Normalize. With Speed 1.5, an offset of
        // (0, 0, 3) gives a velocity of (0, 0, 1.5).
        if (MoveDirection.Length() < reach) index++;
        else Velocity = Vector3.Normalize(MoveDirection) * Speed;
        if (body is not null) body.Velocity = Velocity;
    }

    /// <summary>Removes the passenger (the walk is over).</summary>
    public void Sit()
    {
        if (!isActive) return;
        GameObject.Destroy(GameObject);
        isActive = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Door") Log.Info(GameObject.Name + " Droped");
    }
}
