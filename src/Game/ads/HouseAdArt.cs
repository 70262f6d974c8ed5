/*
 * Paints the pictures of the game's own ads and hands them to the ad provider. AddTo passes on the
 * entries of All, whose texts are read at that moment while each picture waits behind a Lazy until
 * it is asked for. A painter fills a texture with Gradient, then lays shapes over it from back to
 * front, so the order of the Paint calls decides what covers what. Shapes are functions giving a
 * point's distance to an edge in pixels, negative inside. Bus and Person are shared figures placed
 * by an anchor point.
 */
using System.Numerics;
using Engine.Ads;
using Engine.Rendering;
using Engine.UI;
using Game.Core;

namespace Game.Ads;

/// <summary>
/// The game's house ads: its buses, its routes across the city and its garage, painted in code
/// with the engine's shape helpers the first time each is shown.
/// </summary>
public static class HouseAdArt
{
    /// <summary>
    /// The painters use fixed pixel positions made for this size, with y growing downwards;
    /// changing it means laying the pictures out again.
    /// </summary>
    public const int Width = 400, Height = 225;

    private static readonly Color Yellow = new(0.98f, 0.72f, 0.12f), Red = new(0.86f, 0.27f, 0.22f), Blue = new(0.2f, 0.5f, 0.85f);
    private static readonly Color Glass = new(0.14f, 0.2f, 0.3f), Tyre = new(0.07f, 0.07f, 0.08f), Hub = new(0.72f, 0.72f, 0.75f);

    // The pictures are drawn once for the whole process; the words are the run's.
    private static readonly Lazy<Sprite> busAtStand = new(BusAtStand), routeMap = new(RouteMap), showroom = new(Showroom);

    /// <summary>The three ads in the run's words.</summary>
    public static IReadOnlyList<AdArt> All() =>
    [
        new AdArt(Texts.Get("ads.garage_headline"), Texts.Get("ads.garage_line"), () => busAtStand.Value)
            { Background = new Color(0.16f, 0.3f, 0.55f) },
        new AdArt(Texts.Get("ads.routes_headline"), Texts.Get("ads.routes_line"), () => routeMap.Value)
            { Background = new Color(0.17f, 0.2f, 0.26f) },
        new AdArt(Texts.Get("ads.paint_headline"), Texts.Get("ads.paint_line"), () => showroom.Value)
            { Background = new Color(0.1f, 0.11f, 0.16f) },
    ];

    public static void AddTo(HouseAds ads)
    {
        foreach (var art in All()) ads.AddArt(art);
    }

    private static Sprite BusAtStand()
    {
        var t = new Texture(Width, Height) { Name = "ad-bus-at-stand" };
        Gradient(t, new Color(0.16f, 0.3f, 0.55f), new Color(0.98f, 0.66f, 0.38f));
        Sprites.Paint(t, p => Vector2.Distance(p, new(330, 62)) - 28, new Color(1f, 0.88f, 0.55f));
        float[] towers = [60, 95, 50, 120, 80, 105, 70, 90];
        // Towers are 40 wide and start every 50 pixels. The centre lies half a height above y =
        // 172, so all stand on one line: a height of 60 spans y 112 to 172. The pavement painted
        // next, from y 162, covers their feet.
        for (var i = 0; i < towers.Length; i++)
        {
            var x = 10 + i * 50f;
            var h = towers[i];
            Sprites.Paint(t, p => Sprites.RoundBox(p, new(x + 20, 172 - h / 2), new(20, h / 2), 2), new Color(0.2f, 0.22f, 0.34f, 0.9f));
        }
        Sprites.Paint(t, p => Sprites.RoundBox(p, new(200, 168), new(200, 6), 0), new Color(0.62f, 0.62f, 0.64f));
        Sprites.Paint(t, p => Sprites.RoundBox(p, new(200, 200), new(200, 26), 0), new Color(0.18f, 0.19f, 0.22f));
        for (var x = 20f; x < Width; x += 70)
        {
            // A for loop has one variable shared by its lambdas, so each dash captures a copy of
            // its own.
            var x0 = x;
            Sprites.Paint(t, p => Sprites.RoundBox(p, new(x0 + 17, 208), new(17, 2.5f), 1), new Color(0.95f, 0.95f, 0.9f));
        }
        // At scale 0.84 the bus is 252 wide and 89 high, so its wheels end near y = 181, on the
        // road that begins at 174.
        Bus(t, new Vector2(28, 92), 0.84f, Yellow);
        Sprites.Paint(t, p => Sprites.Segment(p, new(356, 92), new(356, 170), 2.5f), new Color(0.82f, 0.84f, 0.88f));
        Sprites.Paint(t, p => Vector2.Distance(p, new(356, 88)) - 15, Blue);
        Person(t, new Vector2(378, 150), new Color(0.9f, 0.35f, 0.3f));
        Person(t, new Vector2(330, 152), new Color(0.3f, 0.62f, 0.4f));
        return new Sprite(t.Name, t);
    }

    private static Sprite RouteMap()
    {
        var t = new Texture(Width, Height) { Name = "ad-route-map" };
        // Equal colours at both ends make a flat ground, which shows between the blocks as
        // streets.
        Gradient(t, new Color(0.84f, 0.86f, 0.8f), new Color(0.84f, 0.86f, 0.8f));
        for (var row = 0; row < 4; row++)
            for (var col = 0; col < 6; col++)
            {
                var c = new Vector2(38 + col * 66, 30 + row * 56);
                // A fixed pattern instead of a random one keeps the map the same in every run. It
                // gives five parks among the 24 blocks: columns 0 and 5 in row 0, then column 1, 2
                // and 3 in rows 1, 2 and 3.
                var park = (row * 7 + col * 3) % 5 == 0;
                Sprites.Paint(t, p => Sprites.RoundBox(p, c, new(26, 20), 4), park ? new Color(0.55f, 0.75f, 0.5f) : new Color(0.68f, 0.7f, 0.76f));
            }
        // The corners follow the middle of the streets: blocks centred at x 104 and 170 leave a
        // street at 137, and rows at 30 and 86 leave one at 58. Moving the block grid means moving
        // these points and the stops below.
        Vector2[] route = [new(5, 58), new(137, 58), new(137, 170), new(269, 170), new(269, 58), new(335, 58), new(335, 114), new(395, 114)];
        for (var i = 1; i < route.Length; i++)
        {
            var (a, b) = (route[i - 1], route[i]);
            Sprites.Paint(t, p => Sprites.Segment(p, a, b, 6f), Yellow);
        }
        foreach (var stop in (Vector2[])[new(70, 58), new(137, 120), new(210, 170), new(269, 100), new(335, 86)])
        {
            // White with radius 10 under blue with radius 5.5 leaves a ring 4.5 pixels wide.
            Sprites.Paint(t, p => Vector2.Distance(p, stop) - 10, Color.White);
            Sprites.Paint(t, p => Vector2.Distance(p, stop) - 5.5f, Blue);
        }
        Sprites.Paint(t, p => Sprites.RoundBox(p, new(30, 58), new(14, 8), 3), Red);
        for (var i = 0; i < 3; i++)
        {
            // The points are worked out once here, not inside the lambda, which is evaluated point
            // by point.
            var star = Sprites.StarPoints(new Vector2(300 + i * 34, 196), 15, 6.5f);
            Sprites.Paint(t, p => Sprites.Polygon(p, star), new Color(1f, 0.8f, 0.15f));
        }
        return new Sprite(t.Name, t);
    }

    private static Sprite Showroom()
    {
        var t = new Texture(Width, Height) { Name = "ad-showroom" };
        Gradient(t, new Color(0.08f, 0.09f, 0.13f), new Color(0.24f, 0.26f, 0.34f));
        Vector2[] beam = [new(170, 0), new(230, 0), new(340, 190), new(60, 190)];
        // Mostly transparent, and painted before the turntable and the bus so that the light falls
        // behind them.
        Sprites.Paint(t, p => Sprites.Polygon(p, beam), new Color(1f, 0.95f, 0.8f, 0.16f));
        // The turntable: a flat ellipse.
        Sprites.Paint(t, p => (new Vector2((p.X - 200) / 150f, (p.Y - 186) / 26f).Length() - 1f) * 26f, new Color(0.42f, 0.44f, 0.52f));
        // The point is scaled so that the ellipse becomes a unit circle, and the result is
        // multiplied by the shorter half-axis to get back to pixels. That is exact on the edge and
        // straight above or below, but too small towards the sides. This smaller disc sits 2
        // pixels higher, leaving the darker one as a rim.
        Sprites.Paint(t, p => (new Vector2((p.X - 200) / 138f, (p.Y - 184) / 20f).Length() - 1f) * 20f, new Color(0.55f, 0.57f, 0.65f));
        Bus(t, new Vector2(74, 100), 0.84f, Red);
        Sprites.Paint(t, p => Sprites.RoundBox(p, new(352, 44), new(34, 18), 6), new Color(0.2f, 0.68f, 0.32f));
        Sprites.Paint(t, p => Vector2.Distance(p, new(326, 44)) - 4, Color.White);
        return new Sprite(t.Name, t);
    }

    /// <summary>A city bus in profile, 300 × 106 at scale 1, its top-left corner at <paramref name="at"/>.</summary>
    private static void Bus(Texture t, Vector2 at, float s, Color body)
    {
        // Moves a picture point into the bus's own units and scales the distance back to pixels,
        // so edges stay equally sharp at any scale. With s = 0.84, a wheel of radius 22 is painted
        // with a radius of about 18.5.
        void Part(Sprites.Shape local, Color c) => Sprites.Paint(t, p => local((p - at) / s) * s, c);

        Part(p => Sprites.RoundBox(p, new(150, 42), new(150, 42), 10), body);
        for (var i = 0; i < 5; i++)
        {
            // Windows are 34 wide with gaps of 10, the last ending at x = 223, clear of the tall
            // pane that begins at 254.
            var x = 30 + i * 44f;
            Part(p => Sprites.RoundBox(p, new(x, 28), new(17, 15), 4), Glass);
        }
        Part(p => Sprites.RoundBox(p, new(268, 47), new(14, 33), 3), Glass);
        Part(p => Sprites.RoundBox(p, new(293, 28), new(5, 15), 3), Glass);
        Part(p => Sprites.RoundBox(p, new(130, 62), new(118, 3), 1), Color.White);
        foreach (var x in (float[])[62, 232])
        {
            // The wheel centre lies on the body's lower edge, y = 84, so the radius of 22 gives
            // the full height of 106.
            Part(p => Vector2.Distance(p, new(x, 84)) - 22, Tyre);
            Part(p => Vector2.Distance(p, new(x, 84)) - 9, Hub);
        }
    }

    /// <summary>
    /// Stands about 39 pixels tall above the given point; offsets are negative because y grows
    /// downwards.
    /// </summary>
    private static void Person(Texture t, Vector2 feet, Color coat)
    {
        Sprites.Paint(t, p => Sprites.RoundBox(p, feet + new Vector2(0, -14), new(6, 13), 4), coat);
        Sprites.Paint(t, p => Vector2.Distance(p, feet + new Vector2(0, -33)) - 6, new Color(0.95f, 0.78f, 0.62f));
    }

    /// <summary>
    /// Overwrites every pixel and makes it opaque, so it has to come before any shape.
    /// </summary>
    private static void Gradient(Texture t, Color top, Color bottom)
    {
        for (var y = 0; y < t.Height; y++)
        {
            // Runs from 0 in the top row to 1 in the bottom row, 112 / 224 = 0.5 halfway down; the
            // texture must have more than one row.
            var k = y / (float)(t.Height - 1);
            var c = new Color(top.R + (bottom.R - top.R) * k, top.G + (bottom.G - top.G) * k, top.B + (bottom.B - top.B) * k);
            for (var x = 0; x < t.Width; x++)
            {
                // Four bytes per pixel, row after row: x = 3, y = 1 at width 400 starts at byte
                // 1612.
                var i = (y * t.Width + x) * 4;
                // Colour parts must lie between 0 and 1 to fit a byte; 0.16 becomes 41.
                t.Pixels[i] = (byte)MathF.Round(c.R * 255f);
                t.Pixels[i + 1] = (byte)MathF.Round(c.G * 255f);
                t.Pixels[i + 2] = (byte)MathF.Round(c.B * 255f);
                t.Pixels[i + 3] = 255;
            }
        }
    }
}
