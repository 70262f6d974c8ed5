/*
 * Checks how UiFont picks character blocks for a text and which codepoints those blocks bring.
 * BlocksOf maps a text to flags, and CodepointsOf turns flags into the characters to load, so the
 * first test feeds one into the other.
 */
using Engine.UI;
using static Engine.UI.UiFont.Blocks;

namespace Engine.Tests;

public class UiFontBlocksTests
{
    [Theory]
    [InlineData("Straße, 1500 € – „bitte“ …", Basic)]
    [InlineData("Łódź, Šibenik, Dürüm", Basic | LatinExtended)]
    [InlineData("Șoseaua Ștefan cel Mare", Basic | LatinExtended)] // Romanian: Latin Extended-B
    [InlineData("Ελληνικά: Αθήνα, ΐ", Basic | Greek)]
    [InlineData("Кириллица, Ґанок, Ўзбек, Ёж, № 5", Basic | Cyrillic)]
    [InlineData("Ελληνικά Кириллица Łódź", All)]
    [InlineData("", Basic)]
    public void BlocksOf_Text_AndTheirCharactersCoverIt(string text, UiFont.Blocks expected)
    {
        Assert.Equal(expected, UiFont.BlocksOf(text));
        // Characters are looked up one UTF-16 unit at a time, so test texts must avoid surrogate
        // pairs.
        var loaded = new HashSet<int>(UiFont.CodepointsOf(expected));
        Assert.All(text, c => Assert.True(loaded.Contains(c), $"U+{(int)c:X4} '{c}' is not loaded"));
    }

    [Fact]
    public void CodepointsOf_EachBlockAddsOnlyItsOwn()
    {
        var basic = UiFont.CodepointsOf(Basic);
        var all = UiFont.CodepointsOf(All);
        Assert.Equal(basic, UiFont.CodepointsOf(0)); // the basic block is always there
        Assert.Equal(all.Length, all.Distinct().Count());
        Assert.DoesNotContain('К', UiFont.CodepointsOf(Greek));
        // Basic plus what each other block adds must equal the full count, which fails if two
        // blocks share a character.
        Assert.Equal(all.Length, basic.Length + new[] { LatinExtended, Greek, Cyrillic }.Sum(b => UiFont.CodepointsOf(b).Length - basic.Length));
    }
}
