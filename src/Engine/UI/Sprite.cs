using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A picture for widgets, made in code.</summary>
public sealed class Sprite(string name, Texture texture)
{
    public string Name { get; } = name;
    public Texture Texture { get; } = texture;

    /// <summary>
    /// Nine-slice borders in texture pixels (left, top, right, bottom): the corners keep their
    /// shape when the image is stretched, drawn at one reference pixel per texture pixel.
    /// </summary>
    public Vector4 Border { get; init; }

    public bool HasBorder => Border != Vector4.Zero;

    public override string ToString() => Name;
}
