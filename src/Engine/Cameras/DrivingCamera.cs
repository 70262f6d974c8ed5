namespace Engine;

public enum DrivingCameraMode
{
    SmoothFollow = 0,
    Attached = 1,
    Orbit = 2,
}

/// <summary>The driving camera: follows <see cref="Target"/> behind, from the driver's seat, or orbiting it.</summary>
public sealed class DrivingCamera : Component
{
    public Transform? Target;
    public DrivingCameraMode Mode = DrivingCameraMode.SmoothFollow;
}
