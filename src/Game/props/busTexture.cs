using Engine.Core;
using Engine.Rendering;

namespace Game.Props;

/// <summary>Swaps the paint material of a bus's renderers.</summary>
public sealed class busTexture : Component
{
    public static busTexture? instance;

    public GameObject?[] mesh = [];
    public int[] metrialIndex = [];
    public Material[] MetrialTaxture = [];
    public Material[] mat = [];

    protected override void OnEnable()
    {
        instance = this;
        Apply(0);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Paints the bus with material <paramref name="textureId"/>; <paramref name="busid"/> is not used.</summary>
    public void changeTexture(int textureId, int busid)
    {
        _ = busid;
        Apply(textureId);
    }

    private void Apply(int k)
    {
        // An id with no material (or no materials at all) leaves the paint as it is.
        if ((uint)k >= (uint)MetrialTaxture.Length) return;
        for (var i = 0; i < mesh.Length; i++)
        {
            var renderer = mesh[i]?.GetComponent<MeshRenderer>();
            if (renderer is null || i >= metrialIndex.Length) continue;
            var slot = metrialIndex[i];
            if ((uint)slot >= (uint)renderer.Materials.Length) continue;
            mat = (Material[])renderer.Materials.Clone();
            mat[slot] = MetrialTaxture[k];
            renderer.Materials = mat;
        }
    }
}
