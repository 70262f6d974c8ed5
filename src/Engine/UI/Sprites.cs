/*
 * Turns shape functions into textures: Paint asks a function for the signed distance at each pixel
 * centre and blends the colour in where the point is inside. Shapes are combined by arithmetic on
 * distances: MathF.Min joins two, MathF.Max keeps their overlap, and MathF.Max with a negated
 * distance cuts one out. Stock pictures go through Get, which has each name drawn on first use and
 * then shares it, while FromShape draws a new picture at every call.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum ArrowDirection
{
    Right,
    Down,
    Left,
    Up,
}

/// <summary>
/// Pictures for widgets, drawn in code from signed distance functions (white on transparent, so
/// an image's colour tints them): a few stock interface shapes, made once and shared, and the
/// shape tools (<see cref="FromShape"/>, <see cref="Paint"/>, the distance functions) a game
/// draws its own pictures with.
/// </summary>
public static class Sprites
{
    /// <summary>
    /// Used only in Get, under its lock. Entries stay for good, so each stock picture needs a name
    /// of its own.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>A picture as a signed distance in pixels: negative inside, positive outside.</summary>
    public delegate float Shape(Vector2 p);

    /// <summary>A white rounded rectangle that stretches without bending its corners.</summary>
    public static Sprite RoundedPanel => Get("rounded-panel", () =>
        Make("rounded-panel", 64, 64, p => RoundBox(p, new(32, 32), new(31, 31), 16), new Vector4(20, 20, 20, 20)));

    /// <summary>A rounded rectangle with a darker rim, for buttons.</summary>
    public static Sprite ButtonFace => Get("button-face", () =>
    {
        var t = new Texture(64, 64) { Name = "button-face" };
        Paint(t, p => RoundBox(p, new(32, 32), new(31, 31), 18), new Color(0.78f, 0.78f, 0.78f));
        // Painted second, over the grey: the face spans y 3 to 57 within 1 to 63, leaving a rim of
        // 2 pixels above and 6 below.
        Paint(t, p => RoundBox(p, new(32, 30), new(28, 27), 15), Color.White);
        return new Sprite("button-face", t) { Border = new Vector4(22, 22, 22, 22) };
    });

    public static Sprite Circle => Get("circle", () => Make("circle", 128, 128, p => Vector2.Distance(p, new(64, 64)) - 62));

    /// <summary>
    /// The centre lies 4 pixels low because the star reaches 62 up but only about 50 down (62 · cos
    /// 36°).
    /// </summary>
    public static Sprite Star => Get("star", () => Make("star", 128, 128, p => Polygon(p, StarPoints(new(64, 68), 62, 26))));

    public static Sprite Arrow(ArrowDirection direction) => Get("arrow-" + direction, () =>
        Make("arrow-" + direction, 128, 128, p => Polygon(Turn(p, direction, 128), ArrowPoints)));

    public static Sprite Pause => Get("pause", () => Make("pause", 96, 96, p =>
        MathF.Min(RoundBox(p, new(32, 48), new(11, 34), 4), RoundBox(p, new(64, 48), new(11, 34), 4))));

    /// <summary>
    /// Taking 2 off the distance grows the triangle by 2 pixels and rounds its corners.
    /// </summary>
    public static Sprite Play => Get("play", () => Make("play", 96, 96, p => Polygon(p, [new(26, 14), new(82, 48), new(26, 82)]) - 2));

    public static Sprite Check => Get("check", () => Make("check", 96, 96, p =>
        MathF.Min(Segment(p, new(18, 50), new(40, 72), 8), Segment(p, new(40, 72), new(80, 26), 8))));

    public static Sprite Cross => Get("cross", () => Make("cross", 96, 96, p =>
        MathF.Min(Segment(p, new(22, 22), new(74, 74), 8), Segment(p, new(74, 22), new(22, 74), 8))));

    public static Sprite Lock => Get("lock", () => Make("lock", 96, 96, p =>
    {
        var body = RoundBox(p, new(48, 62), new(30, 24), 6);
        var shackle = MathF.Abs(Vector2.Distance(p, new(48, 38)) - 18) - 6;
        // Keeps the ring above y 44; the body starts at y 38, so it hides the cut ends.
        shackle = MathF.Max(shackle, p.Y - 44);
        var hole = Vector2.Distance(p, new(48, 60)) - 6;
        return MathF.Max(MathF.Min(body, shackle), -hole);
    }));

    /// <summary>A circular arrow: reset or restart.</summary>
    public static Sprite Reset => Get("reset", () => Make("reset", 96, 96, p =>
    {
        var c = new Vector2(48, 50);
        var ring = MathF.Abs(Vector2.Distance(p, c) - 28) - 7;
        // This wedge opens the ring. The head is joined after the cut, so it stays whole.
        var gap = Polygon(p, [c, new(96, 0), new(96, 40)]);
        var head = Polygon(p, [new(58, 6), new(84, 24), new(56, 36)]);
        return MathF.Min(MathF.Max(ring, -gap), head);
    }));

    public static Sprite Camera => Get("camera", () => Make("camera", 96, 96, p =>
    {
        var body = MathF.Min(RoundBox(p, new(48, 54), new(38, 26), 8), RoundBox(p, new(48, 26), new(14, 8), 3));
        var dist = Vector2.Distance(p, new(48, 54));
        // Cuts a hole of radius 17, then puts back a disc of radius 10, leaving a clear ring
        // between.
        return MathF.Min(MathF.Max(body, -(dist - 17)), dist - 10);
    }));

    /// <summary>A cog: settings.</summary>
    public static Sprite Gear => Get("gear", () => Make("gear", 96, 96, p =>
    {
        var c = new Vector2(48, 48);
        var d = Vector2.Distance(p, c) - 30;
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // A tooth's round end reaches 47 pixels (40 + 7) from the centre, just inside the
            // picture's half width of 48.
            d = MathF.Min(d, Segment(p, c + dir * 30, c + dir * 40, 7));
        }
        return MathF.Max(d, -(Vector2.Distance(p, c) - 13));
    }));

    public static Sprite SoundOn => Get("sound-on", () => Make("sound-on", 96, 96, p =>
    {
        var arcs = MathF.Min(MathF.Abs(Vector2.Distance(p, new(44, 48)) - 18) - 4, MathF.Abs(Vector2.Distance(p, new(44, 48)) - 32) - 4);
        // Drops the arcs left of x 52, clear of the speaker, which ends at 46.
        arcs = MathF.Max(arcs, 52 - p.X);
        return MathF.Min(Speaker(p), arcs);
    }));

    public static Sprite SoundOff => Get("sound-off", () => Make("sound-off", 96, 96, p =>
        MathF.Min(Speaker(p), MathF.Min(Segment(p, new(58, 34), new(84, 62), 5), Segment(p, new(84, 34), new(58, 62), 5)))));

    public static Sprite Home => Get("home", () => Make("home", 96, 96, p =>
    {
        var roof = Polygon(p, [new(48, 10), new(88, 46), new(8, 46)]);
        var house = RoundBox(p, new(48, 62), new(28, 24), 3);
        // Reaches y 87, past the house's bottom at 86, so the doorway is open below.
        var door = RoundBox(p, new(48, 74), new(9, 13), 2);
        return MathF.Max(MathF.Min(roof, house), -door);
    }));

    /// <summary>A switch in the on position (green track, knob right); coloured, not for tinting.</summary>
    public static Sprite SwitchOn => Get("switch-on", () => SwitchSprite("switch-on", on: true));

    public static Sprite SwitchOff => Get("switch-off", () => SwitchSprite("switch-off", on: false));

    private static Sprite SwitchSprite(string name, bool on)
    {
        var t = new Texture(128, 64) { Name = name };
        Paint(t, p => RoundBox(p, new(64, 32), new(62, 30), 30), on ? new Color(0.24f, 0.74f, 0.36f) : new Color(0.45f, 0.47f, 0.5f));
        // Needs its own pass after the track, as each pass lays down one colour. The knob keeps 6
        // pixels of track around its outer side.
        Paint(t, p => Vector2.Distance(p, new(on ? 96 : 32, 32)) - 24, Color.White);
        return new Sprite(name, t);
    }

    private static float Speaker(Vector2 p) =>
        MathF.Min(RoundBox(p, new(20, 48), new(10, 14), 2), Polygon(p, [new(24, 36), new(46, 16), new(46, 80), new(24, 60)]));

    private static readonly Vector2[] ArrowPoints =
    [
        new(18, 50), new(70, 50), new(70, 22), new(116, 64), new(70, 106), new(70, 78), new(18, 78),
    ];

    /// <summary>
    /// Maps a sample point back into the frame of the right-pointing arrow, the inverse of turning
    /// the arrow. For Down, the point (64, 116) becomes (116, 64), the tip. Left is a mirror image,
    /// which works because the arrow is symmetric about y 64.
    /// </summary>
    private static Vector2 Turn(Vector2 p, ArrowDirection d, float size) => d switch
    {
        ArrowDirection.Down => new Vector2(p.Y, size - p.X),
        ArrowDirection.Left => new Vector2(size - p.X, p.Y),
        ArrowDirection.Up => new Vector2(size - p.Y, p.X),
        _ => p,
    };

    /// <summary>The ten corners of a five-pointed star, its top point straight up.</summary>
    public static Vector2[] StarPoints(Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is up as y grows downwards, and steps by 36 degrees.
            var a = -MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    private static Sprite Get(string name, Func<Sprite> make)
    {
        lock (Cache)
        {
            // The lock is held while drawing, so a picture is made once even if two threads ask
            // together. If make throws, nothing is stored and the next call tries again.
            if (!Cache.TryGetValue(name, out var s)) Cache[name] = s = make();
            return s;
        }
    }

    /// <summary>A new picture of one white shape, for pictures this set does not have.</summary>
    public static Sprite FromShape(string name, int w, int h, Shape shape, Vector4 border = default) => Make(name, w, h, shape, border);

    /// <summary>
    /// Does no caching itself, so a name given to FromShape cannot clash with a stock one.
    /// </summary>
    private static Sprite Make(string name, int w, int h, Shape shape, Vector4 border = default)
    {
        var t = new Texture(w, h) { Name = name };
        Paint(t, shape, Color.White);
        return new Sprite(name, t) { Border = border };
    }

    /// <summary>Lays a shape over the texture, one pixel of anti-aliasing at its edge.</summary>
    public static void Paint(Texture t, Shape shape, Color color)
    {
        var px = t.Pixels;
        for (var y = 0; y < t.Height; y++)
            for (var x = 0; x < t.Width; x++)
            {
                // Distance -0.5 or less gives full cover, 0 gives half and 0.5 or more gives none.
                var cover = Math.Clamp(0.5f - shape(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f) * color.A;
                if (cover <= 0f) continue;
                var i = (y * t.Width + x) * 4;
                var da = px[i + 3] / 255f;
                var outA = cover + da * (1f - cover);
                for (var k = 0; k < 3; k++)
                {
                    var src = k == 0 ? color.R : k == 1 ? color.G : color.B;
                    var dst = px[i + k] / 255f;
                    // Colour is stored unmultiplied, hence the division by the new alpha. On an
                    // empty pixel it yields the source colour itself, so soft edges fade in alpha
                    // without darkening.
                    var v = outA > 0 ? (src * cover + dst * da * (1f - cover)) / outA : 0f;
                    px[i + k] = (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
                }
                px[i + 3] = (byte)MathF.Round(outA * 255f);
            }
        t.Version++;
    }

    /// <summary>Signed distance to a rectangle with centre <paramref name="c"/>, half size and corner radius.</summary>
    public static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        // Folds the point into one quadrant and measures from the box shrunk by r, so r must not
        // exceed the smaller half size. With half 31 and r 16, a point 31 right of the centre
        // gives q (16, -15) and distance 16 + 0 - 16 = 0, on the edge.
        var q = Vector2.Abs(p - c) - half + new Vector2(r, r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>Signed distance to a stroke from <paramref name="a"/> to <paramref name="b"/>, <paramref name="r"/> thick on each side.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        // The nearest point's place along the stroke; clamping it rounds the ends. The two ends
        // must differ, or this divides zero by zero.
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>Signed distance to a simple polygon (negative inside).</summary>
    public static float Polygon(Vector2 p, Vector2[] v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            // Offset from the edge's nearest point. Neighbouring corners must differ, since a
            // zero-length edge would give NaN.
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            // Each edge crossed by a ray from the point flips the sign, so an odd count means
            // inside, whichever way the corners run. The >= and < pair counts a corner level with
            // the point only once.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }
}
