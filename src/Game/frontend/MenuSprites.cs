/*
 * Draws the menu's pictures from distance functions, which give a pixel's distance to a shape's
 * edge, negative inside. Each property asks Cached for its sprite by name, and the drawing code
 * runs on the first request. One-colour shapes go through Sprites.FromShape; the switches and the
 * coin paint several layers into a texture, and the backdrop writes its pixels directly.
 * Coordinates are in texture pixels with y growing downwards.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Game.Frontend;

/// <summary>
/// The front end's pictures, drawn in code once per run with the engine's shape helpers: white
/// shapes that widgets tint, and a few coloured ones (switches, coin, backdrop).
/// </summary>
public static class MenuSprites
{
    /// <summary>
    /// Keyed by picture name, so two pictures under one name would both show whichever was asked
    /// for first.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new();

    private static readonly Vector2[] StarCorners = Sprites.StarPoints(new Vector2(32, 34), 30f, 12.5f);

    /// <summary>Nine-slice corners, so that the rounded shape keeps round corners at any size.</summary>
    public static Sprite Rounded => Cached("rounded", static () =>
        Sprites.FromShape("rounded", 64, 64, p => Sprites.RoundBox(p, new(32, 32), new(31, 31), 14), new Vector4(18, 18, 18, 18)));

    public static Sprite Circle => Cached("circle", static () => Sprites.FromShape("circle", 64, 64, p => Vector2.Distance(p, new(32, 32)) - 30));
    public static Sprite Star => Cached("star", static () => Sprites.FromShape("star", 64, 64, p => Sprites.Polygon(p, StarCorners)));

    /// <summary>The outline of the star: a star not yet earned.</summary>
    public static Sprite StarOutline => Cached("star outline", static () => Sprites.FromShape("star outline", 64, 64, p =>
    {
        var d = Sprites.Polygon(p, StarCorners);
        // Negative only where d lies between -6 and 0, a band six pixels deep inside the edge. At
        // d = -3 the result is -3, inside; at d = -10 it is 4, so the middle stays empty.
        return MathF.Max(d, -d - 6f);
    }));

    public static Sprite Coin => Cached("coin", Coins);
    public static Sprite Lock => Cached("lock", static () => Sprites.FromShape("lock", 64, 64, LockDistance));
    public static Sprite Arrow => Cached("arrow", static () => Sprites.FromShape("arrow", 64, 64, ArrowDistance));
    /// <summary>
    /// Mirrors the right arrow by reading it at 64 - x: the pixel at x = 20 takes the distance at x
    /// = 44.
    /// </summary>
    public static Sprite ArrowLeft => Cached("arrow left", static () => Sprites.FromShape("arrow left", 64, 64, p => ArrowDistance(new(64 - p.X, p.Y))));
    public static Sprite SwitchOn => Cached("switch on", static () => Switch("switch on", true));
    public static Sprite SwitchOff => Cached("switch off", static () => Switch("switch off", false));

    /// <summary>A soft vertical sky-to-dusk gradient for full-screen backgrounds.</summary>
    public static Sprite Backdrop => Cached("backdrop", Gradient);

    // Pictures, made on first use and kept: content, not state of the run.
    private static Sprite Cached(string name, Func<Sprite> make)
    {
        if (!Cache.TryGetValue(name, out var sprite)) Cache[name] = sprite = make();
        return sprite;
    }

    /// <summary>
    /// Combines shapes by their distances: the smaller of two joins them, and the larger of one and
    /// the negated other cuts the second out.
    /// </summary>
    private static float LockDistance(Vector2 p)
    {
        var body = Sprites.RoundBox(p, new(32, 42), new(20, 16), 4);
        // A band between radii 8 and 16: at distance 14 from the centre this gives 2 - 4 = -2,
        // inside.
        var ring = MathF.Abs(Vector2.Distance(p, new(32, 24)) - 12) - 4;
        // Drops the ring's lower half, as the added 100 makes each point below y = 26 count as far
        // outside. The body's top edge is at 26 too, so the two meet there.
        if (p.Y > 26) ring = MathF.Max(ring, 26 - p.Y + 100);
        var hole = Vector2.Distance(p, new(32, 40)) - 4;
        return MathF.Max(MathF.Min(body, ring), -hole);
    }

    // A chevron pointing right.
    private static float ArrowDistance(Vector2 p) =>
        MathF.Min(Sprites.Segment(p, new(22, 12), new(44, 32), 6), Sprites.Segment(p, new(44, 32), new(22, 52), 6));

    private static Sprite Switch(string name, bool on)
    {
        var tex = new Texture(96, 48) { Name = name };
        var track = on ? new Color(0.2f, 0.72f, 0.35f) : new Color(0.55f, 0.57f, 0.6f);
        // The two knob places lie 24 pixels either side of the track's middle at x = 48.
        var knob = new Vector2(on ? 72f : 24f, 24f);
        Sprites.Paint(tex, p => Sprites.RoundBox(p, new(48, 24), new(46, 22), 22), track);
        // Painted after the track so that it lies on top; radius 18 against the track's half
        // height of 22 leaves a four-pixel margin.
        Sprites.Paint(tex, p => Vector2.Distance(p, knob) - 18, Color.White);
        return new Sprite(name, tex);
    }

    private static Sprite Coins()
    {
        var tex = new Texture(64, 64) { Name = "coin" };
        Sprites.Paint(tex, p => Vector2.Distance(p, new(32, 32)) - 30, new Color(0.85f, 0.55f, 0.1f));
        // The smaller disc covers the darker one except for a rim six pixels wide.
        Sprites.Paint(tex, p => Vector2.Distance(p, new(32, 32)) - 24, new Color(1f, 0.8f, 0.2f));
        return new Sprite("coin", tex);
    }

    private static Sprite Gradient()
    {
        var tex = new Texture(4, 128) { Name = "backdrop" };
        var top = new Color(0.11f, 0.2f, 0.38f);
        var bottom = new Color(0.96f, 0.55f, 0.3f);
        for (var y = 0; y < 128; y++)
        {
            // Dividing by 127, the last row's index, makes t run from exactly 0 to exactly 1, so
            // both end colours appear in full.
            var t = y / 127f;
            var c = new Color(top.R + (bottom.R - top.R) * t, top.G + (bottom.G - top.G) * t, top.B + (bottom.B - top.B) * t);
            for (var x = 0; x < 4; x++)
            {
                // Four bytes a pixel, row by row: x = 2, y = 1 starts at (4 + 2) * 4 = 24.
                var i = (y * 4 + x) * 4;
                tex.Pixels[i] = (byte)MathF.Round(c.R * 255f);
                tex.Pixels[i + 1] = (byte)MathF.Round(c.G * 255f);
                tex.Pixels[i + 2] = (byte)MathF.Round(c.B * 255f);
                tex.Pixels[i + 3] = 255;
            }
        }
        return new Sprite("backdrop", tex);
    }
}
