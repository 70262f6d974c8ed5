using System.Numerics;
using Engine.Core;

namespace Game.Props;

/// <summary>Spins its object about its own axes at a constant rate.</summary>
public sealed class Rotator : Component
{
    public Transform? target;
    public Vector3 dir;
    public float speed = 100f;

    protected override void Start() => target = Transform;

    protected override void Update() => target?.Rotate(dir * (speed * Time.DeltaTime));
}
