using System.Text;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests;

/// <summary>Two assets folders, the first holding a file the second also has, and a missing third.</summary>
public sealed class AssetLocatorTests : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("busgame-assets-");
    private readonly AssetLocator assets;

    public AssetLocatorTests()
    {
        Write("first/levels/a.json", "first a");
        Write("first/levels/notes.txt", "not a level");
        Write("first/fonts/DejaVuSans.ttf", "shipped font");
        Write("second/levels/a.json", "second a");
        Write("second/levels/b.json", "second b");
        Write("second/config/links.json", "\uFEFF{ }");
        assets = new AssetLocator([Path.Combine(root.FullName, "missing"), Path.Combine(root.FullName, "first"), Path.Combine(root.FullName, "second")], null);
    }

    private void Write(string name, string text)
    {
        var path = Path.Combine(root.FullName, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    [Theory]
    [InlineData("levels/a.json", "first", "first a")]     // in both: the first folder wins
    [InlineData("levels/b.json", "second", "second b")]   // only in the second
    [InlineData("/levels\\b.json", "second", "second b")] // a leading slash or a backslash names the same file
    [InlineData("config/links.json", "second", "{ }")]    // the byte-order mark is not part of the text
    [InlineData("levels/c.json", null, null)]             // nowhere
    public void Read_FirstFolderHoldingTheFile(string name, string? folder, string? text)
    {
        var where = assets.Locate(name);
        if (folder is null) Assert.Null(where);
        else Assert.Equal(Path.Combine(root.FullName, folder, name.TrimStart('/').Replace('\\', '/')), where?.Replace('\\', '/'));
        Assert.Equal(text, assets.ReadText(name));
    }

    [Fact]
    public void List_ComesFromTheFirstPlaceWithTheFolder_NeverMixed()
    {
        // The second folder's b.json is not added to the first folder's level set.
        Assert.Equal(["levels/a.json"], assets.List("levels", ".json"));
        Assert.Equal(["config/links.json"], assets.List("config", ".json"));
        Assert.Empty(assets.List("sounds", ".wav"));
        Assert.Equal(Path.Combine(root.FullName, "second", "config"), assets.FolderOnDisk("config"));
        Assert.Null(assets.FolderOnDisk("sounds"));
    }

    [Fact]
    public void UiFont_ShippedFileComesBeforeTheSystemFonts()
    {
        var shipped = UiFont.Find(assets, "Regular", "fonts/DejaVuSans.ttf", "DejaVuSans.ttf");
        Assert.Equal(Path.Combine(root.FullName, "first", "fonts", "DejaVuSans.ttf"), shipped.Source);
        Assert.Equal("shipped font"u8.ToArray(), shipped.Data);

        var none = UiFont.Find(assets, "Regular", "fonts/Missing.ttf", "NoSuchSystemFont.ttf");
        Assert.Null(none.Source);
        Assert.Null(none.Data); // raylib's own font then
    }

    public void Dispose() => root.Delete(recursive: true);
}
