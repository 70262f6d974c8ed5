namespace Engine.Rendering;

/// <summary>How a surface looks: colour, optional texture and the shader it is drawn with.</summary>
public sealed class Material
{
    public string Name { get; set; } = "material";
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }

    /// <summary>Name of the engine shader ("Lit", "Unlit", "Transparent", ...).</summary>
    public string Shader { get; set; } = "Lit";
    public float Emission { get; set; }

    public Material Copy() => (Material)MemberwiseClone();
}
