using Game.Content;

namespace Game.Tests;

/// <summary>Copies of the shipped level files for a test to damage.</summary>
internal static class LevelFolderCopy
{
    /// <summary>A private copy of the shipped level files, to damage.</summary>
    public static DirectoryInfo Shipped()
    {
        var d = Directory.CreateTempSubdirectory("busgame-levels-");
        foreach (var f in Directory.GetFiles(LevelFiles.DefaultFolder, "*.json")) File.Copy(f, Path.Combine(d.FullName, Path.GetFileName(f)));
        return d;
    }

    /// <summary>Replaces the first occurrence of a text in one of the copied files.</summary>
    public static void Damage(DirectoryInfo d, string file, string find, string replace)
    {
        var path = Path.Combine(d.FullName, file);
        var text = File.ReadAllText(path);
        var at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{file} has no '{find}'");
        File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);
    }
}
