using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Game.Level;

/// <summary>The level's interface pictures, painted in code: round buttons, the wheel, the gear, stars, arrows.</summary>
public static class LevelSprites
{
    private const int Size = 192;

    private static readonly Dictionary<string, Sprite> Cache = new();

    public static Sprite Round(string name, Color fill, Color rim) => Picture(name, (x, y) =>
    {
        var d = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.5f));
        if (d > 0.5f) return Color.Clear;
        return d > 0.43f ? rim : fill;
    });

    /// <summary>A wheel rim with three spokes and a top mark, so that its turn shows.</summary>
    public static Sprite Wheel() => Picture("steering wheel", (x, y) =>
    {
        var p = new Vector2(x - 0.5f, y - 0.5f);
        var d = p.Length();
        var rim = new Color(0.15f, 0.15f, 0.17f);
        if (d > 0.5f) return Color.Clear;
        if (d > 0.4f) return MathF.Abs(p.X) < 0.05f && p.Y < 0 ? new Color(0.95f, 0.75f, 0.1f) : rim;
        if (d < 0.1f) return new Color(0.3f, 0.3f, 0.33f);
        var a = MathF.Atan2(p.X, -p.Y) * 180f / MathF.PI;
        foreach (var spoke in (ReadOnlySpan<float>)[90f, -90f, 180f])
        {
            var diff = MathF.Abs((a - spoke + 540f) % 360f - 180f);
            if (diff * MathF.PI / 180f * d < 0.05f) return rim;
        }
        return Color.Clear;
    });

    /// <summary>The gear button's pictures: a green "D" arrow up for forward, a red arrow down for reverse.</summary>
    public static Sprite Gear(bool forward) => Picture(forward ? "gear forward" : "gear reverse", (x, y) =>
    {
        var d = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.5f));
        if (d > 0.5f) return Color.Clear;
        var fill = forward ? new Color(0.15f, 0.6f, 0.25f) : new Color(0.75f, 0.18f, 0.15f);
        if (d > 0.44f) return Color.White;
        var ty = forward ? y : 1f - y;
        // An arrow: a triangle head over a stem.
        var head = ty > 0.2f && ty < 0.5f && MathF.Abs(x - 0.5f) < (ty - 0.2f) * 0.9f;
        var stem = ty >= 0.5f && ty < 0.8f && MathF.Abs(x - 0.5f) < 0.08f;
        return head || stem ? Color.White : fill;
    });

    public static Sprite Star(bool lit) => Picture(lit ? "star" : "star slot", (x, y) =>
    {
        var p = new Vector2(x - 0.5f, 0.5f - y);
        var a = MathF.Atan2(p.Y, p.X);
        var r = p.Length();
        // A five-pointed outline: radius swings between the tips and the notches.
        var k = MathF.Cos(5f * (a - MathF.PI / 2f));
        var edge = 0.22f + 0.24f * MathF.Pow((k + 1f) * 0.5f, 2.2f);
        if (r > edge) return Color.Clear;
        return lit ? new Color(1f, 0.8f, 0.15f) : new Color(0.3f, 0.3f, 0.3f, 0.8f);
    });

    /// <summary>An arrow pointing down, for the first level's guide.</summary>
    public static Sprite DownArrow() => Picture("guide arrow", (x, y) =>
    {
        var head = y > 0.45f && y < 0.95f && MathF.Abs(x - 0.5f) < (0.95f - y) * 0.9f;
        var stem = y <= 0.45f && y > 0.05f && MathF.Abs(x - 0.5f) < 0.12f;
        return head || stem ? new Color(1f, 0.85f, 0.1f) : Color.Clear;
    });

    /// <summary>A left or right arrow button.</summary>
    public static Sprite SideArrow(bool right) => Picture(right ? "arrow right" : "arrow left", (x, y) =>
    {
        var d = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.5f));
        if (d > 0.5f) return Color.Clear;
        var tx = right ? x : 1f - x;
        var head = tx > 0.3f && tx < 0.75f && MathF.Abs(y - 0.5f) < (0.75f - tx) * 0.8f;
        return head ? Color.White : new Color(0.1f, 0.1f, 0.12f, 0.6f);
    });

    /// <summary>Each picture is painted once and shared by every scene that shows it.</summary>
    private static Sprite Picture(string name, Func<float, float, Color> at)
    {
        if (!Cache.TryGetValue(name, out var sprite)) Cache[name] = sprite = new Sprite(name, Paint(name, at));
        return sprite;
    }

    /// <summary>
    /// Paints a picture with 4×4 samples per pixel, so that its edges blend into the background
    /// instead of stepping when the sprite is drawn larger than its texture.
    /// </summary>
    private static Texture Paint(string name, Func<float, float, Color> at)
    {
        const int Samples = 4;
        const float Weight = 1f / (Samples * Samples);
        var t = new Texture(Size, Size) { Name = name };
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < Samples; sy++)
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var c = at((x + (sx + 0.5f) / Samples) / Size, (y + (sy + 0.5f) / Samples) / Size);
                        var ca = Math.Clamp(c.A, 0f, 1f);
                        r += c.R * ca;
                        g += c.G * ca;
                        b += c.B * ca;
                        a += ca;
                    }
                var i = (y * Size + x) * 4;
                // Colour by coverage, so that a clear border does not darken the edge.
                var inv = a > 0f ? 1f / a : 0f;
                t.Pixels[i] = Byte(r * inv);
                t.Pixels[i + 1] = Byte(g * inv);
                t.Pixels[i + 2] = Byte(b * inv);
                t.Pixels[i + 3] = Byte(a * Weight);
            }
        return t;
    }

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
