using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Vehicles;

namespace Game.Content;

/// <summary>A visual wheel; the vehicle physics turns <see cref="Transform"/> to steer (yaw) and spin (pitch).</summary>
public sealed record BusWheel(Transform Transform, bool Front, bool Left, float Radius);

/// <summary>
/// The parts of one bus. The root stands on the ground at the middle of the bus, facing +Z, with
/// the doors on its right (+X), kerb side. <see cref="DriverView"/> carries the seat view's
/// <see cref="Engine.Cameras.CameraSeat"/>; <see cref="Cab"/> is shown only from there.
/// </summary>
public sealed record BusParts(
    GameObject Root,
    BusModel Model,
    int Index,
    Rigidbody Body,
    VehicleController Vehicle,
    Animator Animator,
    BoxCollider[] BodyColliders,
    BoxCollider Front,
    BoxCollider Back,
    GameObject[] DoorLeaves,
    BoxCollider[] DoorTriggers,
    Transform[] DoorPath1,
    Transform[] DoorPath2,
    Transform[] AlightingPath,
    Transform[] AlightingPath2,
    Transform[] Seats,
    GameObject StandCamera,
    Transform DriverView,
    GameObject EngineSound,
    GameObject Star2,
    GameObject Star3,
    BusWheel[] Wheels,
    MeshRenderer[] PaintRenderers,
    GameObject Cab);
