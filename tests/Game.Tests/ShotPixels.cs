using System.Numerics;

namespace Game.Tests;

/// <summary>The pixels of a saved screenshot, read on the CPU.</summary>
internal sealed class ShotPixels : IDisposable
{
    private readonly Raylib_cs.Image image;

    public ShotPixels(string path) => image = Raylib_cs.Raylib.LoadImage(path);

    public (int R, int G, int B) At(Vector2 p)
    {
        var x = Math.Clamp((int)MathF.Round(p.X), 0, image.Width - 1);
        var y = Math.Clamp((int)MathF.Round(p.Y), 0, image.Height - 1);
        var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
        return (c.R, c.G, c.B);
    }

    /// <summary>Whether the pixel is within <paramref name="tolerance"/> of a colour, channel by channel.</summary>
    public bool Near(Vector2 p, (int R, int G, int B) want, int tolerance)
    {
        var (r, g, b) = At(p);
        return Math.Abs(r - want.R) <= tolerance && Math.Abs(g - want.G) <= tolerance && Math.Abs(b - want.B) <= tolerance;
    }

    public static (int R, int G, int B) Rgb(Engine.Rendering.Color c) =>
        ((int)MathF.Round(c.R * 255f), (int)MathF.Round(c.G * 255f), (int)MathF.Round(c.B * 255f));

    public void Dispose() => Raylib_cs.Raylib.UnloadImage(image);
}
