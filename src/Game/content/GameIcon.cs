using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Game.Content;

/// <summary>
/// The game's icon: a yellow city bus seen from the front on a blue tile, drawn from distance
/// shapes so that every size, from the 16-pixel menu icon to the 1024-pixel one, is sharp.
/// </summary>
public static class GameIcon
{
    // Shapes are laid out on a 512-unit square and scaled to the size asked for.
    private const float Design = 512f;

    private static readonly Color Tile = new(0.13f, 0.36f, 0.72f);
    private static readonly Color Road = new(0.2f, 0.22f, 0.26f);
    private static readonly Color Paint = new(1f, 0.76f, 0.1f);
    private static readonly Color Glass = new(0.12f, 0.18f, 0.27f);
    private static readonly Color Rubber = new(0.07f, 0.07f, 0.08f);
    private static readonly Color Lamp = new(1f, 0.98f, 0.86f);
    private static readonly Color Sign = new(1f, 0.55f, 0.05f);
    private static readonly Color Trim = new(0.3f, 0.31f, 0.34f);

    /// <summary>The icon as a square RGBA picture, transparent outside the tile.</summary>
    public static Texture Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var t = new Texture(size, size) { Name = "game-icon" };
        var k = size / Design;
        void Lay(Func<Vector2, float> shape, Color c) => Sprites.Paint(t, p => shape(p / k) * k, c);

        static float TileShape(Vector2 p) => Sprites.RoundBox(p, new(256, 256), new(240, 240), 92);
        Lay(TileShape, Tile);
        Lay(p => MathF.Max(TileShape(p), 392 - p.Y), Road); // the road, cut to the tile
        Lay(p => MathF.Min(Sprites.RoundBox(p, new(166, 430), new(36, 34), 12), Sprites.RoundBox(p, new(346, 430), new(36, 34), 12)), Rubber);
        Lay(p => MathF.Min(Sprites.Segment(p, new(104, 176), new(72, 214), 9), Sprites.Segment(p, new(408, 176), new(440, 214), 9)), Rubber); // mirrors
        Lay(p => Sprites.RoundBox(p, new(256, 262), new(152, 168), 44), Paint);
        Lay(p => Sprites.RoundBox(p, new(256, 124), new(104, 20), 8), Rubber);
        Lay(p => Sprites.RoundBox(p, new(256, 124), new(84, 8), 4), Sign);
        Lay(p => Sprites.RoundBox(p, new(256, 232), new(126, 80), 22), Glass);
        Lay(p => Sprites.Segment(p, new(176, 290), new(232, 176), 7), new Color(1f, 1f, 1f, 0.18f)); // a glint on the glass
        Lay(p => MathF.Min(Vector2.Distance(p, new(164, 360)) - 24, Vector2.Distance(p, new(348, 360)) - 24), Lamp);
        Lay(p => Sprites.RoundBox(p, new(256, 414), new(156, 18), 10), Trim);
        return t;
    }
}
