using Engine.Core;
using Engine.Hosting;

namespace Game.Tests;

/// <summary>Screenshots of a scripted walk through a window, and the checks made on them.</summary>
internal static class Screenshots
{
    /// <summary>Saves the frame being drawn; the widgets still in raylib's batch are drawn first.</summary>
    public static void Take(Runtime rt, string path)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        WindowHost.SaveScreenshot(path, rt.Log);
    }

    /// <summary>Every picture shows something (many colours), and no two look the same.</summary>
    public static void AssertDrawnAndDifferent(IReadOnlyList<string> shots)
    {
        var looks = new HashSet<string>();
        foreach (var s in shots)
        {
            var samples = Samples(s);
            Assert.True(samples.Distinct().Count() > 12, s + " looks blank");
            looks.Add(string.Join(",", samples));
        }
        Assert.Equal(shots.Count, looks.Count);
    }

    /// <summary>The picture's colours on a 32 × 18 grid, row by row.</summary>
    private static List<uint> Samples(string path)
    {
        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            var set = new List<uint>();
            for (var gy = 0; gy < 18; gy++)
                for (var gx = 0; gx < 32; gx++)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(image, gx * image.Width / 32 + 7, gy * image.Height / 18 + 7);
                    set.Add((uint)c.R << 24 | (uint)c.G << 16 | (uint)c.B << 8 | c.A);
                }
            return set;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
