namespace Engine.Rendering;

/// <summary>An RGBA8 image made in code; the renderer uploads it on first use.</summary>
public sealed class Texture
{
    public Texture(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; set; } = "texture";
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; set; }
}
