using System.Text;
using Engine.Core;

namespace Engine.Tests;

/// <summary>An English file and a few translations of it in a folder of their own, some of them faulty.</summary>
public sealed class CoreStringTableTests : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("busgame-strings-");
    private readonly AssetLocator assets;
    private readonly List<string> logLines = new();
    private readonly Log log = new() { WriteToStandardError = false };

    private const string English = """
        # comment = not a text
        menu.play = PLAY
        menu.exit = EXIT
        guide.bay_in = Bay in {0} m
        note.two = {0} and {1}
        menu.lines = one\ntwo
        """;

    public CoreStringTableTests()
    {
        log.Capture(logLines);
        Write("en.txt", English);
        // A translation left half done and saved with a byte-order mark and Windows line ends.
        Write("de.txt", "\uFEFFmenu.play = SPIELEN\r\nmenu.exit =\r\nguide.bay_in = Noch {0} m bis zur Bucht\r\n");
        // Every kind of broken line, with good lines around them.
        Write("fr.txt", """
            menu.play = JOUER
            this line has no equals sign
            Menu.Exit = SORTIR
            menu.play = TWICE
            guide.bay_in = Baie dans {2} m
            note.two = {0} et {1
            """);
        Write("pt.txt", "menu.play = JOGAR\n");
        Write("pt-br.txt", "menu.play = JOGAR (BR)\n");
        assets = new AssetLocator([root.FullName], null);
    }

    public void Dispose() => root.Delete(recursive: true);

    private void Write(string name, string text)
    {
        var dir = Path.Combine(root.FullName, StringTable.Folder);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, name), text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    [Theory]
    [InlineData(null, "en")]
    [InlineData("", "en")]
    [InlineData("en", "en")]
    [InlineData("de", "de")]
    [InlineData("DE", "de")]
    [InlineData("de_AT", "de")] // a region without a file of its own: the language's file
    [InlineData("pt-BR", "pt-br")] // a region with one: that file, not the language's
    [InlineData("pt", "pt")]
    [InlineData("it", "en")] // no file at all
    [InlineData("../strings/de", "en")] // a path, never read
    [InlineData("d", "en")]
    [InlineData("de-", "en")]
    public void Load_LanguageCode_PicksTheFileOrEnglish(string? language, string expected)
    {
        var table = StringTable.Load(assets, language, log);
        Assert.Equal(expected, table.Language);
        Assert.Equal(expected == "en" ? "PLAY" : expected == "de" ? "SPIELEN" : expected == "pt" ? "JOGAR" : "JOGAR (BR)", table.Get("menu.play"));
    }

    [Theory]
    [InlineData("menu.play", "SPIELEN")]
    [InlineData("menu.exit", "EXIT")] // left empty in the translation
    [InlineData("note.two", "{0} and {1}")] // not in the translation at all
    [InlineData("menu.lines", "one\ntwo")]
    [InlineData("no.such.key", "no.such.key")]
    public void Get_Translation_FallsBackToEnglishThenToTheKey(string key, string expected)
    {
        var table = StringTable.Load(assets, "de", log);
        Assert.Equal(expected, table.Get(key));
        Assert.Equal(expected == key, table.Missing.Contains(key));
    }

    [Fact]
    public void Parse_BrokenLines_AreSkippedAndReportedTheRestIsRead()
    {
        var table = StringTable.Load(assets, "fr", log);
        Assert.Equal("fr", table.Language);
        Assert.Equal("JOUER", table.Get("menu.play")); // the first of two is kept
        Assert.Equal("EXIT", table.Get("menu.exit")); // "Menu.Exit" is not a key
        Assert.Contains(logLines, l => l.Contains("fr.txt line 2") && l.Contains("no '='"));
        Assert.Contains(logLines, l => l.Contains("fr.txt line 3") && l.Contains("Menu.Exit"));
        Assert.Contains(logLines, l => l.Contains("fr.txt line 4") && l.Contains("twice"));
    }

    [Theory]
    [InlineData("guide.bay_in", "Bay in 24 m")] // "{2}" with two values: the English text
    [InlineData("note.two", "24 and 7")] // "{1" is no format at all: the English text
    public void Format_TranslationThatDoesNotFit_ShowsTheEnglishTextOnceWarned(string key, string expected)
    {
        var table = StringTable.Load(assets, "fr", log);
        Assert.Equal(expected, table.Format(key, 24, 7));
        Assert.Equal(expected, table.Format(key, 24, 7));
        Assert.Single(logLines, l => l.Contains($"'{key}' does not fit"));
    }

    [Fact]
    public void Load_NoEnglishFile_ShowsKeysAndSaysWhy()
    {
        File.Delete(Path.Combine(root.FullName, StringTable.Folder, "en.txt"));
        var table = StringTable.Load(assets, "de", log);
        Assert.Equal("SPIELEN", table.Get("menu.play"));
        Assert.Equal("menu.exit", table.Get("menu.exit"));
        Assert.Contains(logLines, l => l.Contains("no en.txt"));
    }

    [Fact]
    public void HandedOut_RecordsWhatTheTableGave_NotTheKeysItLacked()
    {
        var table = StringTable.Load(assets, "de", log);
        table.HandedOut = new HashSet<string>();
        table.Get("menu.play");
        table.Format("guide.bay_in", 12);
        table.Get("no.such.key");
        Assert.Equal(["Noch 12 m bis zur Bucht", "SPIELEN"], table.HandedOut.Order(StringComparer.Ordinal));
    }
}
