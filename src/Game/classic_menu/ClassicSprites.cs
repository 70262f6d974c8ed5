using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Game.ClassicMenu;

/// <summary>Pictures of the classic menu that the front end's white shapes cannot give by a tint.</summary>
public static class ClassicSprites
{
    // Drawn once on first use; a picture, not run state.
    private static readonly Lazy<Sprite> goldStar = new(MakeGoldStar);

    /// <summary>
    /// A gold star with a darker rim, in its own colours: drawn white it shows as gold (a lit
    /// star), under a dark tint it is a shadow of one.
    /// </summary>
    public static Sprite GoldStar => goldStar.Value;

    private static Sprite MakeGoldStar()
    {
        var tex = new Texture(64, 64) { Name = "gold star" };
        var outer = Sprites.StarPoints(new Vector2(32, 34), 30f, 12.5f);
        var inner = Sprites.StarPoints(new Vector2(32, 34), 25f, 10.4f);
        Sprites.Paint(tex, p => Sprites.Polygon(p, outer), new Color(0.85f, 0.55f, 0.08f));
        Sprites.Paint(tex, p => Sprites.Polygon(p, inner), new Color(1f, 0.82f, 0.2f));
        return new Sprite("gold star", tex);
    }
}
