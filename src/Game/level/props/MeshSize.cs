using Engine.Core;
using Engine.Rendering;

namespace Game.Level;

/// <summary>Holds a mesh reference for the scene; it has no behaviour.</summary>
public sealed class MeshSize : Component
{
    public MeshRenderer? meshFilter;
}
