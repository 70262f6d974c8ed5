using System.Numerics;

namespace Engine;

/// <summary>Triangle mesh data on the CPU; the renderer uploads it on first use.</summary>
public sealed class Mesh
{
    public string Name { get; set; } = "mesh";
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] UVs { get; set; } = [];
    public Color[]? Colors { get; set; }
    public ushort[] Indices { get; set; } = [];
    public Vector3 BoundsMin { get; set; }
    public Vector3 BoundsMax { get; set; }

    /// <summary>Bumped when the data changes so the renderer uploads it again.</summary>
    public int Version { get; set; }
}
