using Engine.Core;
using Engine.Rendering;

namespace Game.Props;

#pragma warning disable CS8981 // the lower-case name is the component's scene name
/// <summary>Re-binds the shaders of every renderer on its object and its active children.</summary>
public sealed class test : Component
{
    public MeshRenderer[] children = [];
    public Material[] mats = [];

    protected override void Start()
    {
        var found = new List<MeshRenderer>();
        GameObject.GetComponentsInChildren(found);
        children = found.ToArray();
        foreach (var renderer in children)
        {
            mats = new Material[renderer.Materials.Length];
            for (var j = 0; j < mats.Length; j++)
            {
                var copy = renderer.Materials[j].Copy();
                copy.Shader = FindShader(copy.Shader);
                mats[j] = copy;
            }
            renderer.Materials = mats;
        }
    }

    /// <summary>The engine's shader of that name; materials bind shaders by name, so the name is the shader.</summary>
    private static string FindShader(string name) => name;
}
