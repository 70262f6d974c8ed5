namespace Engine;

/// <summary>
/// Drives a wheeled vehicle on its object's rigid body. Inputs are written every physics step
/// and read by the next one.
/// </summary>
public sealed class VehicleController : Component
{
    /// <summary>−1 (full left) … 1 (full right).</summary>
    [NotCopied] public float Steer;

    /// <summary>−1 … 1; negative drives backwards.</summary>
    [NotCopied] public float Throttle;

    [NotCopied] public float Brake;
    [NotCopied] public float Handbrake;

    /// <summary>Freezes the vehicle where it stands while set.</summary>
    [NotCopied] public bool Paused;

    /// <summary>Forward speed in metres per second; negative while rolling backwards.</summary>
    public float Speed { get; internal set; }

    /// <summary>Puts the vehicle upright, at rest, lifted clear of the ground where it is, at the next step.</summary>
    public void ResetVehicle() { }
}
