using System.Numerics;
using Engine;

namespace Game;

/// <summary>The front end's pictures, drawn in code once per run: white shapes that widgets tint.</summary>
public static class MenuSprites
{
    private static Sprite? rounded, circle, star, lockIcon, switchOn, switchOff, arrow, coin, gradient;

    public static Sprite Rounded => rounded ??= Sliced(Shape("rounded", 64, 64, (x, y) => RoundedBox(x, y, 32, 32, 31, 31, 14), Color.White));
    public static Sprite Circle => circle ??= Shape("circle", 64, 64, (x, y) => Vector2.Distance(new(x, y), new(32, 32)) - 30, Color.White);
    public static Sprite Star => star ??= Shape("star", 64, 64, StarDistance, Color.White);

    /// <summary>The outline of the star: a star not yet earned.</summary>
    public static Sprite StarOutline => starOutline ??= Shape("star outline", 64, 64, (x, y) => MathF.Max(StarDistance(x, y), -StarDistance(x, y) - 6f), Color.White);

    private static Sprite? starOutline;
    public static Sprite Coin => coin ??= Coins();
    public static Sprite Lock => lockIcon ??= Shape("lock", 64, 64, LockDistance, Color.White);
    public static Sprite Arrow => arrow ??= Shape("arrow", 64, 64, ArrowDistance, Color.White);
    public static Sprite ArrowLeft => arrowLeft ??= Shape("arrow left", 64, 64, (x, y) => ArrowDistance(64 - x, y), Color.White);

    private static Sprite? arrowLeft;
    public static Sprite SwitchOn => switchOn ??= Switch("switch on", true);
    public static Sprite SwitchOff => switchOff ??= Switch("switch off", false);

    /// <summary>A soft vertical sky-to-dusk gradient for full-screen backgrounds.</summary>
    public static Sprite Backdrop => gradient ??= Gradient();

    /// <summary>Nine-slice corners, so that rounded shapes keep round corners at any size.</summary>
    private static Sprite Sliced(Sprite s) => new(s.Name, s.Texture) { Border = new Vector4(18, 18, 18, 18) };

    private static Sprite Shape(string name, int w, int h, Func<float, float, float> distance, Color color)
    {
        var tex = new Texture(w, h) { Name = name };
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var d = distance(x + 0.5f, y + 0.5f);
                var a = Math.Clamp(0.5f - d, 0f, 1f);
                Put(tex, x, y, color, a);
            }
        return new Sprite(name, tex);
    }

    private static void Put(Texture tex, int x, int y, Color c, float a)
    {
        var i = (y * tex.Width + x) * 4;
        tex.Pixels[i] = (byte)(c.R * 255);
        tex.Pixels[i + 1] = (byte)(c.G * 255);
        tex.Pixels[i + 2] = (byte)(c.B * 255);
        tex.Pixels[i + 3] = (byte)(Math.Clamp(a * c.A, 0f, 1f) * 255);
    }

    private static float RoundedBox(float x, float y, float cx, float cy, float hw, float hh, float r)
    {
        var qx = MathF.Abs(x - cx) - (hw - r);
        var qy = MathF.Abs(y - cy) - (hh - r);
        var outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    private static readonly Vector2[] StarPoints = MakeStarPoints(new Vector2(32, 34), 30f, 12.5f);

    private static Vector2[] MakeStarPoints(Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    /// <summary>Signed distance to the five-pointed star: negative inside.</summary>
    private static float StarDistance(float x, float y)
    {
        var p = new Vector2(x, y);
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = StarPoints.Length - 1; i < StarPoints.Length; j = i++)
        {
            var a = StarPoints[i];
            var b = StarPoints[j];
            d = MathF.Min(d, DistanceToSegment(p, a, b));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? -d : d;
    }

    private static float LockDistance(float x, float y)
    {
        var body = RoundedBox(x, y, 32, 42, 20, 16, 4);
        var ring = MathF.Abs(Vector2.Distance(new(x, y), new(32, 24)) - 12) - 4;
        if (y > 26) ring = MathF.Max(ring, 26 - y + 100);
        var hole = Vector2.Distance(new(x, y), new(32, 40)) - 4;
        return MathF.Max(MathF.Min(body, ring), -hole);
    }

    private static float ArrowDistance(float x, float y)
    {
        // A chevron pointing right.
        var d1 = DistanceToSegment(new(x, y), new(22, 12), new(44, 32));
        var d2 = DistanceToSegment(new(x, y), new(44, 32), new(22, 52));
        return MathF.Min(d1, d2) - 6;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static Sprite Switch(string name, bool on)
    {
        var tex = new Texture(96, 48) { Name = name };
        var track = on ? new Color(0.2f, 0.72f, 0.35f) : new Color(0.55f, 0.57f, 0.6f);
        for (var y = 0; y < 48; y++)
            for (var x = 0; x < 96; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                var knobX = on ? 72f : 24f;
                var knob = Vector2.Distance(new(px, py), new(knobX, 24)) - 18;
                var pill = RoundedBox(px, py, 48, 24, 46, 22, 22);
                if (knob < 0.5f) Put(tex, x, y, Color.White, Math.Clamp(0.5f - knob, 0, 1));
                else Put(tex, x, y, track, Math.Clamp(0.5f - pill, 0, 1));
            }
        return new Sprite(name, tex);
    }

    private static Sprite Coins()
    {
        var tex = new Texture(64, 64) { Name = "coin" };
        var gold = new Color(1f, 0.8f, 0.2f);
        var rim = new Color(0.85f, 0.55f, 0.1f);
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
            {
                var d = Vector2.Distance(new(x + 0.5f, y + 0.5f), new(32, 32));
                var c = d > 24 ? rim : gold;
                Put(tex, x, y, c, Math.Clamp(30.5f - d, 0, 1));
            }
        return new Sprite("coin", tex);
    }

    private static Sprite Gradient()
    {
        var tex = new Texture(4, 128) { Name = "backdrop" };
        var top = new Color(0.11f, 0.2f, 0.38f);
        var bottom = new Color(0.96f, 0.55f, 0.3f);
        for (var y = 0; y < 128; y++)
        {
            var t = y / 127f;
            var c = new Color(top.R + (bottom.R - top.R) * t, top.G + (bottom.G - top.G) * t, top.B + (bottom.B - top.B) * t);
            for (var x = 0; x < 4; x++) Put(tex, x, y, c, 1f);
        }
        return new Sprite("backdrop", tex);
    }
}
