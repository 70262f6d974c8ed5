/*
 * Holds the speeds, limits and damping rates that VehicleCameraController reads in each orbit
 * step.
 */
using Engine.Core;
namespace Game.Props;

/// <summary>Orbit tuning of <see cref="VehicleCameraController"/>; angles in degrees.</summary>
[CopyByValue]
public sealed class CameraOrbitSettings
{
    /// <summary>
    /// The wanted distance: scrolling changes it within minDistance and maxDistance, and the camera
    /// eases towards it.
    /// </summary>
    public float distance = 5f;
    public float horizontalSpeed = 2f;
    public float verticalSpeed = 1.5f;
    public float distanceSpeed = 10f;
    public float minVerticalAngle = 5f;
    public float maxVerticalAngle = 45f;
    public float minDistance = 4f;
    public float maxDistance = 50f;
    public float orbitDamping = 4f;
    public float distanceDamping = 4f;
}
