using System.Numerics;
using Engine.Core;

namespace Game.Level;

/// <summary>Keeps a waiting passenger facing the bus.</summary>
public sealed class lookAt : Component
{
    public Transform? target;

    protected override void Start() => target = Runtime.FindWithTag("Player")?.Transform;

    protected override void Update()
    {
        if (target is null) return;
        var p = target.Position;
        // Turn about the vertical only: people do not lean towards a bus.
        Transform.LookAt(new Vector3(p.X, Transform.Position.Y, p.Z));
    }
}
