/*
 * Draws the game icon at each needed size, then writes the encoded pictures as loose hicolor PNGs
 * and as two container files, all under the folder named by the first argument.
 */
using Game.Content;
using Raylib_cs;

namespace IconMaker;

/// <summary>
/// Usage: IconMaker OUT_DIR APP_ID. Writes OUT_DIR/hicolor/NxN/apps/APP_ID.png for each hicolor size,
/// OUT_DIR/BusGame.ico and OUT_DIR/BusGame.icns.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: IconMaker OUT_DIR APP_ID");
            return 2;
        }
        var (outDir, appId) = (args[0], args[1]);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var png = new Dictionary<int, byte[]>();
        // Encodes a size on first request and keeps it, so the outputs share pictures: 256 is
        // drawn for hicolor, then reused by the .ico and both 256-pixel macOS entries.
        byte[] Picture(int size) => png.TryGetValue(size, out var p) ? p : png[size] = IconFiles.Png(GameIcon.Draw(size));

        foreach (var size in IconFiles.HicolorSizes)
        {
            var dir = Path.Combine(outDir, "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, appId + ".png"), Picture(size));
        }
        // The loop above has created OUT_DIR as a parent of its folders, which both container
        // writes rely on.
        File.WriteAllBytes(Path.Combine(outDir, "BusGame.ico"), IconFiles.Ico([.. IconFiles.WindowsSizes.Select(s => (s, Picture(s)))]));
        File.WriteAllBytes(Path.Combine(outDir, "BusGame.icns"), IconFiles.Icns([.. IconFiles.MacEntries.Select(e => (e.Type, Picture(e.Size)))]));
        Console.WriteLine($"icons written to {Path.GetFullPath(outDir)}");
        return 0;
    }
}
