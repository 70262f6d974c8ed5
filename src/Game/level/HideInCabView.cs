using Engine.Cameras;
using Engine.Core;

namespace Game.Level;

/// <summary>
/// Folds screen furniture away while the camera sits in the driver's seat, where it would cover
/// the cab's right mirror (the map's legend), and brings it back in the other views.
/// </summary>
public sealed class HideInCabView : Component
{
    public DrivingCamera? drivingCamera;
    public GameObject[] hide = [];

    protected override void LateUpdate()
    {
        var show = drivingCamera is not { Mode: DrivingCameraMode.Attached };
        foreach (var o in hide)
            if (o.ActiveSelf != show) o.SetActive(show);
    }
}
