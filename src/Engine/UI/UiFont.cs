namespace Engine.UI;

/// <summary>
/// A typeface: a TrueType file from the system (DejaVu, else Liberation), or raylib's built-in
/// font when none is found. The renderer loads each size once and keeps it.
/// </summary>
public sealed class UiFont
{
    private static readonly string[] Folders =
    [
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF",
        "/usr/share/fonts/truetype/liberation", "/usr/share/fonts/liberation",
        "/Library/Fonts", "C:\\Windows\\Fonts",
    ];

    public static readonly UiFont Regular = FromSystem("Regular", "DejaVuSans.ttf", "LiberationSans-Regular.ttf");
    public static readonly UiFont Bold = FromSystem("Bold", "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf");

    private UiFont(string name, string? path)
    {
        Name = name;
        Path = path;
    }

    public string Name { get; }

    /// <summary>The font file, or null for the built-in font.</summary>
    public string? Path { get; }

    public static UiFont FromFile(string name, string path) => new(name, File.Exists(path) ? path : null);

    private static UiFont FromSystem(string name, params string[] files)
    {
        foreach (var file in files)
            foreach (var folder in Folders)
            {
                var p = System.IO.Path.Combine(folder, file);
                if (File.Exists(p)) return new UiFont(name, p);
            }
        return new UiFont(name, null);
    }

    public override string ToString() => Path ?? $"{Name} (built-in)";
}
