using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Game.Props;

/// <summary>
/// Showroom camera: a one-finger drag turns it about the vehicle and narrows the view; left
/// alone it creeps round slowly and widens again. The turn is applied per frame.
/// </summary>
public sealed class CameraRotator : Component
{
    public float cameraRotateSpeed = 5f;
    public float x;
    public Transform? vehicleRoot;

    [NotCopied] private Camera? mainCamera;

    protected override void Start() => mainCamera = FindMainCamera();

    protected override void Update()
    {
        ReadTouch(out var touches, out var moved, out var deltaX);
        Step(touches, moved, deltaX, Time.DeltaTime);
    }

    /// <summary>One frame of the rotator for a given touch state.</summary>
    internal void Step(int touchCount, bool touchMoved, float touchDeltaX, float dt)
    {
        var cam = mainCamera;
        if (touchCount == 1)
        {
            if (touchMoved)
            {
                x = MathUtil.Lerp(x, Math.Clamp(touchDeltaX, -2f, 2f) * cameraRotateSpeed, dt * 3f);
                if (cam is not null)
                {
                    cam.FieldOfView = Math.Clamp(cam.FieldOfView, 50f, 60f);
                    cam.FieldOfView = MathUtil.Lerp(cam.FieldOfView, 50f, dt);
                }
            }
        }
        else
        {
            x = MathUtil.Lerp(x, cameraRotateSpeed * 0.02f, dt * 3f);
            if (cam is not null) cam.FieldOfView = MathUtil.Lerp(cam.FieldOfView, 60f, dt);
        }
        if (vehicleRoot is not null) Transform.RotateAround(vehicleRoot.Position, Vector3.UnitY, x);
    }

    private void ReadTouch(out int touches, out bool moved, out float deltaX)
    {
        var input = Runtime.Input;
        touches = input.TouchCount;
        moved = false;
        deltaX = 0f;
        if (touches != 1) return;
        var t = input.GetTouch(0);
        // A finger on a button works the button; the showroom keeps turning on its own.
        if (t.OverUi)
        {
            touches = 0;
            return;
        }
        moved = t.Phase == TouchPhase.Moved;
        deltaX = t.DeltaPosition.X;
    }

    private Camera? FindMainCamera()
    {
        var tagged = Runtime.FindWithTag("MainCamera");
        return tagged?.GetComponent<Camera>() ?? Runtime.FindObjectOfType<Camera>();
    }
}
