using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A typeface: the TrueType file shipped in assets/fonts, else one from the system (DejaVu, else
/// Liberation), else raylib's built-in pixel font. The renderer loads each size when it is first
/// drawn, and again with more letters when a text needs a block the size lacks.
/// </summary>
public sealed class UiFont
{
    private static readonly string[] Folders =
    [
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF",
        "/usr/share/fonts/truetype/liberation", "/usr/share/fonts/liberation",
        "/Library/Fonts", "C:\\Windows\\Fonts",
    ];

    public static readonly UiFont Regular = Find(AssetLocator.Default, "Regular", "fonts/DejaVuSans.ttf", "DejaVuSans.ttf", "LiberationSans-Regular.ttf");
    public static readonly UiFont Bold = Find(AssetLocator.Default, "Bold", "fonts/DejaVuSans-Bold.ttf", "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf");

    /// <summary>Blocks of characters a font size is loaded with; see <see cref="CodepointsOf"/>.</summary>
    [Flags]
    public enum Blocks
    {
        /// <summary>ASCII, Latin-1 and the punctuation, arrows and signs the game's texts use: always loaded.</summary>
        Basic = 1,
        LatinExtended = 2,
        Greek = 4,
        Cyrillic = 8,
        All = Basic | LatinExtended | Greek | Cyrillic,
    }

    private static readonly int[]?[] CodepointSets = new int[]?[(int)Blocks.All + 1];

    private readonly Lazy<byte[]?> data;

    private UiFont(string name, string? source, Func<byte[]?> read)
    {
        Name = name;
        Source = source;
        data = new Lazy<byte[]?>(() => source is null ? null : read());
    }

    public string Name { get; }

    /// <summary>Where the font file comes from (a path, or a resource), or null for the built-in font.</summary>
    public string? Source { get; }

    /// <summary>The TrueType file's bytes, read on first use; null for the built-in font.</summary>
    public byte[]? Data => data.Value;

    public static UiFont FromFile(string name, string path) =>
        File.Exists(path) ? new UiFont(name, path, () => File.ReadAllBytes(path)) : new UiFont(name, null, () => null);

    /// <summary>The shipped asset if there is one, else the first system file of those named.</summary>
    internal static UiFont Find(AssetLocator assets, string name, string asset, params string[] systemFiles)
    {
        if (assets.Locate(asset) is { } shipped) return new UiFont(name, shipped, () => assets.ReadBytes(asset));
        foreach (var file in systemFiles)
            foreach (var folder in Folders)
            {
                var p = Path.Combine(folder, file);
                if (File.Exists(p)) return FromFile(name, p);
            }
        return new UiFont(name, null, () => null);
    }

    /// <summary>The blocks a text needs. Characters outside them are drawn as the font's fallback.</summary>
    public static Blocks BlocksOf(string text)
    {
        var blocks = Blocks.Basic;
        foreach (var c in text)
            blocks |= c switch
            {
                >= '\u0100' and <= '\u024F' => Blocks.LatinExtended,
                >= '\u0370' and <= '\u03FF' => Blocks.Greek,
                >= '\u0400' and <= '\u04FF' => Blocks.Cyrillic,
                _ => Blocks.Basic,
            };
        return blocks;
    }

    /// <summary>
    /// The characters of the blocks: together enough for the languages of Europe. A size starts with
    /// the basic block and takes in another the first time a text needs it, so an English screen
    /// pays for no Greek or Cyrillic glyphs in its atlases.
    /// </summary>
    public static int[] CodepointsOf(Blocks blocks)
    {
        blocks |= Blocks.Basic;
        return CodepointSets[(int)blocks] ??= Build(blocks);

        static int[] Build(Blocks blocks)
        {
            var list = new List<int>(900);
            void Range(int first, int last)
            {
                for (var c = first; c <= last; c++) list.Add(c);
            }
            Range(0x20, 0x7E); // ASCII
            Range(0xA0, 0xFF); // Latin-1 Supplement
            // Dashes, quotes, bullet, ellipsis, per mille, guillemets, euro, numero, trade mark, arrows, minus, star, tick.
            list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2030, 0x2039, 0x203A,
                0x20AC, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2605, 0x2713]);
            if (blocks.HasFlag(Blocks.LatinExtended)) Range(0x100, 0x24F); // Latin Extended-A and -B
            if (blocks.HasFlag(Blocks.Greek))
            {
                // Greek as written today: the tonos signs, capitals (U+03A2 is unassigned) and small letters.
                list.Add(0x37E);
                Range(0x384, 0x38A);
                list.Add(0x38C);
                Range(0x38E, 0x3A1);
                Range(0x3A3, 0x3CE);
            }
            if (blocks.HasFlag(Blocks.Cyrillic))
            {
                // Less the historic letters and combining marks (U+0460–U+0489).
                Range(0x400, 0x45F);
                Range(0x48A, 0x4FF);
            }
            return list.ToArray();
        }
    }

    public override string ToString() => Source ?? $"{Name} (built-in)";
}
