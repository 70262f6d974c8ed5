using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A box drawn solid all round (a building's walls and roof), centred <see cref="Center"/> from its
/// object in the object's frame: what lies wholly behind it is not drawn. Only for shapes that
/// really hide what is behind them; the renderer uses the nearest few (<see cref="Renderer.MaxOccluders"/>).
/// </summary>
public sealed class Occluder : Component
{
    public Vector3 Center;
    public Vector3 Size;
}
