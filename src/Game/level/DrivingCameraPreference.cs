/*
 * Reads the stored camera type in Start and sets the camera's Mode from it, so this component does
 * not follow a later change of the setting.
 */
using Engine.Cameras;
using Engine.Core;
using Game.Core;

namespace Game.Level;

/// <summary>Applies the stored "cameraType" to the driving camera once, when the level starts.</summary>
public sealed class DrivingCameraPreference : Component
{
    public DrivingCamera? drivingCamera;

    protected override void Start()
    {
        var camera = drivingCamera ?? GetComponent<DrivingCamera>();
        if (camera is null) return;
        // Any other stored value leaves the camera's mode as it was.
        switch (Runtime.Prefs.Get(PrefKeys.CameraType))
        {
            case 0: camera.Mode = DrivingCameraMode.SmoothFollow; break;
            case 1: camera.Mode = DrivingCameraMode.Attached; break;
            case 2: camera.Mode = DrivingCameraMode.Orbit; break;
        }
    }
}
