using Engine.Core;
using Engine.Physics;

namespace Game.Content;

/// <summary>
/// The parts of one bus stand. The root sits at the centre of the bay, facing the direction of
/// travel; the shelter stands on the pavement to its right.
/// </summary>
public sealed record StandParts(
    GameObject Root,
    GameObject Shelter,
    GameObject Sign,
    GameObject WaitingArea,
    Transform[] SpawnMarkers,
    GameObject BayRoot,
    GameObject BayMarking,
    BoxCollider FrontVolume,
    BoxCollider BackVolume,
    GameObject FrontArrow,
    GameObject BackArrow,
    Transform[] WalkPath1,
    Transform[] WalkPath2,
    Transform[] WalkPath3,
    GameObject MapTrack,
    GameObject FrontStopLine,
    GameObject RearStopLine);
