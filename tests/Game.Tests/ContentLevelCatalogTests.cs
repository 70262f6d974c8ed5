/*
 * Loads damaged copies of the shipped level folder through LevelCatalog and checks that one bad
 * file costs one level. Each test alters its own copy, loads it with the shared road graph, then
 * asks the catalogue which slots are playable and what problem it reports for the rest. Problems
 * with the folder as a whole are reported apart, through FolderProblem.
 */
using Game.Content;

namespace Game.Tests;

/// <summary>A folder of level files with one file damaged: the damage stays in its own slot.</summary>
public sealed class ContentLevelCatalogTests : IDisposable
{
    private static readonly RoadGraph Roads = RoadGraph.Build(CityLayout.Default);
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts from a fresh copy and
    /// may damage it freely.
    /// </summary>
    private readonly DirectoryInfo dir = LevelFolderCopy.Shipped();

    public void Dispose() => dir.Delete(recursive: true);

    // File, text found, its replacement → the slot that breaks and what its message names.
    [Theory]
    [InlineData("level03.json", "\"x\": -48.0,", "\"x\": \"oops\",", 3, "level03.json: field 'stands[1].x'")]
    [InlineData("level03.json", "\"stands\"", "\"stands\" ]]", 3, "level03.json: field '(json)'")] // unreadable: fills its gap
    [InlineData("level09.json", "{", "[", 9, "level09.json: field '(json)'")] // unreadable and last: its own slot at the end
    [InlineData("level00.json", "\"savePoints\"", "\"savePointz\"", 0, "level00.json: field 'savePoints'")]
    public void DamagedFile_OnlyItsLevelIsUnavailable_NamingFileAndField(string file, string find, string replace, int slot, string message)
    {
        LevelFolderCopy.Damage(dir, file, find, replace);
        var catalog = LevelCatalog.Load(dir.FullName, Roads);
        Assert.Equal(10, catalog.Count);
        Assert.Null(catalog.FolderProblem);
        for (var i = 0; i < catalog.Count; i++)
        {
            // Exactly one slot may be unplayable, and the others must still hold the level whose
            // index equals the slot.
            Assert.Equal(i != slot, catalog.IsPlayable(i));
            if (i != slot) Assert.Equal(i, catalog.Level(i)!.Index);
        }
        Assert.Contains(message, catalog.Problem(slot));
    }

    [Fact]
    public void DuplicateIndex_SecondFileReportedWithoutTakingTheSlot()
    {
        // Two files now claim index 2 and none claims 5. The earlier file keeps slot 2, and the
        // gap at 5 carries the message about the file that lost.
        LevelFolderCopy.Damage(dir, "level05.json", "\"index\": 5", "\"index\": 2");
        var catalog = LevelCatalog.Load(dir.FullName, Roads);
        Assert.True(catalog.IsPlayable(2));
        Assert.Equal("level02.json", Path.GetFileName(catalog.Level(2)!.SourceFile));
        Assert.Contains("level05.json: field 'index': index 2 is also used by level02.json", catalog.Problem(5));
    }

    [Fact]
    public void MissingFile_LeavesAGapTheOthersStillLoad()
    {
        File.Delete(Path.Combine(dir.FullName, "level04.json"));
        var catalog = LevelCatalog.Load(dir.FullName, Roads);
        Assert.Equal(10, catalog.Count);
        Assert.False(catalog.IsPlayable(4));
        Assert.Equal("no level file has index 4", catalog.Problem(4));
        Assert.True(catalog.IsPlayable(9));
    }

    [Fact]
    public void HugeIndex_RefusedWithoutMakingSlotsForIt()
    {
        // Slots follow the highest index, so an unchecked two billion would ask for that many. The
        // file is refused and its message lands in slot 9, keeping the count at ten.
        LevelFolderCopy.Damage(dir, "level09.json", "\"index\": 9", "\"index\": 2000000000");
        var catalog = LevelCatalog.Load(dir.FullName, Roads);
        Assert.Equal(10, catalog.Count);
        Assert.Contains("level09.json: field 'index': must be below 100", catalog.Problem(9));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoFolderOrNoFiles_NoLevels_AndSaysWhy(bool folderExists)
    {
        // Emptied in both cases; the false case then points at a subfolder that does not exist, so
        // the two messages can be told apart.
        foreach (var f in dir.GetFiles()) f.Delete();
        var folder = folderExists ? dir.FullName : Path.Combine(dir.FullName, "nowhere");
        var catalog = LevelCatalog.Load(folder, Roads);
        Assert.Equal(0, catalog.Count);
        // With no slots there is no first playable level, which is reported as -1 and not as an
        // exception.
        Assert.Equal(-1, catalog.FirstPlayable());
        Assert.Contains(folderExists ? "no level files" : "not found", catalog.FolderProblem);
    }
}
