namespace Engine;

/// <summary>A picture for widgets, made in code.</summary>
public sealed class Sprite(string name, Texture texture)
{
    public string Name { get; } = name;
    public Texture Texture { get; } = texture;
}
