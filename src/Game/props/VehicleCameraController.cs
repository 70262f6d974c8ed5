using System.Numerics;
using Engine.Core;

namespace Game.Props;

/// <summary>Orbit camera about a vehicle, driven by the pointer axes, with damped motion and clamped pitch and distance.</summary>
public sealed class VehicleCameraController : Component
{
    public Transform? target;
    public CameraOrbitSettings orbitSettings = new();
    public Transform? m_transform;
    public float m_orbitX;
    public float m_orbitY;
    public float m_orbitDistance;

    protected override void Start()
    {
        m_transform = Transform;
        InitializeMouseOrbit();
    }

    protected override void LateUpdate() => DoMouseOrbit();

    public void InitializeMouseOrbit()
    {
        var t = m_transform ?? Transform;
        var euler = t.EulerAngles;
        m_orbitDistance = orbitSettings.distance;
        m_orbitX = euler.Y;
        // Euler angles come back in 0…360: a camera tilted slightly up (350°) must clamp to
        // the lowest pitch, not flip to the highest.
        m_orbitY = euler.X > 180f ? euler.X - 360f : euler.X;
    }

    public void DoMouseOrbit()
    {
        if (target is null) return;
        var t = m_transform ?? Transform;
        var s = orbitSettings;
        var input = Runtime.Input;
        var dt = Time.DeltaTime;

        m_orbitX += input.GetAxis("Mouse X") * s.horizontalSpeed;
        m_orbitY -= input.GetAxis("Mouse Y") * s.verticalSpeed;
        s.distance -= input.GetAxis("Mouse ScrollWheel") * s.distanceSpeed;

        m_orbitY = Math.Clamp(m_orbitY, s.minVerticalAngle, s.maxVerticalAngle);
        s.distance = Math.Clamp(s.distance, s.minDistance, s.maxDistance);

        m_orbitDistance = MathUtil.Lerp(m_orbitDistance, s.distance, s.distanceDamping * dt);

        var wanted = MathUtil.FromEulerDegrees(new Vector3(m_orbitY, m_orbitX, 0f));
        var rotation = Quaternion.Slerp(t.Rotation, wanted, MathUtil.Clamp01(dt * s.orbitDamping));
        t.Rotation = rotation;
        t.Position = target.Position + Vector3.Transform(new Vector3(0f, 0f, -m_orbitDistance), t.Rotation);
    }
}
