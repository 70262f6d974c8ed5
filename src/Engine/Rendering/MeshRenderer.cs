using Engine.Core;
namespace Engine.Rendering;

/// <summary>Draws a mesh with one material per sub-mesh (one material for most meshes).</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Material[] Materials = [];

    /// <summary>Static geometry may be merged into batches by the renderer.</summary>
    public bool IsStatic;
    public bool CastShadows = true;

    /// <summary>Never drawn itself; only its shadow is (a simple stand-in box for a many-part model).</summary>
    public bool ShadowOnly;

    /// <summary>Lowest quality detail level (0–5) at which this renderer is drawn.</summary>
    public int MinDetail;

    /// <summary>
    /// Beyond this distance from the camera (metres) <see cref="FarMesh"/> is drawn instead of
    /// <see cref="Mesh"/>, or nothing when it is null: a cheaper stand-in for far trees, no small
    /// props far off. Static renderers measure it from the middle of their batch's ground cell, so
    /// that the near and far parts of one cell swap together.
    /// </summary>
    public float FarDistance = float.PositiveInfinity;

    public Mesh? FarMesh;

    /// <summary>
    /// Beyond this distance from the camera (metres) nothing of this renderer is drawn, neither
    /// mesh: a stand-in that is itself too small to see past it. Static renderers measure it as
    /// they measure <see cref="FarDistance"/>.
    /// </summary>
    public float CullDistance = float.PositiveInfinity;

    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value is null ? [] : [value];
    }
}
