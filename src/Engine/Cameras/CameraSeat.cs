using Engine.Core;

namespace Engine.Cameras;

/// <summary>
/// The eye of the seat view inside a vehicle, on a child of the object that a
/// <see cref="DrivingCamera"/> follows: the attached mode looks from this object's pose. Objects
/// that only make sense from the seat (a dashboard, a windscreen frame) are shown while the
/// camera sits here, and objects that would block the eye (the driver's own body) are hidden.
/// </summary>
public sealed class CameraSeat : Component
{
    /// <summary>Shown only while the camera looks from this seat.</summary>
    public GameObject? ShownHere;

    /// <summary>Hidden while the camera looks from this seat.</summary>
    public GameObject?[] HiddenHere = [];

    [NotCopied] private bool seated, applied;

    /// <summary>True while the camera looks from this seat.</summary>
    public bool Seated => seated;

    internal void SetSeated(bool value)
    {
        if (applied && seated == value) return;
        applied = true;
        seated = value;
        ShownHere?.SetActive(value);
        foreach (var o in HiddenHere) o?.SetActive(!value);
    }
}
