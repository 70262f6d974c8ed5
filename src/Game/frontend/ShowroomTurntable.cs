using System.Numerics;
using Engine;

namespace Game;

/// <summary>Turns the showroom's platform slowly about the vertical axis.</summary>
public sealed class ShowroomTurntable : Component
{
    public float degreesPerSecond = 12f;

    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * MathUtil.Deg2Rad * Time.DeltaTime);
}
