/*
 * Paints six small textures pixel by pixel and hands each out through a property. The first read
 * of a property runs its Lazy factory, and later reads return the same Texture object, so a change
 * to its pixels shows wherever it is used. The painters decide a colour per pixel from its
 * position and write it through Set. Their randomness comes from H01, which hashes the coordinates
 * with a salt instead of using a random generator, so each run paints identical pictures.
 */
using Engine.Rendering;

namespace Game.Content;

/// <summary>Textures painted in code: facades with windows, asphalt, paving, grass.</summary>
public static class ContentTextures
{
    private static readonly Lazy<Texture> asphalt = new(() => Noise("asphalt", 128, 92, 96, 102, 14, 11));
    private static readonly Lazy<Texture> paving = new(() => PaintPaving());
    private static readonly Lazy<Texture> grass = new(() => Noise("grass", 128, 82, 128, 62, 22, 23));
    private static readonly Lazy<Texture> office = new(() => Windows("office", 64, 0.12f, 0.18f, 0.10f, glassTall: true));
    private static readonly Lazy<Texture> flats = new(() => Windows("flats", 64, 0.28f, 0.30f, 0.25f, glassTall: false));
    private static readonly Lazy<Texture> shops = new(() => PaintShopfront());

    /// <summary>Grey grain; one texel per few centimetres when tiled every 4 m.</summary>
    public static Texture Asphalt => asphalt.Value;
    public static Texture Paving => paving.Value;
    public static Texture Grass => grass.Value;

    /// <summary>One storey and one window bay (3 m × 3.2 m); alpha marks glass, which the wall tint leaves alone.</summary>
    public static Texture OfficeWindows => office.Value;
    public static Texture FlatWindows => flats.Value;
    public static Texture Shopfront => shops.Value;

    /// <summary>
    /// Mixes the bits by shifts and odd multipliers, with overflow wrapping at 32 bits. Each step
    /// can be undone, so different inputs never share a result, and 0 stays 0.
    /// </summary>
    private static uint Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7feb352d; x ^= x >> 15; x *= 0x846ca68b; x ^= x >> 16;
        return x;
    }

    /// <summary>
    /// Gives a repeatable value from 0 to 1, both included, out of the low 16 bits of the hash. The
    /// products may overflow int and go negative, which is harmless while arithmetic is unchecked.
    /// Another salt gives another pattern for the same pixel.
    /// </summary>
    private static float H01(int x, int y, int salt) => (Hash((uint)(x * 73856093 ^ y * 19349663 ^ salt * 83492791)) & 0xffff) / 65535f;

    private static void Set(Texture t, int x, int y, float r, float g, float b, float a = 1f)
    {
        // Pixels lie row by row, four bytes each. In a 64-wide texture, x = 2, y = 1 starts at (64
        // + 2) * 4 = 264.
        var i = (y * t.Width + x) * 4;
        // Clamping comes before the cast because noise may push a channel past 0 or 1. The cast
        // drops the fraction, so 0.5 becomes 127.
        t.Pixels[i] = (byte)Math.Clamp(r * 255f, 0f, 255f);
        t.Pixels[i + 1] = (byte)Math.Clamp(g * 255f, 0f, 255f);
        t.Pixels[i + 2] = (byte)Math.Clamp(b * 255f, 0f, 255f);
        t.Pixels[i + 3] = (byte)Math.Clamp(a * 255f, 0f, 255f);
    }

    private static Texture Noise(string name, int size, int r, int g, int b, int spread, int salt)
    {
        var t = new Texture(size, size) { Name = name };
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Two octaves of value noise that tile: fine grain plus soft patches.
                var fine = H01(x, y, salt) - 0.5f;
                // Each 8 by 8 block shares one value, so x = 17 falls in column 2. The size must
                // be at least 8, or the remainder divides by zero.
                var coarse = H01(x / 8 % (size / 8), y / 8 % (size / 8), salt + 1) - 0.5f;
                // With both parts at their extreme of 0.5, k is spread / 255, so spread is the
                // largest shift in byte levels. Asphalt red, 92 with spread 14, stays within 78 to
                // 106.
                var k = (fine * 0.6f + coarse * 0.4f) * spread / 255f * 2f;
                Set(t, x, y, r / 255f + k, g / 255f + k, b / 255f + k);
            }
        return t;
    }

    private static Texture PaintPaving()
    {
        const int size = 64;
        var t = new Texture(size, size) { Name = "paving" };
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Joints are one pixel wide at 0 and 32 only. The far edge has none, since the
                // next repeat brings its own.
                var joint = x % 32 < 1 || y % 32 < 1;
                var tile = H01(x / 32, y / 32, 5) * 0.06f;
                var grain = (H01(x, y, 6) - 0.5f) * 0.05f;
                // Each of the four slabs has one shade of its own, so slab pixels range from 0.575
                // to 0.685, well above the joint.
                var v = joint ? 0.42f : 0.6f + tile + grain;
                Set(t, x, y, v, v * 0.97f, v * 0.93f);
            }
        return t;
    }

    private static Texture Windows(string name, int size, float glassR, float glassG, float glassB, bool glassTall)
    {
        var t = new Texture(size, size) { Name = name };
        var x0 = glassTall ? 6 : 14;
        // The end bounds are exclusive. At size 64 tall glass spans x 6 to 57 and y 10 to 57, the
        // other kind x 14 to 49 and y 18 to 51.
        var x1 = size - x0;
        var y0 = glassTall ? 10 : 18;
        var y1 = glassTall ? size - 6 : size - 12;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var inWindow = x >= x0 && x < x1 && y >= y0 && y < y1;
                var frame = inWindow && (x == x0 || x == x1 - 1 || y == y0 || y == y1 - 1 || (!glassTall && x == size / 2));
                if (frame) { Set(t, x, y, 0.85f, 0.85f, 0.82f, 1f); continue; }
                if (inWindow)
                {
                    // Sky reflected in the upper glass, darker room below.
                    var sky = 1f - (y - y0) / (float)(y1 - y0);
                    // In the office texture, blue falls from about 0.47 in the top glass row to
                    // about 0.12 in the lowest.
                    var r = glassR + sky * 0.25f;
                    var g = glassG + sky * 0.3f;
                    var b = glassB + sky * 0.38f;
                    Set(t, x, y, r, g, b, 1f);
                    continue;
                }
                // The sill is the two rows right under the window, reaching two pixels past it on
                // either side.
                var sill = !glassTall && y >= y1 && y < y1 + 2 && x >= x0 - 2 && x < x1 + 2;
                var grain = (H01(x, y, 9) - 0.5f) * 0.05f;
                var wall = sill ? 0.8f : 0.95f + grain;
                Set(t, x, y, wall, wall, wall, 0f);
            }
        return t;
    }

    private static Texture PaintShopfront()
    {
        const int size = 64;
        var t = new Texture(size, size) { Name = "shopfront" };
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var glass = x >= 4 && x < size - 4 && y >= 14 && y < size - 2;
                // Upright bars fall at x = 4, 24 and 44, and row 14 forms the top bar.
                var mullion = glass && (x % 20 == 4 || y == 14);
                if (mullion) { Set(t, x, y, 0.2f, 0.2f, 0.22f, 1f); continue; }
                if (glass)
                {
                    // Pixels with equal x + y share a shade, which gives diagonal streaks three
                    // pixels wide, 23 apart along a row.
                    var shine = (x + y) % 23 < 3 ? 0.15f : 0f;
                    Set(t, x, y, 0.28f + shine, 0.34f + shine, 0.4f + shine, 1f);
                    continue;
                }
                Set(t, x, y, 0.92f, 0.92f, 0.92f, 0f);
            }
        return t;
    }
}
