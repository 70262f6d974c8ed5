using Engine.Core;
using Engine.Rendering;

namespace Game.Props;

/// <summary>Holds a mesh reference for the scene; it has no behaviour.</summary>
public sealed class MeshSize : Component
{
    public MeshRenderer? meshFilter;
}
