using Engine.Animation;
using Engine.Core;
using Engine.Physics;

namespace Game.Content;

/// <summary>
/// The parts of a passenger. The root stands at the feet, facing +Z. It carries a rigid body
/// without gravity (passengers are walked by velocity), a trigger sphere that notices the bus,
/// and an animator whose flag "walk" swings the arms and legs.
/// </summary>
public sealed record PassengerParts(
    GameObject Root,
    PassengerLook Look,
    Rigidbody Body,
    SphereCollider Trigger,
    Animator Animator,
    GameObject Head,
    GameObject Torso,
    GameObject LeftLeg,
    GameObject RightLeg,
    GameObject LeftArm,
    GameObject RightArm);
